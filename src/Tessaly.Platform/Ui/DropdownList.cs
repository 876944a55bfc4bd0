/*
 * Builds one button row per option and puts them in a scrolling panel under or over the dropdown's
 * field, on a backdrop that dims the canvas. The constructor reads the dropdown's bounds, options
 * and style once; Dropdown destroys the list when its own screen rectangle changes. A picked row
 * goes back through Dropdown.Pick.
 */
namespace Tessaly.Platform.Ui;

/// <summary>The open list of a <see cref="Dropdown"/>. A pick, a click beside it or the back key closes it.</summary>
internal sealed class DropdownList : Modal
{
    public const float TextInset = 28;
    private const float RowHeight = 96;
    private const float Gap = 8;

    // Half a row shows that there is more below.
    private const float TallestList = 7.5f * RowHeight;

    private readonly ScrollView scroll;
    private readonly Widget chosen;

    public DropdownList(Dropdown dropdown)
    {
        Color = Color.Black.WithAlpha(0.3f);
        var rows = dropdown.Options.Select((option, index) => MakeRow(dropdown, option, index)).ToList();
        // Needs at least one option, which Dropdown.OnClick checks; Value is clamped to the
        // options.
        chosen = rows[dropdown.Value];
        scroll = new ScrollView(new Column().Holding(rows));

        var (field, canvas) = (dropdown.Bounds, dropdown.Canvas!.Bounds);
        float below = field.Y - canvas.Y - (3 * Gap), above = canvas.Max.Y - field.Max.Y - (3 * Gap);
        float height = Math.Min(Math.Min(rows.Count * RowHeight, TallestList) + (2 * Gap), Math.Max(below, above));
        // Y points up. Ten rows want 720 + 16 = 736: with 500 below and 900 above, the list goes
        // above; with only 300 above, it shrinks to 500 and stays below.
        float centre = height <= below ? field.Y - Gap - (height / 2) : field.Max.Y + Gap + (height / 2);

        // Added before the panel, because hit testing tries the last child first.
        Add(new Outside(this));
        Add(new Panel(dropdown.Style.Fill, dropdown.Style.Corner) { TakesHits = true, Padding = Gap })
            .At(Anchor.Center, field.Center.X, centre).Sized(field.Width, height).Add(scroll);
    }

    protected internal override void OnBackKey() => Destroy();

    protected override void OnCreate() => scroll.Reveal(chosen);

    private Button MakeRow(Dropdown dropdown, DropdownOption option, int index)
    {
        var row = new Button(onClick: () =>
        {
            // Closed before the pick is reported, so a handler that replaces Options does not
            // reopen the list.
            Destroy();
            dropdown.Pick(index);
        })
        {
            Text = option.Text,
            Height = RowHeight,
            Interactable = option.Enabled,
            Style = dropdown.Style with
            {
                Fill = index == dropdown.Value ? Skin.Current.Selected : Color.Clear,
                Text = dropdown.Style.Text.WithAlpha(option.Enabled ? 1 : 0.3f),
                Corner = dropdown.Style.Corner - Gap,
            },
        };
        row.Label.Align = Anchor.Left;
        row.Label.Margin = new Insets(TextInset - Gap, 4);
        row.Label.Language = option.Language ?? Texts.Language;
        return row;
    }

    private sealed class Outside(DropdownList list) : Control
    {
        protected internal override bool Draws => false;

        internal override void OnClick() => list.Destroy();
    }
}
