using System.Globalization;
using Tessaly.Wire;

namespace Tessaly.Server.Engines.GnuGo;

/// <summary>
/// GNU Go, made to answer as KataGo does, so that a machine without KataGo has a real opponent. A program that cannot
/// play is given up at once, and every query is refused as by a server without an engine.
/// </summary>
/// <param name="cannotRun">Gets, once, why the program cannot play.</param>
internal sealed class GnuGoEngine(string program, TimeProvider clock, Action<string> cannotRun) : IGoEngine, IDisposable
{
    private const int VariationCount = 3;
    private const int VariationLength = 5;
    private const int VariationLevel = 1;

    private readonly GnuGoPool pool = new(program, clock, cannotRun);

    public int Capacity => GnuGoPool.Size;

    public bool CanPlay => pool.GivenUp is null;

    public Task<bool> CanPlayAsync() => pool.CanPlayAsync();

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
        catch (GnuGoCannotRunException error)
        {
            return EngineAnswer.Refusal($"GNU Go cannot play: {error.Message}", EngineRefusal.NoEngine);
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
        var best = await gtp.ChooseMoveAsync(query.ToPlay);

        // The list may hold a point that the ko forbids, and GNU Go would refuse it when its line is played out.
        List<(string Point, double Value)> valued = [];
        foreach (var pair in (await gtp.AskAsync($"top_moves")).Chunk(2))
        {
            if ((await gtp.AskAsync($"is_legal {query.ToPlay} {pair[0]}")) is ["1"])
                valued.Add((pair[0], Number(pair[1])));
        }

        var (stray, slip) = WeakeningFor(query.Level);
        var chance = Random.Shared.NextDouble();
        var choice = best;
        if (choice != EngineMove.Pass && chance < slip)
            choice = await SlipAsync(gtp, query) ?? choice;
        else if (choice != EngineMove.Pass && chance < stray)
            choice = StrayFrom(choice, valued);

        // The game is over when both sides have passed, or when GNU Go sees nothing left to play for.
        var over = best == EngineMove.Pass || query.Moves.TakeLast(2).Count(move => move.Point == EngineMove.Pass) == 2;
        var ownership = query.IncludeOwnership ? await OwnershipAsync(gtp, query, over) : [];
        var lead = await LeadAsync(gtp, query.ToPlay, best);
        var root = new RootInfo { scoreLead = lead, winrate = WinRate(lead, query) };

        return new KatagoPacket
        {
            moveInfos = Candidates(choice, valued, root),
            rootInfo = root,
            ownership = ownership,
        };
    }

    /// <summary>
    /// Black's lead, komi included, midway between the position as it stands and after the best move of the side to
    /// move. GNU Go's own estimate gives nothing for the move to come, which would favour whoever has just moved.
    /// </summary>
    private static async Task<double> LeadAsync(GtpSession gtp, string toPlay, string best)
    {
        var before = await EstimateAsync(gtp);
        await gtp.PlayAsync(new EngineMove(toPlay, best));
        var after = await EstimateAsync(gtp);
        await gtp.AskAsync($"undo");
        return (before + after) / 2;
    }

    // Such as "W+2.8 (upper bound: 2.8, lower: 2.8)", komi included.
    private static async Task<double> EstimateAsync(GtpSession gtp) =>
        (await gtp.AskAsync($"estimate_score"))[0] is [var leader, '+', .. var points]
            ? Number(points) * (leader == 'B' ? 1 : -1)
            : 0;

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

    // Another of the (legal) candidates at random.
    private static string StrayFrom(string choice, List<(string Point, double Value)> valued) =>
        valued.Where(move => move.Point != choice).Select(move => move.Point).OrderBy(_ => Random.Shared.Next())
            .FirstOrDefault(choice);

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

    /// <summary>
    /// Each point from -1, white's, to 1, black's, whichever colour is to move. A dead stone belongs to its captor.
    /// </summary>
    /// <param name="over">Nothing is left to play, and the game is counted as GNU Go counts its final score.</param>
    private static async Task<float[]> OwnershipAsync(GtpSession gtp, EngineQuery query, bool over)
    {
        var size = query.BoardSize;
        var ownership = new float[size * size];

        // GNU Go does not examine an empty board, and would give the territory of the position it saw before.
        if (query.InitialStones.Concat(query.Moves).All(move => move.Point == EngineMove.Pass))
            return ownership;

        string[] dead;
        if (over)
        {
            // As GNU Go's final score counts it; a point of seki or dame is nobody's.
            foreach (var (status, owner) in new[] { ("black_territory", 1), ("white_territory", -1) })
            {
                foreach (var point in await gtp.AskAsync($"final_status_list {status}"))
                    ownership[EngineMove.IndexOf(point, size)] = owner;
            }

            dead = await gtp.AskAsync($"final_status_list dead");
        }
        else
        {
            // Either colour to move gives the side to move most of what is unsettled, so the two are averaged.
            // Territory is positive for white. A point a third of the way to one side on the mean reads as settled,
            // which brings the settled points close to GNU Go's own estimate of the score.
            var black = await gtp.AskAsync($"initial_influence {EngineMove.Black} territory_value");
            var white = await gtp.AskAsync($"initial_influence {EngineMove.White} territory_value");
            for (var i = 0; i < ownership.Length; i++)
                ownership[i] = (float)Math.Clamp(-1.5 * (Number(black[i]) + Number(white[i])) / 2, -1, 1);

            dead = await DeadStonesAsync(gtp);
        }

        var deadOnes = dead.ToHashSet();
        foreach (var (colour, owner) in new[] { (EngineMove.Black, 1), (EngineMove.White, -1) })
        {
            foreach (var stone in await gtp.AskAsync($"list_stones {colour}"))
                ownership[EngineMove.IndexOf(stone, size)] = deadOnes.Contains(stone) ? -owner : owner;
        }

        return ownership;
    }

    /// <summary>The stones of the groups that GNU Go judges dead, whoever is to move; a critical one still lives.</summary>
    private static async Task<string[]> DeadStonesAsync(GtpSession gtp)
    {
        // Such as "D16: alive J5: critical G5 G5", each group named by one of its stones.
        var words = await gtp.AskAsync($"dragon_status");
        List<string> dead = [];
        for (var i = 0; i + 1 < words.Length; i++)
        {
            if (words[i].EndsWith(':') && words[i + 1] == "dead")
                dead.AddRange(await gtp.AskAsync($"dragon_stones {words[i][..^1]}"));
        }

        return [.. dead];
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
