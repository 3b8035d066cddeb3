using Flickfall.Game.Abilities;
using Flickfall.Game.Core;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// The last wind: fast meteors come, faster each time, until one is about to reach the base and the last
/// wind slows time. Two tip pages explain it; after them time runs at a tenth while the player saves the base.
/// </summary>
public sealed class LastStruggle : TutorialMission
{
    /// <summary>The time scale after the tip: the mission's last second of game time lasts ten real ones.</summary>
    public const float SaveTimeScale = 0.1f;

    public TutorialSpawn? ts;
    public LastWind? lw;
    public SceneObject? lastWindDes1;
    public SceneObject? lastWindDes2;

    public bool isTip;

    /// <summary>The second page shows.</summary>
    public bool lastTip;

    /// <summary>The tip has been opened.</summary>
    public bool initiated;

    protected override void Start()
    {
        base.Start();
        ts?.StartLastWind(true);
        if (lw != null)
        {
            // The last wind is this mission's lesson: it stays off until now, so it cannot slow the earlier ones.
            lw.Enabled = true;
            lw.lwCD = 0;
        }

        isTip = false;
        lastTip = false;
        initiated = false;
        Show(lastWindDes1, false);
        Show(lastWindDes2, false);
    }

    protected override void Tick()
    {
        HoldTimeWhileBackdrop();
        if (isTip && Host.Input.PointerWentUp)
        {
            if (!lastTip)
            {
                Show(lastWindDes1, false);
                Show(lastWindDes2, true);
                lastTip = true;
            }
            else
            {
                Show(lastWindDes2, false);
                SetBackdrop(false);
                isTip = false;
                TimeManager.SetTimeScale(Host.Time, SaveTimeScale);
                FinishMission(whiten: false, empty: false);
            }
        }

        if (!initiated && lw != null && lw.isAlerted)
        {
            SetBackdrop(true);
            Show(lastWindDes1, true);
            isTip = true;
            initiated = true;
        }
    }
}
