using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// A goo meteor: the orb cannot bump it (touching it smears the orb and dissolves the goo), and if it reaches
/// the home base the run ends at once, whatever defences are up.
/// </summary>
public sealed class MeteorGoo : Component
{
    public const float DissolveTime = 0.1f;

    public Meteor? meteorScript;
    public GameManager? gm;


    protected override void OnFirstEnable()
    {
        meteorScript ??= GetComponent<Meteor>();
        if (meteorScript != null)
        {
            meteorScript.amGoo = true;
        }

        gm = Host.Scenes.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        Needs(meteorScript);
        Needs(gm);
    }

    protected override void OnContact(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == PlayerControl.Tag)
        {
            // The orb smears itself (it knows what goo is); the goo only dissolves.
            StartSequence(Dissolve());
        }
        else if (other.Tag == GameTags.HQ)
        {
            gm?.GameOver();
        }
    }

    private IEnumerator<Wait> Dissolve()
    {
        yield return Wait.Seconds(DissolveTime);
        if (meteorScript != null)
        {
            meteorScript.amGoo = false;
        }

        GameObject.Destroy();
    }
}

/// <summary>
/// A jumbo meteor: a bump does not arm it, and while the orb is inside its zone its surface turns springy
/// (bounciness 1.5). The bodies it can throw are capped by their own speed limits.
/// </summary>
public sealed class MeteorJumbo : Component
{
    public const float BounceBounciness = 1.5f;

    /// <summary>The surface the jumbo normally has.</summary>
    public PhysicsMaterial? jumboPm;

    /// <summary>The solid collider whose surface changes.</summary>
    public Collider? body;

    private PhysicsMaterial? bounce;

    protected override void OnCreate()
    {
        Needs(jumboPm);
        Needs(body);
        bounce = new PhysicsMaterial("bounce", BounceBounciness);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == PlayerControl.Tag && body != null)
        {
            body.Material = bounce;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == PlayerControl.Tag && body != null)
        {
            body.Material = jumboPm;
        }
    }
}

/// <summary>A split meteor: the orb's touch breaks it into minis that fly off to the sides.</summary>
public sealed class MeteorSplit : Component
{
    public const float BackDrift = 0.2f;

    public int splitNo = 2;
    public float splitSpeed = 4f;
    public Template? mini;
    public SceneObject? HQ;


    protected override void OnFirstEnable()
    {
        HQ ??= Host.Scenes.Find("PlayerHQ");
        Needs(mini);
        Needs(HQ);
    }

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag != PlayerControl.Tag)
        {
            return;
        }

        var position = GameObject.Position;
        var toHq = HQ == null ? Vector2.Zero : HQ.Position - position;
        var t = VectorMath.SafeNormalize(toHq) * splitSpeed;
        for (var i = 0; i < splitNo && mini != null; i++)
        {
            var k = i - 0.5f;
            var piece = Host.Scenes.Instantiate(mini, position);
            var rb = piece.GetComponent<RigidBody>();
            if (rb != null)
            {
                rb.Velocity = new Vector2((-BackDrift * t.X) - (k * t.Y), (-BackDrift * t.Y) + (k * t.X));
            }
        }

        GameObject.Destroy();
    }
}

/// <summary>A mini meteor: from half a second after its birth it is pushed toward the home base until it flies roughly at it.</summary>
public sealed class MeteorMini : Component
{
    public const float StartupDelay = 0.5f;
    public const float GuideForce = 30f;

    /// <summary>Cosine of the angle within which the flight counts as aimed at the base (about 25.8 degrees).</summary>
    public const float AimedCosine = 0.9f;

    public SceneObject? HQ;
    public RigidBody? rb;
    public bool isGuided;
    public float startupTime;


    protected override void OnFirstEnable()
    {
        HQ = Host.Scenes.Find("PlayerHQ");
        rb ??= GetComponent<RigidBody>();
        isGuided = true;
        startupTime = 0;
        Needs(HQ);
        Needs(rb);
    }

    protected override void Tick() => startupTime += Host.Time.DeltaTime;

    protected override void PhysicsTick()
    {
        if (startupTime <= StartupDelay || !isGuided || HQ == null || rb == null)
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
            var tr = other.GetComponent<Meteor>()?.tr;
            if (tr != null && !tr.Enabled)
            {
                isGuided = false;
            }
        }
    }
}
