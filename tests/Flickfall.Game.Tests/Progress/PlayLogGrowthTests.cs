using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Progress;

/// <summary>
/// The play log grows on disk, not in memory: runs are added to the file this save manager wrote by copying
/// what is there, and the text stays exactly what encoding the whole log would give.
/// </summary>
public sealed class PlayLogGrowthTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private string LogPath => Path.Join(game.DataDirectory, SaveManager.PlayLogFileName);

    private SaveManager OpenMain()
    {
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
        return SaveManager.Find(game.Host.Scenes)!;
    }

    /// <summary>What the file must hold: the whole log encoded at once.</summary>
    private static byte[] Expected(SaveManager sm, params SaveManager.Round[] rounds) =>
        PlayLogFile.Encode(new SaveManager.PlayLog { version = sm.version, hScore = sm.highScore, hTime = sm.highTime, rounds = [.. rounds] });

    [Fact]
    public void Many_runs_and_a_revive_give_the_text_of_the_whole_log_while_memory_holds_one_run()
    {
        var sm = OpenMain();
        var expected = new List<SaveManager.Round>();
        for (var run = 1; run <= 300; run++)
        {
            sm.currentRound = run;
            sm.AddCard(run % 2 == 0 ? "Aim2" : "Shi1");
            sm.SaveRound(run * 10, run, run % 7);
            expected.Add(new SaveManager.Round(run * 10, run, run % 7, sm.cards));
            if (run % 50 == 0)
            {
                // A revive: the same run's results are saved again and take its entry's place.
                sm.SaveRound((run * 10) + 5, run + 1, 9);
                expected[^1] = new SaveManager.Round((run * 10) + 5, run + 1, 9, sm.cards);
            }

            sm.ClearCard();
        }

        Assert.Equal(Expected(sm, [.. expected]), File.ReadAllBytes(LogPath));
        Assert.Single(sm.playLog.rounds);
        Assert.DoesNotContain(game.Log.Errors, line => line.StartsWith("Could not", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_revive_of_the_only_or_the_latest_run_replaces_just_that_entry(int runsBefore)
    {
        var sm = OpenMain();
        var expected = new List<SaveManager.Round>();
        for (var run = 1; run <= runsBefore; run++)
        {
            sm.currentRound = run;
            sm.SaveRound(run, run, run);
            expected.Add(new SaveManager.Round(run, run, run, ""));
        }

        sm.SaveRound(99, 9, 9);
        expected[^1] = new SaveManager.Round(99, 9, 9, "");

        Assert.Equal(Expected(sm, [.. expected]), File.ReadAllBytes(LogPath));
    }

    [Fact]
    public void A_log_changed_by_someone_else_is_read_whole_and_kept()
    {
        var sm = OpenMain();
        sm.SaveRound(100, 10, 1);
        var outside = new SaveManager.Round(555, 5, 5, " Zon1");
        File.WriteAllBytes(LogPath, Expected(sm, new SaveManager.Round(100, 10, 1, ""), outside));

        sm.currentRound++;
        sm.SaveRound(200, 20, 2);

        Assert.Equal(Expected(sm, new SaveManager.Round(100, 10, 1, ""), outside, new SaveManager.Round(200, 20, 2, "")), File.ReadAllBytes(LogPath));
    }

    [Fact]
    public void A_run_whose_entry_could_not_be_written_does_not_take_the_place_of_the_run_before_it()
    {
        var sm = OpenMain();
        sm.SaveRound(100, 10, 1);
        sm.currentRound++;
        var blocker = Directory.CreateDirectory(LogPath + SaveFileStore.BackupSuffix);   // the old log cannot make way
        sm.SaveRound(200, 20, 2);
        blocker.Delete();

        sm.SaveRound(250, 25, 2);   // the same run's results after a revive

        Assert.Contains(game.Log.Errors, line => line.StartsWith($"Could not write {LogPath}", StringComparison.Ordinal));
        Assert.Equal(Expected(sm, new SaveManager.Round(100, 10, 1, ""), new SaveManager.Round(250, 25, 2, "")), File.ReadAllBytes(LogPath));
    }
}
