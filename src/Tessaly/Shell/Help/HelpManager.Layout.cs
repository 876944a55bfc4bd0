using Tessaly.Foundation;
using Tessaly.Foundation.Localization;

namespace Tessaly.Shell.Help;

public sealed partial class HelpManager
{
    private const float TextInset = 44;

    private readonly Label titleText = Theme.Heading();
    private readonly Label contentText = Theme.Paragraph();
    private readonly Label pageText = new() { Color = Theme.QuietText };
    private readonly ScrollView contentView;
    private readonly Button prevButton;
    private readonly Button nextButton;
    private readonly Button licenseButton;

    public HelpManager()
        : base(InitManager.STATE_HELP_STATE)
    {
        (titleText.Color, titleText.Align, contentText.Align) = (Theme.Accent, Anchor.Left, Anchor.TopLeft);
        contentView = new ScrollView(contentText.Inset(new Insets(TextInset, 0)));
        var sheet = new Column(gap: Theme.Gap) { Color = Theme.Panel, Corner = Theme.Corner };
        sheet.Padding = new Insets(0, Theme.LargeGap);
        licenseButton = new Button("open_license", OnClickOpenLicenseButton)
        {
            Style = Theme.Card with { FontSize = Theme.NoteSize },
        };
        var body = new Column(gap: Theme.Gap)
        {
            sheet.Holding(titleText.Inset(new Insets(TextInset, 0)), contentView.Grow()).Grow(),
            new Row
            {
                (prevButton = new Button("previous", OnClickPrevButton)).Grow(),
                pageText.Sized(240),
                (nextButton = new Button("next", OnClickNextButton)).Grow(),
            }.Sized(height: Theme.ButtonHeight),
        };
        Add(Page(
            Words.Of("help"),
            body.Padded(new Insets(Theme.LargeGap, 20, Theme.LargeGap, Theme.Gap)),
            licenseButton.Sized(440, Theme.IconButtonSize),
            CloseButton(OnBackKey)));
    }

    /// <summary>The pages put terms and the names of buttons between asterisks.</summary>
    private static string Highlight(string page) =>
        string.Concat(page.Split('*').Select((piece, index) => index % 2 == 1 ? piece.AddColor(Theme.Gold) : piece));
}
