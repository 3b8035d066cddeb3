/*
 * Follows the invert, music and effects switches from a click to their effect, the saved
 * preferences and the analytics report, and also covers the title screen's ways into the other
 * scenes. Tests reach a switch through the Switch helper, which opens the settings screen on the
 * right section before handing back the button. Saved values are read back with SaveSystem from
 * the game's own data folder, and sound is judged by the parameters a recording sound receives.
 * One test starts further hosts on the same folder to stand for a restart.
 */
using System.Numerics;
using Flickfall.Game.Analytics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Menus;

/// <summary>The three settings: switched on the title screen or in the pause, saved, and applied in the game.</summary>
public class SettingsTests
{
    [Theory]
    [InlineData(true, 1f)]    // along the drag
    [InlineData(false, -1f)]  // against it, like a slingshot
    public void The_invert_switch_in_the_pause_turns_the_next_flick_and_the_guide(bool invertOn, float alongDrag)
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(2);
        var debug = game.Host.Scenes.FindComponent<GetDebugInfo>()!;
        var mc = game.Host.Scenes.FindComponent<MenuControl>()!;
        var lazer = game.Host.Scenes.Find(DragIndicator.ObjectName)!.FindDescendant(RunContent.LazerName)!;
        // The switch is flipped inside the pause and the pause closed again before the drag, since
        // a paused game ignores flicks. Without invert the switch is left untouched, which tests
        // the default.
        if (invertOn)
        {
            debug.SetPauseMenu();
            Button(game.Host, "PauseSettings").Click();
            Switch(game.Host, "InvertSwitch").Click();
            debug.SetPauseMenu();
            game.Step();
        }

        var speed = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerSpeed>();
        game.Flick(new Vector2(900, 500), new Vector2(1100, 500));   // a drag to the right

