namespace Tessaly.Foundation;

/// <summary>The game's settings. This is the one place that reads its environment variables.</summary>
public sealed record GameSettings(string DataFolder)
{
    public static GameSettings Current { get; set; } = new("");

    /// <summary>"https://host[:port]"; none starts the embedded server.</summary>
    public string? Server { get; init; }

    /// <summary>The path of a PEM certificate to trust for <see cref="Server"/>; none uses the system's trust.</summary>
    public string? ServerCertificate { get; init; }

    /// <summary>Where records are uploaded; none means the game server.</summary>
    public string? UploadUrl { get; init; }

    public string? ThumbnailUrl { get; init; }

    public string? ContactMail { get; init; }

    public string MediationAppKey { get; init; } = "7e0fa31c8";

    public static GameSettings FromEnvironment()
    {
        string applicationData = Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var defaults =
            new GameSettings(Path.GetFullPath(Read("TESSALY_DATA_DIR") ?? Path.Combine(applicationData, "Tessaly")));
        return defaults with
        {
            Server = Read("TESSALY_SERVER"),
            ServerCertificate = Read("TESSALY_SERVER_CERT"),
            UploadUrl = Read("TESSALY_UPLOAD_URL"),
            ThumbnailUrl = Read("TESSALY_THUMBNAIL_URL"),
            ContactMail = Read("TESSALY_CONTACT_MAIL"),
            MediationAppKey = Read("TESSALY_MEDIATION_APP_KEY") ?? defaults.MediationAppKey,
        };
    }

    private static string? Read(string name) =>
        Environment.GetEnvironmentVariable(name)?.Trim() is { Length: > 0 } value ? value : null;
}
