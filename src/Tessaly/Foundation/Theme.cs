namespace Tessaly.Foundation;

/// <summary>The game's colours and sizes. Sizes are in units of the 1080 × 1920 reference screen.</summary>
public static class Theme
{
    public const float Corner = 24;
    public const float SmallGap = 16;
    public const float Gap = 24;
    public const float LargeGap = 32;
    public const float ButtonHeight = 120;
    public const float LargeButtonHeight = 140;
    public const float IconButtonSize = 110;
    public const float HeaderHeight = 140;
    public const float TabBarHeight = 170;

    /// <summary>The strip along the top of the game screen that is left to a banner.</summary>
    public const float BannerHeight = 110;

    public const float BoardSide = 1080;
    public const float PopupWidth = 920;

    public const float TitleSize = 60;
    public const float HeadingSize = 46;
    public const float BodySize = 38;
    public const float NoteSize = 32;
    public const float SmallSize = 28;

    public static readonly Color Background = Color.FromHex(0x15191E);
    public static readonly Color Panel = Color.FromHex(0x20262E);
    public static readonly Color ButtonFill = Color.FromHex(0x2E3640);
    public static readonly Color Outline = Color.FromHex(0x39424E);
    public static readonly Color Selected = Color.FromHex(0x1F4A46);
    public static readonly Color Accent = Color.FromHex(0x2FA58F);
    public static readonly Color Text = Color.FromHex(0xF2F0EB);
    public static readonly Color QuietText = Color.FromHex(0x9AA4B0);
    public static readonly Color Gold = Color.FromHex(0xF0BE4B);
    public static readonly Color Warning = Color.FromHex(0xE5604D);

    /// <summary>A star that is not lit, and a slider's track.</summary>
    public static readonly Color Unlit = Color.FromHex(0x49525E);

    public static readonly Color WoodLight = Color.FromHex(0xE6BE6E);
    public static readonly Color WoodDark = Color.FromHex(0xD6A552);

    public static readonly ButtonStyle Plain = new(ButtonFill, Text, BodySize, Corner);

    /// <summary>The one main action of a screen or a pop-up.</summary>
    public static readonly ButtonStyle Primary = Plain with { Fill = Accent, Bold = true };

    public static readonly ButtonStyle LargePrimary = Primary with { FontSize = HeadingSize };

    public static readonly ButtonStyle Chosen = Plain with { Fill = Selected };

    /// <summary>Only a text, until the pointer is over it.</summary>
    public static readonly ButtonStyle Quiet = Plain with { Fill = Color.Clear, Text = QuietText };

    /// <summary>A row of a list that is a button as a whole.</summary>
    public static readonly ButtonStyle Card = Plain with { Fill = Panel };

    public static readonly ButtonStyle Round = Plain with { Corner = float.MaxValue };

    /// <summary>A round toggle that is switched on.</summary>
    public static readonly ButtonStyle RoundChosen = Round with { Fill = Selected };

    public static Skin Skin { get; } = new()
    {
        Text = Text,
        QuietText = QuietText,
        Accent = Accent,
        Selected = Selected,
        Track = Unlit,
        FontSize = BodySize,
        ControlHeight = ButtonHeight,
        Button = Plain,
    };

    public static Label Title(string text = "") => new(text) { FontSize = TitleSize, Bold = true };

    public static Label Heading(string text = "") => new(text) { FontSize = HeadingSize, Bold = true };

    /// <summary>Body text that wraps.</summary>
    public static Label Paragraph(string text = "") => new(text) { Wrap = true };

    /// <summary>A smaller, quiet remark.</summary>
    public static Label Note(string text = "") => new(text) { FontSize = NoteSize, Color = QuietText, Wrap = true };
}
