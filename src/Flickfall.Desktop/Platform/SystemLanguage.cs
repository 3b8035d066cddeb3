using System.Runtime.InteropServices;
using Flickfall.Game.Texts;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// The game's language for the system's: Traditional Chinese for Chinese as written in Taiwan, Hong Kong and
/// Macau, English for everything else. Read once, at the first start; after that the player's choice holds.
/// The program runs without culture data, so the locale is read from the system itself.
/// </summary>
internal static partial class SystemLanguage
{
    /// <summary>The game language for the system's locale.</summary>
    public static string Detect() => LanguageFor(SystemLocale());

    /// <summary>The game language for a locale name ("zh_TW.UTF-8", "zh-Hant-HK", "en_GB"); English when none fits.</summary>
    public static string LanguageFor(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return GameTexts.English;
        }

        var name = locale.Split('.', '@')[0].Replace('_', '-').ToUpperInvariant();
        var parts = name.Split('-');
        if (parts[0] != "ZH")
        {
            return GameTexts.English;
        }

        return parts.Skip(1).Any(p => p is "TW" or "HK" or "MO" or "HANT") ? GameTexts.TraditionalChinese : GameTexts.English;
    }

    private static string? SystemLocale()
    {
        if (OperatingSystem.IsWindows())
        {
            var buffer = new char[85];
            var length = GetUserDefaultLocaleName(buffer, buffer.Length);
            return length > 1 ? new string(buffer, 0, length - 1) : null;
        }

        // POSIX: the first of these that is set names the language of messages.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
            {
                return value;
            }
        }

        return null;
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int GetUserDefaultLocaleName([Out] char[] name, int length);
}
