using System.Globalization;
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>
/// Plays a run's recording over the game with the run's own interface, when a screen asks for one (the replays, the
/// title's best run, the results' run just played): pause, 1×, 2× and 4× speed, a skip to the end, and back to the
/// screen it was asked from, which stands still meanwhile. Its controls are the player's own mouse and keys, read
/// beside the replay (whose host plays only the recorded input). A recording made by another version is first
/// played through unseen: it is shown only when it still ends as recorded, and otherwise marked as such.
/// </summary>
public sealed class ReplayTheatre : IDisposable
{
    public const float BarY = 480f;
    public const int FramesCheckedPerWindowFrame = 600;
    public const int FramesSkippedPerWindowFrame = 900;

    private static readonly float[] Speeds = [1f, 2f, 4f];

    private readonly GameHost title;
    private readonly IInputSource controls;
    private readonly Action<GameHost>? prepare;
    private readonly ISoundService? sound;
    private readonly RawInput control = new();
    private readonly Dictionary<Control, UiRect> buttons = [];
    private RunReplay? replay;
    private RunReplay? check;
    private string? checkPath;
    private UiText? caption;
    private UiText? pauseLabel;
    private bool controlWasDown;
    private bool skipping;
    private int speedIndex;

    /// <param name="title">The player's host, whose screens ask for replays (<see cref="RunPlan.Watch"/>).</param>
    /// <param name="controls">The player's own input, read for the replay's controls.</param>
    /// <param name="prepare">Readies a replay's host before its scene loads (the window's drawing).</param>
    public ReplayTheatre(GameHost title, IInputSource controls, Action<GameHost>? prepare = null, ISoundService? sound = null)
    {
        this.title = title;
        this.controls = controls;
        this.prepare = prepare;
        this.sound = sound;
    }

    public enum Control
    {
        Pause,
        Speed1,
        Speed2,
        Speed4,
        Skip,
        Back,
    }

    /// <summary>The host the window runs and draws now: the replay's while one plays, else the player's.</summary>
    public GameHost Active => replay?.Host ?? title;

    public RunReplay? Replay => replay;

    public bool Paused { get; private set; }

    public float Speed => Speeds[speedIndex];

    /// <summary>Call before each window frame: opens a replay asked for, checks one of another version, reads the controls.</summary>
    public void BeforeFrame()
    {
        var plan = RunPlan.Of(title);
        if (replay == null && check == null && plan?.watchRequest is { } asked)
        {
            plan.watchRequest = null;
            Open(plan, asked);
        }

        if (check != null)
        {
            ContinueCheck(plan);
        }

        if (replay != null)
        {
            ReadControls();
        }
    }

    /// <summary>Runs the replay's frames for the real time measured (at its speed); the window draws the last.</summary>
    public int RunFrames(float measuredRealDelta)
    {
        if (replay == null)
        {
            return 0;
        }

        var host = replay.Host;
        var left = replay.Recording.FrameCount - replay.Player.Frames;
        if (skipping)
        {
            var frames = (int)Math.Min(left, FramesSkippedPerWindowFrame);
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame(host.FrameLength, draw: i == frames - 1);
            }

            skipping = !replay.Finished;
            Refresh();
            return frames;
        }

        if (Paused || left <= 0)
        {
            return 0;
        }

        var ran = host.RunRealTime(measuredRealDelta * Speed, (int)Math.Min(left, int.MaxValue));
        if (replay.Finished)
        {
            Refresh();
        }

