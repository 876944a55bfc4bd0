using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game;

/// <summary>Runs the game scene.</summary>
public sealed partial class GameManager
{
    /// <summary>Names a rule's handicap or, in an even game, its komi.</summary>
    public static string getPlayWayText(Rule rule) => Words.Of("play_way" + rule switch
    {
        { handicap: not 0 } => rule.handicap,
        { komi: 0 } => 1,
        { komi: 6.5f } => 0,
        _ => 10,
    });
}
