using Flickfall.Desktop.Rendering;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// The files the program ships beside itself and cannot run without. They are found next to the program
/// (<see cref="AppContext.BaseDirectory"/>), never in the current folder, so the game starts the same from a
/// double-click, a desktop entry or any shell.
/// </summary>
internal static class GameFiles
{
    public const string IconFolder = "assets/icon";

    public static IEnumerable<string> Required
    {
        get
        {
            yield return TextRenderer.FontRelativePath;
            foreach (var font in TextRenderer.LanguageFontPaths)
            {
                yield return font;
            }

            foreach (var size in IconArt.WindowSizes)
            {
                yield return IconPath(size);
            }
        }
    }

    public static string IconPath(int size) => IconFolder + "/" + IconArt.FileName(size);

    /// <summary>The full path of the first required file missing under the folder, or null when all are there.</summary>
    public static string? FirstMissing(string baseDirectory) =>
        Required.Select(file => Path.GetFullPath(Path.Combine(baseDirectory, file))).FirstOrDefault(path => !File.Exists(path));
}
