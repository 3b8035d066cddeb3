using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Support;

/// <summary>A headless host with the game's scenes, scripted input and a fresh data directory.</summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="guidedTutorial">
    /// The game scene teaches its lessons to the test's new player; off, it plays as for a player who has them
    /// behind them, which is what most tests of a run want.
    /// </param>
    /// <param name="poolCopies">Off: every copy of a pooled template is built afresh.</param>
    /// <param name="missingPartners">
    /// A missing partner throws unless the test says otherwise: <see cref="MissingPartnerPolicy.LetRun"/> where it
    /// builds a few components by hand without the scene around them; either way each is listed in the host's
    /// <see cref="GameHost.MissingPartners"/>.
    /// </param>
    public TestGame(int seed = 7, string? scene = null, bool guidedTutorial = false, bool poolCopies = true, bool compileCopiers = true, MissingPartnerPolicy missingPartners = MissingPartnerPolicy.Throw)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "flickfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new RecordingLogSink();
        var log = new HostLog();
        log.AddSink(Log);
        Host = new GameHost(new HostOptions { Seed = seed, DataDirectory = DataDirectory, Input = Input, Sound = Sound, Analytics = Analytics, Log = log, PoolTemplateCopies = poolCopies, CompileCopiers = compileCopiers, MissingPartnerPolicy = missingPartners, Settings = Settings });
        GameContent.RegisterScenes(Host, new ContentOptions { GuidedTutorial = guidedTutorial });
        if (scene != null)
        {
            Host.Scenes.LoadSceneNow(scene);
        }
    }

    public GameHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public RecordingSound Sound { get; } = new();

    /// <summary>A returning player's settings: the notice about flashing lights has been seen.</summary>
    public PlayerSettings Settings { get; } = new() { FlashingNoticeShown = true };

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingLogSink Log { get; }

    public string DataDirectory { get; }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    /// <summary>Presses at a screen point for one frame and releases.</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Presses at a screen point, drags to another over some frames, and releases.</summary>
    public void Flick(Vector2 from, Vector2 to, int dragFrames = 6)
    {
        Input.Press(from);
        Step();
        for (var i = 1; i <= dragFrames; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)dragFrames));
            Step();
        }

        Input.Release();
        Step();
    }

    public void Dispose()
    {
        // Every test's run is a witness: a sound name the game posts must be one the synthesizer knows.
        SoundNameCheck.AssertAllKnown(Sound.Calls);
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