        Assert.Equal(invertOn, mc.menuToggles.invert);
        // The drag runs to the right, so inverted play pushes along positive X and turns the guide
        // to 90 degrees, while the default gives negative X and -90. The size of the force does
        // not matter here, just its sign.
        Assert.Equal(MathF.Sign(alongDrag), MathF.Sign(speed.LastForce.X));
        Assert.Equal(alongDrag * 90f, lazer.LocalRotation);
        // With invert off nothing has been saved by this test, so a missing preference file counts
        // as off.
        Assert.Equal(invertOn, SaveSystem.LoadPlayerPref(SaveContext.Of(game.Host))?.menuToggles.invert ?? false);
    }

    [Fact]
    public void Music_off_is_heard_at_once_and_still_off_after_the_program_restarts()
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        game.Step();
        Assert.Equal(1f, game.Sound.ParameterOf(SoundNames.MusicOn));

        Switch(game.Host, "MusicSwitch").Click();
        // No frame is stepped between click and check: the click itself must set the parameter,
        // and it must leave the effects alone.
        Assert.Equal(0f, game.Sound.ParameterOf(SoundNames.MusicOn));
        Assert.Equal(1f, game.Sound.ParameterOf(SoundNames.SfxOn));

        // A new program on the same data folder: the title screen and the game both start with the music off.
        foreach (var scene in new[] { GameScenes.Menu, GameScenes.Main })
        {
            // Each pass has a fresh sound and host, so the data folder is the sole link to the
            // click above and the music setting has to come from the save.
            var sound = new RecordingSound();
            var host = new GameHost(new HostOptions { DataDirectory = game.DataDirectory, Sound = sound });
            GameContent.RegisterScenes(host);
            host.Scenes.LoadSceneNow(scene);
            host.RunFrames(1);
            Assert.Equal(0f, sound.ParameterOf(SoundNames.MusicOn));
            Assert.Equal(1f, sound.ParameterOf(SoundNames.SfxOn));
            Assert.False(host.Scenes.FindComponent<MenuControl>()!.menuToggles.music);
        }
    }

    [Fact]
    public void The_invert_arrow_stands_clear_of_its_caption()
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        game.Step();
        var caption = game.Host.Scenes.Find("InvertIconCaption")!.RequireComponent<UiRect>().Box;
        var arrow = game.Host.Scenes.Find("InvertIcon")!.RequireComponent<UiRect>().Box;

        // The caption is right-aligned in its box: the box's right edge is where its last word ends.
        Assert.True(caption.X + caption.Width < arrow.X, $"caption ends at {caption.X + caption.Width}, the arrow starts at {arrow.X}");
    }

    [Fact]
    public void Outside_the_game_scene_the_menu_controller_touches_no_orb_and_no_sound()
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        // All three values differ from the defaults and are saved before the scene loads, so
        // applying any of them would show up below.
        SaveSystem.SavePlayerPref(SaveContext.Of(game.Host), new MenuToggles { invert = true, music = false, sfx = false });
        // Filled in by the scene's builder, so it stays null until LoadSceneNow has run.
        PlayerSpeed? speed = null;
        game.Host.Scenes.Register("Other", host =>
        {
            var orb = host.Scenes.Add(new SceneObject("Orb"));
            speed = orb.AddComponent(new PlayerSpeed());
            host.Scenes.Add(new SceneObject("MenuControl")).AddComponent(new MenuControl { ps = speed });
        });
        // Drops the calls made while the game was set up, so the final check sees those of the new
        // scene.
        game.Sound.Calls.Clear();

        game.Host.Scenes.LoadSceneNow("Other");
        game.Step();

        // The preferences were read, as invert is true, yet the orb keeps -1, the slingshot
        // direction, and no sound parameter was sent.
        Assert.True(game.Host.Scenes.FindComponent<MenuControl>()!.menuToggles.invert);
        Assert.Equal(-1, speed!.flickInvert);
        Assert.DoesNotContain(game.Sound.Calls, c => c.Kind == SoundCallKind.Parameter);
    }

    [Theory]
    [InlineData("InvertSwitch", 0)]
    [InlineData("MusicSwitch", 1)]
    [InlineData("SfxSwitch", 2)]
    public void Each_switch_sends_one_report_with_its_index_after_saving(string name, int index)
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        game.Step();
        var toggle = Switch(game.Host, name);
        // The state is read before the click and the expectations use its opposite, so the test
        // holds for switches that start on and for those that start off.
        var before = toggle.GetComponent<InvertFlick>()!.Value;

        toggle.Click();

        var report = Assert.Single(game.Analytics.Events);
        Assert.Equal(AnalyticsManager.MenuToggle, report.Name);
        Assert.Equal(index, report.Values["Toggles"]);
        // The report's line is the last one logged while the save line is also present, which
        // proves that saving came first.
        Assert.Equal($"<<MenuToggle Event: {index}>> --- Ok", game.Log.Errors.Last());
        Assert.Contains(SaveSystem.SavePlayerPrefLine, game.Log.Errors);
        var saved = SaveSystem.LoadPlayerPref(SaveContext.Of(game.Host))!.menuToggles;
        // Index 0 reads invert, 1 music and 2 effects, in the order of the cases above.
        Assert.Equal(!before, index == 0 ? saved.invert : index == 1 ? saved.music : saved.sfx);
        var knob = game.Host.Scenes.Find(name + "Knob")!.RequireComponent<UiRect>();
        Assert.Equal(!before ? InvertFlick.KnobOn : InvertFlick.KnobOff, knob.AnchoredPosition);
    }

    [Fact]
    public void The_title_screen_opens_the_game_by_button_or_Enter_the_skill_tree_and_the_tutorial()
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        game.Step();
        var tutorial = game.Host.Scenes.Find("Tutorial")!.RequireComponent<UiButton>();
        Assert.True(tutorial.Interactable);

        Button(game.Host, "Play").Click();
        game.Step();
        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);

        game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
        // Enter must do what the Play button did, so the title screen is loaded afresh and the key
        // is held for one frame, then released.
        game.Input.KeyDown(Key.Enter);
        game.Step();
        game.Input.KeyUp(Key.Enter);
        game.Step();
        Assert.Equal(GameScenes.Main, game.Host.Scenes.ActiveSceneName);

        game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
        Button(game.Host, "SkillTree").Click();
        game.Step();
        Assert.Equal(SkillTreeScene.Name, game.Host.Scenes.ActiveSceneName);

        game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
        Button(game.Host, "Tutorial").Click();
        game.Step();
        Assert.Equal(GameScenes.Tutorial, game.Host.Scenes.ActiveSceneName);
    }

    /// <summary>A switch of the settings screen: the screen opened on the switch's section, as a player would.</summary>
    internal static UiButton Switch(GameHost host, string name)
    {
        // The pages are searched for the switch and the one holding it is shown. The search does
        // not stop at a match, so if two pages held the name, the later would stay open.
        var screen = host.Scenes.FindComponent<SettingsScreen>()!;
        screen.Open();
        for (var i = 0; i < screen.pages.Length; i++)
        {
            if (screen.pages[i].FindDescendant(name) != null)
            {
                screen.ShowSection(i);
            }
        }

        return Button(host, name);
    }

    private static UiButton Button(GameHost host, string name) => host.Scenes.Find(name)!.RequireComponent<UiButton>();
}
