using System.Net.Mail;
using Tessaly.Foundation.Localization;

namespace Tessaly.Foundation;

/// <summary>The game's settings. This is the one place that reads its environment variables.</summary>
public sealed record GameSettings(string DataFolder)
{
    public static GameSettings Current { get; set; } = new("");

    /// <summary>TESSALY_DATA_DIR names <see cref="DataFolder"/>, rather than it being the user's own default.</summary>
    public bool DataFolderNamed { get; init; }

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
            DataFolderNamed = Read("TESSALY_DATA_DIR") is not null,
            Server = Read("TESSALY_SERVER"),
            ServerCertificate = Read("TESSALY_SERVER_CERT"),
            UploadUrl = Read("TESSALY_UPLOAD_URL"),
            ThumbnailUrl = Read("TESSALY_THUMBNAIL_URL"),
            ContactMail = Read("TESSALY_CONTACT_MAIL"),
            MediationAppKey = Read("TESSALY_MEDIATION_APP_KEY") ?? defaults.MediationAppKey,
        };
    }

    /// <summary>What is wrong with <see cref="UploadUrl"/>, in the player's words, naming the setting; null if nothing.</summary>
    public string? UploadUrlProblem => AddressProblem("TESSALY_UPLOAD_URL", UploadUrl);

    /// <summary>What is wrong with <see cref="ThumbnailUrl"/>, as with <see cref="UploadUrlProblem"/>.</summary>
    public string? ThumbnailUrlProblem => AddressProblem("TESSALY_THUMBNAIL_URL", ThumbnailUrl);

    /// <summary>What is wrong with <see cref="ContactMail"/>, as with <see cref="UploadUrlProblem"/>.</summary>
    public string? ContactMailProblem =>
        ContactMail is null || (MailAddress.TryCreate(ContactMail, out var mail) && mail.Address == ContactMail)
            ? null
            : Words.Format("setting_not_mail", "TESSALY_CONTACT_MAIL", ContactMail);

    // Files are sent and fetched over https, but for a server on this machine, and a path is added to the address.
    private static string? AddressProblem(string name, string? value) =>
        value is null
        || (Uri.TryCreate(value, UriKind.Absolute, out var address)
            && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))
            && address.Host.Length > 0 && address.Query.Length == 0 && address.Fragment.Length == 0)
            ? null
            : Words.Format("setting_not_https", name, value);

    private static string? Read(string name) =>
        Environment.GetEnvironmentVariable(name)?.Trim() is { Length: > 0 } value ? value : null;
}
