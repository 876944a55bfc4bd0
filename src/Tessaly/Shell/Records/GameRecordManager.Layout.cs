/*
 * Builds the stored-games screen: a scrolling column of rows, a bar to tick all rows, delete or
 * upload, and a dropdown that picks the filter. The widgets call handlers such as
 * OnGameTypeValueChanged, which refills recordContainer through ListAnew. The dropdown gets its
 * options only in OnEnable, and UpdateButtons decides when the two buttons can be used.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;

namespace Tessaly.Shell.Records;

public sealed partial class GameRecordManager
{
    private readonly Column recordContainer = new(gap: Theme.SmallGap) { Padding = new Insets(Theme.LargeGap, 0) };
    /// <summary>
    /// Holds the scroll view and, if there are no records, the message that says so. That message
    /// is no child of recordContainer, so InitList has to destroy it apart from the rows.
    /// </summary>
    private readonly Widget listArea = new();
    private readonly ScrollView listView;
    private readonly Dropdown gameTypeDropdown;
    private readonly Toggle wholeSelectToggle;
    private readonly Button deleteFilesButton;
    private readonly Button uploadButton;

    public GameRecordManager()
        : base(InitManager.STATE_GAME_RECORD_STATE)
    {
        gameTypeDropdown = new Dropdown(_ => OnGameTypeValueChanged()) { Name = "GameTypeDropdown" };
        wholeSelectToggle = new Toggle("select_all") { Style = Theme.Card };
        wholeSelectToggle.ValueChanged += _ => OnClickWholeSelectToggle(wholeSelectToggle);
        var body = new Column(gap: Theme.Gap)
        {
            listArea.Holding(listView = new ScrollView(recordContainer)).Grow(),
            new Row(gap: Theme.SmallGap)
            {
                wholeSelectToggle.Grow(1.4f),
                (deleteFilesButton = new Button("delete", OnClickDeleteSelectedFiles)).Grow(),
                (uploadButton = new Button("upload", OnClickUploadSelectedFile)).Grow(),
            }.Sized(height: Theme.ButtonHeight).Inset(new Insets(Theme.LargeGap, 0)),
        };
        Add(Page(
            Words.Of("game_record_title"),
            body.Padded(new Insets(0, 20, 0, Theme.Gap)),
            gameTypeDropdown.Sized(420, Theme.IconButtonSize),
            CloseButton(OnClickCloseButton)));
    }

    /// <summary>
    /// Called by Reload when it finds no record and no message stands yet. The diagram is held by
    /// the label, so the two are added as one widget.
    /// </summary>
    private static Label EmptyRecordMessage() => new Label(Words.Of("no_game_record"))
    {
        Name = "EmptyRecordMessage",
        FontSize = 42,
        Color = new Color(0.85f, 0.85f, 0.85f),
        Wrap = true,
        Margin = new Insets(Theme.LargeGap, 280, Theme.LargeGap, 0),
    }.Holding(new Image(BoardArt.Diagram(".....", ".....", ".....", ".....", ".....")).Square(260).At(Anchor.Center, y: 240));
}
