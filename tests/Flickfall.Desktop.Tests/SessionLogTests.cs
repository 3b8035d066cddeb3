/*
 * Covers the log file and crash reports from a failing disk up to the next start of the game. The
 * lower tests drive FileLogSink with a clock of their own, so the time stamps are exact; the last
 * one goes through SessionLog, which writes a report on a crash and names it at the following
 * start. Sessions in one folder must be closed before the next opens, since opening moves the
 * existing log to the previous name.
 */
using Flickfall.Desktop.Platform;
using Flickfall.Host.Services;
using Flickfall.Tests.Support;

namespace Flickfall.Desktop.Tests;

public sealed class SessionLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test makes the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(FailingStream.Fault.DiskFull, 0)]
    [InlineData(FailingStream.Fault.DiskFull, 40)]
    [InlineData(FailingStream.Fault.ReadOnly, 0)]
    public void A_log_on_a_disk_that_stops_taking_writes_never_throws_and_says_so_once(FailingStream.Fault fault, int bytesTaken)
    {
        var console = new StringWriter();
        // The first two lines take 17 and 24 bytes with one-byte line ends, 41 together, so a
        // limit of 40 is reached within the second line, after some writing has worked.
        var sink = new FileLogSink(new FailingStream(fault: fault) { FailAfterBytes = bytesTaken }, "/data/flickfall.log", console, () => TimeSpan.FromSeconds(1.5));
        var log = new HostLog();
        log.AddSink(sink);

        for (var i = 0; i < 5; i++)
        {
            log.Log($"line {i}");
            log.LogError($"error {i}");
        }

        sink.Dispose();
        // A second Dispose must neither throw nor add another warning; the single line asserted
        // below covers ten log calls and both disposals.
        sink.Dispose();

        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(said);
        Assert.StartsWith("warning: the log file '/data/flickfall.log' cannot be written (", line, StringComparison.Ordinal);
        // The crash report still has what the file could not take.
        Assert.Equal("    1.500 ERROR error 4", sink.RecentLines.Last());
    }

    [Fact]
    public void The_log_keeps_the_previous_session_as_log_1_and_stamps_every_line_with_the_time_since_start()
    {
        foreach (var session in new[] { "first", "second" })
        {
            // The sink's clock reads this variable, so assigning to it later moves the time on for
            // the next line.
            var elapsed = TimeSpan.Zero;
            using var sink = FileLogSink.TryOpen(Path.Combine(folder, "nested"), TextWriter.Null, () => elapsed, out var failure);
            Assert.NotNull(sink);
            sink.Write(LogChannel.Plain, session);
            elapsed = TimeSpan.FromSeconds(62.25);
            sink.Write(LogChannel.Error, "trouble");
        }

        Assert.Equal(["    0.000 second", "   62.250 ERROR trouble"], File.ReadAllLines(Path.Combine(folder, "nested", FileLogSink.FileName)));
        Assert.Equal(["    0.000 first", "   62.250 ERROR trouble"], File.ReadAllLines(Path.Combine(folder, "nested", FileLogSink.PreviousFileName)));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_not_thrown()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "file");   // a file where the data folder should be
        File.WriteAllText(blocker, "");

        Assert.Null(FileLogSink.TryOpen(Path.Combine(blocker, "data"), TextWriter.Null, () => TimeSpan.Zero, out var failure));
        Assert.Contains("log file", failure, StringComparison.Ordinal);
    }

    [Fact]
    public void A_crash_writes_a_report_with_the_error_and_the_last_lines_and_the_next_start_names_it_once()
    {
        var console = new StringWriter();
        using (var session = SessionLog.InFolder(folder, console, console))
        {
            // Five more lines than are kept, numbered from 0 to RecentLineCount + 4, so steps 0 to
            // 4 must have dropped out of the report.
            for (var i = 0; i < FileLogSink.RecentLineCount + 5; i++)
            {
                session.Log.Log($"step {i}");
            }

            session.Crash(new InvalidOperationException("the meteor list went wrong"));
        }

        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains("System.InvalidOperationException: the meteor list went wrong", text, StringComparison.Ordinal);
        Assert.Contains($"step {FileLogSink.RecentLineCount + 4}\n", text, StringComparison.Ordinal);
        // The line end matters: without it "step 4" would also match "step 40".
        Assert.DoesNotContain("step 4\n", text, StringComparison.Ordinal);
        Assert.Contains($"The report of this error is in '{report}'.", console.ToString(), StringComparison.Ordinal);

        // Two starts in turn: the first is told of the report, the second gets null and prints
        // nothing.
        foreach (var expected in new[] { report, null })
        {
            var next = new StringWriter();
            using var session = SessionLog.InFolder(folder, next, next);
            Assert.Equal(expected, session.TellAboutLastCrash());
            Assert.Equal(expected == null ? "" : $"The last session stopped on an error; its report is in '{report}'.\n", next.ToString());
            // Only the first start can check this, because the second one moves a newer log into
            // the previous name.
            if (expected != null)
            {
                // The crashed session's log, with the error in it, is kept as the previous log.
                Assert.Contains("the meteor list went wrong", File.ReadAllText(Path.Combine(folder, FileLogSink.PreviousFileName)), StringComparison.Ordinal);
            }
        }
    }
}
