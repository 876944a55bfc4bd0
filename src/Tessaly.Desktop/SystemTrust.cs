using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>The system's root certificates, which the TLS library reads in full at the first chain it builds.</summary>
internal static partial class SystemTrust
{
    /// <summary>
    /// Points the TLS library at no roots, for a game that talks to its own server alone. That server's certificate
    /// is pinned, so no root decides anything, yet both ends of its connections build a chain: on Linux the first
    /// one read every file of the system's store, the larger part of the time before the server could listen. Must
    /// come before any certificate is used, and before other threads read the environment.
    /// </summary>
    public static void LeaveUnread()
    {
        if (!OperatingSystem.IsLinux())
            return;
        _ = SetVariable("SSL_CERT_FILE", "/dev/null", 1);
        _ = SetVariable("SSL_CERT_DIR", "/dev/null", 1);
    }

    // The runtime's own setter changes only its copy, which the TLS library never reads.
    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetVariable(string name, string value, int overwrite);
}
