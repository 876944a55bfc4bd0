using System.Security.Cryptography;
using Microsoft.AspNetCore.DataProtection;

namespace Tessaly.Net;

/// <summary>Encrypts the cached login, so that it opens only for this user and for the server that issued it.</summary>
internal sealed class TokenVault : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly Lock opening = new();
    private IDataProtectionProvider? provider;
    private bool disposed;

    /// <param name="folder">Holds the keys.</param>
    public TokenVault(string folder)
    {
        Folder = folder;
        Opened = Task.Run(() => Open(folder));
    }

    public string Folder { get; }

    /// <summary>Ends once the keys are loaded, or known to be unusable. That takes too long for the main thread.</summary>
    public Task Opened { get; }

    /// <exception cref="CryptographicException">The keys are unusable.</exception>
    public string Seal(string text, ServerEndpoint server) => ProtectorFor(server).Protect(text);

    /// <exception cref="CryptographicException">The text is damaged, or was sealed for another server.</exception>
    public string Unseal(string text, ServerEndpoint server) => ProtectorFor(server).Unprotect(text);

    /// <summary>Lets a key that is being written reach the disk whole.</summary>
    public void Dispose()
    {
        lock (opening)
            disposed = true;
    }

    private static IDataProtectionProvider LoadKeys(string folder)
    {
        var keys = OperatingSystem.IsWindows()
            ? Directory.CreateDirectory(folder)
            : Directory.CreateDirectory(folder, OwnerOnly);
        var loaded = DataProtectionProvider.Create(keys, builder =>
        {
            builder.SetApplicationName("Tessaly");
            if (OperatingSystem.IsWindows())
                builder.ProtectKeysWithDpapi();
        });

        // The keys are read, or made, at their first use.
        var probe = loaded.CreateProtector("probe");
        probe.Unprotect(probe.Protect(""));
        return loaded;
    }

    private void Open(string folder)
    {
        lock (opening)
        {
            try
            {
                provider = disposed ? null : LoadKeys(folder);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or CryptographicException)
            {
                MyDebug.LogWarning("[ConnManager] the login cannot be cached: " + error.Message);
            }
        }
    }

    private IDataProtector ProtectorFor(ServerEndpoint server) =>
        provider?.CreateProtector("login", server.Identity) ?? throw new CryptographicException("There are no keys.");
}
