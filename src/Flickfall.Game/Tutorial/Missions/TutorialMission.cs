using System.Globalization;
using Flickfall.Game.Core;
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// What every mission of the practice ground shares: the mission line at the top of the screen, the dark
/// backdrop behind its tip pages (which holds time still while it shows), and the way a finished mission
/// hands over: a second with its line in green, then the next mission.
/// </summary>
public abstract class TutorialMission : Component
{
    [RequiredPartner]
    public TutorialProgress tp = null!;

    /// <summary>The mission line's object; its text is the mission line.</summary>
    [RequiredPartner]
    public SceneObject missionBoard = null!;

    /// <summary>The dark backdrop behind the tip pages.</summary>
    [RequiredPartner]
    public UiImage tutBG = null!;

    public Color lineColor = Color.White;
    public Color doneColor = Color.FromHex(0x5CFF8A);

    protected UiText? missionText;

    private string? shownPrefix;
    private int shownValue;
    private bool finishing;

    protected bool BackdropOn => tutBG.Enabled;

    protected override void Start()
    {
        finishing = false;
        shownPrefix = null;
        missionText = missionBoard.GetComponent<UiText>() ?? missionBoard.GetComponentInChildren<UiText>();
    }

    protected void SetBackdrop(bool on)
    {
        tutBG.Enabled = on;
    }

    /// <summary>A tip over the backdrop waits for the player with the game stopped.</summary>
    protected void HoldTimeWhileBackdrop()
    {
        if (BackdropOn)
        {
            TimeManager.SetTimeScale(Host.Time, 0f);
        }
    }

    protected void NormalTime() => TimeManager.SetTimeScale(Host.Time, 1f);

    /// <summary>
    /// The line shows the text table's pattern <paramref name="lineKey"/> (in the words of tap-to-aim or the device,
    /// where it has them) with its {value}; it is rebuilt only when the value changes. With <paramref name="tenths"/>
    /// the value is in tenths and shown with one decimal.
    /// </summary>
    protected void SetLine(string lineKey, int value, bool tenths = false)
    {
        if (missionText == null || (ReferenceEquals(lineKey, shownPrefix) && value == shownValue))
        {
            return;
        }

        shownPrefix = lineKey;
        shownValue = value;
        var number = tenths
            ? (value / 10).ToString(CultureInfo.InvariantCulture) + "." + (value % 10).ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);
        missionText.SetText(DeviceKeys.For(Host, lineKey), new TextArg("value", number));
    }

    protected void SetLineColor(Color color)
    {
        if (missionText != null)
        {
            missionText.Color = color;
        }
    }

    /// <summary>
    /// A lift of the finger while <paramref name="waiting"/> closes the tip <paramref name="page"/>: the backdrop
    /// goes, time runs again and the line turns white. True when it closed.
    /// </summary>
    protected bool TapClosesTip(ref bool waiting, SceneObject? page)
    {
        if (!waiting || !Host.Input.PointerWentUp)
        {
            return false;
        }

        SetBackdrop(false);
        NormalTime();
        Show(page, false);
        waiting = false;
        SetLineColor(lineColor);
        return true;
    }

    /// <summary>The line counts toward the goal; once it is met, the mission is finished.</summary>
    protected void CountToGoal(string lineKey, int value, int goal, bool whiten)
    {
        if (value < goal)
        {
            SetLine(lineKey, value);
        }
        else
        {
            FinishWithLine(lineKey, goal.ToString(CultureInfo.InvariantCulture), whiten, empty: true);
        }
    }

    /// <summary>The goal is met: the line turns green and, a second later, the next mission takes over.</summary>
    protected void FinishMission(bool whiten, bool empty)
    {
        if (finishing)
        {
            return;
        }

        finishing = true;
        StartSequence(HandOver(whiten, empty));
    }

    /// <summary>The goal is met and shown in green: the line's pattern with its final value.</summary>
    protected void FinishWithLine(string lineKey, string value, bool whiten, bool empty)
    {
        SetLineColor(doneColor);
        if (missionText != null && !finishing)
        {
            missionText.SetText(DeviceKeys.For(Host, lineKey), new TextArg("value", value));
            shownPrefix = null;
        }

        FinishMission(whiten, empty);
    }

    private IEnumerator<Wait> HandOver(bool whiten, bool empty)
    {
        yield return Wait.Seconds(1f);
        if (whiten)
        {
            SetLineColor(lineColor);
        }

        if (empty && missionText != null)
        {
            missionText.Text = "";
            shownPrefix = null;
        }

        tp.NextMission();
        GameObject.SetActive(false);
    }

    protected static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);
}
