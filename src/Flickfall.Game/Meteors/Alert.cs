using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>A zone where fast meteors lose their warning marker (they can be seen now).</summary>
public sealed class Alert : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (obj.Tag == Meteor.Tag)
        {
            obj.GetComponent<MeteorSpeed>()?.DropAlert();
        }
    }
}
