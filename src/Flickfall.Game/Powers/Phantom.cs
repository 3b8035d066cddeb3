using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>A phantom orb of the phantom power-up: pushed off in a random direction, it bumps meteors as the orb does.</summary>
public sealed class Phantom : Component
{
    public const string Tag = "Phantom";

    [RequiredPartner]

    public RigidBody rb = null!;
    public float spawnSpd = 300f;

    protected override void OnFirstEnable()
    {
        var degrees = Host.Random.Range(0, 360);
        var direction = Vector2.Transform(Vector2.UnitX, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f));
        rb.AddForce(direction * spawnSpd);
    }

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag == Meteor.Tag)
        {
            Host.Sound.PostEvent(SoundNames.HitMeteorRegular, GameObject);
        }
    }
}
