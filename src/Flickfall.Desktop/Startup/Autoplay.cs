using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;

namespace Flickfall.Desktop.Startup;

/// <summary>What the window loop should do after a frame of the demonstration run.</summary>
internal enum AutoplayStep
{
    KeepGoing,

    /// <summary>The battle is under way: this frame is the battle picture.</summary>
    TakeBattleShot,

    /// <summary>The results panel has been up a moment: this frame is the results picture, and the run is over.</summary>
    TakeResultsShot,

    /// <summary>The results never came within the time allowed.</summary>
    GiveUp,
}

/// <summary>
/// A demonstration run without a player: flicks the orb up into the messenger to start the battle (aiming
/// again at wherever the messenger is if a flick misses), then leaves the orb be so that the meteors reach
/// the base and the run ends. Says when the battle and the results are worth a picture.
/// </summary>
internal sealed class Autoplay
{
    /// <summary>Frames of calm before the first flick, so the scene has settled and the first picture drawn.</summary>
    public const int FramesBeforeFirstFlick = 30;

    /// <summary>Frames the finger takes to drag back; each frame is one step of the slingshot pulled.</summary>
    public const int DragFrames = 12;

    /// <summary>How far the finger pulls back (screen pixels): a firm shot that crosses the arena.</summary>
    public const float DragPixels = 250f;

    /// <summary>Game seconds a flick is given to strike the messenger before the next one.</summary>
    public const double SecondsPerAttempt = 3;

    public const int MaximumFlicks = 6;

    /// <summary>Game seconds of battle before its picture: the opening is over and the interface is up.</summary>
    public const double BattleShotDelay = 3;

    /// <summary>Game seconds of battle after which the picture is taken with whatever is in sight.</summary>
    public const double BattleShotLatest = 10;

    public const int MeteorsForThePicture = 2;

    /// <summary>Real seconds the results panel shows before its picture, so it has finished coming in.</summary>
    public const double ResultsShotDelay = 1;

    /// <summary>Real seconds the whole run may take before we stop waiting for the results.</summary>
    public const double DefaultTimeLimit = 90;

    private readonly double timeLimit;
    private readonly List<SceneObject> meteors = [];

    private long frame;
    private int flicks;
    private int dragFrame = -1;
    private Vector2 pressAt;
    private Vector2 pullTo;
    private double lastReleaseAt = double.NegativeInfinity;

    private SceneObject? spawner;
    private GameManager? gameManager;
    private double battleStartedAt = double.NaN;
    private double resultsShownAt = double.NaN;
    private bool battleShotTaken;
    private bool finished;

    /// <param name="timeLimit">Real seconds before giving up on the results.</param>
    public Autoplay(double timeLimit = DefaultTimeLimit) => this.timeLimit = timeLimit;

    /// <summary>The input the host reads in place of the mouse and touches.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Flicks made so far.</summary>
    public int Flicks => flicks;

    public bool BattleStarted => !double.IsNaN(battleStartedAt);

    public bool ResultsShown => !double.IsNaN(resultsShownAt);

