namespace Flickfall.Host.Services;

/// <summary>Which of the log's two channels a line went to.</summary>
public enum LogChannel
{
    Plain,
    Error,
}

/// <summary>Receives every line written to a <see cref="HostLog"/>.</summary>
public interface ILogSink
{
    void Write(LogChannel channel, string line);
}

/// <summary>
/// The host's log with its plain and error channels. Lines go to every attached sink;
/// with no sink attached they are dropped, which keeps tests quiet. Lines may come from more than one thread
/// (the window's and the one that builds the game beside it while the window opens): they go out one at a time.
/// </summary>
public sealed class HostLog
{
    private readonly List<ILogSink> sinks = [];

    public void AddSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Remove(sink);
        }
    }

    public void Log(string line) => Write(LogChannel.Plain, line);

    public void LogError(string line) => Write(LogChannel.Error, line);

    private void Write(LogChannel channel, string line)
    {
        lock (sinks)
        {
            for (var i = 0; i < sinks.Count; i++)
            {
                sinks[i].Write(channel, line);
            }
        }
    }
}

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class RecordingLogSink : ILogSink
{
    public List<(LogChannel Channel, string Line)> Lines { get; } = [];

    public IEnumerable<string> Plain => Lines.Where(l => l.Channel == LogChannel.Plain).Select(l => l.Line);

    public IEnumerable<string> Errors => Lines.Where(l => l.Channel == LogChannel.Error).Select(l => l.Line);

    public void Write(LogChannel channel, string line) => Lines.Add((channel, line));
}
