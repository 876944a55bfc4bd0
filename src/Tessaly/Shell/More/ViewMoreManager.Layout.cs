/*
 * Lays out the "more" screen: the language dropdown, a list of entries that each call one click
 * handler, and the emblem with the version. The dropdown's options are made from Languages here,
 * while its selected value and the version text are filled in by OnEnable each time the screen is
 * enabled.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.More;

public sealed partial class ViewMoreManager
{
    private readonly Label version = Theme.Note();
    private readonly Dropdown langDropdown = new();
    private readonly Button googlePlayLinkButton;

    public ViewMoreManager()
        : base(InitManager.STATE_VIEW_MORE_STATE)
    {
        // The options keep the order of Languages, because the picked index is later used to look
        // up that array.
        langDropdown.Options =
            [.. Languages.Select(option => new DropdownOption(Words.Of(option.NameKey)) { Language = option.Language })];
        // Only the player's pick should save a language, which is why OnEnable sets the value
        // without notifying.
        langDropdown.Picked += _ => OnLangDropdownChanaged(langDropdown);
        var body = new Column(gap: Theme.SmallGap)
        {
            new OptionRow("language", langDropdown),
            new Spacer(Theme.SmallGap),
            Entry("help", Icons.Info, OnClickInfoButton),
            Entry("change_history", Icons.List, OnClickChangeHistoryButton),
            new Spacer(Theme.SmallGap),
            (googlePlayLinkButton = Entry("link_account", Icons.Person, OnClickGooglePlayLinkButton)),
            Entry("rate_app", Icons.Star, OnClickEvalButton),
            Entry("contact_us", Icons.Mail, OnClickAskButton),
            new Column(gap: Theme.Gap, Justify.Center)
            {
                new Image(BoardArt.Emblem).Square(200),
                new Row(gap: 10, Justify.Center) { Theme.Note(Words.Of("version")), version },
            }.Grow(),
        };
        Add(Page(Words.Of("view_more_title"), body.Padded(new Insets(Theme.LargeGap, 20))));
    }

    private static Button Entry(string textKey, Sprite icon, Action onClick)
    {
        // The icon is 52 wide and starts 36 from the left, so it ends at 88; the label's margin of
        // 124 leaves another 36 between them.
        var entry = new Button(textKey, onClick) { Style = Theme.Card, Height = OptionRow.RowHeight };
        (entry.Label.Align, entry.Label.Margin) = (Anchor.Left, new Insets(124, 6));
        return entry.Holding(
            new Image(icon) { Color = Theme.Accent }.Square(52).At(Anchor.Left, x: 36),
            new Image(Icons.Next) { Color = Theme.QuietText }.Square(44).At(Anchor.Right, x: -34));
    }
}
