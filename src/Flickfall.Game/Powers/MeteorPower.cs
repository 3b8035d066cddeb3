using System.Numerics;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>The power meteor: struck by the orb, it throws an ability star toward the ground on its side of the field.</summary>
public sealed class MeteorPower : Component
{
    public const float Spin = 5f;
    public const float StarSpeed = 3f;
    public const float TargetHeight = -4.2f;

    [RequiredPartner]

    public Template star = null!;

    /// <summary>How far from the middle the star is thrown to the ground, on the meteor's side.</summary>
    public float nearX = 3f;
    public float farX = 12f;
    [RequiredPartner]
    public RigidBody rb = null!;

    protected override void Start()
    {
    }

    private bool struck;

    protected override void Tick()
    {
        rb.Rotation += Spin;
    }

    protected override void OnContact(in Contact contact)
    {
        if (struck || contact.Other.Tag != PlayerControl.Tag)
        {
            return;
        }

        struck = true;
        var from = GameObject.Position;
        var copy = Host.Scenes.Instantiate(star, from);
        var x = from.X > 0 ? Host.Random.Range(nearX, farX) : Host.Random.Range(-farX, -nearX);
        var body = copy.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = StarSpeed * VectorMath.SafeNormalize(new Vector2(x, TargetHeight) - from);
        }

        GameObject.Destroy();
    }
}
