namespace Flickfall.Host.Services;

/// <summary>What a file operation's error means, told apart by its code the same way on every system.</summary>
public static class FileErrors
{
    /// <summary>A sharing or lock violation (Windows), or a lock another process holds (the error Linux and macOS report for it).</summary>
    public static bool IsInUse(IOException ex)
    {
        const int sharingViolation = 0x20, lockViolation = 0x21, wouldBlockLinux = 11, wouldBlockMac = 35;
        if (OperatingSystem.IsWindows())
        {
            var code = ex.HResult & 0xFFFF;
            return code is sharingViolation or lockViolation;
        }

        return ex.HResult == (OperatingSystem.IsMacOS() ? wouldBlockMac : wouldBlockLinux);
    }

    /// <summary>
    /// The kind of a failed write as the player's notice names it ("disk_full", "no_access", "read_only" or
    /// "not_written"): a full disk and a folder that takes no writes are the common two.
    /// </summary>
    public static string ReasonForPlayer(Exception ex)
    {
        const int diskFullWindows = 0x70, handleDiskFullWindows = 0x27, noSpaceUnix = 28, quotaLinux = 122, quotaMac = 69, readOnlyFileSystem = 30;
        if (ex is UnauthorizedAccessException)
        {
            return "no_access";
        }

        var code = OperatingSystem.IsWindows() ? ex.HResult & 0xFFFF : ex.HResult;
        var full = OperatingSystem.IsWindows()
            ? code is diskFullWindows or handleDiskFullWindows
            : code == noSpaceUnix || code == (OperatingSystem.IsMacOS() ? quotaMac : quotaLinux);
        if (full)
        {
            return "disk_full";
        }

        return !OperatingSystem.IsWindows() && code == readOnlyFileSystem ? "read_only" : "not_written";
    }
}
