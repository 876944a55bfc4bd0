using System.Diagnostics;
using System.Net.Sockets;

namespace Tessaly.Desktop;

/// <summary>
/// Asks a session bus whether it answers at all. The bus library waits for a bus that has taken the connection with
/// no limit, and SDL, which starts it, waits with it: a hung bus daemon would keep the window from ever opening.
/// </summary>
internal static class SessionBusProbe
{
    /// <summary>
    /// Whether the bus that the library would connect to answers in time: the first of the address's entries that
    /// takes a connection, as the library goes through them. Null where an entry is of a kind not checked here,
    /// which is the library's alone.
    /// </summary>
    public static bool? Answers(string address, TimeSpan patience)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        foreach (string entry in address.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Place(entry) is not { } place)
                return null;

            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Blocking = false;
            try
            {
                socket.Connect(new UnixDomainSocketEndPoint(place));
            }
            catch (SocketException error) when (error.SocketErrorCode is SocketError.WouldBlock)
            {
                // A local socket is connected at once, or its queue of connections is full: nobody takes them.
                return false;
            }
            catch (SocketException)
            {
                continue;
            }

            var left = TimeSpan.FromSeconds((double)(deadline - Stopwatch.GetTimestamp()) / Stopwatch.Frequency);
            try
            {
                // Asked for no mechanism in particular, a bus lists those that it offers: any answer will do.
                socket.Send("\0AUTH\r\n"u8);
                return left > TimeSpan.Zero && socket.Poll(left, SelectMode.SelectRead) && socket.Receive(new byte[64]) > 0;
            }
            catch (SocketException)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>The socket's path of a "unix:" entry; an abstract name begins with a nul.</summary>
    private static string? Place(string entry)
    {
        if (!entry.StartsWith("unix:", StringComparison.Ordinal))
            return null;
        foreach (string pair in entry["unix:".Length..].Split(','))
        {
            if (pair.StartsWith("path=", StringComparison.Ordinal))
                return Uri.UnescapeDataString(pair["path=".Length..]);
            if (pair.StartsWith("abstract=", StringComparison.Ordinal))
                return "\0" + Uri.UnescapeDataString(pair["abstract=".Length..]);
        }
        return null;
    }
}
