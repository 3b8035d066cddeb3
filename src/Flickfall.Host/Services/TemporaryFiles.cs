namespace Flickfall.Host.Services;

/// <summary>
/// The temporary files a file is written through before it takes the old one's place: named after the target, with
/// a part no other writer uses, so two writers of one file (two copies of the game, or a save and a trim) never
/// write into each other's temporary file.
/// </summary>
public static class TemporaryFiles
{
    public const string Suffix = ".tmp";

    private const int UniqueLength = 16;

    /// <summary>A fresh temporary path for a write of <paramref name="path"/>: "name.0123456789abcdef.tmp".</summary>
    public static string PathFor(string path) => $"{path}.{Guid.NewGuid().ToString("N")[..UniqueLength]}{Suffix}";

    /// <summary>Whether a file name is one <see cref="PathFor"/> makes (left behind by a write that was cut off).</summary>
    public static bool IsLeftover(string name)
    {
        if (!name.EndsWith(Suffix, StringComparison.Ordinal) || name.Length < Suffix.Length + UniqueLength + 2)
        {
            return false;
        }

        var unique = name.AsSpan(name.Length - Suffix.Length - UniqueLength - 1, UniqueLength + 1);
        return unique[0] == '.' && !unique[1..].ContainsAnyExcept("0123456789abcdef");
    }

    /// <summary>Deletes the temporary files that cut-off writes left in the folder; only while no other copy of the game uses it.</summary>
    public static void RemoveLeftovers(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + Suffix))
            {
                if (IsLeftover(Path.GetFileName(file)))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers harm nothing but the space they take.
        }
    }
}
