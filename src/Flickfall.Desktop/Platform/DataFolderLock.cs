using Flickfall.Host.Services;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// One data folder, one game: a session holds this lock on its data folder from before its first write to its
/// end, so a second copy of the game on the same folder stops before it writes anything, instead of the two
/// overwriting each other's saves. The system drops the lock with the process, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "flickfall.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder's lock (the folder exists); null with the reason when another copy of the game holds it
    /// or the lock cannot be made. Once taken, the temporary files of writes cut off in an earlier session go.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None: an exclusive lock of the whole file (a lock the system keeps on Linux and macOS too).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            problem = null;
            TemporaryFiles.RemoveLeftovers(folder);
            return new DataFolderLock(file);
        }
        catch (IOException e) when (FileErrors.IsInUse(e))
        {
            problem = $"the data folder '{folder}' is in use by another copy of Flickfall. Close that one first, or give another folder with --data-dir DIR.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{folder}' cannot be locked for this session ({e.Message.TrimEnd('.')}). Give another folder with --data-dir DIR.";
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
