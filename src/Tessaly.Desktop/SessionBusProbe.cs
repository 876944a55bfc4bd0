using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tessaly.Desktop;

/// <summary>
/// Asks a session bus whether it would take the window's libraries as they register. The bus library waits for a bus
/// that has taken the connection with no limit, or for the bus's first answer 25 seconds, and SDL, which starts it,
/// waits with it: a hung bus daemon would keep the window from opening.
/// </summary>
/// <remarks>
/// It speaks to the C library directly, as it runs before any other thread starts and must start none: the runtime's
/// sockets start a thread of their own for the first socket that is made.
/// </remarks>
internal static unsafe partial class SessionBusProbe
{
    private const ushort LocalFamily = 1;
    private const ushort Inet = 2;
    private const ushort Inet6 = 10;
    private const int Stream = 1;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int NoSignal = 0x4000;
    private const short ReadReady = 1;
    private const short WriteReady = 4;
    private const int SocketLevel = 1;
    private const int SocketError = 4;
    private const int WouldBlock = 11;
    private const int Interrupted = 4;
    private const int InProgress = 115;
    private const int PathRoom = 108;
    private const int NonceLength = 16;

    // The call that the library makes as it registers, with which a bus gives a connection its name.
    private static readonly byte[] Hello = HelloCall();

    /// <summary>How far one entry of an address got.</summary>
    private enum Reach
    {
        /// <summary>It took no connection, and the library would go on to the next entry.</summary>
        Next,

        /// <summary>The library would stop here and wait, or do what this cannot check: taken for no bus.</summary>
        None,
    }

