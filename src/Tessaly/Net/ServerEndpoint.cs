using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tessaly.Foundation;

namespace Tessaly.Net;

/// <summary>Where the game server is, and whom to trust there.</summary>
/// <param name="Certificate">Exactly the certificate that it must present; none uses the system's trust.</param>
public sealed record ServerEndpoint(Uri Address, X509Certificate2? Certificate)
{
    public const int DefaultPort = 6656;

    // One pool of connections for each server, so that a connection opened ahead serves the next request or socket.
    private static readonly ConcurrentDictionary<(Uri Address, string Identity), SocketsHttpHandler> Pools = [];

    /// <summary>Tells one server from another. The embedded one keeps its certificate, but not always its port.</summary>
    internal string Identity => Certificate?.GetCertHashString(HashAlgorithmName.SHA256) ?? Address.Authority;

    /// <summary>The server that <see cref="GameSettings.Server"/> names.</summary>
    /// <exception cref="FormatException">A setting cannot be used; the message is fit to show.</exception>
    public static ServerEndpoint FromSettings(GameSettings settings) => new(
        ParseAddress(settings.Server ?? ""),
        settings.ServerCertificate is { } path ? LoadCertificate(path) : null);

    /// <summary>Connections that accept this server and no other, kept for the whole run. Not to be disposed.</summary>
    internal HttpMessageHandler Connections => Pools.GetOrAdd((Address, Identity), _ => CreateHandler());

    /// <summary>
    /// Opens a connection, its TLS handshake made, and leaves it for the next request or socket. A start calls this
    /// as soon as the server is found, while its window opens. A failure is left for the real request to meet.
    /// </summary>
    internal async Task OpenAheadAsync(CancellationToken giveUp)
    {
        try
        {
            using var http = new HttpClient(Connections, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(10) };
            using var answer = await http.GetAsync(Address, giveUp).ConfigureAwait(false);
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
        {
            MyDebug.Log("[ServerEndpoint] no connection ahead: " + error.Message);
        }
    }

    private SocketsHttpHandler CreateHandler()
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = !Address.IsLoopback };
        if (Certificate?.RawData is not { } expected)
            return handler;

        handler.SslOptions.RemoteCertificateValidationCallback =
            (_, presented, _, _) => presented is not null && presented.GetRawCertData().SequenceEqual(expected);

        // No chain decides anything here, so the system's roots need not be loaded nor any issuer fetched.
        handler.SslOptions.CertificateChainPolicy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.NoCheck,
            DisableCertificateDownloads = true,
        };
        return handler;
    }

    private static Uri ParseAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address)
            || address is not { Scheme: "https", PathAndQuery: "/", UserInfo: "", Fragment: "" })
        {
            throw new FormatException($"TESSALY_SERVER is \"{text}\"; it should look like https://host[:port].");
        }

        // A Uri does not tell a written 443 from no port at all.
        bool namesPort = !address.IsDefaultPort || text.TrimEnd('/').EndsWith(":443", StringComparison.Ordinal);
        return namesPort ? address : new UriBuilder(address) { Port = DefaultPort }.Uri;
    }

    private static X509Certificate2 LoadCertificate(string path)
    {
        try
        {
            return X509Certificate2.CreateFromPem(File.ReadAllText(path));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new FormatException($"TESSALY_SERVER_CERT ({path}) cannot be used: {error.Message}", error);
        }
    }
}
