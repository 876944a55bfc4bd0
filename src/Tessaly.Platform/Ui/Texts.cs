namespace Tessaly.Platform.Ui;

/// <summary>Where widgets get their words from. An application sets both before it builds a screen.</summary>
public static class Texts
{
    /// <summary>Chooses the font of labels made from now on.</summary>
    public static SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <summary>The text of a key.</summary>
    public static Func<string, string> Lookup { get; set; } = key => key;
}
