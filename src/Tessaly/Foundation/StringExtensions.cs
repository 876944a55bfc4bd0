/*
 * Wraps text in a colour tag with two hex digits each for red, green, blue and alpha, so opaque
 * red gives #FF0000FF.
 */
using SkiaSharp;

namespace Tessaly.Foundation;

/// <summary>Colour tags for labels.</summary>
public static class StringExtensions
{
    public static string AddColor(this string text, Color col) => $"<color={ColorHexFromColor(col)}>{text}</color>";

    public static string ColorHexFromColor(Color col)
    {
        SKColor bytes = col;
        return $"#{bytes.Red:X2}{bytes.Green:X2}{bytes.Blue:X2}{bytes.Alpha:X2}";
    }
}
