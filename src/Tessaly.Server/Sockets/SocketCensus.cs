using System.Threading.RateLimiting;

namespace Tessaly.Server.Sockets;

/// <summary>
/// Counts the open sockets, in all, of each address and of each player, so that no stranger can take every place.
/// A socket takes a free place when it opens, and only one that has logged in as a player may take another's. On a
/// full table, an opening socket waits beside it, in a room a tenth as large, for as long as a login may take; its
/// login then takes the place of that player's oldest socket, so that a game that reconnects before its dead link has
/// timed out is never refused; else that of a socket that has not logged in; else that of the oldest socket of the
/// address that holds the most, where the newcomer's holds far fewer, so that however many addresses fill the table,
/// another person still gets in. A player's new socket beyond their bound closes their oldest.
/// <para>
/// A socket from an address that holds all the sockets that it may opens too, with no place of the address's; its
/// login takes the address's place from that player's oldest socket of the same address, so that a household at its
/// bound gets a dropped member back at once, and a login that finds none is refused.
/// </para>
/// </summary>
internal sealed class SocketCensus
{
    private readonly ServerSettings settings;
    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private readonly Lock gate = new();
    private readonly Dictionary<string, LinkedList<Seat>> players = [];
    private readonly Room table;
    private readonly Room beside;

    // The sockets in the table that have not logged in, the oldest first.
    private readonly LinkedList<Seat> strangers = [];

    // How long a socket that waits beside the table keeps its place there against anyone's, which is far longer than
    // a login takes: a flood of upgrades cannot then push a player's out before it logs in.
    private readonly TimeSpan grace;
    private bool full;

    /// <param name="clock">Tells how long a socket has waited beside the table.</param>
    /// <param name="log">Told when the table fills, and of each refusal and each place given away while it is.</param>
    public SocketCensus(ServerSettings settings, TimeProvider clock, Action<string> log)
    {
        (this.settings, this.clock, this.log) = (settings, clock, log);
        grace = settings.HandshakeTimeout / 4;
        table = new Room(settings.MaxConnections);

        // Two at least, so that one address cannot hold the whole room against another.
        beside = new Room(Math.Max(2, settings.MaxConnections / 10));
    }

    /// <summary>
    /// A place for a new socket, or null if the table and the room beside it are full. The seat holds the address's
    /// lease from then on, and lets it go when the socket ends or gives it to the player's next.
    /// </summary>
    /// <param name="site">Whose socket it is, as one person: an IPv6 address by its allocation.</param>
    /// <param name="address">The address's key, as the log names it.</param>
    /// <param name="life">Cancelled to close the socket when its player opens one too many, or it gives way.</param>
    /// <param name="place">The address's place, or only its leave to wait for one where it has none left.</param>
    public Seat? TryEnter(string site, string address, CancellationTokenSource life, AddressPlace place)
    {
        var seat = new Seat(this, site, address, life, place);
        Seat? givesWay = null;
        string? said;
        lock (gate)
        {
            seat.Entered = clock.GetTimestamp();
            if (table.HasRoom)
            {
                table.Add(seat);
                seat.StrangerNode = strangers.AddLast(seat);
                said = NoteIfFull();
            }
            else if (beside.HasRoom
                || (givesWay = beside.Crowded(site) ?? beside.WaitedLonger(grace, seat.Entered, clock)) is not null)
            {
                if (givesWay is not null)
                    Forget(givesWay);
                beside.Add(seat);
                said = givesWay is null
                    ? null
                    : $"A socket from {givesWay.Address} that waited beside the full table of sockets gave way to one "
                        + $"from {address}.";
            }
            else
            {
                said = $"Refused a socket from {address}: every place in the table of sockets, and beside it, is taken.";
                seat = null;
            }
        }

        Tell(said);
        givesWay?.Close();
        if (seat is null)
            place.Dispose();
        return seat;
    }

    private void Tell(string? line)
    {
        if (line is not null)
            log(line);
    }

    // Told once each time the table fills.
    private string? NoteIfFull()
    {
        if (table.HasRoom || full)
            return null;
        full = true;
        return $"Every place in the table of sockets is taken ({settings.MaxConnections} in all): a newcomer gets one "
            + "only once it has logged in.";
    }

