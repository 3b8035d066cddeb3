using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// On the home base: a meteor that gets through puts the orb and the camera back, raises the shield, ends the
/// last wind's alert and clears every meteor, so the mission's play starts again; the tutorial never ends.
/// </summary>
public sealed class TutorialHQ : Component
{
    public SceneObject? player;
    public SceneObject? vcam1;
    public SceneObject? shield;
    public LastWind? lw;
    public Vector2 startPos;
    public Vector2 startCamPos;

    private readonly List<SceneObject> meteors = [];

    protected override void Start()
    {
        startPos = player?.Position ?? Vector2.Zero;
        startCamPos = vcam1?.Position ?? Vector2.Zero;
    }

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag != Meteor.Tag)
        {
            return;
        }

        if (player?.GetComponent<RigidBody>() is { } body)
        {
            body.Position = startPos;
            body.Velocity = Vector2.Zero;
        }
        else if (player != null)
        {
            player.Position = startPos;
        }

        if (vcam1 != null)
        {
            vcam1.Position = startCamPos;
        }

        if (shield != null)
        {
            shield.SetActive(true);
            shield.GetComponent<Shield>()?.ShieldUp();
        }

        lw?.Reset();
        Host.Scenes.FindAllWithTag(Meteor.Tag, meteors);
        foreach (var meteor in meteors)
        {
            meteor.Destroy();
        }

        meteors.Clear();
    }
}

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
