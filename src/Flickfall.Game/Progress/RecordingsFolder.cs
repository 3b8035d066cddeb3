using System.Globalization;

namespace Flickfall.Game.Progress;

/// <summary>
/// The folder of run recordings in the data folder. A recording's name says when it was made, its score and its
/// kind ("20261230-215500123-d-00012345-1a2b.rec"), so the folder can be trimmed from its listing alone: it keeps
/// the ten best runs and the last five and removes the rest. A file whose name is not of this shape is the
/// player's: it is listed, never removed by the trim.
/// </summary>
public static class RecordingsFolder
{
    public const string FolderName = "recordings";
    public const string Extension = ".rec";
    public const int KeptBest = 10;
    public const int KeptLast = 5;

    private const string StampFormat = "yyyyMMdd-HHmmssfff";

    public static string PathIn(string dataDirectory) => Path.Join(dataDirectory, FolderName);

    /// <summary>A free name for a recording made now; its score is filled in when the run ends.</summary>
    public static string NewPath(string folder, DateTime utc, RunKind kind) =>
        Path.Join(folder, Name(utc, kind, 0, Guid.NewGuid().ToString("N")[..4]));

    private static string Name(DateTime utc, RunKind kind, int score, string tag) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc.ToString(StampFormat, CultureInfo.InvariantCulture)}-{(kind == RunKind.Daily ? 'd' : 'r')}-{Math.Max(0, score):D8}-{tag}{Extension}");

    /// <summary>The name's parts: when, the score, a daily or not; null for a name the game did not make.</summary>
    public static (DateTime Made, int Score, RunKind Kind)? ParseName(string fileName)
    {
        var parts = Path.GetFileNameWithoutExtension(fileName).Split('-');
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal) || parts.Length != 5
            || !DateTime.TryParseExact(parts[0] + "-" + parts[1], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var made)
            || parts[2] is not ("d" or "r")
            || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var score))
        {
            return null;
        }

        return (made, score, parts[2] == "d" ? RunKind.Daily : RunKind.Regular);
    }

    /// <summary>
    /// Writes a recording under its final name (its score set in it) through a temporary file, so a reader never
    /// sees half of one. Not flushed to the disk: a recording lost to a power cut costs nothing the player saved,
    /// and the run's end must stay quick. Null, or why it failed.
    /// </summary>
    public static string? Write(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> records, int score, out string written)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        var parsed = ParseName(name);
        written = parsed is { } p ? Path.Join(folder, Name(p.Made, p.Kind, score, Path.GetFileNameWithoutExtension(name).Split('-')[^1])) : path;
        var temp = written + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(head);
                file.Write(records);
            }

            File.Move(temp, written, overwrite: false);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A stray temporary file is listed as unreadable and can be deleted from the replays.
            }

            return ex.Message;
        }
    }

    /// <summary>The game's recordings in the folder, best score first (earlier first among equals); none when there is no folder.</summary>
    public static List<string> ByScore(string folder) => [.. BestFirst(Ours(Listing(folder))).Select(r => r.Path)];

    /// <summary>The best run's recording; null when there is none.</summary>
    public static string? Best(string folder) => ByScore(folder) is [var best, ..] ? best : null;

    /// <summary>Every file of the folder (the game's recordings and anything else put there), by name.</summary>
    public static List<string> Listing(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal)] : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Deletes a file of the folder (the player's choice); false when it could not be.</summary>
    public static bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The recordings the game made that the trim keeps: the ten best (earlier first among equals) and the last five.</summary>
    public static HashSet<string> Kept(IEnumerable<string> fileNames)
    {
        var ours = Ours(fileNames);
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var best in BestFirst(ours).Take(KeptBest))
        {
            kept.Add(best.Path);
        }

        foreach (var last in ours.OrderByDescending(r => r.Made).ThenByDescending(r => r.Path, StringComparer.Ordinal).Take(KeptLast))
        {
            kept.Add(last.Path);
        }

        return kept;
    }

    /// <summary>The game's own recordings among the paths (or bare names), with what their names say.</summary>
    private static List<(string Path, DateTime Made, int Score)> Ours(IEnumerable<string> paths)
    {
        var ours = new List<(string Path, DateTime Made, int Score)>();
        foreach (var path in paths)
        {
            if (ParseName(Path.GetFileName(path)) is { } parsed)
            {
                ours.Add((path, parsed.Made, parsed.Score));
            }
        }

        return ours;
    }

    /// <summary>Best score first, earlier first among equals, then by name: the one order of "best" for the list and the trim.</summary>
    private static IEnumerable<(string Path, DateTime Made, int Score)> BestFirst(List<(string Path, DateTime Made, int Score)> ours) =>
        ours.OrderByDescending(r => r.Score).ThenBy(r => r.Made).ThenBy(r => r.Path, StringComparer.Ordinal);

    /// <summary>Removes the game's recordings that are neither among the ten best nor the last five; the one just written always stays.</summary>
    public static void Trim(string folder, string keep)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + Extension);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var names = files.Select(Path.GetFileName).OfType<string>().ToList();
        var kept = Kept(names);
        kept.Add(Path.GetFileName(keep));
        foreach (var name in names)
        {
            if (!kept.Contains(name) && ParseName(name) != null)
            {
                try
                {
                    File.Delete(Path.Join(folder, name));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Another copy of the game may be reading it; the next trim takes it.
                }
            }
        }
    }
}
