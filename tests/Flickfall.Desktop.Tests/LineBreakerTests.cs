/*
 * Checks where LineBreaker splits text, using made-up glyph widths so the expected lines can be
 * counted by hand.
 */
using Flickfall.Desktop.Rendering;

namespace Flickfall.Desktop.Tests;

public sealed class LineBreakerTests
{
    /// <summary>Every Latin character one unit wide, every Chinese one two.</summary>
    private readonly struct Units : IGlyphAdvance
    {
        public float Advance(int codepoint) => LineBreaker.IsWide(codepoint) ? 2f : 1f;
    }

    private static string[] Break(string text, float width)
    {
        // One char is taken as one codepoint, which holds for these texts as none has a surrogate
        // pair; it also lets the line positions index the string.
        var codepoints = text.Select(c => (int)c).ToArray();
        var lines = new List<(int Start, int Length)>();
        LineBreaker.Break(codepoints, width, new Units(), lines);
        return [.. lines.Select(l => text.Substring(l.Start, l.Length))];
    }

    /// <summary>
    /// In the sixth case four characters fill the 8 units, but the comma would then open the second
    /// line, so the character before it moves down too.
    /// </summary>
    [Theory]
    [InlineData("fits on one", 20f, new[] { "fits on one" })]
    [InlineData("breaks between words here", 12f, new[] { "breaks", "between", "words here" })]
    [InlineData("unbreakablelongword", 8f, new[] { "unbreaka", "blelongw", "ord" })]
    [InlineData("", 10f, new[] { "" })]
    [InlineData("時間會慢到幾乎停止", 8f, new[] { "時間會慢", "到幾乎停", "止" })]
    [InlineData("守住基地，再給一次", 8f, new[] { "守住基", "地，再給", "一次" })]
    [InlineData("按 Esc 繼續", 7f, new[] { "按 Esc", "繼續" })]
    public void Lines_break_between_words_or_between_Chinese_characters_but_never_before_a_closing_mark(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Break(text, width));
    }
}
