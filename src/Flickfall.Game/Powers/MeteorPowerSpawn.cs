using System.Numerics;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>The power star: pushed once toward the orb, turning, showing the offered kind until the orb catches it.</summary>
public sealed class MeteorPowerSpawn : Component
{
    /// <summary>Degrees turned each frame.</summary>
    public const float Spin = 5f;

    [RequiredPartner]

    public SpriteRenderer sr = null!;
    [RequiredPartner]
    public RigidBody rb = null!;
    public float spawnSpd = 150f;
    /// <summary>The power-up manager.</summary>
    /// <summary>The power manager, found at the first enable.</summary>
    public ArcadePowerManager apm = null!;

    /// <summary>The halo takes the colour of the kind shown, so the flicker reads at a glance.</summary>
    [RequiredPartner]
    public SpriteRenderer halo = null!;

    /// <summary>The box the star drifts in: it turns back at its edges, so that it ends only by being caught. Empty: no box.</summary>
    public Vector2 boundsMin;
    public Vector2 boundsMax;

    private bool caught;

    protected override void OnFirstEnable()
    {
        var powers = Host.Scenes.FindWithTag(ArcadePowerManager.Tag)?.GetComponent<ArcadePowerManager>();
        if (Needs(powers, nameof(apm)))
        {
            apm = powers;
        }

        var orb = Host.Scenes.FindWithTag(PlayerControl.Tag);
        if (orb != null)
        {
            rb.AddForce(VectorMath.SafeNormalize(orb.Position - GameObject.Position) * spawnSpd);
        }
    }

    protected override void Tick()
    {
        rb.Rotation += Spin;

        halo.Color = sr.Color.WithAlpha(halo.Color.A);

        KeepInBounds();
    }

    // The glyph stays upright while the star turns, so the kind reads at a glance.
    protected override void LateTick()
    {
        if (sr.GameObject != GameObject)
        {
            sr.GameObject.Rotation = 0;
        }
    }

    private void KeepInBounds()
    {
        if (rb == null || boundsMax.X <= boundsMin.X || boundsMax.Y <= boundsMin.Y)
        {
            return;
        }

        var p = GameObject.Position;
        var v = rb.Velocity;
        if ((p.X < boundsMin.X && v.X < 0) || (p.X > boundsMax.X && v.X > 0))
        {
            v.X = -v.X;
        }

        if ((p.Y < boundsMin.Y && v.Y < 0) || (p.Y > boundsMax.Y && v.Y > 0))
        {
            v.Y = -v.Y;
        }

        rb.Velocity = v;
    }

    protected override void OnContact(in Contact contact) => Touch(contact.Other);

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    private void Touch(SceneObject other)
    {
        if (caught || other.Tag != PlayerControl.Tag)
        {
            return;
        }

        caught = true;
        apm.TriggerPower();
        GameObject.Destroy();
    }
}
