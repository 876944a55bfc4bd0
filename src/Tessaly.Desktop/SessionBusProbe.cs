using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tessaly.Desktop;

/// <summary>
/// Asks a session bus whether it answers at all. The bus library waits for a bus that has taken the connection with
/// no limit, and SDL, which starts it, waits with it: a hung bus daemon would keep the window from ever opening.
/// </summary>
/// <remarks>
/// It speaks to the C library directly, as it runs before any other thread starts and must start none: the runtime's
/// sockets start a thread of their own for the first socket that is made.
/// </remarks>
internal static unsafe partial class SessionBusProbe
{
    private const ushort LocalFamily = 1;
    private const int Stream = 1;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int NoSignal = 0x4000;
    private const short ReadReady = 1;
    private const int WouldBlock = 11;
    private const int Interrupted = 4;
    private const int PathRoom = 108;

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

            int socket = OpenSocket(LocalFamily, Stream | NonBlocking | CloseOnExec, 0);
            if (socket < 0)
                return false;
            try
            {
                if (!Connect(socket, place, out bool full))
                {
                    // A local socket is connected at once, or its queue of connections is full: nobody takes them.
                    if (full)
                        return false;
                    continue;
                }
                return Replies(socket, deadline);
            }
            finally
            {
                _ = Close(socket);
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

    private static bool Connect(int socket, string place, out bool full)
    {
        full = false;
        byte[] path = Encoding.UTF8.GetBytes(place);
        bool isAbstract = place.StartsWith('\0');

        // A path ends in a nul; an abstract name is as long as it is.
        int pathLength = path.Length + (isAbstract ? 0 : 1);
        if (pathLength > PathRoom)
            return false;
        byte* endpoint = stackalloc byte[sizeof(ushort) + PathRoom];
        new Span<byte>(endpoint, sizeof(ushort) + PathRoom).Clear();
        *(ushort*)endpoint = LocalFamily;
        path.CopyTo(new Span<byte>(endpoint + sizeof(ushort), PathRoom));
        if (ConnectSocket(socket, endpoint, sizeof(ushort) + pathLength) == 0)
            return true;
        full = Marshal.GetLastPInvokeError() == WouldBlock;
        return false;
    }

    private static bool Replies(int socket, long deadline)
    {
        // Asked for no mechanism in particular, a bus lists those that it offers: any answer will do.
        ReadOnlySpan<byte> ask = "\0AUTH\r\n"u8;
        fixed (byte* question = ask)
        {
            if (Send(socket, question, ask.Length, NoSignal) != ask.Length)
                return false;
        }

        var waiting = new PollEntry { Socket = socket, Wanted = ReadReady };
        int ready;
        do
        {
            long left = (deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
            if (left <= 0)
                return false;
            ready = Poll(&waiting, 1, (int)left);
        }
        while (ready < 0 && Marshal.GetLastPInvokeError() == Interrupted);

        byte* answer = stackalloc byte[64];
        return ready > 0 && Receive(socket, answer, 64, 0) > 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollEntry
    {
        public int Socket;
        public short Wanted;
        public short Happened;
    }

    [LibraryImport("libc.so.6", EntryPoint = "socket")]
    private static partial int OpenSocket(int family, int type, int protocol);

    [LibraryImport("libc.so.6", EntryPoint = "connect", SetLastError = true)]
    private static partial int ConnectSocket(int socket, byte* endpoint, int length);

    [LibraryImport("libc.so.6", EntryPoint = "send")]
    private static partial nint Send(int socket, byte* buffer, nint length, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollEntry* entries, nuint count, int milliseconds);

    [LibraryImport("libc.so.6", EntryPoint = "recv")]
    private static partial nint Receive(int socket, byte* buffer, nint length, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int socket);
}
