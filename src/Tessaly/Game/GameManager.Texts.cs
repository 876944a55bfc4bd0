using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Rules;
using static System.FormattableString;

namespace Tessaly.Game;

// The texts of the game screen.
public sealed partial class GameManager
{
    /// <summary>Stands for the win rate until the engine has given one; a record keeps 0 for that.</summary>
    public const string NoWinRate = "–";

    private static readonly string[] LevelKeys =
        ["game_level40", "game_level20", "game_level15", "game_level10", "game_level6"];

    /// <summary>Names a rule's handicap or, in an even game, its komi.</summary>
    public static string getPlayWayText(Rule rule) => Words.Of("play_way" + rule switch
    {
        { handicap: not 0 } => rule.handicap,
        { komi: 0 } => 1,
        { komi: 6.5f } => 0,
        _ => 10,
    });

    public void displayGameLevelText()
    {
        var (level, subLevel) = (Game.Rule.gameLevel, Game.Rule.gameSubLevel);
        MyDebug.Log("game level: " + level);
        string levelText = Enum.IsDefined(level) ? Words.Of(LevelKeys[(int)level - 1]) : "";
        string subLevelText = Enum.IsDefined(subLevel) ? Words.Of($"game_sublevel{(int)subLevel}") : "";
        controls.gameLevelText.Text = $"{levelText}\n{subLevelText}";
    }

    public void displayPlayWayText() => controls.playWayText.Text = getPlayWayText(Game.Rule);

    /// <summary>Puts the last-move mark on a stone, and shows its move number and win rate.</summary>
    public void ShowAsLastMove(Stone? stone)
    {
        DrawLastStone(stone);
        displayTurnSeqText(stone);
        displayPlayerWinRateText(stone);
    }

    public void displayTurnSeqText(Stone? stone)
    {
        string limit = Game.Rule.gameType == GAME_TYPE.FULL ? "" : $" / {earlyGameMaxStones}";
        int moves = stone?.record.seq ?? 0;
        controls.turnSeqText.Text = $"{moves}{limit} {Words.Moves(limit == "" ? moves : earlyGameMaxStones).TrimStart()}";
    }

    /// <summary>Shows the player's win rate after a move, or a dash while the engine has given none.</summary>
    public void displayPlayerWinRateText(Stone? stone)
    {
        float rate = stone?.record.winRate ?? 0;
        string label = Words.Of("black_win_rate").AddColor(Color.White) + " ";
        if (rate <= 0)
        {
            controls.playerWinRateText.Text = label + NoWinRate;
            return;
        }
        Color color = rate switch
        {
            < 25 => Color.FromBytes(255, 128, 0),
            < 50 => Color.FromBytes(255, 220, 0),
            < 75 => Color.FromBytes(34, 177, 76),
            _ => Color.FromBytes(0, 255, 0),
        };
        controls.playerWinRateText.Text = label + Invariant($"{rate:0.##}%").AddColor(color);
    }

    public void displayDeadStoneCountText()
    {
        controls.updateDeadStoneCount(STONE.black, Game.getAcquireStoneCnt(STONE.black));
        controls.updateDeadStoneCount(STONE.white, Game.getAcquireStoneCnt(STONE.white));
    }

    public void DisplayGameCountDownText(int second, int countdown) =>
        board.gameTimeCountDownText.Text = Words.Format("countdown_time", second, countdown);

    /// <param name="countdown">The periods left, which colour the time in countdown mode.</param>
    public void DisplayGameLeftTime(int minute, int second, bool countDownMode, int countdown)
    {
        Color urgency = countdown switch
        {
            2 => new Color(1, 0.64f, 0),
            3 => Color.FromBytes(255, 235, 4),
            _ => new Color(1, 0, 0),
        };
        string time = Invariant($"{minute:D2}:{second:D2}");
        board.gameTimeLeftText.Text = countDownMode ? time.AddColor(urgency) : time;
    }

    public void ChangeDropButton(STONE stone, string text) => controls.ChangeDropButton(stone, text);
}
