using System.Numerics;
using Flickfall.Game.Player;

namespace Flickfall.Game.Tutorial;

/// <summary>The orb's input on the practice ground: a flick of more than 300 pixels closes the move tip.</summary>
public sealed class TutorialControl : PlayerControl
{
    /// <summary>A drag longer than this, in screen pixels, closes the move tip.</summary>
    public const float TipDrag = 300f;

    public MoveToGoal? move;

    protected override void ControlTick()
    {
        base.ControlTick();
        if (Host.Input.PointerWentUp && move != null && move.moveTut && Vector2.Distance(startPos, endPos) > TipDrag)
        {
            // The flick that closes the tip only closes it: its force would act once the orb is freed.
            if (Body != null)
            {
                Body.AddForce(-Body.PendingForce);
            }

            move.MoveTutDone();
        }
    }
}
