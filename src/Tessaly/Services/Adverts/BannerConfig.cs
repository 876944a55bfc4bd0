namespace Tessaly.Services.Adverts;

/// <summary>What a banner is made from.</summary>
/// <param name="Size">In units of the reference screen.</param>
/// <param name="Position">An <see cref="Anchor"/> of the screen.</param>
public sealed record BannerConfig(string UnitId, Vector2 Size, Vector2 Position)
{
    public bool DisplayOnLoad { get; init; } = true;

    public bool InsideSafeArea { get; init; } = true;
}
