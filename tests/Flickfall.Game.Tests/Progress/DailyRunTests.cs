using Flickfall.Game.Autoplay;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Progress;

/// <summary>The daily run: one seed a day for every player, its results kept like the saves, and a clock that cannot reopen a day.</summary>
public sealed class DailyRunTests
{
    private static readonly DateOnly Day = new(2026, 12, 30);

    [Theory]
    // Each step: the clock's day (offset from Day), the score; then what it became, and the day's best and runs after it.
    [InlineData("0:100", "NewBest", 100, 1)]
    [InlineData("0:100 0:40", "Counted", 100, 2)]
    [InlineData("0:100 0:250", "NewBest", 250, 2)]
    [InlineData("1:100 0:900", "ClockBehind", 0, 0)]          // the clock moved back: the earlier day stays closed
    [InlineData("0:100 5:10 0:900", "ClockBehind", 100, 1)]   // a clock once ahead cannot let today be played again
    [InlineData("-3:50 0:70", "NewBest", 70, 1)]
    public void A_day_counts_its_runs_and_keeps_its_best_but_never_one_before_the_latest_day(string steps, string last, int best, int runs)
    {
        var results = new DailyResults();
        var outcome = DailyOutcome.Counted;
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            outcome = results.Add(Day.AddDays(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(last, outcome.ToString());
        Assert.Equal(best, results.DayOf(Day)?.Best ?? 0);
        Assert.Equal(runs, results.DayOf(Day)?.Runs ?? 0);
    }

    [Fact]
    public void The_results_of_a_revived_run_raise_its_best_without_counting_it_twice()
    {
        var results = new DailyResults();
        results.Add(Day, 100);
        results.Add(Day, 300, sameRun: true);
        Assert.Equal(new DailyDay(Day, 300, 1), results.DayOf(Day));
    }

    [Fact]
    public void Daily_results_survive_a_write_and_an_unreadable_file_falls_back_to_its_backup()
    {
        using var folder = new SaveFolder();
        var ctx = folder.Ctx;
        DailyResults.Record(ctx, Day, 120, sameRun: false, out _);
        DailyResults.Record(ctx, Day.AddDays(1), 80, sameRun: false, out _);
        Assert.Equal([new DailyDay(Day, 120, 1), new DailyDay(Day.AddDays(1), 80, 1)], SaveSystem.LoadDailyResults(ctx).Days);

        // Days out of order are no file of ours: it is set aside, and the backup of the write before is read.
        var path = Path.Join(ctx.DataDirectory, DailyResults.FileName);
        File.WriteAllText(path, """{ "days": [ { "date": "2026-12-31", "best": 1, "runs": 1 }, { "date": "2026-12-30", "best": 9, "runs": 1 } ] }""");
        Assert.Equal([new DailyDay(Day, 120, 1)], SaveSystem.LoadDailyResults(ctx).Days);
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void Every_player_meets_the_same_meteors_on_a_day_whatever_their_own_seed()
    {
        ulong Play(int hostSeed, DateOnly day)
        {
            using var game = new TestGame(seed: hostSeed);
            game.Host.UtcNow = day.ToDateTime(new TimeOnly(10, 0), DateTimeKind.Utc);
            game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
            game.Step();
            game.Host.Scenes.Find("Daily")!.RequireComponent<UiButton>().Click();
            game.Step();
            Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);
            Assert.Equal(DailyRun.SeedOf(day), RunPlan.Of(game.Host)!.seed);
            // The same hand on both: only the day may tell the runs apart.
            game.Host.Input.Source = new BuiltInPlayer(game.Host, seed: 1);
            game.Step(1200);
            return RunDigest.Of(game.Host);
        }

        Assert.Equal(Play(1, Day), Play(99, Day));
        Assert.NotEqual(Play(1, Day), Play(1, Day.AddDays(1)));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(70, false)]
    public void A_daily_played_with_an_assist_is_not_counted(int speed, bool counted)
    {
        using var game = new TestGame();
        game.Host.Assists.GameSpeed = speed;
        game.Host.UtcNow = Day.ToDateTime(new TimeOnly(10, 0), DateTimeKind.Utc);
        game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
        game.Step();
        game.Host.Scenes.Find("Daily")!.RequireComponent<UiButton>().Click();
        game.Step(2);

        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);
        Assert.Equal(counted, RunPlan.Of(game.Host)!.CountsAsDaily);
    }

    [Fact]
    public void A_title_without_a_clock_offers_no_daily()
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        Assert.False(game.Host.Scenes.Find("Daily")!.RequireComponent<UiButton>().Interactable);
    }
}
