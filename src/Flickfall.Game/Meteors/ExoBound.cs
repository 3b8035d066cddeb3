using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>The outer boundary: any meteor that touches it is removed.</summary>
public sealed class ExoBound : Component
{
    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag == Meteor.Tag)
        {
            contact.Other.Destroy();
        }
    }
}
