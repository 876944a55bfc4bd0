using System.Globalization;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.Records;

/// <summary>One stored game in the list: a tick box, and a summary that opens the game.</summary>
public sealed partial class RecordRow : Panel
{
    public void Show(GameMeta meta, CultureInfo dateCulture)
    {
        var rule = meta.rule;
        gameType.Text = Words.Of(rule.gameType == GAME_TYPE.EARLY ? "early_game_short_name" : "faull_game_short_name");
        if (rule.lineCnt > 0)
            lineCnt.Text = $"{rule.lineCnt}x{rule.lineCnt}";
        startDate.Text = meta.startDate.ToString("G", dateCulture);
        endDate.Text = meta.endDate.ToString("G", dateCulture);
        gameInfo.Text = $"{GameManager.getPlayWayText(rule)} / {meta.totalSeq}{Words.Moves(meta.totalSeq)}";
        if (rule.gameTime is [> 0, > 0, > 0])
            gameInfo.Text += "\n" + ClockWording.Of(rule.gameTime);
        gameResult.Text = ResultWording.Of(meta);
    }

    public void ShowUnreadable(string fileName)
    {
        (gameResult.Text, gameResult.RichText) = (fileName, false);
        (gameInfo.Text, gameInfo.Color) = (Words.Of("record_unreadable"), Theme.Warning);
        lineCnt.Text = "?";
        dates.Active = gameType.Active = false;
    }

    // The contents of rows far out of sight are switched off, which keeps a list of hundreds quick to open and scroll.
    protected override void OnScreenRectChanged() =>
        contents.Active = Math.Abs(Bounds.Center.Y) < (Canvas!.Size.Y / 2) + RowHeight;
}
