using System.Globalization;
using Flickfall.Game.Analytics;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>The continue menu: nine seconds of real time to take the run's one revive, else the run restarts.</summary>
public sealed class ContinueMenu : Component
{
    /// <summary>The revive button's label, in the style of every button.</summary>
    public const string ReviveLabel = "continue.revive";

    public const float Countdown = 9f;

    /// <summary>The countdown's text; <see cref="Countdown"/> is its length in seconds.</summary>
    [RequiredPartner]
    public UiText countdown = null!;
    /// <summary>The revive button's text; <see cref="Revive"/> revives the run.</summary>
    [RequiredPartner]
    public UiText revive = null!;
    [RequiredPartner]
    public SceneObject reviveButton = null!;
    [RequiredPartner]
    public RestartScene restartScene = null!;
    [RequiredPartner]
    public GameManager gm = null!;
    public SaveManager? sm;
    public Color reviveColor = Color.White;
    /// <summary>The revive button's breathing.</summary>
    [RequiredPartner]
    public BreatheAnimation ba = null!;

    /// <summary>The seconds left as a bar under the countdown.</summary>
    [RequiredPartner]
    public IndicatorBar bar = null!;
    public float counter;

    /// <summary>
    /// Starts at a value no countdown reaches, so the first Tick writes the text.
    /// </summary>
    private int shownSeconds = int.MinValue;
    /// <summary>
    /// Latches the timeout: the counter stays at or below zero afterwards, and without this each
    /// later Tick would restart again.
    /// </summary>
    private bool restarting;

    protected override void Start()
    {
        sm = Host.Scenes.Find(SaveManager.ObjectName)?.GetComponent<SaveManager>();
        sm?.CheckAndRefill();
        counter = Countdown;
        bar.SetMaxValue((int)Countdown);
        ba.breatheColors[0] = reviveColor;

        reviveButton.SetActive(true);
        revive.SetText(ContinueMenu.ReviveLabel);
        Needs(sm);
    }

    protected override void Tick()
    {
        counter -= Host.Time.UnscaledDeltaTime;
        var seconds = (int)MathF.Ceiling(counter);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.SetText("continue.countdown", new TextArg("seconds", seconds));
            bar.SetCurrent(seconds);
        }

        if (counter <= 0 && !restarting)
        {
            restarting = true;
            Host.Log.Log("Timer reached. Restarting...");
            restartScene.Restart();
        }
    }

    public void Revive() => gm.Rebirth();

    /// <summary>Takes a second off the countdown.</summary>
    public void SpeedUp() => counter -= 1f;

    public void BackToResult()
    {
        gm.BackToResult();
        counter = Countdown;
    }

    public void RestartNow()
    {
        Host.Log.Log("Restart scene triggered.");
        restartScene.Restart();
        AnalyticsManager.Of(Host)?.PlayerRestart();
    }
}
