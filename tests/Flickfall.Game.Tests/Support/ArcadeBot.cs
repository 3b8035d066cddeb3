using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Support;

/// <summary>
/// A steady player for whole-run tests: every so often it sends the orb at the most urgent target (the meteor
/// nearest the base, the pinata, the boss's weakness), leading it a little. It sets the orb's velocity as a flick
/// would, at a fixed speed and no faster than a person flicks.
/// </summary>
public sealed class ArcadeBot
{
    private readonly List<SceneObject> scratch = [];
    private readonly Vector2 hq;
    private float sinceFlick = 10f;

    public ArcadeBot(Vector2 hqPosition) => hq = hqPosition;

    public float FlickSpeed { get; init; } = 18f;

    /// <summary>Seconds between two flicks at the least.</summary>
    public float FlickInterval { get; init; } = 0.8f;

    public int Flicks { get; private set; }

    public void Play(Flickfall.Host.GameHost host, SceneObject orb)
    {
        sinceFlick += host.Time.UnscaledDeltaTime;
        var body = orb.RequireComponent<RigidBody>();
        if (sinceFlick < FlickInterval && body.Velocity.Length() > 5f)
        {
            return;
        }

        if (sinceFlick < FlickInterval * 0.5f)
        {
            return;
        }

        var target = PickTarget(host.Scenes);
        if (target == null)
        {
            return;
        }

        var position = target.Position;
        var velocity = target.GetComponent<RigidBody>()?.Velocity ?? Vector2.Zero;
        var lead = position + (velocity * (Vector2.Distance(orb.Position, position) / FlickSpeed));
        var aim = lead - orb.Position;
        if (aim.LengthSquared() < 0.0001f)
        {
            return;
        }

        body.Velocity = Vector2.Normalize(aim) * FlickSpeed;
        sinceFlick = 0;
        Flicks++;
    }

    private SceneObject? PickTarget(SceneManager scenes)
    {
        scratch.Clear();
        scenes.FindAllWithTag("PowerUp", scratch);
        if (scratch.Count > 0 && InField(scratch[0].Position))
        {
            return scratch[0];
        }

        var pinata = scenes.Find("Meteor_Pinata");
        if (pinata != null && pinata.GetComponent<MeteorPinata>()?.hp > 0 && InField(pinata.Position))
        {
            return pinata;
        }

        scratch.Clear();
        scenes.FindAllWithTag(Meteor.Tag, scratch);
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var meteor in scratch)
        {
            var kind = meteor.GetComponent<Meteor>();
            if (kind == null || (!kind.Enabled && !kind.amJumbo) || !InField(meteor.Position))
            {
                continue;   // bumped already, or out of reach
            }

            var distance = Vector2.Distance(meteor.Position, hq);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = meteor;
            }
        }

        return best;
    }

    private static bool InField(Vector2 p) => p.X > -9.8f && p.X < 9.8f && p.Y > -4.2f && p.Y < 5.3f;
}