    /// <summary>Sets the finger for the coming frame.</summary>
    public void BeforeFrame(GameHost host)
    {
        frame++;
        if (dragFrame >= 0)
        {
            ContinueDrag(host);
            return;
        }

        if (BattleStarted || finished || frame < FramesBeforeFirstFlick)
        {
            return;
        }

        if (flicks == 0)
        {
            // The orb rests below the messenger: a straight pull down sends it up into it.
            var centre = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
            StartDrag(centre, new Vector2(0, -1));
            host.Log.Log("Autoplay: flick 1, straight up at the messenger.");
            return;
        }

        if (host.Time.GameSeconds - lastReleaseAt < SecondsPerAttempt || flicks >= MaximumFlicks)
        {
            return;
        }

        var aim = AimAtMessenger(host);
        if (aim == null)
        {
            return;
        }

        StartDrag(new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f), -aim.Value);
        host.Log.Log($"Autoplay: the messenger was not struck; flick {flicks} aimed at where it is now.");
    }

    /// <summary>Watches the run after the frame and says whether this frame is a picture, or the end.</summary>
    public AutoplayStep AfterFrame(GameHost host)
    {
        if (finished)
        {
            return AutoplayStep.KeepGoing;
        }

        var time = host.Time;
        if (!BattleStarted && HasBattleStarted(host))
        {
            battleStartedAt = time.GameSeconds;
            host.Log.Log($"Autoplay: the battle started after {flicks} flick(s), at {battleStartedAt:0.0} s of game time; the orb is left alone now.");
        }

        if (!ResultsShown && AreResultsShown(host))
        {
            resultsShownAt = time.RealSeconds;
            host.Log.Log($"Autoplay: the results panel is up, at {time.GameSeconds:0.0} s of game time.");
        }

        if (ResultsShown && time.RealSeconds - resultsShownAt >= ResultsShotDelay)
        {
            finished = true;
            return AutoplayStep.TakeResultsShot;
        }

        if (!battleShotTaken && BattleStarted && IsBattleWorthAPicture(host, time.GameSeconds - battleStartedAt))
        {
            battleShotTaken = true;
            return AutoplayStep.TakeBattleShot;
        }

        if (time.RealSeconds >= timeLimit)
        {
            finished = true;
            return AutoplayStep.GiveUp;
        }

        return AutoplayStep.KeepGoing;
    }

    /// <summary>Why the run did not reach its results, for the message on giving up.</summary>
    public string Progress() =>
        !BattleStarted ? $"the messenger was never struck ({flicks} flick(s))"
        : !ResultsShown ? "the battle started but the run did not end"
        : "the results panel came too late";

    private void StartDrag(Vector2 at, Vector2 pullDirection)
    {
        flicks++;
        pressAt = at;
        pullTo = at + (pullDirection * DragPixels);
        dragFrame = 0;
        Input.Press(pressAt);
    }

    private void ContinueDrag(GameHost host)
    {
        dragFrame++;
        if (dragFrame <= DragFrames)
        {
            Input.MoveTo(Vector2.Lerp(pressAt, pullTo, dragFrame / (float)DragFrames));
            return;
        }

        Input.Release();
        dragFrame = -1;
        lastReleaseAt = host.Time.GameSeconds;
    }

    /// <summary>The direction on screen from the orb to the messenger; null when either is gone.</summary>
    private static Vector2? AimAtMessenger(GameHost host)
    {
        var messenger = host.Scenes.FindComponent<MeteorMessenger>();
        var orb = host.Scenes.FindWithTag(PlayerControl.Tag);
        if (messenger == null || orb == null || !orb.ActiveInHierarchy)
        {
            return null;
        }

        var camera = host.MainCamera;
        var towards = camera.WorldToScreen(messenger.GameObject.Position) - camera.WorldToScreen(orb.Position);
        return towards.LengthSquared() > 1f ? Vector2.Normalize(towards) : new Vector2(0, 1);
    }

    /// <summary>
    /// The holder knows while it lives, but it removes itself a few seconds into the battle; the spawner
    /// switched on says the same for good.
    /// </summary>
    private bool HasBattleStarted(GameHost host)
    {
        if (host.Scenes.FindComponent<MessengerHolder>() is { isBattle: true })
        {
            return true;
        }

        if (spawner == null || spawner.IsDestroyed)
        {
            spawner = host.Scenes.FindWithTag(MeteorSpawn.Tag);
        }

        return spawner is { ActiveSelf: true };
    }

    /// <summary>Once the opening is over, as soon as a few meteors are in sight; and before the run ends in any case.</summary>
    private bool IsBattleWorthAPicture(GameHost host, double battleSeconds)
    {
        if (battleSeconds < BattleShotDelay)
        {
            return ResultsShown;
        }

        return battleSeconds >= BattleShotLatest || ResultsShown || IsOrbDying() || MeteorsInSight(host) >= MeteorsForThePicture;
    }

    /// <summary>Meteors well inside the view, come far enough in to draw their trails behind them.</summary>
    private int MeteorsInSight(GameHost host)
    {
        meteors.Clear();
        host.Scenes.FindAllWithTag(Meteor.Tag, meteors);
        var camera = host.MainCamera;
        var width = camera.Viewport.Z * host.Screen.Width;
        var height = camera.Viewport.W * host.Screen.Height;
        var left = camera.Viewport.X * host.Screen.Width;
        var bottom = camera.Viewport.Y * host.Screen.Height;
        var count = 0;
        foreach (var meteor in meteors)
        {
            var at = camera.WorldToScreen(meteor.Position);
            if (meteor.ActiveInHierarchy && at.X > left + (0.1f * width) && at.X < left + (0.9f * width) && at.Y > bottom + (0.2f * height) && at.Y < bottom + (0.8f * height))
            {
                count++;
            }
        }

        return count;
    }

    private bool IsOrbDying() => gameManager?.GetComponent<GameOverAnimation>() is { ded: true };

    private bool AreResultsShown(GameHost host)
    {
        if (gameManager == null || gameManager.GameObject.IsDestroyed)
        {
            gameManager = host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
        }

        return gameManager?.go is { ActiveInHierarchy: true };
    }
}
