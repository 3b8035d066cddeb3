using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tutorial;

/// <summary>The lesson's shield: blows up every meteor that reaches it, so practice never costs the base.</summary>
public sealed class TutorialShield : Component
{
    public Template? tutExplosion;

    protected override void OnContact(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag != Meteor.Tag || !other.Exists)
        {
            return;
        }

        if (tutExplosion != null)
        {
            Host.Scenes.Instantiate(tutExplosion, other.Position);
        }

        other.Destroy();
    }
}
