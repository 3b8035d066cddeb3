using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tutorial;

/// <summary>On the orb: counts its strikes for the hit-meteors mission while that mission is under way.</summary>
public sealed class TutorialStyle : Component
{
    public HitMeteors? hm;

    protected override void OnContact(in Contact contact)
    {
        if (hm != null && hm.inMission && contact.Other.Tag == Meteor.Tag)
        {
            hm.MeteorHit();
        }
    }
}