        return ran;
    }

    /// <summary>Acts on a control of the bar, as a click on it does.</summary>
    public void Press(Control what)
    {
        switch (what)
        {
            case Control.Pause:
                Paused = !Paused;
                break;
            case Control.Speed1:
            case Control.Speed2:
            case Control.Speed4:
                speedIndex = what - Control.Speed1;
                Paused = false;
                break;
            case Control.Skip:
                skipping = replay is { Finished: false };
                Paused = false;
                break;
            case Control.Back:
                Close();
                return;
        }

        Refresh();
    }

    public void Dispose()
    {
        Close();
        check?.Dispose();
        check = null;
    }

    private void Open(RunPlan plan, string asked)
    {
        plan.watchStatus = null;
        Recording? recording;
        string failure;
        if (asked == RunPlan.RunInPlay)
        {
            recording = plan.recorder?.Snapshot(out failure);
            failure = recording == null ? "the run has no recording" : "";
        }
        else
        {
            recording = Recording.Load(asked, out failure);
        }

        if (recording == null)
        {
            plan.watchStatus = "Cannot be played: " + failure;
            title.Log.LogError($"Replay of '{asked}' cannot be played: {failure}.");
            return;
        }

        if (recording.Header.VersionText != title.VersionText && asked != RunPlan.RunInPlay && !plan.checkedRecordings.Contains(asked))
        {
            // Another version made it: play it through unseen first, and show it only if it ends as recorded.
            check = RunReplay.Open(recording, title.VersionText, title.Log, null, out failure);
            checkPath = asked;
            plan.watchStatus = check == null ? "Cannot be played: " + failure : RunPlan.CheckingText;
            return;
        }

        Start(recording, asked, out failure);
        if (replay == null)
        {
            plan.watchStatus = "Cannot be played: " + failure;
        }
    }

    private void ContinueCheck(RunPlan? plan)
    {
        for (var i = 0; i < FramesCheckedPerWindowFrame && !check!.Finished; i++)
        {
            check.Step();
        }

        if (!check!.Finished)
        {
            return;
        }

        var same = check.EndsAsRecorded != false;
        var recording = check.Recording;
        check.Dispose();
        check = null;
        if (plan == null || checkPath == null)
        {
            return;
        }

        if (!same)
        {
            plan.staleRecordings.Add(checkPath);
            plan.watchStatus = RunPlan.StaleText;
            title.Log.Log($"Replay of '{checkPath}': made by version {recording.Header.VersionText}, it no longer plays the same in {title.VersionText}.");
            return;
        }

        plan.checkedRecordings.Add(checkPath);
        Start(recording, checkPath, out var failure);
        plan.watchStatus = replay == null ? "Cannot be played: " + failure : null;
    }

    private void Start(Recording recording, string asked, out string failure)
    {
        replay = RunReplay.Open(recording, title.VersionText, title.Log, sound, out failure, prepare);
        if (replay == null)
        {
            return;
        }

        Paused = false;
        skipping = false;
        speedIndex = 0;
        controlWasDown = true;   // the click that asked for it is not a click on the bar
        AddBar(replay.Host);
        Refresh();
        title.Log.Log($"Replay of '{asked}': {replay.Recording.FrameCount} frames, seed {replay.Card.Seed}.");
    }

    private void Close()
    {
        if (replay == null)
        {
            return;
        }

        replay.Dispose();
        replay = null;
        buttons.Clear();
        caption = null;
        pauseLabel = null;
        title.Log.Log("Replay: back.");
    }

    private void ReadControls()
    {
        controls.Sample(control);
        var down = control.MouseDown || control.MousePressed;
        if (down && !controlWasDown && replay != null)
        {
            var point = replay.Host.Ui.ToCanvas(control.MousePosition);
            foreach (var (what, rect) in buttons)
            {
                if (rect.Box.Contains(point))
                {
                    Press(what);
                    break;
                }
            }
        }

        controlWasDown = control.MouseDown;
        foreach (var key in control.KeysDown)
        {
            if (!heldKeys.Contains(key))
            {
                OnKey(key);
            }
        }

        heldKeys.Clear();
        heldKeys.UnionWith(control.KeysDown);
    }

    private readonly HashSet<Key> heldKeys = [];

    private void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Space or Key.P:
                Press(Control.Pause);
                break;
            case Key.Right:
                Press(Control.Speed1 + Math.Min(speedIndex + 1, Speeds.Length - 1));
                break;
            case Key.Left:
                Press(Control.Speed1 + Math.Max(speedIndex - 1, 0));
                break;
            case Key.Escape:
                Press(Control.Back);
                break;
        }
    }

    /// <summary>The bar over the replay: what is playing and its controls. Not buttons of the host: the recorded input must not press them.</summary>
    private void AddBar(GameHost host)
    {
        var canvas = UiBuilder.FullScreen("ReplayBar", sortingOrder: 200);
        var bar = UiBuilder.Rect("ReplayBarBack", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, BarY), new Vector2(1880, 104));
        UiBuilder.Image(bar, Palette.Panel.WithAlpha(0.88f), Host.Drawing.ShapeKind.RoundedBox, 30);
        bar.AddComponent(new UiOutline { Color = Palette.Accent.WithAlpha(0.7f), Width = 3 });
        caption = UiBuilder.Text(bar, "ReplayCaption", "", new Vector2(-540, 0), 34, Palette.Accent, 760, TextAlign.Left);
        var x = -60f;
        foreach (var (what, label, width) in new (Control, string, float)[]
        {
            (Control.Pause, "replay.pause", 170), (Control.Speed1, "1×", 100), (Control.Speed2, "2×", 100), (Control.Speed4, "4×", 100),
            (Control.Skip, "replay.skip", 240), (Control.Back, "replay.back", 150),
        })
        {
            var rect = UiBuilder.Rect("Replay" + what, bar, new Vector2(0.5f, 0.5f), new Vector2(x + (width / 2), 0), new Vector2(width, 76));
            UiBuilder.Image(rect, Palette.ButtonAlt, Host.Drawing.ShapeKind.RoundedBox, 38);
            rect.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.8f), Width = 3 });
            var text = UiBuilder.FullScreen("Replay" + what + "Label", rect).AddComponent(new UiText { FontSize = 34, Color = Palette.Text });
            if (label.Contains('×', StringComparison.Ordinal))
            {
                text.Text = label;
            }
            else
            {
                text.SetText(label);
            }
            if (what == Control.Pause)
            {
                pauseLabel = text;
            }

            buttons[what] = rect.RequireComponent<UiRect>();
            x += width + 16;
        }

        host.Scenes.Add(canvas);
        host.Scenes.KeepAcrossLoads(canvas);
    }

    private void Refresh()
    {
        if (replay == null)
        {
            return;
        }

        var card = replay.Card;
        var texts = replay.Host.Texts;
        var what = card.Kind == RunKind.Daily ? texts.Format("daily.day", new TextArg("date", DailyCard.Format(card.Date))) : texts.Format("replay.label");
        var state = replay.Finished
            ? texts.Format(replay.EndsAsRecorded == false ? "replay.other_way" : "replay.end")
            : Paused ? texts.Format("replay.paused") : skipping ? texts.Format("replay.skipping") : Speed.ToString("0", CultureInfo.InvariantCulture) + "×";
        if (caption != null)
        {
            // A run still in play when it was asked for has no score on its card yet: the replay's own stands in.
            var score = card.Ended ? card.Score : replay.Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>()?.bumpScore ?? 0;
            caption.Text = $"{what}   {GameManager.FormatScore(score)}   {state}";
        }

        if (pauseLabel != null)
        {
            pauseLabel.SetText(Paused ? "replay.play" : "replay.pause");
        }

        foreach (var (control, rect) in buttons)
        {
            var lit = control switch
            {
                Control.Pause => Paused,
                Control.Speed1 or Control.Speed2 or Control.Speed4 => !Paused && speedIndex == control - Control.Speed1,
                _ => false,
            };
            if (rect.GameObject.GetComponent<UiImage>() is { } image)
            {
                image.Color = lit ? Palette.Button : Palette.ButtonAlt;
            }
        }
    }
}
