using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>A zone around the play area: a bumped meteor that leaves it is removed.</summary>
public sealed class SpawnCleaner : Component
{
    protected override void OnTriggerExit(Collider other)
    {
        var obj = other.GameObject;
        if (obj.Tag != Meteor.Tag)
        {
            return;
        }

        if (obj.GetComponent<Meteor>() is { tr.Enabled: false })
        {
            obj.Destroy();
        }
    }
}
