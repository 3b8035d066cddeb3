/*
 * Checks the run's bookkeeping in the game manager (score, heat, results, revive, restart) and the
 * timer component that calls back after a delay. The manager tests load the main scene through
 * Started, change the manager's public fields to reach a situation, call one of its methods and
 * read back fields and interface texts. The timer tests need no scene and attach the component to
 * a bare object. Game time can be stopped, by the results or by a test, while frames go on, and
 * several tests depend on that difference.
 */
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Turns real seconds into a number of frames, rounded up with one more as a margin: at 60
    /// frames a second, 0.51 s is 30.6 frames, so 31 + 1 = 32.
    /// </summary>
    private static int RealFrames(float realSeconds) => (int)MathF.Ceiling(realSeconds / TestGame.Frame) + 1;

    /// <summary>
    /// Runs one frame so that the scene's components have started before a test touches them. The
    /// caller owns the returned game and must dispose it, which the tests do with "using var _ =
    /// game".
    /// </summary>
    private static (TestGame Game, GameManager Gm) Started()
    {
        var game = new TestGame(scene: GameScenes.Main);
        game.Step();
        return (game, game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>());
    }

    /// <summary>
    /// The rate is a percentage chance, and 0 and 100 are the two values at which the outcome is
    /// certain, so the test needs no fixed random seed.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 5)]
    [InlineData(100f, 5, 6)]
    public void BumpScore_adds_the_score_and_the_extra_point_by_rate(float rate, int score, int expected)
    {
        var (game, gm) = Started();
        using var _ = game;
        gm.extraMoneyRate = rate;

        gm.BumpScore(score);

        Assert.Equal(expected, gm.bumpScore);
    }

    [Fact]
    public void A_rate_above_100_is_capped_on_the_next_bump()
    {
        var (game, gm) = Started();
        using var _ = game;
        gm.extraMoneyRate = 130;

        gm.BumpScore(1);

        Assert.Equal(100f, gm.extraMoneyRate);
        // One point plus one extra: the 30 above the cap buys no second extra point.
        Assert.Equal(2, gm.bumpScore);
    }

    /// <summary>
    /// The level is worked out from the heat held before the new amount is added. 95 + 10 leaves
    /// 105 with level 0, and only the next call sees the 105 and raises the level to 1.
    /// </summary>
    [Fact]
    public void Heat_escalates_on_the_first_call_after_crossing_a_hundred()
    {
        var (game, gm) = Started();
        using var _ = game;
        gm.comboHeat = 95;

        gm.AddHeat(10);
        Assert.Equal(0, gm.escalateLv);
        Assert.Equal(105, gm.comboHeat);

        gm.AddHeat(1);
        Assert.Equal(1, gm.escalateLv);
    }

    [Fact]
    public void A_jump_over_several_levels_lands_on_the_next_call()
    {
        var (game, gm) = Started();
        using var _ = game;
        gm.escalateLv = 1;
        gm.comboHeat = 150;

        // 150 + 270 makes 420, but this call still judged by 150. The next one goes from level 1
        // straight to 4, without stopping at 2 and 3.
        gm.AddHeat(270);
        Assert.Equal(1, gm.escalateLv);

        gm.AddHeat(1);
        Assert.Equal(4, gm.escalateLv);
    }

    /// <summary>
    /// The rows cover several coins, the singular "coin", and no coins with its own wording. In the
    /// first, 7 × 10 = 70 is added to 1234 for 1304, padded to five digits; the last shows that a
    /// six-digit score is not cut.
    /// </summary>
    [Theory]
    [InlineData(7, 1234, "+70", "01234", "01234 in play  +  70 coin bonus (7 coins × 10)", "01304")]
    [InlineData(1, 38, "+10", "00038", "00038 in play  +  10 coin bonus (1 coin × 10)", "00048")]
    [InlineData(0, 123456, "+0", "123456", "123456 in play  ·  no coins collected", "123456")]
    public void Results_show_the_score_in_play_then_count_its_coin_bonus_of_ten_a_coin_into_the_padded_total(
        int coins, int score, string skillText, string shownFirst, string bonusLine, string total)
    {
        var (game, gm) = Started();
        using var _ = game;
        gm.playerMoney = coins;
        gm.bumpScore = score;

        gm.ShowResults();

        Assert.Equal(skillText, gm.skillPoints!.Text);
        Assert.Equal(shownFirst, gm.yScore!.Text);
        Assert.Equal(bonusLine, gm.tally!.bonusLine!.Text);
        // Showing the results stops game time, so the tally has to run on real time; these frames
        // cover its pause and its count.
        game.Step(RealFrames(ResultsTally.Pause + ResultsTally.CountTime));
        Assert.Equal(total, gm.yScore.Text);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.True(gm.go!.ActiveSelf);
        Assert.False(game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>().Enabled);
    }

    [Fact]
    public void After_a_revive_the_results_offer_no_second_continue()
    {
        var (game, gm) = Started();
        using var _ = game;

        gm.ShowResults();
        Assert.True(gm.tapToContinue!.ActiveSelf);
        Assert.False(gm.noMoreRevive!.ActiveSelf);

        gm.Rebirth();
        gm.ShowResults();
        Assert.False(gm.tapToContinue.ActiveSelf);
        Assert.True(gm.noMoreRevive.ActiveSelf);
    }

    [Fact]
    public void First_start_hides_the_results_resets_time_and_announces_the_orb()
    {
        var (game, gm) = Started();
        using var _ = game;

        Assert.False(gm.go!.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.Equal(0.02f, game.Host.Time.FixedStep);
        Assert.Equal(1, game.Sound.EventCount("Player_Birth"));
        var before = gm.gameTime;
        game.Step(60);
        // Sixty frames must add one second of game time, which shows that the clock runs at normal
        // speed after the start.
        Assert.Equal(1f, gm.gameTime - before, 3);
    }

    [Fact]
    public void The_card_choice_takes_the_orb_off_input()
    {
        var (game, gm) = Started();
        using var _ = game;
        gm.powerUI = new SceneObject("CardPanel");
        game.Host.Scenes.Add(gm.powerUI);
        // Hidden first, so that finding it active afterwards proves that PowerUP opened it.
        gm.powerUI.SetActive(false);

        gm.PowerUP();

        Assert.True(gm.powerUI.ActiveSelf);
        Assert.False(game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>().Enabled);
    }

    [Fact]
    public void The_restart_button_reloads_the_game_scene_at_the_end_of_the_frame()
    {
        var (game, gm) = Started();
        using var _ = game;
        gm.bumpScore = 99;
        gm.ShowResults();

        game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<RestartScene>().Restart();
        // The old manager must still be in place here: the button only requests the reload, and
        // the scene is replaced while the next frame runs. The 99 points set above make the fresh
        // manager's 0 meaningful.
        Assert.Same(gm, game.Host.Scenes.FindWithTag(GameManager.Tag)!.GetComponent<GameManager>());
        game.Step();

        var fresh = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        Assert.NotSame(gm, fresh);
        Assert.Equal(0, fresh.bumpScore);
    }
}

