namespace Tessaly.Server.Engines;

/// <summary>
/// Lets the engine work on as many queries as it can take, and keeps the others waiting with the players in turn:
/// however many queries one player has sent, another's next waits for at most one of theirs.
/// </summary>
/// <param name="capacity">The queries that the engine works on at once.</param>
internal sealed class EngineQueue(int capacity, ServerSettings settings)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Line> lines = [];

    // The players with waiting queries; the first is served next, and goes to the back.
    private readonly LinkedList<Line> turns = [];
    private int working, waiting;

    /// <summary>A place in the queue for one query, or null with the reason why there is none.</summary>
    public (Place? Place, string Refusal) TryJoin(string player)
    {
        lock (gate)
        {
            if (!lines.TryGetValue(player, out var line))
                line = new Line(player);
            if (line.Open >= settings.EngineQueriesPerPlayer)
                return (null, "Wait for the engine's answers to your earlier questions, then ask again.");
            if (working >= capacity && waiting >= settings.EngineQueue)
                return (null, "The engine is busy with many players' games. Ask again in a little while.");

            lines[player] = line;
            line.Open++;
            var place = new Place(this, line);
            if (working < capacity && waiting == 0)
            {
                working++;
                place.Start();
            }
            else
            {
                place.Node = line.Waiting.AddLast(place);
                waiting++;
                line.Turn ??= turns.AddLast(line);
            }

            return (place, "");
        }
    }

    private void Leave(Place place)
    {
        lock (gate)
        {
            var line = place.Line;
            if (place.Node is { } node)
            {
                line.Waiting.Remove(node);
                place.Node = null;
                waiting--;
                if (line.Waiting.Count == 0 && line.Turn is { } turn)
                {
                    turns.Remove(turn);
                    line.Turn = null;
                }
            }
            else
            {
                working--;
            }

            if (--line.Open == 0)
                lines.Remove(line.Player);

            while (working < capacity && turns.First is { Value: var next } first)
            {
                turns.Remove(first);
                var started = next.Waiting.First!.Value;
                next.Waiting.RemoveFirst();
                started.Node = null;
                waiting--;
                working++;
                next.Turn = next.Waiting.Count > 0 ? turns.AddLast(next) : null;
                started.Start();
            }
        }
    }

    internal sealed class Line(string player)
    {
        public string Player { get; } = player;

        /// <summary>The player's queries that wait or are being worked on.</summary>
        public int Open { get; set; }

        public LinkedList<Place> Waiting { get; } = [];

        public LinkedListNode<Line>? Turn { get; set; }
    }

    /// <summary>One query's place. Disposed when the query is answered or its player has gone.</summary>
    public sealed class Place : IDisposable
    {
        private readonly EngineQueue queue;
        private readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int left;

        internal Place(EngineQueue queue, Line line)
        {
            this.queue = queue;
            Line = line;
        }

        /// <summary>Completes when it is this query's turn.</summary>
        public Task Turn => started.Task;

        internal Line Line { get; }

        /// <summary>Where the query waits; null once the engine has it.</summary>
        internal LinkedListNode<Place>? Node { get; set; }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref left, 1) == 0)
                queue.Leave(this);
        }

        internal void Start() => started.TrySetResult();
    }
}
