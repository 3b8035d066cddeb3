/*
 * Checks which events a run's end and the tutorial send to the analytics service, with which
 * values, and which line each leaves in the log. The tests about leaving the results start from
 * OpenContinueMenu, which brings a fresh game to its death, and then restart, let the countdown
 * run out or click through to another screen. The others call AnalyticsManager directly. Sent
 * events gather in game.Analytics.Events in sending order, and the outcome lines are read from
 * game.Log.Errors even when the outcome is Ok.
 */
using Flickfall.Game.Analytics;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Analytics;

/// <summary>The events of a run's end, as the service receives them and as the log shows them.</summary>
public class AnalyticsTests
{
    /// <summary>A run that has died and waits in the continue menu.</summary>
    private static ContinueMenu OpenContinueMenu(TestGame game)
    {
        // One frame runs before the scene is searched, and thirty more pass after the battle
        // starts, so the run has some game time behind it when it dies.
        game.Step();
        game.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        game.Step(30);
        var gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        // Planted before GameOver so that the death event has known numbers to report: the restart
        // test expects 42 back as Score and 5 as MaxCombo.
        gm.bumpScore = 42;
        gm.maxCombo = 5;
        // The stages of a death are called by hand in this order, so no meteor has to reach the
        // base; the step after them gives the menu a frame before its component is taken.
        gm.GameOver();
        gm.ShowResults();
        gm.AskForContinue();
        game.Step();
        return gm.continueObj!.RequireComponent<ContinueMenu>();
    }

    [Fact]
    public void A_restart_from_the_continue_menu_sends_the_death_then_the_restart()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        var menu = OpenContinueMenu(game);
        var ms = game.Host.Scenes.FindWithTag(MeteorSpawn.Tag)!.RequireComponent<MeteorSpawn>();

        menu.RestartNow();

        // The list has not been cleared since the game was made, so this also proves that starting
        // the battle sent nothing and that the death went out just once.
        Assert.Equal([AnalyticsManager.PlayerDeath, AnalyticsManager.PlayerRestartEvent], game.Analytics.Events.Select(e => e.Name));
        var death = game.Analytics.Events[0].Values;
        // The keys are compared in order, so adding, dropping or moving a value of the event fails
        // here.
        Assert.Equal(["Level", "EnemiesRemain", "CurrentEnemy", "GameTime", "MaxCombo", "Coin", "Break", "Escalate", "Score"], death.Keys);
        Assert.Equal(ms.enemiesRemain, death["EnemiesRemain"]);
        // The type is pinned first because the cast on the next line unboxes, and would throw on
        // an int or a double.
        Assert.IsType<float>(death["GameTime"]);
        Assert.True((float)death["GameTime"] > 0f);
        Assert.Equal(5, death["MaxCombo"]);
        Assert.Equal(42, death["Score"]);
        Assert.IsType<string>(death["CurrentEnemy"]);
        Assert.Empty(game.Analytics.Events[1].Values);
        // Only lines opening with "<<" count, so an unrelated error in the log does not upset the
        // comparison.
        var lines = game.Log.Errors.Where(l => l.StartsWith("<<", StringComparison.Ordinal)).ToList();
        Assert.Equal(["<<PlayerDeath Event>> --- Ok", "<<PlayerRestart Event>> --- Ok"], lines);
    }

    [Fact]
    public void A_countdown_that_runs_out_sends_the_death_alone_and_a_refused_event_is_only_logged()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        OpenContinueMenu(game);
        // Set once the menu is open but before the countdown ends, so the death event is the one
        // that meets the refusal.
        game.Analytics.Result = AnalyticsResult.TooManyRequests;

        // Nothing is clicked during these 600 frames: the countdown has to end the run by itself.
        game.Step(60 * 10);

        // The refused event is still in the list, since the double records what was sent whatever
        // it answers, and no restart event follows it.
        Assert.Equal([AnalyticsManager.PlayerDeath], game.Analytics.Events.Select(e => e.Name));
        Assert.Contains("<<PlayerDeath Event>> --- TooManyRequests", game.Log.Errors);
        Assert.Contains("Timer reached. Restarting...", game.Log.Plain);
        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("SkillTree", "SkillTree")]
    [InlineData("ResultsMenu", GameScenes.Menu)]
    public void Leaving_the_results_for_another_screen_reports_the_death(string button, string scene)
    {
        using var game = new TestGame(scene: GameScenes.Main);
        // Both buttons belong to the results, so the test goes back there from the continue menu
        // and steps a frame before it looks for one.
        var gm = OpenContinueMenu(game).gm!;
        gm.BackToResult();
        game.Step();

        game.Host.Scenes.Find(button)!.RequireComponent<UiButton>().Click();
        game.Step();

        Assert.Equal([AnalyticsManager.PlayerDeath], game.Analytics.Events.Select(e => e.Name));
        Assert.Equal(scene, game.Host.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(false, true, "no meteor spawner")]
    [InlineData(true, false, "no game manager")]
    public void A_scene_without_the_runs_partners_sends_no_death_rather_than_one_of_zeros(bool spawner, bool gameManager, string reason)
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step();
        var analytics = game.Host.Scenes.FindComponent<AnalyticsManager>()!;
        // Each row takes away one partner and leaves the other as the scene set it, so the logged
        // reason can name only the missing one.
        analytics.ms = spawner ? analytics.ms : null;
        analytics.gm = gameManager ? analytics.gm : null;
        game.Analytics.Events.Clear();

        analytics.PlayerDeathEvent();

        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == AnalyticsManager.PlayerDeath);
        Assert.Contains(game.Log.Errors, l => l == $"<<PlayerDeath Event>> not sent: this scene has {reason}.");
    }

    [Fact]
    public void The_tutorial_and_first_flick_reports_carry_their_values_and_lines()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(3);
        var analytics = AnalyticsManager.Of(game.Host)!;

        analytics.TutorialProgression(2);
        analytics.TrackInitialFlick(true);

        // Indexes 0 and 1 hold only while the three opening frames send nothing, as the list is
        // not cleared here.
        Assert.Equal((AnalyticsManager.TutorialProgress, 2), (game.Analytics.Events[0].Name, game.Analytics.Events[0].Values["Tutorial"]));
        Assert.IsType<float>(game.Analytics.Events[0].Values["TutorialTime"]);
        Assert.Equal(true, game.Analytics.Events[1].Values["Direction"]);
        Assert.Contains("<<PlayerProgress Event: 2>> --- Ok", game.Log.Errors);
        Assert.Contains("<<InitialFlick Event: True>> --- Ok", game.Log.Errors);
    }
}
