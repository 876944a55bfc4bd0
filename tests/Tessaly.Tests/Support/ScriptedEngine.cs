using System.Collections.Concurrent;
using Tessaly.Server.Engines;
using Tessaly.Wire;

namespace Tessaly.Tests.Support;

/// <summary>An engine that answers as a test tells it to. Left to itself it picks points that nobody has played.</summary>
public sealed class ScriptedEngine : IGoEngine
{
    private const string Columns = "ABCDEFGHJKLMNOPQRST";

    private readonly ConcurrentQueue<string> moves = new();
    private readonly ConcurrentQueue<EngineAnswer> forced = new();
    private volatile TaskCompletionSource? held;
    private int stops;

    /// <summary>Every query so far, oldest first.</summary>
    public ConcurrentQueue<EngineQuery> Queries { get; } = new();

    public double BlackWinRate { get; set; } = 0.5;

    /// <summary>The candidates of a next-move query, best first, each as its variation: "C3 D4 pass E5".</summary>
    public string[]? Variations { get; set; }

    /// <summary>The ownership of the point (x, y) in a count.</summary>
    public Func<int, int, float> Ownership { get; set; } = (_, _) => 0;

    /// <summary>Adds the engine's next moves: "D4 pass E5".</summary>
    public void WillPlay(string points) => Array.ForEach(points.Split(' '), moves.Enqueue);

    /// <summary>Gives this answer to the next query, whatever it asks.</summary>
    public void WillAnswer(EngineAnswer answer) => forced.Enqueue(answer);

    public void WillFail(string error = "out of order") => WillAnswer(EngineAnswer.Error(error));

    /// <summary>Fails this many of the next queries as an engine does whose process has ended.</summary>
    public void WillStop(int times) => Interlocked.Add(ref stops, times);

    /// <summary>Keeps the answers to all further queries back until <see cref="Release"/>.</summary>
    public void Hold() => held ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Goes on holding, and gives the way to release only the answers that are held so far.</summary>
    public Action HoldAnew()
    {
        var earlier = Interlocked.Exchange(ref held, null)!;
        Hold();
        return earlier.SetResult;
    }

    public void Release() => Interlocked.Exchange(ref held, null)?.SetResult();

    public async Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
    {
        var gate = held;
        bool stops = TakeStop();
        var answer = stops ? null : forced.TryDequeue(out var given) ? given : Answer(query);
        Queries.Enqueue(query);
        if (gate is not null)
            await gate.Task.WaitAsync(cancellation);
        return answer ?? throw new IOException("gnugo exited with code 1.");
    }

    private bool TakeStop()
    {
        int left;
        do
        {
            left = stops;
            if (left == 0)
                return false;
        }
        while (Interlocked.CompareExchange(ref stops, left - 1, left) != left);
        return true;
    }

    private static IEnumerable<(int X, int Y)> Points(int size) =>
        Enumerable.Range(0, size * size).Select(index => (index % size, index / size));

    private static IEnumerable<string> UnplayedPoints(EngineQuery query) => Points(query.BoardSize)
        .Select(point => $"{Columns[point.X]}{query.BoardSize - point.Y}")
        .Except(query.InitialStones.Concat(query.Moves).Select(move => move.Point));

    private static MoveInfo Candidate(string[] line, int order) =>
        new() { move = line[0], order = order, prior = 0.4567 / (order + 1), pv = line };

    private KatagoPacket Answer(EngineQuery query)
    {
        var unplayed = UnplayedPoints(query).DefaultIfEmpty(EngineMove.Pass);
        IEnumerable<string[]> lines = query switch
        {
            { IncludeOwnership: true } => [],
            { WantsVariations: true } => Variations?.Select(line => line.Split(' ')) ?? unplayed.Chunk(4).Take(3),
            _ => [[moves.TryDequeue(out string? move) ? move : unplayed.First()]],
        };
        return new KatagoPacket
        {
            moveInfos = [.. lines.Select(Candidate)],
            rootInfo = new RootInfo { winrate = BlackWinRate },
            ownership = query.IncludeOwnership
                ? [.. Points(query.BoardSize).Select(point => Ownership(point.X, point.Y))]
                : [],
        };
    }
}
