namespace Tessaly.Desktop;

/// <summary>The system's root certificates, which the TLS library reads in full at the first chain it builds.</summary>
internal static class SystemTrust
{
    /// <summary>
    /// Points the TLS library at no roots, for a game that talks to its own server alone. That server's certificate
    /// is pinned, so no root decides anything, yet both ends of its connections build a chain: on Linux the first
    /// one read every file of the system's store, the larger part of the time before the server could listen. Must
    /// come before any certificate is used, and before other threads start.
    /// </summary>
    public static void LeaveUnread()
    {
        if (!OperatingSystem.IsLinux())
            return;
        ProcessEnvironment.Change("SSL_CERT_FILE", "/dev/null");
        ProcessEnvironment.Change("SSL_CERT_DIR", "/dev/null");
    }
}
