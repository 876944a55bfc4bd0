using System.Runtime.InteropServices;
using Tessaly.Server;

namespace Tessaly.Desktop;

/// <summary>
/// The one writer of the C library's environment, which the native libraries read. Only before any other thread
/// starts: adding a variable moves the whole environment and frees the old one, under whoever reads it meanwhile.
/// </summary>
internal static partial class ProcessEnvironment
{
    /// <summary>Sets a variable, or removes it where the value is null, and keeps the player's for what the game starts.</summary>
    public static void Change(string name, string? value)
    {
        StartingEnvironment.Keep(name, Environment.GetEnvironmentVariable(name));
        _ = value is null ? Unset(name) : Set(name, value, 1);
    }

    // The runtime's own setter changes only its copy, which the native libraries never read.
    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Set(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Unset(string name);
}
