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

/// <summary>The shield's blast, gone after its lifetime of real time.</summary>
public sealed class TutorialExplosion : Component
{
    public float lifetime = 0.6f;
    private float age;

    protected override void Tick()
    {
        age += Host.Time.UnscaledDeltaTime;
        if (age >= lifetime)
        {
            GameObject.Destroy();
        }
    }
}
