using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Player;

/// <summary>Turns a sprite along the drag, following the orb (a guide) or staying put; the tutorial can pin it.</summary>
public sealed class LookForward : Component
{
    [RequiredPartner]
    public PlayerControl pc = null!;
    [RequiredPartner]
    public PlayerSpeed ps = null!;
    public bool isGuide;
    /// <summary>The guide is pinned for a lesson; <see cref="TutorialHold"/> pins and frees it.</summary>
    public bool tutorialHold;
    public float tutAngle;

    protected override void Start()
    {
        tutorialHold = false;
    }

    protected override void Tick()
    {
        if (isGuide)
        {
            GameObject.Position = pc.GameObject.Position;

            if (tutorialHold)
            {
                GameObject.Rotation = tutAngle;
                return;
            }
        }
        else if (Host.Time.TimeScale != 1f)
        {
            return;   // a stand-alone sprite stays still in slowed or stopped time
        }

        GameObject.Rotation = VectorMath.LookRotation(VectorMath.SafeNormalize(pc.endPos - pc.startPos));
    }

    public void TutorialHold(bool on)
    {
        tutorialHold = on;
        if (on)
        {
            tutAngle = ps.flickInvert <= 0 ? -120f : 60f;
        }
    }
}
