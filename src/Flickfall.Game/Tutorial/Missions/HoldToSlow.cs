using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// Hold the finger down to slow time: holding for a second closes the tip, then five seconds of holding, in
/// real time and in as many presses as the player likes, finish the mission.
/// </summary>
public sealed class HoldToSlow : TutorialMission
{
    public const string LinePrefix = "mission.line.hold";
    public const string CountingPrefix = "mission.line.holding";

    /// <summary>Real seconds of holding that close the tip.</summary>
    public const float TipHold = 1f;

    /// <summary>Real seconds of holding that finish the mission.</summary>
    public const float Goal = 5f;

    public SceneObject? holdSlowDes;

    /// <summary>Real seconds held.</summary>
    public float holdTimer;

    public bool isTip;
    public bool isMission;

    protected override void Start()
    {
        base.Start();
        holdTimer = 0;
        isTip = true;
        isMission = false;
        SetBackdrop(true);
        Show(holdSlowDes, true);
    }

    protected override void Tick()
    {
        HoldTimeWhileBackdrop();
        var input = Host.Input;
        if (isTip)
        {
            if (input.PointerIsDown)
            {
                holdTimer += Host.Time.UnscaledDeltaTime;
                if (holdTimer > TipHold)
                {
                    isTip = false;
                    holdTimer = 0;
                    SetBackdrop(false);
                    Show(holdSlowDes, false);
                    NormalTime();
                    isMission = true;
                    SetLineColor(lineColor);
                    SetLine(LinePrefix, 0, tenths: true);
                }
            }

            if (input.PointerWentUp)
            {
                holdTimer = 0;
            }
        }

        if (!isMission)
        {
            return;
        }

        if (input.PointerIsDown)
        {
            holdTimer += Host.Time.UnscaledDeltaTime;
        }

        if (holdTimer < Goal)
        {
            SetLine(CountingPrefix, (int)(holdTimer * 10f), tenths: true);
        }
        else
        {
            FinishWithLine(LinePrefix, "5", whiten: true, empty: true);
        }
    }
}
