using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Tessaly.Server.Storage;

namespace Tessaly.Server.Security;

/// <summary>The TLS certificate: the operator's, or a self-signed one made on first start.</summary>
internal static class ServerCertificate
{
    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";

    public static SslStreamCertificateContext Load(ServerSettings settings)
    {
        if (settings.TlsCertificateFile is { } named)
        {
            var key = settings.TlsKeyFile ?? named;
            var setting = settings.TlsKeyFile is null ? $"TESSALY_TLS_CERT ({named})" : $"TESSALY_TLS_CERT ({named}) or TESSALY_TLS_KEY ({key})";
            if (settings.TlsKeyFile is null && File.Exists(named) && !File.ReadAllText(named).Contains("PRIVATE KEY-----"))
            {
                throw new ServerStartException(
                    $"TESSALY_TLS_CERT ({named}) holds no private key, and TESSALY_TLS_KEY is not set. Set TESSALY_TLS_KEY "
                    + "to the file of the certificate's key.");
            }

            return Read(named, key, setting);
        }
        if (settings.TlsKeyFile is not null)
            throw new ServerStartException("TESSALY_TLS_KEY is set without TESSALY_TLS_CERT.");

        // Key and certificate share a file, so that a crash cannot leave one without the other.
        var pair = Path.Combine(settings.Folder, "certificate.key");
        PrivateFile.EnsureExists(pair, () => Create(settings.Listen.Address));
        var context = Read(pair, pair, $"The certificate {pair}");

        var publicFile = Path.Combine(settings.Folder, "certificate.pem");
        var publicHalf = context.TargetCertificate.ExportCertificatePem() + "\n";
        if (!File.Exists(publicFile) || File.ReadAllText(publicFile) != publicHalf)
            File.WriteAllText(publicFile, publicHalf);
        return context;
    }

    /// <param name="named">What names the files, as the message begins.</param>
    private static SslStreamCertificateContext Read(string certificateFile, string keyFile, string named)
    {
        try
        {
            var certificate = X509Certificate2.CreateFromPemFile(certificateFile, keyFile);

            // Windows cannot serve TLS from a key that exists only in memory.
            if (OperatingSystem.IsWindows())
                certificate = X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), null);

            var chain = new X509Certificate2Collection();
            chain.ImportFromPemFile(certificateFile);

            // The context builds a chain, which on Linux reads every root certificate of the system once per process,
            // whatever trust is named here; a game that talks only to this server points the TLS library at none.
            var trust = SslCertificateTrust.CreateForX509Collection(chain);
            return SslStreamCertificateContext.Create(certificate, chain, offline: true, trust);
        }
        catch (Exception error) when (error is CryptographicException or ArgumentException or IOException)
        {
            throw new ServerStartException($"{named} cannot be used: {error.Message}", error);
        }
    }

    private static byte[] Create(IPAddress listening)
    {
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        if (Uri.CheckHostName(Environment.MachineName) == UriHostNameType.Dns)
            names.AddDnsName(Environment.MachineName);
        foreach (var address in new[] { IPAddress.Loopback, IPAddress.IPv6Loopback, listening }.Distinct())
            names.AddIpAddress(address);

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Tessaly server", key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(ServerAuthentication)], false));

        // Peers check these dates against the real time, whatever clock the server was given.
        var now = DateTimeOffset.UtcNow;
        using var certificate = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(20));
        return Encoding.ASCII.GetBytes($"{certificate.ExportCertificatePem()}\n{key.ExportPkcs8PrivateKeyPem()}\n");
    }
}
