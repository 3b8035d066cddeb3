using System.Globalization;
using System.Text;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Platform;

/// <summary>Plain lines to the console's output, error lines to its error stream; a closed console loses them quietly.</summary>
internal sealed class ConsoleLogSink(TextWriter output, TextWriter error) : ILogSink
{
    public void Write(LogChannel channel, string line)
    {
        try
        {
            (channel == LogChannel.Error ? error : output).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nobody reads a console that is gone.
        }
    }
}

/// <summary>
/// The session's log file in the data directory. The previous session's log is kept beside it as
/// "flickfall.log.1", so the trace of a crash outlives the start that follows. Every line starts with the
/// seconds since the program started and goes straight to the file, so a crash keeps it. Writing never throws:
/// when the file stops taking lines (a full or read-only disk) the console is told once and the game plays on,
/// logging to the console alone.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "flickfall.log";
    public const string PreviousFileName = "flickfall.log.1";

    /// <summary>Lines kept in memory for a crash report.</summary>
    public const int RecentLineCount = 200;

    private readonly Stream stream;
    private readonly TextWriter console;
    private readonly Func<TimeSpan> sinceStart;
    private readonly Queue<string> recent = new(RecentLineCount);
    private bool broken;

    /// <param name="stream">The file; the sink owns it.</param>
    /// <param name="path">The file's path, for the line that says it cannot be written.</param>
    /// <param name="console">Where that line goes.</param>
    /// <param name="sinceStart">Time since the program started.</param>
    internal FileLogSink(Stream stream, string path, TextWriter console, Func<TimeSpan> sinceStart)
    {
        this.stream = stream;
        Path = path;
        this.console = console;
        this.sinceStart = sinceStart;
    }

    public string Path { get; }

    /// <summary>The last lines written (or meant to be), oldest first, each with its time.</summary>
    public IReadOnlyCollection<string> RecentLines => recent;

    /// <summary>Keeps the previous log as "flickfall.log.1" and opens a new one; on failure returns null and says why.</summary>
    public static FileLogSink? TryOpen(string dataDirectory, TextWriter console, Func<TimeSpan> sinceStart, out string? failure)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            }

            // Unbuffered: a line is in the file once written, and nothing is left over to fail at closing.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            failure = null;
            return new FileLogSink(stream, path, console, sinceStart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"Could not open the log file '{path}': {e.Message}";
            return null;
        }
    }

    /// <summary>A line as the file holds it: the seconds since start, "ERROR " on the error channel, the text.</summary>
    public static string Stamp(TimeSpan sinceStart, LogChannel channel, string line) =>
        string.Create(CultureInfo.InvariantCulture, $"{sinceStart.TotalSeconds,9:0.000} {(channel == LogChannel.Error ? "ERROR " : "")}{line}");

    public void Write(LogChannel channel, string line)
    {
        var stamped = Stamp(sinceStart(), channel, line);
        if (recent.Count == RecentLineCount)
        {
            recent.Dequeue();
        }

        recent.Enqueue(stamped);
        if (broken)
        {
            return;
        }

        try
        {
            stream.Write(Encoding.UTF8.GetBytes(stamped + "\n"));
            stream.Flush();
        }
#pragma warning disable CA1031 // whatever the file system throws, the log must not take the game down
        catch (Exception e)
#pragma warning restore CA1031
        {
            Break(e);
        }
    }

    public void Dispose()
    {
        try
        {
            stream.Dispose();
        }
#pragma warning disable CA1031 // closing a log on a failing disk is no reason to crash at the very end
        catch (Exception e)
#pragma warning restore CA1031
        {
            Break(e);
        }
    }

    private void Break(Exception e)
    {
        if (broken)
        {
            return;
        }

        broken = true;
        try
        {
            console.WriteLine($"warning: the log file '{Path}' cannot be written ({e.Message}); the log goes to the console only from now on.");
        }
        catch (Exception consoleFailure) when (consoleFailure is IOException or ObjectDisposedException)
        {
            // No console either: the game still plays.
        }
    }
}
