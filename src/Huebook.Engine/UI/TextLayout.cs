/*
 * Splits a string into lines that fit a width, recording index ranges into the string instead of
 * cutting substrings. Break walks the text once by code point, summing scaled glyph advances, and
 * hands each finished range to Add, which trims it and stores it in the caller's list. After a
 * wrap at a space, Measure recounts the part of the word already passed. CodepointAt also serves
 * callers that step through text themselves, so both agree on character boundaries.
 */
using Huebook.Engine.Rendering;

namespace Huebook.Engine.UI;

/// <summary>Line breaking shared by the texts; works in one reused list so measuring allocates nothing.</summary>
internal static class TextLayout
{
    /// <summary>
    /// End is exclusive; the space or newline that caused a break lies in neither neighbouring
    /// line.
    /// </summary>
    public struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    /// <summary>
    /// Break clears the list it is given, so results kept here last only until the next call that
    /// uses it.
    /// </summary>
    public static readonly List<Line> Scratch = new(16);

    public static float LineHeight(Font f, float size, float spacing) => f.LineHeight * (size / f.FontSize) * spacing;

    public static int CodepointAt(string s, int i, out int length)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(ch, s[i + 1]);
        }
        // An unpaired surrogate comes back as it is with length 1, so a caller's loop still moves
        // on.
        length = 1;
        return ch;
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>; returns the line count and widest line.</summary>
    public static (int lines, float widest) Break(string text, Font font, float size, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        if (text.Length == 0 || size <= 0) return (0, 0f);
        float scale = size / font.FontSize;
        float space = font.Glyph(' ').Advance * scale;
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n')
            {
                Add(lines, text, lineStart, i, width, space);
                i += len;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = font.Glyph(cp).Advance * scale;
            // The i > lineStart test gives each line at least one character, so a tiny maxWidth
            // cannot loop forever. Spaces may overhang, since Add trims them.
            if (width + advance > maxWidth + 0.001f && i > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    Add(lines, text, lineStart, lastSpace, widthAtSpace, space);
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    // With advances of 10 and maxWidth 35, "ab cd" overflows at c: the first line
                    // is 0 to 2, width 20, and c is tried again from width 0.
                    width = Measure(text, font, scale, lineStart, i);
                }
                else
                {
                    // A word longer than the line breaks where it reaches the edge.
                    Add(lines, text, lineStart, i, width, space);
                    lineStart = i;
                    width = 0f;
                }
                continue;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
            i += len;
        }
        // Text ending in a newline therefore gets a final empty line.
        Add(lines, text, lineStart, text.Length, width, space);
        float widest = 0f;
        for (int k = 0; k < lines.Count; k++) widest = MathF.Max(widest, lines[k].Width);
        return (lines.Count, widest);
    }

    private static void Add(List<Line> lines, string text, int start, int end, float width, float space)
    {
        // Spaces at a line's end take no room when aligning.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= space;
        }
        lines.Add(new Line { Start = start, End = end, Width = MathF.Max(0f, width) });
    }

    private static float Measure(string text, Font font, float scale, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            w += font.Glyph(cp).Advance * scale;
            i += len;
        }
        return w;
    }
}
