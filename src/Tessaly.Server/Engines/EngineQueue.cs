namespace Tessaly.Server.Engines;

/// <summary>
/// Lets each of the engine's workers take as many queries as it can, and keeps the others waiting in turn: the
/// addresses in turn, and within an address its players in turn. However many players one address has, and however
/// many queries each has sent, another address's next query waits for at most one of theirs on that worker.
/// </summary>
/// <param name="capacity">The queries that one worker works on at once.</param>
/// <param name="room">The queries that may wait, on all workers together.</param>
internal sealed class EngineQueue(int capacity, int room)
{
    /// <summary>The answer to a query that finds no room, or whose place was given to another address's.</summary>
    public const string Busy = "The engine is busy with many players' games. Ask again in a little while.";

    private readonly Lock gate = new();
    private readonly Dictionary<string, Worker> workers = [];

    // The waiting queries of each address, on all workers, the newest last.
    private readonly Dictionary<string, LinkedList<Place>> crowds = [];
    private int waiting;

    /// <summary>
    /// A place in the queue for one query, or null when there is no room. When the queue is full, the address with
    /// the most waiting queries gives up its newest for an address with far fewer, so that no address is shut out.
    /// </summary>
    /// <param name="worker">Which of the engine's workers the query needs.</param>
    public Place? TryJoin(string worker, string address, string player)
    {
        lock (gate)
        {
            if (!workers.TryGetValue(worker, out var free))
                workers[worker] = free = new Worker();
            var startsAtOnce = free.Working < capacity && free.Turns.Next is null;
            if (!startsAtOnce && waiting >= room && !MakeRoomFor(address))
                return null;

            if (!free.Homes.TryGetValue(address, out var home))
                free.Homes[address] = home = new Home(address);
            if (!home.Lines.TryGetValue(player, out var line))
                home.Lines[player] = line = new Line(player);
            home.Open++;
            line.Open++;

            var place = new Place(this, free, home, line);
            if (startsAtOnce)
            {
                Start(place);
            }
            else
            {
                place.Node = line.Waiting.AddLast(place);
                if (!crowds.TryGetValue(address, out var crowd))
                    crowds[address] = crowd = [];
                place.CrowdNode = crowd.AddLast(place);
                waiting++;
                home.Turns.Wait(line);
                free.Turns.Wait(home);
            }

            return place;
        }
    }

    private bool MakeRoomFor(string address)
    {
        var own = crowds.GetValueOrDefault(address)?.Count ?? 0;
        var biggest = crowds.Values.MaxBy(crowd => crowd.Count);

        // Where the newcomer would end up with as many, the one already waiting keeps its place.
        if (biggest is null || biggest.Count <= own + 1)
            return false;

        var newest = biggest.Last!.Value;
        StopWaiting(newest);
        Forget(newest);
        newest.GiveWay();
        return true;
    }

    private void Leave(Place place)
    {
        lock (gate)
        {
            if (place.HasGivenWay)
                return;
            if (place.Node is not null)
                StopWaiting(place);
            else
                place.Worker.Working--;
            Forget(place);

            while (place.Worker.Working < capacity && place.Worker.Turns.Next is { } home)
            {
                var next = home.Turns.Next!.Waiting.First!.Value;
                StopWaiting(next);
                Start(next);
            }
        }
    }

    private void Start(Place place)
    {
        place.Worker.Working++;
        place.Home.Turns.Serve(place.Line);
        if (place.Line.Waiting.Count > 0)
            place.Home.Turns.Wait(place.Line);
        place.Worker.Turns.Serve(place.Home);
        if (place.Home.Turns.Next is not null)
            place.Worker.Turns.Wait(place.Home);
        place.Start();
    }

    private void StopWaiting(Place place)
    {
        var (line, home) = (place.Line, place.Home);
        line.Waiting.Remove(place.Node!);
        place.Node = null;
        var crowd = place.CrowdNode!.List!;
        crowd.Remove(place.CrowdNode);
        place.CrowdNode = null;
        if (crowd.Count == 0)
            crowds.Remove(home.Address);
        waiting--;

        if (line.Waiting.Count == 0)
            home.Turns.Leave(line);
        if (home.Turns.Next is null)
            place.Worker.Turns.Leave(home);
    }

    // The query is no longer open: it has been answered, its player has gone, or it gave way.
    private static void Forget(Place place)
    {
        if (--place.Line.Open == 0)
            place.Home.Lines.Remove(place.Line.Player);
        if (--place.Home.Open == 0)
            place.Worker.Homes.Remove(place.Home.Address);
    }

    internal sealed class Worker
    {
        public int Working { get; set; }

        public Dictionary<string, Home> Homes { get; } = [];

        public Turns<Home> Turns { get; } = new();
    }

    /// <summary>One address's queries on one worker.</summary>
    internal sealed class Home(string address) : Turns<Home>.Member
    {
        public string Address { get; } = address;

        public int Open { get; set; }

        public Dictionary<string, Line> Lines { get; } = [];

        public Turns<Line> Turns { get; } = new();
    }

    /// <summary>One player's queries on one worker.</summary>
    internal sealed class Line(string player) : Turns<Line>.Member
    {
        public string Player { get; } = player;

        /// <summary>The player's queries that wait or are being worked on.</summary>
        public int Open { get; set; }

        public LinkedList<Place> Waiting { get; } = [];
    }

    /// <summary>One query's place. Disposed when the query is answered or its player has gone.</summary>
    public sealed class Place : IDisposable
    {
        private readonly EngineQueue queue;
        private readonly TaskCompletionSource<bool> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int left;

        internal Place(EngineQueue queue, Worker worker, Home home, Line line)
        {
            this.queue = queue;
            (Worker, Home, Line) = (worker, home, line);
        }

        /// <summary>Completes when it is this query's turn, with false if it gave its place to another's.</summary>
        public Task<bool> Turn => started.Task;

        internal Worker Worker { get; }
        internal Home Home { get; }
        internal Line Line { get; }

        /// <summary>Where the query waits; null once the engine has it, or it gave way.</summary>
        internal LinkedListNode<Place>? Node { get; set; }

        internal LinkedListNode<Place>? CrowdNode { get; set; }

        internal bool HasGivenWay { get; private set; }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref left, 1) == 0)
                queue.Leave(this);
        }

        internal void Start() => started.TrySetResult(true);

        internal void GiveWay()
        {
            HasGivenWay = true;
            started.TrySetResult(false);
        }
    }
}
