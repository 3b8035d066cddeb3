namespace Flickfall.Desktop.Rendering;

/// <summary>How wide a glyph is drawn, in the units the line's width is given in.</summary>
internal interface IGlyphAdvance
{
    float Advance(int codepoint);
}

/// <summary>
/// Breaks one line of text into lines that fit a width: Latin text between words (the space at a break is
/// dropped), Chinese and Japanese text between any two characters, except that a closing mark never starts a
/// line and an opening mark never ends one. A word wider than the whole line is cut where it must be.
/// </summary>
internal static class LineBreaker
{
    /// <summary>
    /// Writes the lines of <paramref name="text"/> (as start and length within it) into the two lists; returns
    /// how many. An empty text is one empty line.
    /// </summary>
    public static int Break<TAdvance>(ReadOnlySpan<int> text, float maxWidth, TAdvance advance, List<(int Start, int Length)> lines)
        where TAdvance : IGlyphAdvance
    {
        var before = lines.Count;
        var lineStart = 0;
        var width = 0f;
        var breakAt = -1;        // where the current line may end (exclusive)
        var resumeAt = -1;       // where the next line then starts (past a dropped space)
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (i > lineStart && MayBreakBefore(text[i - 1], c))
            {
                breakAt = i;
                resumeAt = i;
            }

            if (c == ' ')
            {
                // A space may end the line; it is not drawn at the line's end.
                breakAt = i;
                resumeAt = i + 1;
                width += advance.Advance(c);
                continue;
            }

            var w = advance.Advance(c);
            if (width + w > maxWidth && i > lineStart)
            {
                int end;
                int next;
                if (breakAt > lineStart)
                {
                    end = breakAt;
                    next = resumeAt;
                }
                else
                {
                    end = i;   // one long word: cut it here
                    next = i;
                }

                lines.Add((lineStart, TrimEnd(text, lineStart, end) - lineStart));
                lineStart = next;
                breakAt = -1;
                width = 0f;
                for (var k = lineStart; k < i; k++)
                {
                    width += advance.Advance(text[k]);
                }
            }

            width += w;
        }

        lines.Add((lineStart, TrimEnd(text, lineStart, text.Length) - lineStart));
        return lines.Count - before;
    }

    /// <summary>Characters of scripts written without spaces, where a line may break between any two.</summary>
    public static bool IsWide(int c) =>
        c is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    private static bool MayBreakBefore(int previous, int c)
    {
        if (!IsWide(previous) && !IsWide(c))
        {
            return false;
        }

        return !IsClosing(c) && !IsOpening(previous);
    }

    private static bool IsClosing(int c) =>
        c is '，' or '。' or '、' or '；' or '：' or '？' or '！' or '）' or '」' or '』' or '》' or '〉' or '…' or '—'
            or ',' or '.' or '!' or '?' or ';' or ':' or ')' or '%';

    private static bool IsOpening(int c) => c is '「' or '『' or '（' or '《' or '〈' or '(';

    private static int TrimEnd(ReadOnlySpan<int> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }
}
