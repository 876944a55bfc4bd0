/*
 * Split walks the text from one '<' to the next and keeps a stack of colours, so that a closing
 * tag returns to the enclosing colour. Anything that is not a valid tag stays in the text as
 * written, and an unclosed colour runs to the end.
 */
using System.Globalization;

namespace Tessaly.Platform.Drawing;

/// <summary>Reads the one markup that labels know: &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;.</summary>
internal static class ColorTags
{
    private const string Open = "<color=#";
    private const string Close = "</color>";

    /// <summary>Cuts a text into pieces of one colour each; null stands for the label's own.</summary>
    public static IEnumerable<(string Text, Color? Color)> Split(string text)
    {
        // The null at the bottom is never popped, as a closing tag counts only while more than one
        // entry is left.
        var colors = new Stack<Color?>([null]);
        int start = 0;
        for (int at = text.IndexOf('<'); at >= 0; at = text.IndexOf('<', at + 1))
        {
            var opened = ReadOpeningTag(text.AsSpan(at));
            if (opened is null && !(colors.Count > 1 && text.AsSpan(at).StartsWith(Close)))
                continue;

            yield return (text[start..at], colors.Peek());
            start = text.IndexOf('>', at) + 1;
            if (opened is null)
                colors.Pop();
            else
                colors.Push(opened);
        }
        yield return (text[start..], colors.Peek());
    }

    private static Color? ReadOpeningTag(ReadOnlySpan<char> text)
    {
        // For "<color=#FF0000>" this is 14 - 8 = 6; without a '>' it is negative and rejected
        // before the slice.
        int digits = text.IndexOf('>') - Open.Length;
        if (!text.StartsWith(Open) || digits is not (6 or 8)
            || !uint.TryParse(text.Slice(Open.Length, digits), NumberStyles.AllowHexSpecifier, null, out uint value))
        {
            return null;
        }
        // With eight digits the lowest byte is alpha: FF000080 gives red at 128 / 255.
        return digits == 6 ? Color.FromHex((int)value) : Color.FromHex((int)(value >> 8)).WithAlpha((value & 0xFF) / 255f);
    }
}
