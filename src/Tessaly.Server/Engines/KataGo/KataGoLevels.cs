using System.Text.Json.Nodes;

namespace Tessaly.Server.Engines.KataGo;

/// <summary>
/// How a level plays a model that is not its own: each step below the model's level searches a quarter as much, and
/// the two gentlest also let chance disturb the network's first choice, since a handful of visits still finds the
/// move that it likes best.
/// </summary>
internal static class KataGoLevels
{
    /// <summary>The levels that a game asks for, strongest first.</summary>
    public static readonly int[] Levels = [40, 20, 15, 10, 6];

    // With one visit KataGo looks at no move at all, and answers none.
    private const int FewestVisits = 2;

    private static readonly Step[] Steps =
    [
        new(1, ""),
        new(4, ""),
        new(16, ""),
        new(64, """{"rootNoiseEnabled": true, "rootDirichletNoiseWeight": 0.1}"""),
        new(256, """{"rootNoiseEnabled": true, "rootDirichletNoiseWeight": 0.4, "rootPolicyTemperature": 1.5}"""),
    ];

    /// <summary>How many steps a level lies below the strongest: 0 to 4; a level between two counts as the lower.</summary>
    public static int StepsBelowTop(int level) => Math.Min(Levels.Count(step => step > level), Steps.Length - 1);

    /// <summary>The visits that a query may use, of those it asks for, some steps below its model's level.</summary>
    public static int Visits(int visits, int steps) =>
        steps == 0 ? visits : Math.Max(FewestVisits, (int)Math.Round(visits / (double)Steps[steps].VisitDivisor));

    /// <summary>Adds the settings of some steps down to a query's, where the configuration has not set them.</summary>
    public static void Widen(JsonObject overrideSettings, int steps)
    {
        if (Steps[steps].Settings is not { Length: > 0 } text)
            return;

        foreach (var (name, value) in JsonNode.Parse(text)!.AsObject())
        {
            if (!overrideSettings.ContainsKey(name))
                overrideSettings[name] = value?.DeepClone();
        }
    }

    private sealed record Step(int VisitDivisor, string Settings);
}
