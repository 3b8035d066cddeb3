using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// On the orb: tells a mission that the orb has met a meteor, while that mission is the current one. One hook
/// per mission that listens (<see cref="HitMeteors"/>, <see cref="DemoCombo"/>).
/// </summary>
public sealed class TutorialAlert : Component
{
    /// <summary>The object carrying the mission told.</summary>
    public SceneObject? that;

    public TutorialProgress? tp;

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag != Meteor.Tag || that == null || tp == null)
        {
            return;
        }

        if (tp.IsMission(DemoCombo.MissionNumber) && that.GetComponent<DemoCombo>() is { firstContact: false } dc)
        {
            dc.FirstContact();
            // The combo shown in the tip starts from this hit.
            GetComponent<StyleSystem>()?.Reset();
        }

        MeteorMet();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == Meteor.Tag)
        {
            MeteorMet();
        }
    }

    // Meteors here are solid, so a strike is a contact; a meteor's trigger zone counts the same.
    private void MeteorMet()
    {
        if (that != null && tp != null && tp.IsMission(HitMeteors.MissionNumber) && that.GetComponent<HitMeteors>() is { } hm)
        {
            hm.FirstContact();
        }
    }
}
