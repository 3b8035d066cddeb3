namespace Flickfall.Desktop.Platform;

/// <summary>Where the game keeps its saves and log when the command line does not say.</summary>
internal static class DataDirectories
{
    public const string AppFolder = "Flickfall";

    /// <summary>The platform's data folder for the game; null when the system has no home folder to offer.</summary>
    public static string? Default()
    {
        if (OperatingSystem.IsLinux())
        {
            return ForLinux(
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        // Never the program's own folder: it may be shared, read-only or replaced by the next update.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, AppFolder);
    }

    /// <summary>
    /// The XDG data home: $XDG_DATA_HOME when it is an absolute path (relative values are to be ignored),
    /// else ~/.local/share; null without either.
    /// </summary>
    public static string? ForLinux(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolder);
        }

        if (string.IsNullOrEmpty(home))
        {
            return null;
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
