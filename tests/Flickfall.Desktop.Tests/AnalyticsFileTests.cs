/*
 * Checks an event log that appends one JSON object per line, trims itself to a byte limit and
 * answers with a result code when an event cannot be stored. Each test builds an AnalyticsFile
 * over its own temporary path, sends events through CustomEvent, then reads the file back from
 * disk and parses it. FixedClock pins the time where a test compares it or wants equal input. The
 * path may hold a folder, a plain file or nothing, and the cleanup depends on which.
 */
using System.Text.Json;
using Flickfall.Desktop.Platform;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Tests;

/// <summary>The desktop's analytics: one JSON line per event in the data folder, never growing without end.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder: the first two tests leave its creation to
    /// AnalyticsFile, and the refusal test puts a plain file there instead. The GUID keeps test
    /// instances apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws on a missing folder, and a test may end without one, so its
    /// existence is checked first. Directory.Exists is also false for a plain file, which a test
    /// must therefore delete itself.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Each_event_is_one_line_with_its_name_values_and_time()
    {
        // The 250 milliseconds are there to show that the time is written with three decimals, as
        // 15:30:05.250Z.
        var file = new AnalyticsFile(folder, new HostLog(), clock: new FixedClock(new DateTimeOffset(2026, 12, 24, 15, 30, 5, 250, TimeSpan.Zero)));

        var first = file.CustomEvent("PlayerDeath", new Dictionary<string, object> { ["Level"] = 2, ["GameTime"] = 12.5f, ["CurrentEnemy"] = "Meteor \"Fast\"" });
        var second = file.CustomEvent("InitialFlick", new Dictionary<string, object> { ["Direction"] = true });

        Assert.Equal((AnalyticsResult.Ok, AnalyticsResult.Ok), (first, second));
        var lines = File.ReadAllLines(file.FilePath);
        Assert.Equal(2, lines.Length);
        using var death = JsonDocument.Parse(lines[0]);
        Assert.Equal("PlayerDeath", death.RootElement.GetProperty("name").GetString());
        var values = death.RootElement.GetProperty("values");
        Assert.Equal(2, values.GetProperty("Level").GetInt32());
        // 12.5 has an exact binary form, so the round trip through JSON text can be compared
        // without a tolerance.
        Assert.Equal(12.5f, values.GetProperty("GameTime").GetSingle());
        Assert.Equal("Meteor \"Fast\"", values.GetProperty("CurrentEnemy").GetString());
        Assert.Equal("2026-12-24T15:30:05.250Z", death.RootElement.GetProperty("time").GetString());
        using var flick = JsonDocument.Parse(lines[1]);
        Assert.True(flick.RootElement.GetProperty("values").GetProperty("Direction").GetBoolean());
    }

    [Fact]
    public void The_file_keeps_the_newest_events_within_its_limit()
    {
        const long limit = 4096;
        var file = new AnalyticsFile(folder, new HostLog(), maxBytes: limit);

        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(AnalyticsResult.Ok, file.CustomEvent("MenuToggle", new Dictionary<string, object> { ["Toggles"] = i }));
            // Measured after each event, not just at the end, so that a file which outgrows the
            // limit between two trims fails too.
            Assert.True(new FileInfo(file.FilePath).Length <= limit, $"{new FileInfo(file.FilePath).Length} bytes after event {i}");
        }

        var lines = File.ReadAllLines(file.FilePath);
        var indices = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("values").GetProperty("Toggles").GetInt32()).ToList();
        // The newest event must survive the trimming; the oldest are the ones to go.
        Assert.Equal(999, indices[^1]);
        // The expected run starts at the oldest index kept: with 940 first and 60 lines, it is 940
        // to 999. A gap, a repeat or a swap breaks the equality.
        Assert.Equal(Enumerable.Range(indices[0], indices.Count), indices);   // whole lines, in order, none torn
        // Guards against a trim that meets the limit by dropping nearly everything.
        Assert.True(indices.Count > 20, $"only {indices.Count} events kept");
    }

    [Fact]
    public void A_folder_that_cannot_be_written_refuses_the_events_with_one_log_line()
    {
        // A plain file where a parent folder is needed makes creating "data" below it fail, with
        // no need for file permissions.
        File.WriteAllText(folder, "a file where the data folder should be");
        var sink = new RecordingLogSink();
        var log = new HostLog();
        log.AddSink(sink);
        var file = new AnalyticsFile(Path.Combine(folder, "data"), log);

        var results = Enumerable.Range(0, 3).Select(_ => file.CustomEvent("PlayerRestart", new Dictionary<string, object>())).ToList();
        // Deleted before the assertions, so that a failing one leaves no file behind, and so that
        // the last assertion can use the path as a folder.
        File.Delete(folder);

        Assert.All(results, r => Assert.Equal(AnalyticsResult.WriteFailed, r));
        Assert.Single(sink.Errors);
        // A DateTime is not an accepted value type, and this is reported apart from a failed
        // write.
        Assert.Equal(AnalyticsResult.InvalidData, new AnalyticsFile(folder, log).CustomEvent("Odd", new Dictionary<string, object> { ["When"] = DateTime.MinValue }));
    }

    [Theory]
    [InlineData("lines")]
    [InlineData("no line break")]
    public void A_one_gibibyte_file_is_trimmed_from_its_tail_in_bounded_memory(string content)
    {
        // Sparse: a gibibyte of zeros (one endless line) costs the disk nothing; its last 64 KiB hold whole events.
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, AnalyticsFile.FileName);
        const long size = 1L << 30;
        var events = new List<byte[]>();
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
        {
            stream.SetLength(size);
            if (content == "lines")
            {
                var written = 0L;
                // The size is tested before each line is added, so the total ends at 64 KiB or
                // less than one line beyond it.
                for (var i = 0; written < 64 * 1024; i++)
                {
                    events.Add(AnalyticsFile.Line("Old", new Dictionary<string, object> { ["I"] = i }, DateTimeOffset.UnixEpoch));
                    written += events[^1].Length;
                }

                // Starting this far before the end makes the last event finish exactly at the
                // file's end, with zeros in front of the first one.
                stream.Position = size - written;
                events.ForEach(e => stream.Write(e));
            }
        }

        var file = new AnalyticsFile(folder, new HostLog(), maxBytes: 16 * 1024, clock: new FixedClock(DateTimeOffset.UnixEpoch));
        // The counter covers the calling thread alone, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = file.CustomEvent("New", new Dictionary<string, object>());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(AnalyticsResult.Ok, result);
        // The allowance is 256 KiB against a file of 1 GiB, so reading the whole file into memory
        // fails here.
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes allocated to trim");
        var lines = File.ReadAllLines(path);
        Assert.True(new FileInfo(path).Length <= 16 * 1024);
        Assert.Contains("\"New\"", lines[^1], StringComparison.Ordinal);
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());   // whole lines only
        // With events in the tail, some old lines fit in 16 KiB beside the new one. Without a line
        // break there is no whole line to keep, so the new event stands alone.
        Assert.Equal(content == "lines", lines.Length > 1);
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
