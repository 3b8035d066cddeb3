/*
 * Drives the game scene's pause through keys, buttons and window focus, and checks what it does to
 * time, to the orb's control and to the overlay. Most tests load the main scene, step it until it
 * runs, fetch GetDebugInfo through Pause and then toggle it with Press or SetPauseMenu. Two tests
 * register a main scene built with debug controls instead, where P and the overlay behave
 * differently. Time scale and fixed step are shared by the pause, the slow power-up and the debug
 * freeze, so several tests check the value that is left afterwards.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Player;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Menus;

/// <summary>The game scene's pause, the debug menu and the keys around them.</summary>
public class PauseTests
{
    private static GetDebugInfo Pause(TestGame game) => game.Host.Scenes.FindComponent<GetDebugInfo>()!;

    /// <summary>
    /// Takes two frames: one sees the key go down, the other sees it released, so that a second
    /// Press of the same key counts as a new press and not as a held key.
    /// </summary>
    private static void Press(TestGame game, Key key)
    {
        game.Input.KeyDown(key);
        game.Step();
        game.Input.KeyUp(key);
        game.Step();
    }

    [Fact]
    public void Esc_stops_time_and_the_orb_and_shows_the_overlay_and_Esc_again_returns_to_normal_time()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var pause = Pause(game);
        var body = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<RigidBody>();

        Press(game, Key.Escape);
        Assert.True(pause.isPaused);
        Assert.True(pause.paused!.ActiveSelf);
        Assert.False(pause.debugMenu!.ActiveSelf);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.False(pause.pc!.Enabled);
        Assert.Contains("Set Pause Menu", game.Log.Plain);

        // A flick made during the pause must not move the orb, and ten further frames must not set
        // time going again.
        game.Flick(new Vector2(900, 500), new Vector2(700, 400));
        game.Step(10);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, game.Host.Time.TimeScale);

        // P is the pause's own key: it resumes as Esc does, and pauses again.
        Press(game, Key.P);
        Assert.False(pause.isPaused);
        Press(game, Key.P);
        Assert.True(pause.isPaused);

        Press(game, Key.Escape);
        Assert.False(pause.isPaused);
        Assert.False(pause.paused.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        // The fixed step is checked beside the scale because slow time shrinks both; restoring one
        // without the other would change the physics rate.
        Assert.Equal(GameTime.DefaultFixedStep, game.Host.Time.FixedStep);
        Assert.True(pause.pc.Enabled);
    }

    [Fact]
    public void A_pause_during_the_slow_power_up_returns_to_its_slow_time_and_the_power_up_ends_as_usual()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var pause = Pause(game);
        var tm = pause.tm!;
        // The slow power-up is put in force before the pause, so the scale to return to is 0.1 and
        // not 1.
        tm.TimeSlow(0.1f);
        tm.OnHold();

        pause.SetPauseMenu();
        Assert.Equal(0f, game.Host.Time.TimeScale);
        pause.SetPauseMenu();
        Assert.Equal(0.1f, game.Host.Time.TimeScale);
        // Resuming brings back the fixed step that belongs to the slow time, a tenth of the
        // default, compared to six decimals.
        Assert.Equal(0.1f * GameTime.DefaultFixedStep, game.Host.Time.FixedStep, 6);

        // Ending the power-up after the pause must still lead to normal time, so the pause may not
        // leave 0.1 behind as the normal scale.
        tm.Release();
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    /// <summary>
    /// P looks at whether time stands still, not at what the scale was: 1 goes to 0 and back to 1,
    /// 0 goes to 1 and then 0, and 0.5 goes to 0 and then 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 1f)]   // P freezes and unfreezes: a scale other than 0 or 1 is not come back to
    public void With_the_debug_flag_P_freezes_time_and_P_again_unfreezes_it(float before, float afterOne, float afterTwo)
    {
        using var game = new TestGame();
        // The debug variant gets its own scene name, next to the normal main scene. In it P
        // freezes time directly instead of opening the pause.
        game.Host.Scenes.Register("DebugMain", host => MainScene.Build(host, debugControls: true));
        game.Host.Scenes.LoadSceneNow("DebugMain");
        game.Step(2);
        game.Host.Time.TimeScale = before;

        Press(game, Key.P);
        Assert.Equal(afterOne, game.Host.Time.TimeScale);
        Press(game, Key.P);
        Assert.Equal(afterTwo, game.Host.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_run_but_not_the_death_and_coming_back_leaves_the_pause_up()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var pause = Pause(game);

        // Focus is a plain flag that the game reads during a frame, so a step must follow each
        // change before the result can be checked.
        game.Host.HasFocus = false;
        game.Step();
        Assert.True(pause.isPaused);
        game.Host.HasFocus = true;
        game.Step(3);
        Assert.True(pause.isPaused);

        // The pause is closed first so that the game over starts from a running game. From then on
        // neither losing focus nor Esc may open it.
        pause.SetPauseMenu();
        game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>().GameOver();
        game.Step();
        Assert.False(pause.pauseButton!.ActiveSelf);
        game.Host.HasFocus = false;
        game.Step();
        Press(game, Key.Escape);
        Assert.False(pause.isPaused);
    }

    [Fact]
    public void During_the_card_choice_the_pause_is_not_offered_so_resuming_cannot_close_the_choice()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var pause = Pause(game);
        var button = pause.pauseButton!.RequireComponent<UiButton>();

        game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>().PowerUP();
        game.Step();
        // Both ways into the pause are tried. Resuming switches the orb's control back on, which
        // would let the player flick behind the open choice, so the control must still be off at
        // the end.
        button.Click();
        Press(game, Key.Escape);

        Assert.False(pause.isPaused);
        Assert.False(button.Interactable);
        Assert.False(pause.pc!.Enabled);
    }

    [Fact]
    public void With_the_debug_flag_the_pause_shows_the_readings_and_the_nudges_move_the_spawner()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("DebugMain", host => MainScene.Build(host, debugControls: true));
        game.Host.Scenes.LoadSceneNow("DebugMain");
        game.Step();
        var pause = Pause(game);
        var ms = pause.ms!;
        var rate = ms.meteorSpawnRate;

        pause.SetPauseMenu();
        game.Step();
        Assert.True(pause.debugMenu!.ActiveSelf);
        Assert.Equal("Orthographic Size: 6", pause.camOrtho!.Text);
        Assert.Equal("Screen Width: 1920px Height: 1080px Ratio:1.778", pause.screenSize!.Text);
        Assert.Equal("Version:\nv" + BuildVersion.Text, pause.version!.Text);

        var strip = game.Host.Scenes.Find("DebugPanel")!;
        strip.FindChild("SpawnUp")!.RequireComponent<UiButton>().Click();
        strip.FindChild("SpawnUp")!.RequireComponent<UiButton>().Click();
        strip.FindChild("SpeedDown")!.RequireComponent<UiButton>().Click();
        game.Step();
        // Two clicks on SpawnUp add 0.1 each to the rate read beforehand; the SpeedDown click must
        // leave the rate alone.
        Assert.Equal(rate + 0.2f, ms.meteorSpawnRate, 4);
        Assert.StartsWith("Spawn Rate: ", pause.meteorMult!.Text, StringComparison.Ordinal);
        Assert.Contains(" Meteor Speed: ", pause.meteorMult.Text, StringComparison.Ordinal);

        var backdrop = strip.FindChild("BackdropSwitch")!;
        backdrop.RequireComponent<UiButton>().Click();
        Assert.False(game.Host.Scenes.Find("Parallax")!.ActiveSelf);
        Assert.Equal("Off", backdrop.FindChild("BackdropSwitchLabel")!.RequireComponent<UiText>().Text);

        pause.SetPauseMenu();
        Assert.False(pause.debugMenu.ActiveSelf);
    }

    [Fact]
    public void The_pause_leads_back_to_the_title_screen_and_Esc_leaves_the_skill_tree_for_it()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        Pause(game).SetPauseMenu();
        game.Host.Scenes.Find("BackToMenu")!.RequireComponent<UiButton>().Click();
        game.Step();
        Assert.Equal(GameScenes.Menu, game.Host.Scenes.ActiveSceneName);
        // The scene was left while time stood at 0. One more frame on the title screen must find
        // it back at 1, or the pause would carry over into the menu.
        game.Step();
        Assert.Equal(1f, game.Host.Time.TimeScale);

        game.Host.Scenes.LoadSceneNow(SkillTreeScene.Name);
        game.Step();
        Press(game, Key.Escape);
        Assert.Equal(GameScenes.Menu, game.Host.Scenes.ActiveSceneName);
    }
}
