/*
 * Looks up the home base on first enable; when the orb touches the meteor, the direction to that
 * base sets the minis' velocities, and the meteor then destroys itself.
 */
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>A split meteor: the orb's touch breaks it into minis that fly off to the sides.</summary>
public sealed class MeteorSplit : Component
{
    public const float BackDrift = 0.2f;

    public int splitNo = 2;
    public float splitSpeed = 4f;
    [RequiredPartner]
    public Template mini = null!;
    public SceneObject? HQ;


    protected override void OnFirstEnable()
    {
        // An HQ that is already set is kept; the search runs only when it is null.
        HQ ??= Host.Scenes.Find("PlayerHQ");
        Needs(HQ);
    }

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag != PlayerControl.Tag)
        {
            return;
        }

        var position = GameObject.Position;
        var toHq = HQ == null ? Vector2.Zero : HQ.Position - position;
        var t = VectorMath.SafeNormalize(toHq) * splitSpeed;
        for (var i = 0; i < splitNo; i++)
        {
            var k = i - 0.5f;
            var piece = Host.Scenes.Instantiate(mini, position);
            var rb = piece.GetComponent<RigidBody>();
            if (rb != null)
            {
                // (-t.Y, t.X) is t turned a quarter turn, so k pushes sideways and BackDrift away
                // from the base: t = (4, 0) gives (-0.8, -2) for k = -0.5, then (-0.8, 2) for 0.5.
                rb.Velocity = new Vector2((-BackDrift * t.X) - (k * t.Y), (-BackDrift * t.Y) + (k * t.X));
            }
        }

        GameObject.Destroy();
    }
}
