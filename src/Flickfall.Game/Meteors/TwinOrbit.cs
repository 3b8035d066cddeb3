using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// One twin: it circles its target, pulled toward it with a constant force, while the pair drifts with the
/// velocity of its centre body.
/// </summary>
public sealed class TwinOrbit : Component
{
    public const float PullFactor = 100f;

    [RequiredPartner]
    public SceneObject target = null!;
    [RequiredPartner]
    public RigidBody center = null!;
    public float initialVelocity;
    public float orbitRadius;
    /// <summary>This twin's own body, which the pull moves.</summary>
    [RequiredPartner]
    public RigidBody rb = null!;

    private Vector2 centerVelocityAtEnable;

    protected override void OnFirstEnable()
    {
        initialVelocity = 5f;
        orbitRadius = 1f;

        // The first push below uses the partners, before the host's check at the start.
        if (!PartnersWired())
        {
            return;
        }

        var toTarget = target.Position - GameObject.Position;
        var length = toTarget.Length();
        var across = length > 0 ? new Vector2(-toTarget.Y, toTarget.X) / length : Vector2.Zero;
        centerVelocityAtEnable = center.Velocity;
        rb.Velocity = (across * initialVelocity) + centerVelocityAtEnable;
    }

    /// <summary>The spawner gives the pair its velocity just after the copy is made; the twins take it up here.</summary>
    protected override void Start()
    {
        rb.Velocity += center.Velocity - centerVelocityAtEnable;
    }

    protected override void PhysicsTick()
    {
        if (!target.Exists || orbitRadius <= 0)
        {
            return;
        }

        var toTarget = target.Position - GameObject.Position;
        var length = toTarget.Length();
        if (length > 0)
        {
            rb.AddForce(toTarget / length * (PullFactor * initialVelocity * initialVelocity / orbitRadius));
        }
    }

    protected override void Tick()
    {
        if (!target.Exists)
        {
            GameObject.Destroy();
        }
    }
}
