using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>A mini meteor: from half a second after its birth it is pushed toward the home base until it flies roughly at it.</summary>
public sealed class MeteorMini : Component
{
    public const float StartupDelay = 0.5f;
    public const float GuideForce = 30f;

    /// <summary>Cosine of the angle within which the flight counts as aimed at the base (about 25.8 degrees).</summary>
    public const float AimedCosine = 0.9f;

    /// <summary>The home base it is pushed toward, found by name at the first enable.</summary>
    public SceneObject HQ = null!;
    [RequiredPartner]
    public RigidBody rb = null!;
    public bool isGuided;
    public float startupTime;

    protected override void OnFirstEnable()
    {
        var hq = Host.Scenes.Find("PlayerHQ");
        if (Needs(hq, nameof(HQ)))
        {
            HQ = hq;
        }

        isGuided = true;
        startupTime = 0;
    }

    protected override void Tick() => startupTime += Host.Time.DeltaTime;

    protected override void PhysicsTick()
    {
        if (startupTime <= StartupDelay || !isGuided)
        {
            return;
        }

        var toHq = HQ.Position - GameObject.Position;
        var distance = toHq.Length();
        if (distance <= 0)
        {
            return;
        }

        var u = toHq / distance;
        rb.AddForce(GuideForce * u);
        var velocity = rb.Velocity;
        var speed = velocity.Length();
        if (speed > 0 && Vector2.Dot(u, velocity) / speed > AimedCosine)
        {
            isGuided = false;
        }
    }

    protected override void OnContact(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == PlayerControl.Tag)
        {
            isGuided = false;
        }
        else if (other.Tag == Meteor.Tag)
        {
            // Another meteor that has lost its trail was struck by the orb.
            if (other.GetComponent<Meteor>() is { tr.Enabled: false })
            {
                isGuided = false;
            }
        }
    }
}
