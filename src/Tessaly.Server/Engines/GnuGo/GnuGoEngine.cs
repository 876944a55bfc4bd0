using System.Globalization;
using Tessaly.Wire;

namespace Tessaly.Server.Engines.GnuGo;

/// <summary>GNU Go, made to answer as KataGo does, so that a machine without KataGo has a real opponent.</summary>
internal sealed class GnuGoEngine(string program, TimeProvider clock) : IGoEngine, IDisposable
{
    private const int VariationCount = 3;
    private const int VariationLength = 5;
    private const int VariationLevel = 1;

    private readonly GnuGoPool pool = new(program, clock);

    public int Capacity => GnuGoPool.Size;

    public async Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
    {
        try
        {
            var packet = await pool.UseAsync(query, gtp => JudgeAsync(gtp, query), cancellation);
            if (query.WantsVariations)
            {
                packet.moveInfos = [.. packet.moveInfos.Take(VariationCount)];
                await Task.WhenAll(packet.moveInfos.Select(async candidate => candidate.pv =
                    await pool.UseAsync(query, gtp => PlayOutAsync(gtp, query, candidate.move), cancellation)));
            }

            return packet;
        }
        catch (GtpRefusedException refusal)
        {
            return EngineAnswer.Error(refusal.Message);
        }
    }

    public void Dispose() => pool.Dispose();

    /// <summary>
    /// GNU Go's level, 1 to 10, from the search effort (the visits) alone. On a small board its levels do not rank in
    /// play, so the game's levels differ by <see cref="WeakeningFor"/>.
    /// </summary>
    internal static int LevelFor(int visits)
    {
        var effort = Math.Clamp(Math.Log(visits / 10.0) / Math.Log(50), 0, 1);
        return 1 + (int)Math.Round(9 * effort);
    }

    /// <summary>
    /// How often a level plays, in place of GNU Go's choice, another of its candidates (a stray) or any legal point
    /// that fills no eye of its own (a slip).
    /// </summary>
    internal static (double Stray, double Slip) WeakeningFor(int level) => level switch
    {
        6 => (1, 0.6),
        10 => (1, 0.25),
        15 => (1, 0),
        20 => (0.5, 0),
        _ => (0, 0),
    };

    private static async Task<KatagoPacket> JudgeAsync(GtpSession gtp, EngineQuery query)
    {
        await gtp.SetUpAsync(query, LevelFor(query.MaxVisits));
        var choice = await gtp.ChooseMoveAsync(query.ToPlay);
        List<(string Point, double Value)> valued =
            [.. (await gtp.AskAsync($"top_moves")).Chunk(2).Select(pair => (pair[0], Number(pair[1])))];

        var (stray, slip) = WeakeningFor(query.Level);
        var chance = Random.Shared.NextDouble();
        if (choice != EngineMove.Pass && chance < slip)
            choice = await SlipAsync(gtp, query) ?? choice;
        else if (choice != EngineMove.Pass && chance < stray)
            choice = await StrayAsync(gtp, query.ToPlay, choice, valued);

        // Such as "W+2.8 (upper bound: 2.8, lower: 2.8)", komi included.
        var score = (await gtp.AskAsync($"estimate_score"))[0];
        var lead = score is [var leader, '+', .. var points] ? Number(points) * (leader == 'B' ? 1 : -1) : 0;
        var root = new RootInfo { scoreLead = lead, winrate = WinRate(lead, query) };

        return new KatagoPacket
        {
            moveInfos = Candidates(choice, valued, root),
            rootInfo = root,
            ownership = query.IncludeOwnership ? await OwnershipAsync(gtp, query) : [],
        };
    }

