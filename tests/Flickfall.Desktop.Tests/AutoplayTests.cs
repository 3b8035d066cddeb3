using System.Numerics;
using Flickfall.Desktop.Startup;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Host;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Tests;

/// <summary>The demonstration run, headless: the built-in player as the window runs it, frame by frame at 60 frames a second.</summary>
public sealed class AutoplayTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>Four minutes of game at 60 frames a second: far more than the defence for the pictures and the end that follows.</summary>
    private const int FrameBudget = 14400;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_built_in_player_starts_the_battle_defends_and_calls_for_the_opening_battle_mega_blast_break_results_and_continue_pictures(bool messengerMoved)
    {
        var host = new GameHost(new HostOptions { Seed = 1, DataDirectory = folder, Log = new HostLog() });
        var autoplay = new Autoplay(host, forPictures: true);
        host.Input.Source = autoplay.Player;
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        host.Scenes.LoadSceneNow(GameScenes.Main);

        var gm = host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        var steps = new List<(AutoplayStep Step, bool Battle, bool Results)>();
        var panels = new List<(bool Results, bool Continue)>();
        var flicksToStart = -1;
        for (var frame = 0; frame < FrameBudget && !steps.Exists(s => s.Step is AutoplayStep.TakeContinueShot or AutoplayStep.GiveUp); frame++)
        {
            if (frame == 2 && messengerMoved)
            {
                // Out of the straight line above the orb: the player must aim at it.
                host.Scenes.FindComponent<MessengerHolder>()!.GameObject.Position = new Vector2(3.5f, 0.5f);
            }

            host.RunFrame(Frame);
            var step = autoplay.AfterFrame(host);
            if (autoplay.BattleStarted && flicksToStart < 0)
            {
                flicksToStart = autoplay.Player.Flicks;
            }

            if (step != AutoplayStep.KeepGoing)
            {
                steps.Add((step, autoplay.BattleStarted, autoplay.ResultsShown));
                panels.Add((gm.go!.ActiveInHierarchy, gm.continueObj!.ActiveInHierarchy));
            }
        }

        // The mega blast and the break of the fortified meter come in the battle, in either order.
        Assert.Equal([(AutoplayStep.TakeOpeningShot, true, false), (AutoplayStep.TakeBattleShot, true, false)], steps[..2]);
        Assert.Equal([AutoplayStep.TakeMegaBlastShot, AutoplayStep.TakeBreakShot], steps[2..4].Select(s => s.Step).Order());
        Assert.All(steps[2..4], s => Assert.Equal((true, false), (s.Battle, s.Results)));
        Assert.Equal([(AutoplayStep.TakeResultsShot, true, true), (AutoplayStep.TakeContinueShot, true, true)], steps[4..]);
        Assert.Equal([(false, false), (false, false), (false, false), (false, false), (true, false), (false, true)], panels);   // one panel at a time
        Assert.Equal(1, flicksToStart);   // it aims at the messenger wherever it is
    }

    [Fact]
    public void Without_a_battle_it_gives_up_at_its_time_limit()
    {
        var host = new GameHost(new HostOptions { Seed = 1, DataDirectory = folder, Log = new HostLog() });
        var autoplay = new Autoplay(host, forPictures: true, timeLimit: 5);
        host.Input.Source = autoplay.Player;
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        // No messenger to strike.
        host.Scenes.FindComponent<MessengerHolder>()!.GameObject.Destroy();

        var step = AutoplayStep.KeepGoing;
        var frames = 0;
        while (step == AutoplayStep.KeepGoing && frames < FrameBudget)
        {
            host.RunFrame(Frame);
            step = autoplay.AfterFrame(host);
            frames++;
        }

        Assert.Equal(AutoplayStep.GiveUp, step);
        Assert.InRange(frames, 295, 305);
        Assert.Contains("never struck", autoplay.Progress(), StringComparison.Ordinal);
    }
}
