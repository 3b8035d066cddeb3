using Flickfall.Host.Services;

namespace Flickfall.Game.Progress;

internal enum FileReadStatus
{
    Missing,
    Empty,
    TooLarge,
    Failed,

    /// <summary>Another program holds the file (a backup or a virus scanner): the file may be sound, so it is no corruption.</summary>
    InUse,
    Read,
}

internal readonly record struct FileContents(FileReadStatus Status, byte[] Bytes, string Detail)
{
    public static FileContents Of(FileReadStatus status, string detail = "") => new(status, [], detail);
}

/// <summary>Why a write failed: the system's words for the log, and a short reason for the player.</summary>
public sealed record WriteFailure(string Message, string ForPlayer);

/// <summary>
/// Whole-file reads with a size limit, moving unreadable files aside, and writes that never leave a
/// half-written save behind: the bytes go to a temporary file in the same folder, are flushed to disk,
/// and only then take the save's place, the previous save staying beside it as a backup.
/// </summary>
internal static class SaveFileStore
{
    /// <summary>The largest save file that is decoded at all; ours are a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";

    /// <summary>How many unreadable copies of one file are kept before further ones are left in place.</summary>
    public const int MaxCorruptCopies = 100;

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>How often a read that meets another program's lock is tried again, and how long apart.</summary>
    public const int InUseRetries = 5;

    public static readonly TimeSpan InUseRetryDelay = TimeSpan.FromMilliseconds(40);

    /// <summary>Reads a file whole; a file another program holds is tried again a few times before it counts as in use.</summary>
    public static FileContents ReadWhole(string path) => ReadWhole(path, InUseRetries, Thread.Sleep);

    internal static FileContents ReadWhole(string path, int retries, Action<TimeSpan> wait)
    {
        for (var attempt = 0; ; attempt++)
        {
            var contents = ReadWholeOnce(path);
            if (contents.Status != FileReadStatus.InUse || attempt >= retries)
            {
                return contents;
            }

            wait(InUseRetryDelay);
        }
    }

    private static FileContents ReadWholeOnce(string path)
    {
        if (!File.Exists(path))
        {
            return FileContents.Of(FileReadStatus.Missing);
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = stream.Length;
            if (length == 0)
            {
                return FileContents.Of(FileReadStatus.Empty);
            }

            if (length > MaxFileBytes)
            {
                return FileContents.Of(FileReadStatus.TooLarge,
                    $"it is {length} bytes, more than the {MaxFileBytes} a save file may hold");
            }

            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return new FileContents(FileReadStatus.Read, bytes, "");
        }
        catch (IOException ex) when (FileErrors.IsInUse(ex))
        {
            return FileContents.Of(FileReadStatus.InUse, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FileContents.Of(FileReadStatus.Failed, ex.Message);
        }
    }

    /// <summary>
    /// Renames an unreadable file to the first free "<c>name.corrupt</c>", "<c>name.1.corrupt</c>", … so that
    /// the next save cannot overwrite what it held. Returns the new path, or null with the reason.
    /// </summary>
    public static string? MoveAside(string path, out string failure)
    {
        failure = "";
        for (var copy = 0; copy < MaxCorruptCopies; copy++)
        {
            var target = copy == 0 ? path + CorruptSuffix : $"{path}.{copy}{CorruptSuffix}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
                return null;
            }
        }

        failure = $"{MaxCorruptCopies} unreadable copies are kept already";
        return null;
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> by what <paramref name="write"/> puts in the stream (which may
    /// still read the old file); returns null, or why it failed, with the player's words for the failure.
    /// </summary>
    public static WriteFailure? Write(string path, Action<Stream> write)
    {
        var temp = TemporaryFiles.PathFor(path);
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                File.Replace(temp, path, BackupPathOf(path), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path);
            }

            // The swap is a change to the folder: flushed too, a power cut right after the save keeps it. The
            // save has taken the old file's place either way, so a failed flush is no failed save.
            if (!string.IsNullOrEmpty(folder))
            {
                _ = FolderSync.Flush(folder);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temp);
            return new WriteFailure(ex.Message, FileErrors.ReasonForPlayer(ex));
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next start of the game removes it.
        }
    }
}
