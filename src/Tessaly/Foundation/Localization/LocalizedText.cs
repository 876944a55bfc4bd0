namespace Tessaly.Foundation.Localization;

/// <summary>A plain label that shows the text of a key.</summary>
public class LocalizedText : Label
{
    public readonly string key;

    public LocalizedText(string key)
        : base(Words.Of(key))
    {
        this.key = key;
        RichText = false;
    }
}

/// <summary>A label that shows the text of a key and obeys its colour tags.</summary>
public sealed class LocalizedRichText : LocalizedText
{
    public LocalizedRichText(string key)
        : base(key) => RichText = true;
}
