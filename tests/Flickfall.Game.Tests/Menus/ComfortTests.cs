/*
 * Checks that the comfort settings and the keyboard act on the running game, not just on stored
 * values. The tests set a value on the game's settings, or change it through the settings screen,
 * then run frames and read the camera, the interface, the clock or the active scene. The small
 * helpers at the end click a button by its object's name, press a key over two frames, and save
 * and reload the settings. Components found in a scene belong to that scene only, so they are
 * looked up again after each scene change.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Menus;

/// <summary>The comfort settings in play: the shake scale, reduced flashing, leaving a run, the keyboard and the focus loss.</summary>
public class ComfortTests
{
    /// <summary>
    /// The row with shake at 100 is the control: it proves that the same events do move the view,
    /// so the stillness at 0 comes from the setting.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void Shake_at_0_leaves_the_camera_and_the_meter_still_through_a_combo_break_and_the_boss_entrance(int shake, bool moves)
    {
        using (var f = new StyleFixture())
        {
            f.Game.Settings.ScreenShake = shake;
            f.Style.DisplayText("Award", 70);
            var frame = f.Game.Host.Scenes.Find("FrameFlash")!.Parent!.RequireComponent<UiRect>();
            // The meter's frame moves by its anchored position, so its shake is measured as the
            // distance from this resting place, read before anything is hit.
            var rest = frame.AnchoredPosition;
            f.Touch(f.AddMeteor(), f.Hq, StyleFixture.HqPosition - new Vector2(0.275f, 0f));
            // Without this check the row with shake at 0 would also pass if the touch had broken
            // no combo at all.
            Assert.True(f.Meter.Meter.isBroken);
            var (camera, meter) = (0f, 0f);
            for (var i = 0; i < 30; i++)
            {
                f.Game.Step();
                // The largest offset over 30 frames is kept, because a shake swings through zero
                // and a single frame could catch it there.
                camera = MathF.Max(camera, f.Game.Host.MainCamera.ShakeOffset.Length());
                meter = MathF.Max(meter, (frame.AnchoredPosition - rest).Length());
            }

            Assert.Equal(moves, camera > 0.01f);
            // The limits differ, 0.01 for the camera and 0.5 for the meter, because the camera's
            // offset and the anchored position are measured on different scales.
            Assert.Equal(moves, meter > 0.5f);
        }

        using var arena = new ArcadeScene();
        // Set before the boss is spawned, so the whole entrance runs under the tested value.
        arena.Game.Settings.ScreenShake = shake;
        arena.Spawn(arena.Boss.Diamond, Vector2.Zero);
        var entrance = 0f;
        for (var i = 0; i < 120; i++)
        {
            arena.Steps(1);
            entrance = MathF.Max(entrance, arena.Game.Host.MainCamera.ShakeOffset.Length());
        }

        Assert.True(arena.Game.Host.CameraRig.ActiveShakeCount > 0 || entrance > 0 || !moves, "the diamond shook the view");
        Assert.Equal(moves, entrance > 0.01f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduce_flashing_keeps_the_fast_meteors_marker_one_colour_over_a_second(bool reduce, bool flickers)
    {
        var host = new GameHost(new HostOptions { Settings = new PlayerSettings { ReduceFlashing = reduce } });
        // Filled by the scene builder below, which runs only when the scene is loaded; until then
        // it is null.
        SpriteRenderer sprite = null!;
        host.Scenes.Register("Marker", h =>
        {
            h.Scenes.Add(new SceneObject("PlayerHQ", "HQ"));
            var meteor = h.Scenes.Add(new SceneObject("Meteor", "Meteor") { LocalPosition = new Vector2(0, 3) });
            var marker = meteor.AddChild(new SceneObject("Marker"));
            sprite = marker.AddComponent(new SpriteRenderer());
            marker.AddComponent(new LockRotation { clampDistance = 1f, fadeRatio = 0.1f, parent = meteor, sr = sprite, alertColor = Color.FromHex(0xFF3B4E) });
        });
        host.Scenes.LoadSceneNow("Marker");
        // One frame runs before the sampling, so that a change from the renderer's initial colour
        // to the marker's is not counted as a flicker.
        host.RunFrames(1);

        // A set keeps each colour once, so after 60 frames a steady marker leaves one entry and a
        // flickering one leaves more.
        var colours = new HashSet<Color>();
        for (var i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            colours.Add(sprite.Color);
        }

        Assert.Equal(flickers, colours.Count > 1);
    }

    [Fact]
    public void Leaving_a_run_in_progress_asks_once_and_Keep_playing_keeps_it_while_before_the_battle_it_leaves_at_once()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var pause = game.Host.Scenes.FindComponent<GetDebugInfo>()!;
        var confirm = game.Host.Scenes.FindComponent<ConfirmDialog>()!;

        // Before the battle there is nothing to lose.
        pause.TogglePause();
        // Opens no question, because the battle has not begun. The scene changes during the next
        // frame, not inside the click.
        Button(game, "BackToMenu").Click();
        Assert.False(confirm.IsOpen);
        game.Step();
        Assert.Equal(GameScenes.Menu, game.Host.Scenes.ActiveSceneName);

        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step(2);
        // The reload built new components, so the pause and the dialog found in the first scene
        // cannot be used here.
        pause = game.Host.Scenes.FindComponent<GetDebugInfo>()!;
        confirm = game.Host.Scenes.FindComponent<ConfirmDialog>()!;
        game.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        game.Step();
        pause.TogglePause();
        foreach (var leave in new[] { "BackToMenu", "QuitToDesktop" })
        {
            Button(game, leave).Click();
            Assert.True(confirm.IsOpen);
            // The run must stay where it is while the question is open, so a few frames pass
            // before the scene is checked.
            game.Step(3);
            Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);
            Button(game, "ConfirmStay").Click();
            Assert.False(confirm.IsOpen);
            // Staying closes only the question and leaves the pause up, which is also what lets
            // the second round click the next button.
            Assert.True(pause.isPaused);
        }

        Button(game, "QuitToDesktop").Click();
        Button(game, "ConfirmLeave").Click();
        // The request to quit is set by the click itself; no frame is needed.
        Assert.True(game.Host.QuitRequested);
        Assert.False(confirm.IsOpen);
    }

    [Fact]
    public void The_continue_countdown_does_not_move_while_the_window_is_out_of_focus()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        game.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        game.Step();
        gm.ShowResults();
        Button(game, "TapToContinue").Click();
        game.Step(30);
        var menu = game.Host.Scenes.FindComponent<ContinueMenu>()!;
        var before = menu.counter;
        var gameTime = game.Host.Time.GameSeconds;

        game.Host.HasFocus = false;
        // Twenty seconds are more than twice the whole countdown of 9, so a count that ran on
        // without focus could not keep its value.
        game.Step(60 * 20);
        Assert.Equal(before, menu.counter);
        Assert.Equal(gameTime, game.Host.Time.GameSeconds);
        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);

        game.Host.HasFocus = true;
        game.Step(30);
        // Half a second with the focus back must lower the count, which shows that it was held and
        // not stopped for good.
        Assert.True(menu.counter < before);
    }

    [Fact]
    public void By_keyboard_alone_the_title_leads_to_the_skill_tree_and_back_to_a_run_its_pause_and_settings_the_results_and_Quit()
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        game.Step(2);
        var ui = game.Host.Ui;

        // The first arrow shows the focus on Play; two more reach the skill tree.
        Press(game, Key.Down);
        // The first arrow only makes the focus visible and does not move it on from Play.
        Assert.Equal("Play", ui.Focused?.GameObject.Name);
        Press(game, Key.Down);
        Press(game, Key.Down);
        Assert.Equal("SkillTree", ui.Focused?.GameObject.Name);
        Press(game, Key.Enter);
        Assert.Equal(GameScenes.SkillTree, game.Host.Scenes.ActiveSceneName);
        Press(game, Key.Escape);
        Assert.Equal(GameScenes.Menu, game.Host.Scenes.ActiveSceneName);

        // Play (the focus comes back to it with the title), then the pause by P and its settings by Tab.
        Assert.Equal("Play", ui.Focused?.GameObject.Name);
        Press(game, Key.Space);
        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);
        // Started directly, since the messenger is struck by a flick of the pointer and this test
        // uses keys alone for the menus.
        game.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        game.Step();
        Press(game, Key.P);
        var pause = game.Host.Scenes.FindComponent<GetDebugInfo>()!;
        Assert.True(pause.isPaused);
        Assert.Equal("Resume", ui.Focused?.GameObject.Name);
        Press(game, Key.Tab);
        Assert.Equal("PauseSettings", ui.Focused?.GameObject.Name);
        Press(game, Key.Enter);
        var screen = game.Host.Scenes.FindComponent<SettingsScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.Equal("SoundTab", ui.Focused?.GameObject.Name);

        // The master volume, by its arrows; Esc leaves the settings for the pause with its focus where it was.
        Press(game, Key.Right);
        // On a tab, Right moves the focus into the section; on the slider, Left changes the value
        // and keeps the focus. The same kind of key thus does two jobs, depending on what holds
        // the focus.
        Assert.Equal("MasterVolumeSlider", ui.Focused?.GameObject.Name);
        var committed = 0;
        game.Settings.Committed += _ => committed++;
        Press(game, Key.Left);
        Press(game, Key.Left);
        Assert.Equal(90, game.Settings.MasterVolume);
        // Each press commits on its own, so two steps down to 90 give two commits.
        Assert.Equal(2, committed);
        // Escape closes one layer at a time: this press leaves the settings and keeps the pause,
        // and the next one ends the pause.
        Press(game, Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(pause.isPaused);
        Assert.Equal("PauseSettings", ui.Focused?.GameObject.Name);

        // Resume, die, and from the results back to the title.
        Press(game, Key.Escape);
        Assert.False(pause.isPaused);
        var gm = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        gm.ShowResults();
        game.Step();
        Assert.NotNull(ui.Focused);
        while (ui.Focused?.GameObject.Name != "ResultsMenu")
        {
            // Tabs until the button is reached, so the test does not depend on how many controls
            // come before it.
            Press(game, Key.Tab);
        }

        Press(game, Key.Enter);
        Assert.Equal(GameScenes.Menu, game.Host.Scenes.ActiveSceneName);

        // Quit, at the bottom of the title's column.
        while (ui.Focused?.GameObject.Name != "Quit")
        {
            Press(game, Key.Down);
        }

        Press(game, Key.Enter);
        Assert.True(game.Host.QuitRequested);
        // Reads the volume back from the saved file, so the change made by keyboard is shown to
        // survive a save and a load.
        Assert.Equal(90, SettingsFileAfterQuit(game).MasterVolume);
    }

    [Fact]
    public void The_settings_screen_shows_a_change_made_elsewhere_and_its_rows_change_the_settings_they_show()
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        game.Step();
        var screen = game.Host.Scenes.FindComponent<SettingsScreen>()!;
        screen.Open();
        screen.ShowSection(1);
        game.Step();
        var mode = game.Host.Scenes.Find("WindowModeValue")!.RequireComponent<UiText>();
        // Compares the text key and not the words on screen, so the check holds in any language.
        Assert.Equal("settings.windowed", mode.TextKey);

        // F11 in the window, while the screen is up.
        game.Settings.WindowMode = WindowMode.Borderless;
        // The screen follows a change it did not make itself: after the commit, one frame is
        // enough for the row to show the new mode.
        game.Settings.Commit();
        game.Step();
        Assert.Equal("settings.borderless", mode.TextKey);

        var commits = 0;
        // Subscribed after the commit above, so the count covers only the two clicks, one commit
        // each.
        game.Settings.Committed += _ => commits++;
        Button(game, "FrameCap").Click();
        Button(game, "VSync").Click();
        Assert.Equal((60, false, 2), (game.Settings.FrameCap, game.Settings.VSync, commits));
    }

    /// <summary>The program saves on every final change; here the test stands in for it.</summary>
    private static PlayerSettings SettingsFileAfterQuit(TestGame game)
    {
        // Saves and loads through the same host's context, so both calls use the same data
        // directory.
        SettingsFile.Save(SaveContext.Of(game.Host), game.Settings);
        return SettingsFile.Load(SaveContext.Of(game.Host));
    }

    private static UiButton Button(TestGame game, string name) => game.Host.Scenes.Find(name)!.RequireComponent<UiButton>();

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a repeat of the same key
    /// counts as a new press. A scene change asked for by the key is complete when this returns,
    /// which the checks after Enter and Escape rely on.
    /// </summary>
    private static void Press(TestGame game, Key key)
    {
        game.Input.KeyDown(key);
        game.Step();
        game.Input.KeyUp(key);
        game.Step();
    }
}
