using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Abilities;

/// <summary>The shield's blast: every meteor it catches is thrown back from the base.</summary>
public sealed class ShieldBlast : Component
{
    /// <summary>Speed, in units per second, a caught meteor is given away from the base.</summary>
    public float pushSpeed = 6f;

    protected override void OnTriggerEnter(Collider other)
    {
        var meteor = other.GameObject.GetComponent<Meteor>();
        var body = meteor?.rb;
        if (meteor == null || body == null || meteor.amJumbo)
        {
            return;
        }

        var away = VectorMath.SafeNormalize(other.GameObject.Position - GameObject.Position);
        body.Velocity = away * (pushSpeed * meteor.timeScale);
    }
}
