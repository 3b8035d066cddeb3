using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// A jumbo meteor: a bump does not arm it, and while the orb is inside its zone its surface turns springy
/// (bounciness 1.5). The bodies it can throw are capped by their own speed limits.
/// </summary>
public sealed class MeteorJumbo : Component
{
    public const float BounceBounciness = 1.5f;

    /// <summary>The surface the jumbo normally has.</summary>
    [RequiredPartner]
    public PhysicsMaterial jumboPm = null!;

    /// <summary>The solid collider whose surface changes.</summary>
    [RequiredPartner]
    public Collider body = null!;

    private PhysicsMaterial? bounce;

    protected override void OnCreate()
    {
        bounce = new PhysicsMaterial("bounce", BounceBounciness);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == PlayerControl.Tag)
        {
            body.Material = bounce;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == PlayerControl.Tag)
        {
            body.Material = jumboPm;
        }
    }
}
