/*
 * Plays short runs with one assist switched on at a time and checks both its effect and the mark
 * it leaves on the run. Run writes the assist settings before it loads the main scene, then steps
 * twice so the scene is ready; Gm and Pc fetch the manager and the player control by tag.
 * ShowResults is what the score test relies on to fill the results screen, the save and the play
 * log, so they are read only after it. The settings test needs no game and works on a folder of
 * its own.
 */
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Player;

/// <summary>The assists: the predicted path, tap-to-aim and a slower game, and the mark a run played with them carries.</summary>
public sealed class AssistTests
{
    private static readonly Vector2 At = new(960, 540);

    /// <summary>
    /// The defaults leave the assists off and the speed at 100 percent, so a test names only the
    /// assist it is about.
    /// </summary>
    private static TestGame Run(bool path = false, bool tap = false, int speed = 100)
    {
        var game = new TestGame();
        game.Host.Assists.PredictedPath = path;
        game.Host.Assists.TapToAim = tap;
        game.Host.Assists.GameSpeed = speed;
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step(2);
        return game;
    }

    private static GameManager Gm(TestGame game) => game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();

    private static PlayerControl Pc(TestGame game) => game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<PlayerControl>();

    [Theory]
    [InlineData(100, false)]
    [InlineData(85, true)]
    [InlineData(70, true)]
    public void Game_speed_sets_the_runs_pace_and_a_slower_run_is_marked_and_kept_apart_from_the_high_score(int speed, bool assisted)
    {
        using var game = Run(speed: speed);
        var before = game.Host.Time.GameSeconds;
        game.Step(60);
        // Sixty steps make one second at full pace, so a speed of 85 must add 0.85 game seconds
        // and 70 must add 0.70. The start time is subtracted because Run has already stepped the
        // game.
        Assert.Equal(speed / 100.0, game.Host.Time.GameSeconds - before, 3);

        var gm = Gm(game);
        gm.bumpScore = 500;
        gm.ShowResults();

        Assert.Equal(assisted, gm.assistedMark!.GameObject.ActiveSelf);
        var saved = SaveSystem.LoadData(new SaveContext(game.DataDirectory, new Flickfall.Host.Services.HostLog()))!;
        // The 500 points must land in exactly one of the two saved bests, and the other stays 0.
        // The text on screen reads 00500 either way, so only the label's key tells the player
        // which best is shown.
        Assert.Equal(assisted ? (0, 500) : (500, 0), (saved.highScore, saved.assistedHighScore));
        Assert.Equal("00500", gm.hScore!.Text);
        Assert.Equal(assisted ? GameManager.AssistedBestKey : GameManager.HighScoreKey, gm.hScoreLabel!.TextKey);
        var runs = new List<PlayLogRun>();
        using (var log = File.OpenRead(Path.Combine(game.DataDirectory, SaveManager.PlayLogFileName)))
        {
            PlayLogScanner.Scan(log, out _, runs.Add);
        }

        // Assert.Single also proves the run was logged once. At full speed its Assists is null,
        // and at 85 it is "speed85".
        Assert.Equal(assisted ? "speed" + speed : null, Assert.Single(runs).Assists);

        // Every other scene goes at full speed.
        game.Host.Scenes.LoadSceneNow(GameScenes.Menu);
        // The pace is read after a step in the menu; a run at 70 must not leave its 0.7 behind.
        game.Step();
        Assert.Equal(1f, game.Host.Time.Speed);
    }

    [Fact]
    public void The_assists_are_kept_in_the_settings_file_and_a_game_speed_not_offered_is_refused()
    {
        // A new Guid names the folder, so tests running side by side cannot share or delete each
        // other's settings.
        var folder = Path.Combine(Path.GetTempPath(), "flickfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var ctx = new SaveContext(folder, new Flickfall.Host.Services.HostLog());
            var settings = new Flickfall.Host.Services.PlayerSettings();
            settings.Assists.PredictedPath = true;
            settings.Assists.TapToAim = true;
            settings.Assists.GameSpeed = 85;
            SettingsFile.Save(ctx, settings);
            var back = SettingsFile.Load(ctx).Assists;
            Assert.Equal((true, true, 85, "path,tap,speed85"), (back.PredictedPath, back.TapToAim, back.GameSpeed, back.Names()));

            // The JSON is written by hand to put a speed of 50 in the file. Loading turns it into
            // 100 yet keeps tapToAim from the same file, so one refused value does not discard the
            // others.
            File.WriteAllText(SettingsFile.PathIn(folder), """{ "version": 1, "gameSpeed": 50, "tapToAim": true }""");
            back = SettingsFile.Load(ctx).Assists;
            Assert.Equal((100, true), (back.GameSpeed, back.TapToAim));
            Assert.Null(new Flickfall.Host.Services.PlayerSettings().Assists.Names());   // all off by default
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Tap_to_aim_starts_the_aim_with_one_click_flicks_with_the_next_and_says_so()
    {
        using var game = Run(tap: true);
        var pc = Pc(game);
        Assert.StartsWith("Click to aim", game.Host.Scenes.Find("HintText")!.RequireComponent<UiText>().Text, StringComparison.Ordinal);

        game.Tap(At);
        game.Step(10);
        Assert.True(pc.isHeld);
        // The first tap includes a release, and with this assist that release must not flick: the
        // aim stays held and no dash has sounded.
        Assert.Equal(0, game.Sound.EventCount("Player_Dash"));
        game.Input.MoveTo(At + new Vector2(0, -150));   // no button held: the mouse only moves
        game.Step(3);
        // The second tap lands 150 pixels below the first, and that offset is the drag the flick
        // uses.
        game.Tap(At + new Vector2(0, -150));
        game.Step();

        Assert.Equal(1, game.Sound.EventCount("Player_Dash"));
        Assert.False(pc.isHeld);
        Assert.True(pc.playerSpd!.LastForce.Y > 0, "pulled down, the orb is sent up");
        var gm = Gm(game);
        gm.ShowResults();
        Assert.Equal("tap", gm.assists);
        Assert.True(gm.assistedMark!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_predicted_path_is_drawn_while_aiming_and_the_orb_follows_it_after_the_flick()
    {
        using var game = Run(path: true);
        var pc = Pc(game);
        var line = pc.trajectory!.lr!;
        var body = game.Host.Scenes.FindWithTag(PlayerControl.Tag)!.RequireComponent<RigidBody>();

        game.Input.Press(At);
        game.Step();
        game.Input.MoveTo(At + new Vector2(150, -50));   // up and to the left, clear of the glowing meteor
        game.Step(8);
        Assert.True(line.Enabled);
        // The point is copied before the release, because the line is switched off by the flick.
        var predicted = line.Points[3];   // half a second of flight on
        game.Input.Release();
        game.Step();
        Assert.False(line.Enabled);
        // Together with the step after the release this makes 30 steps, the half second that the
        // chosen point looks ahead, so the two positions belong to the same moment.
        game.Step(29);

        // The tolerance of 0.35 world units lets the drawn path and the simulated flight differ a
        // little.
        Assert.True(Vector2.Distance(predicted, body.GameObject.Position) < 0.35f, $"predicted {predicted}, the orb is at {body.GameObject.Position}");
        Assert.Equal("path", Gm(game).assists);
    }
}
