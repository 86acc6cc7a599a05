using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>Glyph measures of the font text is drawn with. The window plugs in its real font's figures.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at a font size in pixels.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A stand-in font for running without a window: Latin characters advance 0.55 × the size, CJK
/// characters (which are square) 1.0 ×, and lines are 1.2 × the size apart.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public float Advance(int codepoint, float fontSize) => (TextLayout.IsWide(codepoint) ? 1f : 0.55f) * fontSize;

    public float LineHeight(float fontSize) => 1.2f * fontSize;
}

public static class FontMetrics
{
    /// <summary>The metrics of the running interface, or the fixed model when there is none.</summary>
    public static IFontMetrics Current => InterfaceSystem.Current?.Metrics ?? FixedFontMetrics.Instance;
}

/// <summary>One laid-out line: a range of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines and places them in a rectangle; measuring and drawing share it.</summary>
public static class TextLayout
{
    /// <summary>Characters drawn square and breakable between any two: CJK ideographs, kana, hangul, full-width forms.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60
            or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFF;

    /// <summary>The codepoint at index i and how many chars it takes (surrogate pairs are one character).</summary>
    public static int CodepointAt(string s, int i, out int chars)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            chars = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        chars = 1;
        return c;
    }

    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of the text. "\n" always breaks; with a finite
    /// width, a line that would grow past it breaks at its last space (the space is dropped) or between
    /// wide characters, or inside a word that alone is too long.
    /// </summary>
    public static void Break(string text, float fontSize, float maxWidth, IFontMetrics metrics, List<TextLine> lines) =>
        Break(text, text.Length, fontSize, maxWidth, metrics, lines);

    /// <summary>As above, for the first <paramref name="length"/> characters of the text only.</summary>
    public static void Break(string text, int length, float fontSize, float maxWidth, IFontMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        length = Math.Clamp(length, 0, text.Length);
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1;        // index where the next line would start after a break opportunity
        int breakEnd = -1;       // end of the kept part of the line at that opportunity
        float widthAtBreak = 0f; // width of the kept part
        int earlierAt = -1, earlierEnd = -1; // the opportunity before that one
        float earlierWidth = 0f;
        int previous = 0;
        int i = 0;
        while (i < length)
        {
            int cp = CodepointAt(text, i, out int n);
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, width));
                i += n;
                lineStart = i;
                width = 0f;
                breakAt = earlierAt = -1;
                previous = 0;
                continue;
            }
            float adv = metrics.Advance(cp, fontSize);
            bool wide = IsWide(cp);
            if (breakAt == i && (ClosesText(cp) || OpensText(previous)))
            {
                // Closing punctuation stays with the character before it, opening with the one after:
                // the line may only end one opportunity earlier.
                (breakAt, breakEnd, widthAtBreak) = (earlierAt, earlierEnd, earlierWidth);
            }
            else if (wide && i > lineStart && breakAt != i && !ClosesText(cp) && !OpensText(previous))
            {
                (earlierAt, earlierEnd, earlierWidth) = (breakAt, breakEnd, widthAtBreak);
                breakAt = i;
                breakEnd = i;
                widthAtBreak = width;
            }
            if (cp != ' ' && width + adv > maxWidth + 0.001f && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakEnd - lineStart, widthAtBreak));
                    lineStart = breakAt;
                    i = breakAt;
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                }
                width = 0f;
                breakAt = earlierAt = -1;
                previous = 0;
                continue;
            }
            if (cp == ' ')
            {
                // Spaces never start a break themselves; the line may end before them.
                if (i > lineStart)
                {
                    (earlierAt, earlierEnd, earlierWidth) = (breakAt, breakEnd, widthAtBreak);
                    breakEnd = i;
                    widthAtBreak = width;
                    breakAt = i + 1;
                }
            }
            else if (wide)
            {
                (earlierAt, earlierEnd, earlierWidth) = (breakAt, breakEnd, widthAtBreak);
                breakAt = i + n;
                breakEnd = i + n;
                widthAtBreak = width + adv;
            }
            width += adv;
            previous = cp;
            i += n;
        }
        lines.Add(new TextLine(lineStart, length - lineStart, width));
    }

    /// <summary>Punctuation that may not begin a line: full stops, commas, closing brackets and quotes.</summary>
    public static bool ClosesText(int cp) => cp is '。' or '，' or '、' or '．' or '！' or '？' or '；' or '：' or '」' or '』' or '）' or '》'
        or '〉' or '】' or '〕' or '…' or '”' or '’' or '～' or 'ー' or '·' or '・' or ',' or '.' or '!' or '?' or ';' or ':' or ')';

    /// <summary>Punctuation that may not end a line: opening brackets and quotes.</summary>
    public static bool OpensText(int cp) => cp is '「' or '『' or '（' or '《' or '〈' or '【' or '〔' or '“' or '‘' or '(';

    /// <summary>Width of the widest line and height of all lines, without wrapping.</summary>
    public static Vector2 Measure(string text, float fontSize, IFontMetrics metrics, float lineSpacing = 1f)
    {
        float widest = 0f, width = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int n);
            i += n;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }
            width += metrics.Advance(cp, fontSize);
        }
        return new Vector2(MathF.Max(widest, width), lines * metrics.LineHeight(fontSize) * lineSpacing);
    }

    /// <summary>Width of a run of text on one line (line breaks are measured as any other character).</summary>
    public static float Width(string text, int start, int length, float fontSize, IFontMetrics metrics)
    {
        float width = 0f;
        for (int i = start; i < start + length;)
        {
            width += metrics.Advance(CodepointAt(text, i, out int n), fontSize);
            i += n;
        }
        return width;
    }

    /// <summary>
    /// Where the longest tail of the text that fits the width begins (0 when it all fits), so a field
    /// too narrow for its text shows its end, where the caret is. Whole characters only.
    /// </summary>
    public static int FitTail(string text, float fontSize, float maxWidth, IFontMetrics metrics)
    {
        float width = 0f;
        int start = text.Length;
        while (start > 0)
        {
            int prev = start - 1;
            if (prev > 0 && char.IsLowSurrogate(text[prev]) && char.IsHighSurrogate(text[prev - 1]))
                prev--;
            float adv = metrics.Advance(CodepointAt(text, prev, out _), fontSize);
            if (width + adv > maxWidth + 0.001f)
                break;
            width += adv;
            start = prev;
        }
        return start;
    }

    /// <summary>
    /// The text cut to one line of at most the width, "…" where it is cut: line breaks become spaces,
    /// and a cut drops the blanks before the ellipsis. The last <paramref name="keepEnd"/> characters
    /// (a tag after a name) are kept whole and the cut is made before them. Returns the text itself
    /// when it fits.
    /// </summary>
    public static string Ellipsize(string text, float fontSize, float maxWidth, IFontMetrics metrics, int keepEnd = 0)
    {
        if (text.Contains('\n'))
            text = text.Replace('\n', ' ');
        if (Width(text, 0, text.Length, fontSize, metrics) <= maxWidth + 0.001f)
            return text;
        keepEnd = Math.Clamp(keepEnd, 0, text.Length);
        int tail = text.Length - keepEnd;
        float room = maxWidth - metrics.Advance(Ellipsis[0], fontSize) - Width(text, tail, keepEnd, fontSize, metrics);
        float width = 0f;
        int end = 0;
        while (end < tail)
        {
            float adv = metrics.Advance(CodepointAt(text, end, out int n), fontSize);
            if (width + adv > room + 0.001f)
                break;
            width += adv;
            end += n;
        }
        while (end > 0 && text[end - 1] == ' ')
            end--;
        return string.Concat(text.AsSpan(0, end), Ellipsis, text.AsSpan(tail));
    }

    /// <summary>What ends a shortened line.</summary>
    public const string Ellipsis = "…";

    /// <summary>Bottom-left corner of line <paramref name="index"/> of a block placed in <paramref name="rect"/> (y grows upwards).</summary>
    public static Vector2 LineOrigin(Rect rect, TextAnchor alignment, int index, int count, float lineWidth, float lineHeight)
    {
        float block = count * lineHeight;
        float top = rect.yMin + block + (rect.height - block) * alignment.Vertical();
        float x = rect.x + (rect.width - lineWidth) * alignment.Horizontal();
        return new Vector2(x, top - (index + 1) * lineHeight);
    }
}
