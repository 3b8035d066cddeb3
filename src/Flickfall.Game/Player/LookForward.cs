using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Player;

/// <summary>Turns a sprite along the drag, following the orb (a guide) or staying put; the tutorial can pin it.</summary>
public sealed class LookForward : Component
{
    public PlayerControl? pc;
    public PlayerSpeed? ps;
    public bool isGuide;
    /// <summary>The guide is pinned for a lesson; <see cref="TutorialHold"/> pins and frees it.</summary>
    public bool tutorialHold;
    public float tutAngle;

    protected override void Start()
    {
        Needs(pc);
        Needs(ps);
        tutorialHold = false;
    }

    protected override void Tick()
    {
        if (isGuide)
        {
            if (pc != null)
            {
                GameObject.Position = pc.GameObject.Position;
            }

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

        if (pc != null)
        {
            GameObject.Rotation = VectorMath.LookRotation(VectorMath.SafeNormalize(pc.endPos - pc.startPos));
        }
    }

    public void TutorialHold(bool on)
    {
        tutorialHold = on;
        if (on)
        {
            tutAngle = (ps?.flickInvert ?? -1) <= 0 ? -120f : 60f;
        }
    }
}
