/*
 * Checks that a play log in a foreign layout survives new saves and that scanning stays cheap
 * however large the file is. The first test goes through SaveManager: it puts a file in place,
 * saves runs and parses the result. The other two call PlayLogScanner directly, on a file of one
 * gibibyte and on a single overlong value.
 */
using System.Text;
using System.Text.Json;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Progress;

/// <summary>A play log that this save manager did not write is scanned, never read into memory, and none of its runs is lost.</summary>
public sealed class PlayLogScanTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case has its own game and
    /// data directory.
    /// </summary>
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private string LogPath => Path.Join(game.DataDirectory, SaveManager.PlayLogFileName);

    private SaveManager OpenMain()
    {
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
        return SaveManager.Find(game.Host.Scenes)!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_log_in_another_layout_keeps_every_run_as_it_was_and_takes_the_new_one(bool revive)
    {
        var sm = OpenMain();
        // Compact, runs before the head, an unknown field with a nested value: still a play log.
        var foreign = $"{{\"rounds\":[{{\"score\":1,\"time\":2,\"maxC\":3,\"cards\":\" Aim1\",\"extra\":{{\"a\":[1,2]}}}},{{\"score\":4,\"time\":5,\"maxC\":6}}],\"version\":\"{sm.version}\",\"hScore\":9,\"hTime\":5}}";
        File.WriteAllText(LogPath, foreign);
        sm.currentRound = 1;
        if (revive)
        {
            // The entry of the run being played is the file's last: its results after a revive take its place.
            sm.SaveRound(7, 7, 7);
            // Saving rewrote the file, so the foreign text is put back. The manager still counts
            // run 1 as saved, which makes the next save a replacement of the last entry, score 4.
            File.WriteAllText(LogPath, foreign);
        }

        sm.SaveRound(100, 10, 2);
        // A new run number makes the next save add an entry instead of replacing the one with
        // score 100.
        sm.currentRound++;
        sm.SaveRound(200, 20, 3);

        using var log = JsonDocument.Parse(File.ReadAllBytes(LogPath));
        var rounds = log.RootElement.GetProperty("rounds").EnumerateArray().Select(r => r.GetProperty("score").GetInt32()).ToList();
        Assert.Equal(revive ? [1, 100, 200] : [1, 4, 100, 200], rounds);
        Assert.Equal(2, log.RootElement.GetProperty("rounds")[0].GetProperty("extra").GetProperty("a").GetArrayLength());
        Assert.Equal(sm.version, log.RootElement.GetProperty("version").GetString());
        Assert.DoesNotContain(game.Log.Errors, line => line.StartsWith("Could not", StringComparison.Ordinal));
    }

    [Fact]
    public void A_one_gibibyte_log_is_scanned_through_a_small_buffer()
    {
        var path = Path.Join(game.DataDirectory, "big.me");
        Directory.CreateDirectory(game.DataDirectory);
        const long size = 1L << 30;
        // Runs spread out by blank space (which JSON allows between values), so the file is big but quick to write and scan.
        var run = Encoding.UTF8.GetBytes("{\"score\":12345,\"time\":67,\"maxC\":8,\"cards\":\" Aim1 Shi2 Zon3\"}" + new string(' ', 4000) + ",");
        var chunk = new byte[run.Length * (1 << 8)];
        for (var i = 0; i < chunk.Length; i += run.Length)
        {
            run.CopyTo(chunk, i);
        }

        long runs = 0;
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
        {
            file.Write("{\"version\":\"0.1\",\"hScore\":5,\"rounds\":["u8);
            while (file.Length < size)
            {
                file.Write(chunk);
                runs += 1 << 8;
            }

            // Every chunk ends in a comma, so one more run without a comma is needed to close the
            // array as valid JSON.
            file.Write("{\"score\":1}]}"u8);
        }

        try
        {
            // The counter covers this thread only and is read after the chunk was allocated, so
            // building the file does not count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            PlayLogScan? scan;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read))
            {
                scan = PlayLogScanner.Scan(file, out var failure);
                Assert.True(scan != null, failure);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit is 1 MiB, about a thousandth of the file, so holding the runs or the text
            // in memory would exceed it.
            Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated to scan");
            Assert.Equal(runs + 1, scan.RoundCount);
            Assert.Equal(5, scan.HScore);
            // The file ends in "]}", so the array's closing bracket sits two bytes before the end.
            Assert.Equal(new FileInfo(path).Length - 2, scan.Layout!.RoundsEnd);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_value_longer_than_the_scan_takes_makes_the_log_unreadable_not_a_memory_hog()
    {
        // Ten bytes over the limit, in a string that is properly closed, so only its length can
        // make the scan fail.
        var text = "{\"version\":\"" + new string('x', PlayLogScanner.MaxValueBytes + 10) + "\"}";

        Assert.Null(PlayLogScanner.Scan(new MemoryStream(Encoding.UTF8.GetBytes(text)), out var failure));
        Assert.Contains("longer than", failure, StringComparison.Ordinal);
    }
}
