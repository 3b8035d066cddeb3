using Flickfall.Game.Progress;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Progress;

/// <summary>A fresh persistent data directory per test, with a log that keeps every line.</summary>
internal sealed class SaveFolder : IDisposable
{
    private readonly DirectoryInfo directory = Directory.CreateTempSubdirectory("flickfall-saves-");

    public SaveFolder()
    {
        var log = new HostLog();
        log.AddSink(Sink);
        Ctx = new SaveContext(directory.FullName, log);
    }

    public RecordingLogSink Sink { get; } = new();

    public SaveContext Ctx { get; }

    public string PathOf(string fileName) => Path.Join(directory.FullName, fileName);

    /// <summary>Names of the files in the directory, sorted.</summary>
    public string[] FileNames()
    {
        var names = directory.GetFiles().Select(f => f.Name).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>Removes every file, for tests that reuse one folder for many cases.</summary>
    public void Clear()
    {
        foreach (var file in directory.GetFiles())
        {
            file.Delete();
        }

        Sink.Lines.Clear();
    }

    public void Dispose() => directory.Delete(recursive: true);
}
