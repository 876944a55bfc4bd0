namespace Tessaly.Foundation.Localization;

/// <summary>The title logo in the player's language, at its own size.</summary>
public sealed class LocalizedImage : Image
{
    public string? key;

    protected override void OnStart()
    {
        Sprite = MyResource.titleLogo;
        SetNativeSize();
    }
}
