namespace Flickfall.Host.Input;

/// <summary>
/// What a recording file may be and hold, checked in one place for every reader (a replay, a list of recordings):
/// a regular file of a bounded size, a bounded number of frames, short texts and plain file names that are safe
/// to write on any system.
/// </summary>
public static class RecordingLimits
{
    /// <summary>The largest recording read at all: far more than a day of play.</summary>
    public const long MaximumBytes = 256L << 20;

    /// <summary>The most frames a recording may declare: a day of play at 60 frames a second.</summary>
    public const long MaximumFrames = 24L * 60 * 60 * 60;

    /// <summary>Files of the data folder a recording may carry, and the size of each.</summary>
    public const int MaximumFiles = 16;

    public const int MaximumFileLength = 4 << 20;

    public const int MaximumTouches = 10;

    /// <summary>The longest text of a header (the scene, the version, an option's name or value), in UTF-8 bytes.</summary>
    public const int MaximumTextBytes = 256;

    /// <summary>The most options a header may carry.</summary>
    public const int MaximumOptions = 32;

    private const int MaximumNameLength = 128;

    /// <summary>Names Windows keeps for devices, whatever follows a dot: a file of that name there is no file.</summary>
    private static readonly string[] DeviceNames =
    [
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    ];

    /// <summary>A file name a recording may carry: one plain name, no folder, nothing hidden, no device of any system.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= MaximumNameLength
        && name == Path.GetFileName(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|']) < 0
        && !name.Any(char.IsControl)
        && !name.StartsWith('.')
        && !name.EndsWith('.')
        && !name.EndsWith(' ')
        && !IsDeviceName(name);

    /// <summary>Whether Windows takes the name for a device ("con", "NUL.txt", "com1 .log"), on whatever system it is asked.</summary>
    public static bool IsDeviceName(string name)
    {
        var stem = name;
        var dot = stem.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            stem = stem[..dot];
        }

        stem = stem.TrimEnd(' ');
        return DeviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Reads a recording file whole: only a regular file (a device or a pipe reports no size and is refused
    /// before it is opened, so it can neither stream for ever nor hang), and no more than
    /// <see cref="MaximumBytes"/>, whatever size the file claims. Null with the reason when it cannot be read.
    /// </summary>
    public static byte[]? ReadFile(string path, out string failure)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                failure = "there is no such file";
                return null;
            }

            if (info.Length == 0)
            {
                failure = "it is empty, or not a regular file (a device or a pipe)";
                return null;
            }

            if (info.Length > MaximumBytes)
            {
                failure = $"it is {info.Length} bytes, more than the {MaximumBytes} a recording may be";
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            var bytes = new byte[info.Length];
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read < bytes.Length || stream.ReadByte() >= 0)
            {
                failure = "it changed size while it was read";
                return null;
            }

            failure = "";
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e.Message;
            return null;
        }
    }
}
