using System.Globalization;
using System.Text;

namespace Flickfall.Host.Services;

/// <summary>
/// Text that came from a file (a recording's scene or version) made safe to print on a terminal or in the log:
/// control characters and the marks that reorder text are shown as escapes, so no escape sequence reaches the
/// terminal, and a long text is cut.
/// </summary>
public static class SafeText
{
    public const int DefaultMaximumLength = 80;

    public static string ForDisplay(string text, int maximumLength = DefaultMaximumLength)
    {
        var output = new StringBuilder(Math.Min(text.Length, maximumLength) + 8);
        foreach (var rune in text.EnumerateRunes())
        {
            if (output.Length >= maximumLength)
            {
                return output.Append('…').ToString();
            }

            if (IsUnsafe(rune))
            {
                output.Append(CultureInfo.InvariantCulture, $"\\u{rune.Value:X4}");
            }
            else
            {
                output.Append(rune.ToString());
            }
        }

        return output.ToString();
    }

    private static bool IsUnsafe(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned;
    }
}
