using System.Text;

namespace SgfTsumego;

/// <summary>
/// A small, forgiving SGF reader that knows nothing of Go. Unbalanced brackets and stray characters are no error.
/// </summary>
public sealed class MiniSgfParser(string? text)
{
    /// <summary>
    /// The deepest nesting and the longest line of nodes that are read. This reader and the users of its tree
    /// recurse, and a stack overflow cannot be caught.
    /// </summary>
    public const int MaxDepth = 2000;

    private readonly string text = text ?? "";
    private int i;

    public static bool IsPropertyNameChar(char c) => char.IsAsciiLetterUpper(c);

    /// <summary>The root of the text's first game tree, or none when that tree holds no node.</summary>
    /// <exception cref="FormatException">The text is no game tree, or goes beyond <see cref="MaxDepth"/>.</exception>
    public SgfNode? Parse()
    {
        Skip();
        if (Peek() != '(')
            throw new FormatException("SGF must start with '('");

        Expect('(');
        return ParseTree(nesting: 1, lineLength: 0);
    }

    private static void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
            throw new FormatException("SGF is nested or chained too deeply.");
    }

    private SgfNode? ParseTree(int nesting, int lineLength)
    {
        CheckDepth(nesting);
        SgfNode? first = null;
        SgfNode? last = null;
        while (i < text.Length)
        {
            switch (Peek())
            {
                case '(':
                    i++;
                    if (ParseTree(nesting + 1, lineLength) is { } variation)
                        last?.Children.Add(variation);
                    break;
                case ')':
                    i++;
                    return first;
                case ';':
                    CheckDepth(++lineLength);
                    SgfNode node = ParseNode();
                    first ??= node;
                    last?.Children.Add(node);
                    last = node;
                    break;
                default:
                    i++;
                    break;
            }
        }

        return first;
    }

    private SgfNode ParseNode()
    {
        Expect(';');
        var node = new SgfNode();
        while (Peek() is not ('(' or ')' or ';' or '\0'))
        {
            if (IsPropertyNameChar(Peek()))
                node.AddProperty(ParseKey(), ParseValues());
            else
                i++;
        }

        return node;
    }

    private string ParseKey()
    {
        int start = i;
        while (IsPropertyNameChar(Peek()))
            i++;

        return text[start..i];
    }

    private List<string> ParseValues()
    {
        List<string> values = [];
        for (Skip(); Peek() == '['; Skip())
            values.Add(ParseValue());

        return values;
    }

    private string ParseValue()
    {
        Expect('[');
        return ReadValue(text, ref i);
    }

    /// <summary>Reads from just after a '[' to just after its ']', or to the end of the text.</summary>
    internal static string ReadValue(string text, ref int i)
    {
        // Most values hold no backslash, and are taken from the text as they stand.
        int end = text.AsSpan(i).IndexOfAny(']', '\\');
        if (end < 0 || text[i + end] == ']')
        {
            string plain = end < 0 ? text[i..] : text.Substring(i, end);
            i = end < 0 ? text.Length : i + end + 1;
            return plain;
        }

        var value = new StringBuilder(text, i, end, end + 16);
        i += end;
        while (i < text.Length)
        {
            char c = text[i++];
            if (c == ']')
                break;

            bool escapes = c == '\\' && i < text.Length;
            value.Append(escapes ? text[i++] : c);
        }

        return value.ToString();
    }

    private char Peek() => i < text.Length ? text[i] : '\0';

    private void Skip()
    {
        while (char.IsWhiteSpace(Peek()))
            i++;
    }

    private void Expect(char c)
    {
        Skip();
        if (Peek() != c)
            throw new FormatException($"Expected '{c}' at index {i}, actual '{Peek()}'");

        i++;
    }
}
