using Flickfall.Game.Autoplay;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host;
using Flickfall.Host.Core;

namespace Flickfall.Desktop.Startup;

/// <summary>What the window loop should do after a frame of the demonstration run.</summary>
internal enum AutoplayStep
{
    KeepGoing,

    /// <summary>The battle has just begun: this frame is the opening picture, the score still at its start.</summary>
    TakeOpeningShot,

    /// <summary>The battle is under way: this frame is the battle picture.</summary>
    TakeBattleShot,

    /// <summary>A mega blast is going off: this frame is its picture.</summary>
    TakeMegaBlastShot,

    /// <summary>A fortified base has just absorbed a meteor: this frame is the break's picture.</summary>
    TakeBreakShot,

    /// <summary>The results panel has been up a moment: this frame is the results picture.</summary>
    TakeResultsShot,

    /// <summary>The continue menu has been up a moment: this frame is the continue picture, and the run is over.</summary>
    TakeContinueShot,

    /// <summary>The results never came within the time allowed.</summary>
    GiveUp,
}

/// <summary>
/// The game played by its built-in player (--autoplay). For pictures (--shots) it says when the opening, the
/// battle, the first mega blast, the first break of a fortified meter, the results and the continue menu are
/// worth one. Once the meter is fortified and a mega blast has gone off (or the defence has lasted long enough)
/// the player stops defending, so that a meteor breaks the meter, the next ends the run and the results come soon.
/// </summary>
internal sealed class Autoplay
{
    /// <summary>Game seconds of battle before its picture: the opening is over and the interface is up.</summary>
    public const double BattleShotDelay = 3;

    /// <summary>Game seconds of battle after which the picture is taken with whatever is in sight.</summary>
    public const double BattleShotLatest = 10;

    public const int MeteorsForThePicture = 2;

    /// <summary>
    /// Real seconds the results panel shows before its picture: a moment, so it is drawn, and sooner than the
    /// player rests before pressing on to the continue menu, which takes the panel's place.
    /// </summary>
    public const double ResultsShotDelay = 0.2;

    /// <summary>Game seconds of battle the player defends the base for pictures at the most.</summary>
    public const double DefenceSeconds = 100;

    /// <summary>Game seconds after a mega blast, and after a break, before their pictures: the light is out, the camera has turned.</summary>
    public const double MegaBlastShotDelay = 0.12;
    public const double BreakShotDelay = 0.25;

    /// <summary>Real seconds the whole run may take before we stop waiting for the results.</summary>
    public const double DefaultTimeLimit = 180;

    private readonly double timeLimit;
    private readonly bool forPictures;
    private readonly List<SceneObject> meteors = [];

    private SceneObject? spawner;
    private GameManager? gameManager;
    private double battleStartedAt = double.NaN;
    private double resultsShownAt = double.NaN;
    private double continueShownAt = double.NaN;
    private bool battleShotTaken;
    private bool resultsShotTaken;
    private double megaBlastAt = double.NaN;
    private double breakAt = double.NaN;
    private bool megaBlastShotTaken;
    private bool breakShotTaken;
    private bool finished;

    /// <param name="host">The host whose mouse the player works.</param>
    /// <param name="forPictures">The run ends at its results picture (--shots); else the player plays on for ever.</param>
    /// <param name="timeLimit">Real seconds before giving up on the results.</param>
    public Autoplay(GameHost host, bool forPictures, double timeLimit = DefaultTimeLimit)
    {
        Player = new BuiltInPlayer(host, seed: 1);
        this.forPictures = forPictures;
        this.timeLimit = timeLimit;
    }

    /// <summary>The input the host reads in place of the mouse and touches.</summary>
    public BuiltInPlayer Player { get; }

    public bool BattleStarted => !double.IsNaN(battleStartedAt);

    public bool ResultsShown => !double.IsNaN(resultsShownAt);

    public bool MegaBlastSeen => !double.IsNaN(megaBlastAt);

