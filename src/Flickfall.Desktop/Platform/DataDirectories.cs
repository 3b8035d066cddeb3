namespace Flickfall.Desktop.Platform;

/// <summary>Where the game keeps its saves and log when the command line does not say.</summary>
internal static class DataDirectories
{
    public const string AppFolder = "Flickfall";

    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            return ForLinux(
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(local) ? AppContext.BaseDirectory : local, AppFolder);
    }

    /// <summary>
    /// The XDG data home: $XDG_DATA_HOME when it is an absolute path (relative values are to be ignored),
    /// else ~/.local/share.
    /// </summary>
    public static string ForLinux(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolder);
        }

        if (string.IsNullOrEmpty(home))
        {
            home = AppContext.BaseDirectory;
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
