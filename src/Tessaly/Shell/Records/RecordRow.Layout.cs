/*
 * Builds one row of the stored-games list: a tick box beside a button that carries the board size,
 * game type, result, details and dates. The labels start without a record's data, and Show or
 * ShowUnreadable fills them later. Everything visible sits in contents, which OnScreenRectChanged
 * switches on near the screen and off elsewhere, while the row keeps its height.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;

namespace Tessaly.Shell.Records;

public sealed partial class RecordRow
{
    private const float ToggleWidth = 92;
    /// <summary>
    /// Also the margin for switching contents on: on a canvas 1920 high, a row shows while its
    /// centre is less than 960 + 270 = 1230 from the middle.
    /// </summary>
    private const float RowHeight = 270;
    private const float TileSide = 160;

    /// <summary>
    /// Show leaves this initial text standing when the record's lineCnt is not above zero.
    /// </summary>
    private readonly Label lineCnt = new("19x19") { Name = "LineCnt", Bold = true, Color = Theme.Background };
    private readonly Label gameType = new() { Name = "GameType", FontSize = Theme.SmallSize, Color = Theme.Background };
    private readonly Label gameResult = new() { Name = "GameResult", Bold = true, Align = Anchor.Left };
    private readonly Label gameInfo = new() { Name = "GameInfo", FontSize = Theme.NoteSize, Align = Anchor.Left };
    private readonly Label startDate = Small().Named("StartDate");
    private readonly Label endDate = Small().Named("EndDate");
    /// <summary>
    /// Kept as a field so that ShowUnreadable can hide both date columns at once.
    /// </summary>
    private readonly Row dates;
    private readonly Row contents;

    public RecordRow()
        : base(Theme.Panel, Theme.Corner)
    {
        Height = RowHeight;
        dates = new Row(gap: Theme.SmallGap)
        {
            new Column { Small(Words.Of("record_started")), Small(Words.Of("record_ended")) },
            new Column { startDate, endDate },
        };
        var tile = new Column(justify: Justify.Center) { Color = Theme.WoodLight, Corner = Theme.SmallGap, Padding = 8 };
        Button.Add(new Row(gap: Theme.LargeGap)
        {
            tile.Holding(lineCnt, gameType).Square(TileSide),
            new Column(gap: 4, Justify.Center) { gameResult, gameInfo, dates }.Grow(),
        }.Padded(new Insets(Theme.SmallGap, 8)));
        contents = Add(new Row { Toggle.Sized(ToggleWidth), Button.Grow() }.Hidden());
    }

    public Button Button { get; } = new() { Name = "Button", Style = Theme.Quiet };

    public Toggle Toggle { get; } = new() { Name = "Toggle", Style = Theme.Quiet };

    private static Label Small(string text = "") =>
        new(text) { FontSize = Theme.SmallSize, Color = Theme.QuietText, Align = Anchor.Left };
}
