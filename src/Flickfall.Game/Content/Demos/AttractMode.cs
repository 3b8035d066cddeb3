using System.Numerics;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Game.Content;

/// <summary>
/// The player's input on its way to the title screen's host, watched: how long nothing has been touched, and
/// whether anything is touched now. After a demonstration the touch that ended it is held back until it is let
/// go, so waking the title screen presses none of its buttons.
/// </summary>
public sealed class IdleWatch(IInputSource source) : IInputSource
{
    /// <summary>A move of the mouse shorter than this (screen pixels) is a hand resting on it, not input.</summary>
    public const float StillPixels = 6f;

    private readonly RawInput polled = new();
    private Vector2 lastPosition;
    private bool hasPosition;
    private bool holdingBack;

    /// <summary>Frames sampled since the last input.</summary>
    public long IdleFrames { get; private set; }

    public void Sample(RawInput into)
    {
        source.Sample(into);
        var active = Notice(into);
        if (holdingBack)
        {
            holdingBack = into.MouseDown || into.KeysDown.Count > 0 || into.Touches.Count > 0;
            into.MouseDown = into.MousePressed = into.MouseReleased = false;
            into.KeysDown.Clear();
            into.Touches.Clear();
        }

        IdleFrames = active ? 0 : IdleFrames + 1;
    }

    /// <summary>Reads the input without a frame of the title screen (while the demonstration plays): whether anything was touched.</summary>
    public bool Poll()
    {
        source.Sample(polled);
        return Notice(polled);
    }

    /// <summary>The demonstration ended: hold back the touch that ended it, and count idle time afresh.</summary>
    public void Wake()
    {
        holdingBack = true;
        IdleFrames = 0;
    }

    private bool Notice(RawInput input)
    {
        var moved = hasPosition && Vector2.Distance(input.MousePosition, lastPosition) > StillPixels;
        lastPosition = input.MousePosition;
        hasPosition = true;
        return moved || input.MouseDown || input.MousePressed || input.MouseReleased || input.KeysDown.Count > 0 || input.Touches.Count > 0;
    }
}

/// <summary>
/// The title screen's attract mode: after some seconds without input the game plays itself, the built-in
/// player at the orb, until any input returns to the title screen where it was. The demonstration runs in a
/// host of its own, on a copy of the player's saves in a folder of its own and without sound, so it changes
/// nothing of the player's (no high score, no skill points, no play log, no tutorial step).
/// </summary>
public sealed class AttractMode : IDisposable
{
    /// <summary>Seconds of the title screen without input before the game plays itself.</summary>
    public const double IdleSeconds = 15;

    public const string CaptionText = "attract.caption";

    private readonly GameHost title;
    private readonly IdleWatch watch;
    private readonly Action<GameHost>? prepare;
    private string? folder;
    private int demonstrations;

    /// <param name="title">The host of the title screen; its input source must be <paramref name="watch"/>.</param>
    /// <param name="prepare">Readies a demonstration's host before its scene loads (the window's drawing).</param>
    public AttractMode(GameHost title, IdleWatch watch, Action<GameHost>? prepare = null)
    {
        this.title = title;
        this.watch = watch;
        this.prepare = prepare;
    }

    /// <summary>The host the window runs and draws now: the demonstration's while it plays, else the title screen's.</summary>
    public GameHost Active => Demonstration ?? title;

    public GameHost? Demonstration { get; private set; }

    /// <summary>Call before each window frame: starts the demonstration after the idle time, ends it on any input.</summary>
    public void BeforeFrame()
    {
        if (Demonstration == null)
        {
            if (title.Scenes.ActiveSceneName == GameScenes.Menu && watch.IdleFrames * title.FrameLength >= IdleSeconds)
            {
                Start();
            }
        }
        else if (watch.Poll())
        {
            Stop();
        }
    }

    public void Dispose() => Stop();

    private void Start()
    {
        demonstrations++;
        folder = Path.Combine(Path.GetTempPath(), "flickfall-demo-" + Guid.NewGuid().ToString("N"));
        RunFiles.Restore(RunFiles.Header(0, GameScenes.Main, title.VersionText, title.DataDirectory), folder);
        var demo = new GameHost(new HostOptions
        {
            Seed = demonstrations,
            DataDirectory = folder,
            VersionText = title.VersionText,
            Log = title.Log,
            // The player's shake and flashing settings hold for the demonstration too.
            Settings = title.Settings,
            Sound = new RecordingSound { KeepCalls = false },
            ContainComponentErrors = true,
            MissingPartnerPolicy = title.MissingPartnerPolicy,
        });
        demo.Input.Source = new BuiltInPlayer(demo, seed: demonstrations);
        demo.HasFocus = true;
        prepare?.Invoke(demo);
        GameContent.RegisterScenes(demo, ContentOptions.ScriptedPlayer);
        demo.Scenes.LoadSceneNow(GameScenes.Main);
        AddCaption(demo);
        Demonstration = demo;
        title.Log.Log($"Attract mode: the game plays itself (demonstration {demonstrations}); any input returns to the title screen.");
    }

    private void Stop()
    {
        if (Demonstration == null)
        {
            return;
        }

        Demonstration = null;
        watch.Wake();
        try
        {
            Directory.Delete(folder!, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }

        title.Log.Log("Attract mode: back to the title screen.");
    }

    /// <summary>The line that says this is a demonstration, over the game and kept across its restarts.</summary>
    private static void AddCaption(GameHost demo)
    {
        var canvas = UiBuilder.FullScreen("DemoCaption", sortingOrder: 100);
        UiBuilder.Text(canvas, "DemoText", CaptionText, new Vector2(0, 455), HudContent.CaptionSize * 1.4f, Palette.Accent, 1400);
        demo.Scenes.Add(canvas);
        demo.Scenes.KeepAcrossLoads(canvas);
    }
}
