using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>A trigger zone of the armed meteor: another meteor that touches it sets the explosion off at once.</summary>
public sealed class ExplosionSensor : Component
{
    public ExplosionCountdown? explosion;

    protected override void OnTriggerEnter(Collider other)
    {
        // Trigger messages reach switched-off components too; a disabled sensor stays quiet.
        if (!Enabled || other.GameObject.Tag != Meteor.Tag)
        {
            return;
        }

        explosion?.ExplodeOnContact(other);
    }
}
