using System.Text.Json.Nodes;

namespace Tessaly.Server.Engines.KataGo;

/// <summary>
/// How a level plays a model that is not its own. Each step below the model's level searches a quarter as much, and
/// in a share of its moves plays, in place of the search's choice, another move drawn from the network's first
/// impressions (a stray). Visits alone would not part the levels at the quicker efforts, where a quarter of the
/// effort is soon the fewest visits that KataGo searches, and a handful of visits still finds the network's favourite
/// move; the strays part them at every effort.
/// </summary>
internal static class KataGoLevels
{
    /// <summary>The levels that a game asks for, strongest first.</summary>
    public static readonly int[] Levels = [40, 20, 15, 10, 6];

    // With one visit KataGo looks at no move at all, and answers none.
    private const int FewestVisits = 2;

    // A stray is drawn with chances in proportion to a power of the network's prior below one, which gives the
    // moves that it barely considers a larger part: a stray is an ordinary mistake more often than a second best.
    private const double StrayFlattening = 0.4;

    private static readonly Step[] Steps =
    [
        new(1, 0),
        new(4, 0.15),
        new(16, 0.4),
        new(64, 0.65),
        new(256, 0.9),
    ];

    /// <summary>How many steps a level lies below the strongest: 0 to 4; a level between two counts as the lower.</summary>
    public static int StepsBelowTop(int level) => Math.Min(Levels.Count(step => step > level), Steps.Length - 1);

    /// <summary>The visits that a query may use, of those it asks for, some steps below its model's level.</summary>
    public static int Visits(int visits, int steps) =>
        steps == 0 ? visits : Math.Max(FewestVisits, (int)Math.Round(visits / (double)Steps[steps].VisitDivisor));

    /// <summary>The share of its moves in which a level some steps below its model's plays a stray.</summary>
    public static double StrayShare(int steps) => Steps[steps].StrayShare;

    /// <summary>
    /// Puts a stray first in an answer that carries the network's policy, by chance as the steps say, unless the search
    /// passes or the policy has no other legal point. The policy is taken out of the answer either way.
    /// </summary>
    /// <param name="chance">A draw from 0 to 1 that decides whether to stray, and another that chooses the stray.</param>
    public static void Stray(JsonObject answer, int steps, int boardSize, Func<double> chance)
    {
        var policy = answer["policy"]?.AsArray();
        answer.Remove("policy");
        if (policy is null || answer["moveInfos"] is not JsonArray { Count: > 0 } infos || chance() >= StrayShare(steps))
            return;

        var choice = infos[0]!["move"]!.ToString();
        if (choice == EngineMove.Pass)
            return;

        // KataGo lists the moves that mirror its choice on a symmetric board, and one of those is no stray.
        var same = infos.Where(info => info!["isSymmetryOf"]?.ToString() == choice)
            .Select(info => EngineMove.IndexOf(info!["move"]!.ToString(), boardSize))
            .Append(EngineMove.IndexOf(choice, boardSize))
            .ToHashSet();
        var weights = Enumerable.Range(0, boardSize * boardSize)
            .Select(index => same.Contains(index) ? 0 : Math.Pow(Math.Max(0, (double)policy[index]!), StrayFlattening))
            .ToList();
        var total = weights.Sum();
        if (total <= 0)
            return;

        var left = chance() * total;
        var stray = weights.FindIndex(weight => weight > 0 && (left -= weight) <= 0);
        if (stray < 0)
            stray = weights.FindLastIndex(weight => weight > 0);

        PutFirst(infos, stray, (double)policy[stray]!, boardSize, answer["rootInfo"]);
    }

    private static void PutFirst(JsonArray infos, int index, double prior, int boardSize, JsonNode? root)
    {
        var point = $"{"ABCDEFGHJKLMNOPQRST"[index % boardSize]}{boardSize - index / boardSize}";
        var info = infos.FirstOrDefault(info => info!["move"]!.ToString() == point);
        if (info is null)
        {
            info = new JsonObject
            {
                ["move"] = point,
                ["prior"] = prior,
                ["visits"] = 0,
                ["winrate"] = root?["winrate"]?.DeepClone(),
                ["scoreLead"] = root?["scoreLead"]?.DeepClone(),
                ["pv"] = new JsonArray(point),
            };
        }
        else
        {
            infos.Remove(info);
        }

        infos.Insert(0, info);
        for (var order = 0; order < infos.Count; order++)
            infos[order]!["order"] = order;
    }

    private sealed record Step(int VisitDivisor, double StrayShare);
}
