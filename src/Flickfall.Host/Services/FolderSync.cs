using System.Runtime.InteropServices;

namespace Flickfall.Host.Services;

/// <summary>
/// Makes a rename inside a folder survive a power cut. Flushing a file puts its bytes on the disk, but the
/// rename that swaps it in is a change to the folder, which the system may keep in memory for a while: a cut
/// then brings back the old save, or none. On Linux and macOS the folder itself is flushed; Windows offers no
/// such call and journals the rename itself.
/// </summary>
public static partial class FolderSync
{
    /// <summary>Flushes the folder's entries to disk; null when done (or not needed here), else why not.</summary>
    public static string? Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        // Read-only is all a folder can be opened as, and all fsync needs.
        var descriptor = Open(folder, 0);
        if (descriptor < 0)
        {
            return $"could not open '{folder}' (error {Marshal.GetLastPInvokeError()})";
        }

        try
        {
            return Fsync(descriptor) == 0 ? null : $"could not flush '{folder}' (error {Marshal.GetLastPInvokeError()})";
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);
}
