using System.Text;
using Flickfall.Game.Progress;

namespace Flickfall.Game.Tests.Progress;

/// <summary>The play log's later fields (level, meteors struck, mega blasts, the death's cause) round-trip, and a log without them still reads.</summary>
public sealed class PlayLogFieldsTests
{
    [Fact]
    public void An_older_run_reads_with_its_facts_unknown_beside_a_newer_one_that_keeps_them()
    {
        var text = """
            { "version": "0.1", "hScore": 9, "hTime": 3, "rounds": [
              { "score": 5, "time": 2, "maxC": 1, "cards": "" },
              { "score": 9, "time": 3, "maxC": 4, "cards": " Shi1", "level": 2, "struck": 31, "megas": 1, "cause": "goo" } ] }
            """;
        var runs = Read(Encoding.UTF8.GetBytes(text));
        Assert.Equal(new PlayLogRun(5, 2, 1, null, null, null, null), runs[0]);
        Assert.Equal(new PlayLogRun(9, 3, 4, 2, 31, 1, DeathCauses.Goo), runs[1]);
        Assert.Equal(DeathCauses.Group.Unknown, DeathCauses.GroupOf(runs[0].Cause));
        Assert.Equal(DeathCauses.Group.Variant, DeathCauses.GroupOf(runs[1].Cause));

        // Written again, the newer run keeps its facts and the older one gains none.
        var log = new SaveManager.PlayLog
        {
            rounds =
            [
                new SaveManager.Round(5, 2, 1, ""),
                new SaveManager.Round(9, 3, 4, " Shi1") { level = 2, struck = 31, megas = 1, cause = DeathCauses.Goo },
            ],
        };
        Assert.Equal(runs, Read(PlayLogFile.Encode(log)));
    }

    private static List<PlayLogRun> Read(byte[] bytes)
    {
        var runs = new List<PlayLogRun>();
        var scan = PlayLogScanner.Scan(new MemoryStream(bytes), out var failure, runs.Add);
        Assert.True(scan != null, failure);
        return runs;
    }
}