    /// <summary>
    /// Whether the bus that the library would connect to greets a connection and answers its first call within the
    /// patience: the first of the address's entries that takes a connection, as the library goes through them. An
    /// entry of a kind that this cannot check, such as one that starts a program, counts as no bus.
    /// </summary>
    /// <param name="runtimeFolder">Where "unix:runtime=yes" finds the bus.</param>
    public static bool Answers(string address, string? runtimeFolder, TimeSpan patience)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        foreach (string text in address.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryRead(text, out string kind, out var keys))
                continue;
            var (socket, reach) = kind switch
            {
                "unix" => ConnectLocal(keys, runtimeFolder),
                "tcp" or "nonce-tcp" => ConnectNetwork(keys, kind == "nonce-tcp", deadline),
                _ => (-1, Reach.None),
            };
            if (socket < 0)
            {
                if (reach == Reach.None)
                    return false;
                continue;
            }
            try
            {
                return Registers(socket, keys, kind == "nonce-tcp", deadline);
            }
            finally
            {
                _ = Close(socket);
            }
        }
        return false;
    }

    /// <summary>An entry is "kind:key=value,key=value", its values escaped as in a URI.</summary>
    private static bool TryRead(string entry, out string kind, out Dictionary<string, string> keys)
    {
        keys = [];
        int colon = entry.IndexOf(':');
        kind = colon < 0 ? "" : entry[..colon];
        if (colon < 0)
            return false;
        foreach (string pair in entry[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            if (equals <= 0 || !keys.TryAdd(pair[..equals], Uri.UnescapeDataString(pair[(equals + 1)..])))
                return false;
        }
        return true;
    }

    private static (int Socket, Reach Reach) ConnectLocal(Dictionary<string, string> keys, string? runtimeFolder)
    {
        // Folders to make a socket in are for a bus's own address; the library will not connect to one.
        if (keys.ContainsKey("tmpdir") || keys.ContainsKey("dir"))
            return (-1, Reach.Next);
        string? place = keys.GetValueOrDefault("runtime") == "yes" && runtimeFolder is { Length: > 0 }
            ? Path.Join(runtimeFolder, "bus")
            : null;
        int named = (keys.ContainsKey("path") ? 1 : 0) + (keys.ContainsKey("abstract") ? 1 : 0)
            + (keys.ContainsKey("runtime") ? 1 : 0);
        if (named != 1)
            return (-1, Reach.Next);
        place ??= keys.TryGetValue("path", out string? path) ? path
            : keys.TryGetValue("abstract", out string? name) ? "\0" + name
            : null;
        if (place is null)
            return (-1, Reach.Next);

        byte[] bytes = Encoding.UTF8.GetBytes(place);

        // A path ends in a nul; an abstract name is as long as it is.
        int length = bytes.Length + (place.StartsWith('\0') ? 0 : 1);
        if (length > PathRoom)
            return (-1, Reach.Next);
        byte* endpoint = stackalloc byte[sizeof(ushort) + PathRoom];
        new Span<byte>(endpoint, sizeof(ushort) + PathRoom).Clear();
        *(ushort*)endpoint = LocalFamily;
        bytes.CopyTo(new Span<byte>(endpoint + sizeof(ushort), PathRoom));

        int socket = OpenSocket(LocalFamily, Stream | NonBlocking | CloseOnExec, 0);
        if (socket < 0)
            return (-1, Reach.None);
        if (ConnectSocket(socket, endpoint, sizeof(ushort) + length) == 0)
            return (socket, Reach.Next);

        // A local socket is connected at once, or its queue of connections is full: nobody takes them, and the
        // library would wait for room.
        bool full = Marshal.GetLastPInvokeError() == WouldBlock;
        _ = Close(socket);
        return (-1, full ? Reach.None : Reach.Next);
    }

    /// <summary>
    /// The library tries each of the host's addresses in turn. Only a written address and "localhost", the
    /// default, are found here: the name service might wait on the network, which the window would not.
    /// </summary>
    private static (int Socket, Reach Reach) ConnectNetwork(
        Dictionary<string, string> keys, bool withNonce, long deadline)
    {
        if (PortOf(keys.GetValueOrDefault("port")) is not { } port || (withNonce && !keys.ContainsKey("noncefile")))
            return (-1, Reach.Next);
        string family = keys.GetValueOrDefault("family") ?? "";
        string host = keys.GetValueOrDefault("host") ?? "localhost";
        List<(ushort Family, byte[] Address)> addresses = [];
        if (host == "localhost")
        {
            addresses.Add((Inet, [127, 0, 0, 1]));
            addresses.Add((Inet6, [.. new byte[15], 1]));
        }
        else
        {
            foreach (ushort candidate in new[] { Inet, Inet6 })
            {
                byte[] address = new byte[candidate == Inet ? 4 : 16];
                fixed (byte* into = address)
                {
                    if (ParseAddress(candidate, host, into) == 1)
                        addresses.Add((candidate, address));
                }
            }
            if (addresses.Count == 0)
                return (-1, Reach.None);
        }
        addresses.RemoveAll(address => (family, address.Family) is ("ipv4", Inet6) or ("ipv6", Inet));

        // sockaddr_in is 16 bytes, sockaddr_in6 28; the port is in network order in both.
        byte* endpoint = stackalloc byte[28];
        var bytes = new Span<byte>(endpoint, 28);
        foreach (var (kind, address) in addresses)
        {
            bytes.Clear();
            *(ushort*)endpoint = kind;
            BinaryPrimitives.WriteUInt16BigEndian(bytes[2..], port);
            address.CopyTo(bytes[(kind == Inet ? 4 : 8)..]);

            int socket = OpenSocket(kind, Stream | NonBlocking | CloseOnExec, 0);
            if (socket < 0)
                continue;
            bool? made = ConnectSocket(socket, endpoint, kind == Inet ? 16 : 28) == 0 ? true
                : Marshal.GetLastPInvokeError() == InProgress ? Connected(socket, deadline)
                : false;
            if (made == true)
                return (socket, Reach.Next);
            _ = Close(socket);

            // A host that neither takes nor refuses the connection in time would keep the library waiting.
            if (made is null)
                return (-1, Reach.None);
        }
        return (-1, Reach.Next);
    }

    /// <summary>Read by hand, as the runtime's parsing of numbers would load the culture data.</summary>
    private static ushort? PortOf(string? text)
    {
        int port = 0;
        foreach (char digit in text ?? "")
        {
            if (digit is < '0' or > '9' || (port = (port * 10) + digit - '0') > ushort.MaxValue)
                return null;
        }
        return port > 0 ? (ushort)port : null;
    }

    /// <summary>Whether a connection under way was made; null while it still is under way when time is up.</summary>
    private static bool? Connected(int socket, long deadline)
    {
        if (!Wait(socket, WriteReady, deadline))
            return null;
        int error = 0, size = sizeof(int);
        return GetOption(socket, SocketLevel, SocketError, &error, &size) == 0 && error == 0;
    }

    /// <summary>
    /// Greets the bus as the library does, and makes its first call. The library tries to be known by the user who
    /// runs it, then by the cookie in the home folder, then as anybody; the cookie is not read here, so a bus that
    /// takes nothing else counts as none.
    /// </summary>
    private static bool Registers(int socket, Dictionary<string, string> keys, bool withNonce, long deadline)
    {
        if (withNonce)
        {
            byte[] nonce;
            try
            {
                nonce = File.ReadAllBytes(keys["noncefile"]);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            if (nonce.Length != NonceLength || !SendAll(socket, nonce))
                return false;
        }

        // The user's number in decimal, its digits written in hexadecimal.
        var user = new StringBuilder();
        for (uint rest = GetUserId(); user.Length == 0 || rest > 0; rest /= 10)
            user.Insert(0, (char)('0' + (rest % 10))).Insert(0, '3');
        if (!SendAll(socket, Encoding.ASCII.GetBytes($"\0AUTH EXTERNAL {user}\r\n")))
            return false;
        string? answer = ReadLine(socket, deadline);
        if (answer is not null && answer.StartsWith("REJECTED ", StringComparison.Ordinal)
            && answer.Split(' ').Contains("ANONYMOUS"))
        {
            if (!SendAll(socket, "AUTH ANONYMOUS\r\n"u8.ToArray()))
                return false;
            answer = ReadLine(socket, deadline);
        }
        if (answer is null || !answer.StartsWith("OK ", StringComparison.Ordinal))
            return false;

        if (!SendAll(socket, [.. "BEGIN\r\n"u8, .. Hello]))
            return false;

        // The reply's first two bytes are its byte order and its kind: a method's return is 2.
        byte* reply = stackalloc byte[2];
        int got = 0;
        while (got < 2)
        {
            if (!Wait(socket, ReadReady, deadline))
                return false;
            nint read = Receive(socket, reply + got, 2 - got, 0);
            if (read <= 0)
                return false;
            got += (int)read;
        }
        return reply[0] is (byte)'l' or (byte)'B' && reply[1] == 2;
    }

    /// <summary>A line of the greeting, without its end; null where none comes whole in time.</summary>
    private static string? ReadLine(int socket, long deadline)
    {
        // The bus says one line to each of ours and nothing more until it is answered, so what comes is the line.
        const int room = 512;
        byte* line = stackalloc byte[room];
        int length = 0;
        while (length < room)
        {
            if (!Wait(socket, ReadReady, deadline))
                return null;
            nint read = Receive(socket, line + length, room - length, 0);
            if (read <= 0)
                return null;
            length += (int)read;
            if (length >= 2 && line[length - 2] == '\r' && line[length - 1] == '\n')
                return Encoding.ASCII.GetString(line, length - 2);
        }
        return null;
    }

    private static bool SendAll(int socket, byte[] bytes)
    {
        fixed (byte* start = bytes)
            return Send(socket, start, bytes.Length, NoSignal) == bytes.Length;
    }

    /// <summary>Waits until the socket is ready for what is wanted, or the time is up.</summary>
    private static bool Wait(int socket, short wanted, long deadline)
    {
        var waiting = new PollEntry { Socket = socket, Wanted = wanted };
        int ready;
        do
        {
            long left = Math.Max(0, (deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency);
            ready = Poll(&waiting, 1, (int)left);
        }
        while (ready < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        return ready > 0;
    }

    /// <summary>The bus's own "Hello", as a little-endian message with the fields that a method call needs.</summary>
    private static byte[] HelloCall()
    {
        const string bus = "org.freedesktop.DBus";
        var message = new List<byte> { (byte)'l', 1, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0 };
        foreach (var (code, type, value) in new[]
        {
            ((byte)1, (byte)'o', "/org/freedesktop/DBus"), ((byte)2, (byte)'s', bus), ((byte)3, (byte)'s', "Hello"),
            ((byte)6, (byte)'s', bus),
        })
        {
            Pad(8);
            message.AddRange([code, 1, type, 0]);
            Pad(4);
            var length = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(length, value.Length);
            message.AddRange(length);
            message.AddRange(Encoding.ASCII.GetBytes(value));
            message.Add(0);
        }
        int fields = message.Count - 16;
        Pad(8);
        byte[] bytes = [.. message];
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), fields);
        return bytes;

        void Pad(int alignment)
        {
            while (message.Count % alignment != 0)
                message.Add(0);
        }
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

    [LibraryImport("libc.so.6", EntryPoint = "getsockopt")]
    private static partial int GetOption(int socket, int level, int name, void* value, int* length);

    [LibraryImport("libc.so.6", EntryPoint = "inet_pton", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int ParseAddress(int family, string text, byte* address);

    [LibraryImport("libc.so.6", EntryPoint = "getuid")]
    private static partial uint GetUserId();

    [LibraryImport("libc.so.6", EntryPoint = "send")]
    private static partial nint Send(int socket, byte* buffer, nint length, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollEntry* entries, nuint count, int milliseconds);

    [LibraryImport("libc.so.6", EntryPoint = "recv")]
    private static partial nint Receive(int socket, byte* buffer, nint length, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int socket);
}
