namespace Tessaly.Server.Sockets;

/// <summary>
/// Counts the open sockets, in all and of each player, so that no stranger can take every place. A player's new
/// socket closes their oldest: a game that reconnects before its dead link has timed out must not be refused.
/// </summary>
internal sealed class SocketCensus(ServerSettings settings)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, LinkedList<Seat>> players = [];
    private int count;

    /// <summary>A place for a new socket, or null if the server holds as many as it takes.</summary>
    /// <param name="life">Cancelled to close the socket when its player opens one too many.</param>
    public Seat? TryEnter(CancellationTokenSource life)
    {
        lock (gate)
        {
            if (count >= settings.MaxConnections)
                return null;
            count++;
        }

        return new Seat(this, life);
    }

    private void Admit(Seat seat, string player)
    {
        Seat? oldest = null;
        lock (gate)
        {
            if (!players.TryGetValue(player, out var seats))
                players[player] = seats = [];
            seat.Node = seats.AddLast(seat);
            if (seats.Count > settings.SocketsPerPlayer)
            {
                oldest = seats.First!.Value;
                Forget(oldest);
            }
        }

        oldest?.Close();
    }

    private void Leave(Seat seat)
    {
        lock (gate)
        {
            Forget(seat);
            count--;
        }
    }

    private void Forget(Seat seat)
    {
        if (seat.Node is not { List: { } seats } node)
            return;

        seats.Remove(node);
        if (seats.Count == 0)
            players.Remove(node.Value.Player!);
        seat.Node = null;
    }

    /// <summary>One socket's place. Disposed when the socket has ended.</summary>
    public sealed class Seat(SocketCensus census, CancellationTokenSource life) : IDisposable
    {
        private int left;

        public string? Player { get; private set; }

        internal LinkedListNode<Seat>? Node { get; set; }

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