    /// <summary>Said to a player whose address has as many sockets as it may, none of them their own.</summary>
    public const string AddressFull = "Your address has as many connections to the server as it may. Close one first.";

    private string? Admit(Seat seat, string player)
    {
        Seat? givesWay = null;
        Seat? oldest = null;
        string? said = null;
        string? refusal = PlayerConnection.Full;
        lock (gate)
        {
            if (seat.Room is null)
                return refusal;

            if (!seat.Place.Held && !TakeAddressPlace(seat, player, out givesWay, out said))
            {
                Forget(seat);
                refusal = AddressFull;
            }
            else if (givesWay is not null)
            {
                // The player's own socket gives both its places, in the table and of the address.
                Forget(givesWay);
                if (seat.Room == beside)
                {
                    beside.Remove(seat);
                    table.Add(seat);
                }
            }
            else if (seat.Room == beside)
            {
                if (!table.HasRoom && (givesWay = PlaceFor(seat, player, out said)) is null)
                {
                    // Its room beside the table is free at once for another.
                    Forget(seat);
                    said = $"Refused a player from {seat.Address}: every place in the table of sockets is taken, and "
                        + "their address holds as many as any.";
                }
                else
                {
                    if (givesWay is not null)
                        Forget(givesWay);
                    beside.Remove(seat);
                    table.Add(seat);
                    said ??= NoteIfFull();
                }
            }

            if (seat.StrangerNode is { } node)
            {
                strangers.Remove(node);
                seat.StrangerNode = null;
            }

            if (seat.Room is not null)
            {
                refusal = null;
                if (!players.TryGetValue(player, out var seats))
                    players[player] = seats = [];
                seat.PlayerNode = seats.AddLast(seat);
                if (seats.Count > settings.SocketsPerPlayer)
                {
                    oldest = seats.First!.Value;
                    Unlink(players, oldest.Player, oldest.PlayerNode);
                    oldest.PlayerNode = null;
                }
            }
        }

        Tell(said);
        givesWay?.Close();
        oldest?.Close();
        return refusal;
    }

    /// <summary>
    /// Gives a socket that came with no place of its address's one: that of the player's oldest socket from the same
    /// address, which is to give way, or one that the address has had back meanwhile. False when there is none.
    /// </summary>
    private bool TakeAddressPlace(Seat seat, string player, out Seat? own, out string? said)
    {
        own = players.GetValueOrDefault(player)?
            .FirstOrDefault(other => other.Place.Held && other.Address == seat.Address);
        if (own is not null)
        {
            seat.Place.TakeFrom(own.Place);
            said = $"A player's new socket from {seat.Address} took the place of their oldest from that address, "
                + "which has as many sockets open as it may.";
            return true;
        }

        said = seat.Place.TryAgain()
            ? null
            : $"Refused a player from {seat.Address}: their address has as many sockets open as it may.";
        return said is null;
    }

    // The socket in the full table whose place goes to a newcomer who has logged in, or null if none is to go.
    private Seat? PlaceFor(Seat newcomer, string player, out string? said)
    {
        if (players.GetValueOrDefault(player)?.First?.Value is { } own)
        {
            said = $"A player's new socket from {newcomer.Address} took the place of their oldest, from "
                + $"{own.Address}, in the full table of sockets.";
            return own;
        }

        if (strangers.First?.Value is { } stranger)
        {
            said = $"A socket from {stranger.Address} that had not logged in gave its place in the full table of "
                + $"sockets to a player from {newcomer.Address}.";
            return stranger;
        }

        var crowded = table.Crowded(newcomer.Site);
        said = crowded is null
            ? null
            : $"The oldest socket from {crowded.Address}, of the address that holds the most, gave its place in the "
                + $"full table of sockets to a player from {newcomer.Address}.";
        return crowded;
    }

    private void Leave(Seat seat)
    {
        lock (gate)
        {
            Forget(seat);
            full &= !table.HasRoom;
            seat.Place.Dispose();
        }
    }

    /// <summary>Takes the seat out of every count; one that has given its place away is closed by the caller.</summary>
    private void Forget(Seat seat)
    {
        seat.Room?.Remove(seat);
        Unlink(players, seat.Player, seat.PlayerNode);
        seat.PlayerNode = null;
        if (seat.StrangerNode is { } node)
            strangers.Remove(node);
        seat.StrangerNode = null;
    }

