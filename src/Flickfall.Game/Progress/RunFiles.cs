using Flickfall.Host.Input;

namespace Flickfall.Game.Progress;

/// <summary>
/// The files of the data folder that change how a run plays (the saves, the settings, the play log and their
/// backups): a recording carries them, and a replay runs in a folder of its own made from them, so it plays as
/// the recorded run did and never touches the player's own files.
/// </summary>
public static class RunFiles
{
    private static readonly string[] Names =
    [
        SaveSystem.GameDataFileName,
        SaveSystem.PlayerDataFileName,
        SaveSystem.PlayerPrefFileName,
        SaveManager.PlayLogFileName,
        SettingsFile.FileName,
    ];

    /// <summary>
    /// The header of a recording that starts now from the files in the folder. A run's recording leaves the play log
    /// out: it only ever gains the run's entry (and grows with every run), so the run plays the same without it.
    /// </summary>
    public static RecordingHeader Header(int seed, string scene, string versionText, string dataDirectory, bool withPlayLog = true)
    {
        var files = new List<RecordedFile>();
        foreach (var name in Names)
        {
            if (!withPlayLog && name == SaveManager.PlayLogFileName)
            {
                continue;
            }

            foreach (var candidate in (ReadOnlySpan<string>)[name, name + SaveFileStore.BackupSuffix])
            {
                var path = Path.Combine(dataDirectory, candidate);
                if (File.Exists(path) && new FileInfo(path).Length <= RecordingLimits.MaximumFileLength)
                {
                    files.Add(new RecordedFile(candidate, File.ReadAllBytes(path)));
                }
            }
        }

        return new RecordingHeader(seed, scene, versionText, files);
    }

    /// <summary>Writes a recording's files into a folder (made if need be) for its replay.</summary>
    public static void Restore(RecordingHeader header, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in header.Files)
        {
            // The names were checked as plain file names when the recording was read.
            File.WriteAllBytes(Path.Combine(folder, file.Name), file.Contents);
        }
    }
}
