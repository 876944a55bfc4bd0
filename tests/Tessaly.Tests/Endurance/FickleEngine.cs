/*
 * Answers analysis queries with random candidate lines, win rate and ownership, all drawn from one
 * seeded generator. A test can call Die from another thread to make the next queries fail instead.
 */
using Tessaly.Server.Engines;
using Tessaly.Wire;

namespace Tessaly.Tests.Endurance;

/// <summary>Plays anywhere, legal or not, and dies when it is told to.</summary>
internal sealed class FickleEngine(int seed) : IGoEngine
{
    private readonly Random random = new(seed);
    private int deaths;

    /// <summary>Twice in a row is more than the server hides.</summary>
    public void Die(int times) => Interlocked.Exchange(ref deaths, times);

    public Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
    {
        // The counter may run below zero, which still means alive: after Die(2) it goes to 1 and
        // 0, which throw, then to -1, which answers.
        if (Interlocked.Decrement(ref deaths) >= 0)
            throw new IOException("The engine died.");

        // Random is not safe for concurrent use, and queries may overlap.
        lock (random)
        {
            int size = query.BoardSize;
            // Columns skip the letter I, so size 9 gives A to J.
            string Move() =>
                random.Next(25) == 0 ? "pass" : $"{"ABCDEFGHJKLMNOPQRST"[random.Next(size)]}{random.Next(size) + 1}";
            var lines =
                Enumerable.Range(0, random.Next(5)).Select(_ => Enumerable.Range(0, 4).Select(_ => Move()).ToArray());
            return Task.FromResult<EngineAnswer>(new KatagoPacket
            {
                moveInfos =
                    [.. lines.Select(line => new MoveInfo { move = line[0], prior = random.NextDouble(), pv = line })],
                rootInfo = new RootInfo { winrate = random.NextDouble() },
                ownership = [.. Enumerable.Range(0, query.IncludeOwnership ? size * size : 0)
                    .Select(_ => (random.NextSingle() * 2) - 1)],
            });
        }
    }
}