public class ActionOnTimerTests
{
    /// <summary>
    /// A time of zero or less makes no call at all and still counts as complete. The 0.5 s timer
    /// has a whole second to run, so a repeated call would show up in the count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 1)]
    public void The_timer_calls_back_once_when_it_runs_out(float time, int expectedCalls)
    {
        using var game = new TestGame();
        var obj = new SceneObject("Timer");
        var timer = obj.AddComponent(new ActionOnTimer());
        game.Host.Scenes.Add(obj);
        var calls = 0;

        timer.SetTimer(time, () => calls++);
        game.Step(60);

        Assert.Equal(expectedCalls, calls);
        Assert.True(timer.IsTimerComplete());
    }

    [Fact]
    public void A_later_timer_replaces_the_pending_one_and_game_time_drives_it()
    {
        using var game = new TestGame();
        var obj = new SceneObject("Timer");
        var timer = obj.AddComponent(new ActionOnTimer());
        game.Host.Scenes.Add(obj);
        var first = 0;
        var second = 0;

        timer.SetTimer(0.2f, () => first++);
        timer.SetTimer(0.5f, () => second++);
        game.Host.Time.TimeScale = 0;
        game.Step(60);
        Assert.False(timer.IsTimerComplete());

        game.Host.Time.TimeScale = 1;
        // 0.5 s is 30 frames, and one more allows for rounding. The first timer's 0.2 s would have
        // passed too, so its count of 0 proves that it was replaced and not merely pending.
        game.Step(31);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }
}
