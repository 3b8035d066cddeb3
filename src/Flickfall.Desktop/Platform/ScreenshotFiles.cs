using System.Globalization;
using System.Text.RegularExpressions;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// raylib's F12 key saves the window as screenshot000.png, 001 and so on, counting from 000 again in every session.
/// Before a session opens its window, the pictures of earlier sessions get names of their own (the time each was
/// taken), so a new session never writes over them.
/// </summary>
internal static partial class ScreenshotFiles
{
    [GeneratedRegex(@"^screenshot(\d{3})\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex RaylibName();

    /// <summary>Renames the earlier sessions' pictures in the folder; the names of any it could not move, for the log.</summary>
    public static IReadOnlyList<string> KeepEarlier(string folder)
    {
        var failed = new List<string>();
        if (!Directory.Exists(folder))
        {
            return failed;
        }

        foreach (var path in Directory.GetFiles(folder, "screenshot*.png"))
        {
            var match = RaylibName().Match(Path.GetFileName(path));
            if (!match.Success)
            {
                continue;
            }

            var taken = File.GetLastWriteTime(path).ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
            var kept = Path.Combine(folder, $"screenshot_{taken}_{match.Groups[1].Value}.png");
            try
            {
                File.Move(path, kept, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed.Add(Path.GetFileName(path));
            }
        }

        return failed;
    }
}
