using Flickfall.Host.Services;

namespace Flickfall.Desktop.Platform;

/// <summary>Plain lines to the console's output, error lines to its error stream.</summary>
internal sealed class ConsoleLogSink(TextWriter output, TextWriter error) : ILogSink
{
    public void Write(LogChannel channel, string line)
    {
        if (channel == LogChannel.Error)
        {
            error.WriteLine(line);
        }
        else
        {
            output.WriteLine(line);
        }
    }
}

/// <summary>The log file in the data directory, rewritten each run and flushed line by line so a crash keeps it.</summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "flickfall.log";

    private readonly StreamWriter writer;

    private FileLogSink(StreamWriter writer) => this.writer = writer;

    /// <summary>Opens the log file; on failure returns null and says why.</summary>
    public static FileLogSink? TryOpen(string dataDirectory, out string? failure)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = Path.Combine(dataDirectory, FileName);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            failure = null;
            return new FileLogSink(new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"Could not open the log file in '{dataDirectory}': {e.Message}";
            return null;
        }
    }

    public void Write(LogChannel channel, string line)
    {
        try
        {
            writer.WriteLine(channel == LogChannel.Error ? "ERROR " + line : line);
        }
        catch (IOException)
        {
            // A full disk must not take the game down; the console still has the line.
        }
    }

    public void Dispose() => writer.Dispose();
}
