/*
 * Checks that TextRenderer.WriteNumber fills a code point buffer with the same characters as
 * UiText.FormatNumber, including signs, zero padding and the int limits.
 */
using Flickfall.Desktop.Rendering;
using Flickfall.Host.UI;

namespace Flickfall.Desktop.Tests;

public sealed class TextRendererTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(12, 5)]
    [InlineData(123456, 5)]
    [InlineData(-12, 5)]
    [InlineData(7, 0)]
    [InlineData(int.MaxValue, 3)]
    [InlineData(int.MinValue, 1)]
    public void A_number_is_drawn_as_the_string_the_widget_reports(int value, int minDigits)
    {
        var expected = UiText.FormatNumber(value, minDigits);
        var codepoints = new int[24];

        // FormatNumber takes a minimum of 0 digits as given, while WriteNumber is passed at least
        // 1.
        var count = TextRenderer.WriteNumber(codepoints, value, Math.Max(1, minDigits));

        Assert.Equal(expected, string.Concat(codepoints[..count].Select(c => (char)c)));
    }
}
