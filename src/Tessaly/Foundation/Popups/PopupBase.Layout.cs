/*
 * Builds the inside of a pop-up once and adjusts it when the window is shown. BuildLayout runs
 * from the constructor and stacks the header, a scrolling body and the button row. Present must
 * come after the title, message and exit button are set, because it reads which of them are
 * active. It keeps a background colour that was set beforehand.
 */
namespace Tessaly.Foundation.Popups;

public abstract partial class PopupBase
{
    private const float ExitButtonSize = 96;
    private const float SideMargin = 48;
    private const float TitleHeight = 144;
    private const float TallestBody = 1200;
    private const int MostCentredLines = 5;

    private readonly Column internalWindow = new()
    {
        Name = "InternalWindow",
        Color = Theme.Panel,
        Outline = Theme.Outline,
        Corner = Theme.LargeGap,
    };

    private readonly Widget header = new();
    /// <summary>
    /// Stays hidden until Choice.Set gives one of its buttons a text.
    /// </summary>
    private readonly Row buttonRow = new Row { Margin = new Insets(SideMargin, SideMargin, SideMargin, 0) }.Hidden();

    /// <summary>Lays the window out and shows it.</summary>
    private protected void Present(Position pos, Width width)
    {
        bool atBottom = pos == Position.bottom;

        // Anchored, since a tall window reaches below the reference screen. The lower corners sink out of sight.
        float sunk = atBottom ? internalWindow.Corner : 0;
        // The extra padding makes up for the sunk part: with a corner of 20 the window moves down
        // 20 and its bottom padding grows from 48 to 68.
        internalWindow.At(atBottom ? Anchor.Bottom : Anchor.Center, y: -sunk)
            .Padded(new Insets(0, 0, 0, SideMargin + sunk));

        // A window at the bottom speaks of the board, which should stay easy to read.
        if (Color == Color.Clear)
            Color = Color.Black.WithAlpha(atBottom ? 0.2f : 0.55f);

        bool full = width == Width.full && PopupFactory.GameBoardExists();
        // The height is 144 with a title, 104 with only the exit button, and 56 otherwise or at
        // full width without a title.
        header.Height = titleText.Active ? TitleHeight : exitButton.Active && !full ? ExitButtonSize + 8 : 56;
        header.Padding = new Insets(0, titleText.Active ? 20 : 0, 0, 0);
        if (full)
            SpanScreen();
        Active = true;
        if (msgText.Active && msgText.ShownLines.Count() > MostCentredLines)
            msgText.Align = Anchor.TopLeft;
    }

    private void BuildLayout(Widget? content, bool longText)
    {
        float besideExit = ExitButtonSize + Theme.SmallGap;
        (titleText.Wrap, titleText.Margin) = (true, new Insets(besideExit, 0, besideExit, 14));
        exitButton.Icon.Color = Theme.QuietText;
        if (longText)
            msgText.Align = Anchor.TopLeft;

        var body = new Column(gap: Theme.LargeGap) { msgText }.Padded(new Insets(SideMargin, 0));
        if (content is not null)
            body.Add(content);

        // The button row is outside the scroll view, so a body taller than 1200 does not scroll
        // the buttons away.
        Add(internalWindow.At(Anchor.Center).Sized(Theme.PopupWidth).Holding(
            header.Holding(titleText, exitButton.At(Anchor.TopRight, -10.5f, -7)),
            new ScrollView(body) { MaxHeight = TallestBody },
            buttonRow));
    }

    private void SpanScreen()
    {
        float screenWidth = InitManager.screenResolWidth;
        internalWindow.Width = screenWidth;
        // At a screen width of 1080 the header gets 1080, the body and the button row 810 each.
        foreach (var child in internalWindow.Children.OfType<Widget>())
            child.Width = child == header ? screenWidth : 0.75f * screenWidth;
        internalWindow.Find<ScrollView>()!.Content.Padding = 0;
    }
}