    private static async Task<string?> SlipAsync(GtpSession gtp, EngineQuery query)
    {
        var size = query.BoardSize;
        var own = (await gtp.AskAsync($"list_stones {query.ToPlay}"))
            .Select(stone => EngineMove.IndexOf(stone, size))
            .ToHashSet();
        bool FillsAnEye(int index)
        {
            var (row, column) = Math.DivRem(index, size);
            (int Row, int Column)[] around =
                [(row - 1, column), (row + 1, column), (row, column - 1), (row, column + 1)];
            return around.Where(point => point.Row >= 0 && point.Row < size && point.Column >= 0 && point.Column < size)
                .All(point => own.Contains(point.Row * size + point.Column));
        }

        var legal = (await gtp.AskAsync($"all_legal {query.ToPlay}"))
            .Where(point => !FillsAnEye(EngineMove.IndexOf(point, size)))
            .ToList();
        return legal.Count > 0 ? legal[Random.Shared.Next(legal.Count)] : null;
    }

    // Another candidate at random; GNU Go lists one now and then that the ko forbids.
    private static async Task<string> StrayAsync(
        GtpSession gtp, string colour, string choice, List<(string Point, double Value)> valued)
    {
        foreach (var (point, _) in valued.Where(move => move.Point != choice).OrderBy(_ => Random.Shared.Next()))
        {
            if ((await gtp.AskAsync($"is_legal {colour} {point}")) is ["1"])
                return point;
        }

        return choice;
    }

    private static MoveInfo[] Candidates(string choice, List<(string Point, double Value)> valued, RootInfo root)
    {
        // The engine's choice leads even where its list does not have it first, as with a pass or a filled liberty.
        var best = valued.Select(move => move.Value).Append(0.01).Max();
        var others = valued.Where(move => choice != EngineMove.Pass && move.Point != choice);
        var weighted = others.Prepend((Point: choice, Value: best))
            .Select(move => (move.Point, Weight: Math.Pow(move.Value / best, 4)))
            .ToList();

        var total = weighted.Sum(move => move.Weight);
        return
        [
            .. weighted.Select((move, order) => new MoveInfo
            {
                move = move.Point,
                order = order,
                prior = move.Weight / total,
                scoreLead = root.scoreLead,
                winrate = root.winrate,
                lcb = root.winrate,
                pv = [move.Point],
            }),
        ];
    }

    // The same lead means more on a small board, and more the less is left to play for.
    private static double WinRate(double lead, EngineQuery query)
    {
        var played = query.Moves.Count / (0.7 * query.BoardSize * query.BoardSize);
        var spread = 2 + 1.2 * query.BoardSize * Math.Max(0, 1 - played);
        return 1 / (1 + Math.Exp(-lead / spread));
    }

    private static async Task<float[]> OwnershipAsync(GtpSession gtp, EngineQuery query)
    {
        // GNU Go does not examine an empty board, and would give the territory of the position it saw before.
        if (query.InitialStones.Concat(query.Moves).All(move => move.Point == EngineMove.Pass))
            return new float[query.BoardSize * query.BoardSize];

        // Territory is positive for white. A dead stone is worth 2 to its captor, and a living one is worth nothing.
        var territory = await gtp.AskAsync($"initial_influence {query.ToPlay} territory_value");
        var ownership = Array.ConvertAll(territory, value => (float)Math.Clamp(-Number(value), -1, 1));
        foreach (var (colour, own) in new[] { (EngineMove.Black, 1), (EngineMove.White, -1) })
        {
            foreach (var stone in await gtp.AskAsync($"list_stones {colour}"))
            {
                var index = EngineMove.IndexOf(stone, query.BoardSize);
                if (ownership[index] != -own)
                    ownership[index] = own;
            }
        }

        return ownership;
    }

    private static async Task<string[]> PlayOutAsync(GtpSession gtp, EngineQuery query, string first)
    {
        await gtp.SetUpAsync(query, VariationLevel);
        List<string> variation = [first];
        var colour = query.ToPlay;
        while (variation.Count < VariationLength && first != EngineMove.Pass)
        {
            await gtp.PlayAsync(new EngineMove(colour, variation[^1]));
            colour = EngineMove.Opponent(colour);
            var reply = await gtp.ChooseMoveAsync(colour);
            if (reply == EngineMove.Pass)
                break;
            variation.Add(reply);
        }

        return [.. variation];
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
