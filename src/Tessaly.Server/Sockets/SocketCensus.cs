namespace Tessaly.Server.Sockets;

/// <summary>
/// Counts the open sockets, in all, of each address and of each player, so that no stranger can take every place. A
/// player's new socket closes their oldest: a game that reconnects before its dead link has timed out must not be
/// refused. In a full table, the address that holds the most gives its oldest socket's place to a newcomer from an
/// address that holds far fewer, so that however many addresses fill it, another person still gets in.
/// </summary>
internal sealed class SocketCensus(ServerSettings settings)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, LinkedList<Seat>> players = [];

    // The sockets of each address, the oldest first.
    private readonly Dictionary<string, LinkedList<Seat>> addresses = [];
    private int count;

    /// <summary>A place for a new socket, or null if the server holds as many as it takes.</summary>
    /// <param name="address">Whose socket it is, as one person: an IPv6 address by its allocation.</param>
    /// <param name="life">Cancelled to close the socket when its player opens one too many, or it gives way.</param>
    public Seat? TryEnter(string address, CancellationTokenSource life)
    {
        Seat? givesWay = null;
        var seat = new Seat(this, address, life);
        lock (gate)
        {
            if (count < settings.MaxConnections)
                count++;
            else if ((givesWay = MakeRoomFor(address)) is null)
                return null;

            if (!addresses.TryGetValue(address, out var seats))
                addresses[address] = seats = [];
            seat.AddressNode = seats.AddLast(seat);
        }

        givesWay?.Close();
        return seat;
    }

    // The oldest socket of the address that holds the most, which has given its place to the newcomer's; or null.
    private Seat? MakeRoomFor(string address)
    {
        var own = addresses.GetValueOrDefault(address)?.Count ?? 0;
        var biggest = addresses.Values.MaxBy(seats => seats.Count);

        // Where the newcomer's address would end up with as many, the sockets already open keep their places.
        if (biggest is null || biggest.Count <= own + 1)
            return null;

        var oldest = biggest.First!.Value;
        Forget(oldest);
        oldest.HasGivenWay = true;
        return oldest;
    }

    private void Admit(Seat seat, string player)
    {
        Seat? oldest = null;
        lock (gate)
        {
            if (seat.HasGivenWay)
                return;
            if (!players.TryGetValue(player, out var seats))
                players[player] = seats = [];
            seat.PlayerNode = seats.AddLast(seat);
            if (seats.Count > settings.SocketsPerPlayer)
            {
                oldest = seats.First!.Value;
                Unlink(players, oldest.Player!, oldest.PlayerNode);
                oldest.PlayerNode = null;
            }
        }

        oldest?.Close();
    }

    private void Leave(Seat seat)
    {
        lock (gate)
        {
            // A place that was given away is no longer this seat's.
            if (seat.HasGivenWay)
                return;
            Forget(seat);
            count--;
        }
    }

    private void Forget(Seat seat)
    {
        Unlink(addresses, seat.Address, seat.AddressNode);
        seat.AddressNode = null;
        Unlink(players, seat.Player, seat.PlayerNode);
        seat.PlayerNode = null;
    }

    private static void Unlink(Dictionary<string, LinkedList<Seat>> owners, string? owner, LinkedListNode<Seat>? node)
    {
        if (node is not { List: { } seats })
            return;

        seats.Remove(node);
        if (seats.Count == 0)
            owners.Remove(owner!);
    }

    /// <summary>One socket's place. Disposed when the socket has ended.</summary>
    public sealed class Seat(SocketCensus census, string address, CancellationTokenSource life) : IDisposable
    {
        private int left;

        public string Address => address;

        public string? Player { get; private set; }

        internal LinkedListNode<Seat>? AddressNode { get; set; }

        internal LinkedListNode<Seat>? PlayerNode { get; set; }

        /// <summary>Its place went to a newcomer from another address when the table was full.</summary>
        internal bool HasGivenWay { get; set; }

        /// <summary>Counts the socket as the player's, and closes their oldest if they have too many.</summary>
        public void Admit(string player)
        {
            Player = player;
            census.Admit(this, player);
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref left, 1) == 0)
                census.Leave(this);
        }

        internal void Close()
        {
            try
            {
                life.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The socket ended on its own meanwhile.
            }
        }
    }
}