    private static void Unlink(Dictionary<string, LinkedList<Seat>> owners, string? owner, LinkedListNode<Seat>? node)
    {
        if (node is not { List: { } seats })
            return;

        seats.Remove(node);
        if (seats.Count == 0)
            owners.Remove(owner!);
    }

    /// <summary>Places, counted by the addresses that hold them, the oldest first.</summary>
    internal sealed class Room(int size)
    {
        private readonly Dictionary<string, LinkedList<Seat>> sites = [];
        private readonly LinkedList<Seat> all = [];

        public bool HasRoom => all.Count < size;

        public void Add(Seat seat)
        {
            if (!sites.TryGetValue(seat.Site, out var seats))
                sites[seat.Site] = seats = [];
            seat.SiteNode = seats.AddLast(seat);
            seat.RoomNode = all.AddLast(seat);
            seat.Room = this;
        }

        public void Remove(Seat seat)
        {
            Unlink(sites, seat.Site, seat.SiteNode);
            all.Remove(seat.RoomNode!);
            (seat.SiteNode, seat.RoomNode, seat.Room) = (null, null, null);
        }

        /// <summary>The socket that came in first, if it has been in for longer than the grace by now.</summary>
        public Seat? WaitedLonger(TimeSpan grace, long now, TimeProvider clock) =>
            all.First?.Value is { } oldest && clock.GetElapsedTime(oldest.Entered, now) > grace ? oldest : null;

        /// <summary>
        /// The oldest socket of the address that holds the most, unless the newcomer's would end up with as many.
        /// </summary>
        public Seat? Crowded(string site)
        {
            var own = sites.GetValueOrDefault(site)?.Count ?? 0;
            var biggest = sites.Values.MaxBy(seats => seats.Count);
            return biggest is null || biggest.Count <= own + 1 ? null : biggest.First!.Value;
        }
    }

    /// <summary>One socket's place. Disposed when the socket has ended.</summary>
    public sealed class Seat(
        SocketCensus census, string site, string address, CancellationTokenSource life, AddressPlace place)
        : IDisposable
    {
        private int left;

        public string Site => site;

        public string Address => address;

        public string? Player { get; private set; }

        internal AddressPlace Place => place;

        /// <summary>When it came in, on the census's clock.</summary>
        internal long Entered { get; set; }

        /// <summary>The table or the room beside it; none once the socket has left or given its place away.</summary>
        internal Room? Room { get; set; }

        internal LinkedListNode<Seat>? SiteNode { get; set; }

        internal LinkedListNode<Seat>? RoomNode { get; set; }

        internal LinkedListNode<Seat>? PlayerNode { get; set; }

        internal LinkedListNode<Seat>? StrangerNode { get; set; }

        /// <summary>
        /// Counts the socket as the player's, and closes their oldest if they have too many. Null once it is counted;
        /// else why it is not, for the player: it has no place in the table or of its address and can take none, or
        /// has given its place away.
        /// </summary>
        public string? Admit(string player)
        {
            Player = player;
            return census.Admit(this, player);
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

    /// <summary>
    /// A socket's lease of its address's bound: a place, or only the leave to wait for one, which its player's login
    /// trades for a place.
    /// </summary>
    /// <param name="lease">The place, or the leave to wait.</param>
    /// <param name="held">Whether the lease is a place.</param>
    /// <param name="enter">Asks the address's bound for a place again.</param>
    public sealed class AddressPlace(RateLimitLease lease, bool held, Func<RateLimitLease> enter) : IDisposable
    {
        private RateLimitLease? lease = lease;

        public bool Held { get; private set; } = held;

        /// <summary>Takes the other's place, which it gives up, and lets go of the leave to wait.</summary>
        public void TakeFrom(AddressPlace other)
        {
            lease?.Dispose();
            (lease, Held) = (other.lease, true);
            (other.lease, other.Held) = (null, false);
        }

        /// <summary>Takes a place that the address has had back, if any; else the leave to wait stays.</summary>
        public bool TryAgain()
        {
            var fresh = enter();
            if (!fresh.IsAcquired)
            {
                fresh.Dispose();
                return false;
            }

            lease?.Dispose();
            (lease, Held) = (fresh, true);
            return true;
        }

        public void Dispose()
        {
            lease?.Dispose();
            lease = null;
        }
    }
}