    public bool BreakSeen => !double.IsNaN(breakAt);

    /// <summary>Watches the run after the frame and says whether this frame is a picture, or the end.</summary>
    public AutoplayStep AfterFrame(GameHost host)
    {
        if (finished || !forPictures)
        {
            return AutoplayStep.KeepGoing;
        }

        var time = host.Time;
        if (!BattleStarted && HasBattleStarted(host))
        {
            battleStartedAt = time.GameSeconds;
            host.Log.Log($"Autoplay: the battle started after {Player.Flicks} flick(s), at {battleStartedAt:0.0} s of game time.");
            return AutoplayStep.TakeOpeningShot;
        }

        if (resultsShotTaken)
        {
            return AfterResultsShot(host);
        }

        if (!ResultsShown && AreResultsShown(host))
        {
            resultsShownAt = time.RealSeconds;
            host.Log.Log($"Autoplay: the results panel is up, at {time.GameSeconds:0.0} s of game time.");
        }

        if (ResultsShown && time.RealSeconds - resultsShownAt >= ResultsShotDelay)
        {
            resultsShotTaken = true;
            Player.Defending = true;   // it works the menus again, and presses on to the continue menu
            return AutoplayStep.TakeResultsShot;
        }

        WatchTheCombo(host);
        if (Player.Defending && BattleStarted && IsDefenceOver(host))
        {
            Player.Defending = false;
            host.Log.Log($"Autoplay: after {Player.Flicks} flicks the orb lets the meteors through, at {time.GameSeconds:0.0} s of game time.");
        }

        if (!megaBlastShotTaken && MegaBlastSeen && time.GameSeconds - megaBlastAt >= MegaBlastShotDelay)
        {
            megaBlastShotTaken = true;
            return AutoplayStep.TakeMegaBlastShot;
        }

        if (!breakShotTaken && BreakSeen && time.GameSeconds - breakAt >= BreakShotDelay)
        {
            breakShotTaken = true;
            return AutoplayStep.TakeBreakShot;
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

    /// <summary>The player presses on from the results to the continue menu; a moment later, its picture ends the run.</summary>
    private AutoplayStep AfterResultsShot(GameHost host)
    {
        var time = host.Time;
        if (double.IsNaN(continueShownAt) && gameManager?.continueObj is { ActiveInHierarchy: true })
        {
            continueShownAt = time.RealSeconds;
        }

        if (!double.IsNaN(continueShownAt) && time.RealSeconds - continueShownAt >= ResultsShotDelay)
        {
            finished = true;
            return AutoplayStep.TakeContinueShot;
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
        !BattleStarted ? $"the messenger was never struck ({Player.Flicks} flick(s))"
        : !ResultsShown ? "the battle started but the run did not end"
        : !resultsShotTaken ? "the results panel came too late"
        : "the continue menu never opened";

    /// <summary>The pictures of the combo are in hand: a mega blast has gone off and the meter is fortified, to break.</summary>
    private bool IsDefenceOver(GameHost host)
    {
        var fortified = host.Scenes.FindWithTag(PlayerControl.Tag)?.GetComponent<StyleSystem>()?.progMeter is { isFortified: true };
        return (MegaBlastSeen && fortified) || host.Time.GameSeconds - battleStartedAt > DefenceSeconds;
    }

    /// <summary>Notes the first mega blast and the first break.</summary>
    private void WatchTheCombo(GameHost host)
    {
        var time = host.Time.GameSeconds;
        if (!MegaBlastSeen && host.Scenes.Find(ComboContent.MegaBlastName) != null)
        {
            megaBlastAt = time;
            host.Log.Log($"Autoplay: a mega blast at {time:0.0} s of game time.");
        }

        if (!BreakSeen && gameManager is { breaks: > 0 })
        {
            breakAt = time;
            host.Log.Log($"Autoplay: the fortified meter broke at {time:0.0} s of game time.");
        }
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
