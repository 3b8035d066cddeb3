using System.Numerics;
using Flickfall.Game.Powers;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Content;

/// <summary>The armed explosion child of a meteor and the ring of annihilation, both drawn as additive light.</summary>
public static class ExplosionContent
{
    public const string ExplodeStateName = "ExplodeState";
    public const string RingName = "RingOfAnnihilation";

    /// <summary>
    /// Adds the inactive explosion child to a meteor: the flashing fuse ring, its sparks, the blast zone, the
    /// sensor a touching meteor sets off, and the blast's flare.
    /// </summary>
    public static SceneObject AddArmedChild(SceneObject meteor, float meteorRadius)
    {
        const float scale = ExplosionTuning.ZoneScale;
        var state = meteor.AddChild(new SceneObject(ExplodeStateName));
        state.LocalScale = new Vector2(scale);
        state.SetActive(false);   // armed by the bump

        var flash = state.AddComponent(new SpriteRenderer
        {
            Shape = Shape.Ring(meteorRadius * 2.8f / scale, 0.14f),
            Color = ExplosionTuning.FlashOff,
            Glow = 1f,
            SortingOrder = 33,
            Additive = true,
        });
        var zone = state.AddComponent(new CircleCollider { Radius = ExplosionCountdown.BlastRadius, IsTrigger = true });

        var sparks = state.AddChild(new SceneObject("FuseSparks"));
        sparks.AddComponent(new ParticleEmitter(10)
        {
            PlayOnEnable = true,
            Looping = true,
            EmissionRate = 18f,
            MinLifetime = 0.2f,
            MaxLifetime = 0.4f,
            MinSpeed = 0.6f,
            MaxSpeed = 1.6f,
            StartSize = 0.09f,
            StartColor = ExplosionTuning.Sparks,
            EndColor = ExplosionTuning.Sparks.WithAlpha(0f),
            SpawnRadius = meteorRadius * 0.6f,
            SortingOrder = 34,
            Additive = true,
        });

        var sensorObj = state.AddChild(new SceneObject("Sensor"));
        sensorObj.AddComponent(new CircleCollider { Radius = (meteorRadius + ExplosionTuning.SensorMargin) / scale, IsTrigger = true });

        var blast = state.AddChild(new SceneObject("LastBlast"));
        // At the blast's scale of 0.75 its light just fills the zone.
        var blastDiameter = 2f * ExplosionCountdown.BlastRadius / ExplosionCountdown.BlastScale.X;
        var glow = blast.AddChild(new SceneObject("Glow"));
        glow.AddComponent(new SpriteRenderer { Shape = Shape.Circle(blastDiameter), Color = ExplosionTuning.Blast, Glow = 0.8f, SortingOrder = 60, Additive = true });
        glow.AddComponent(new ExpandingRing { duration = 0.7f, growTo = 1.25f });
        var flare = blast.AddChild(new SceneObject("Flare"));
        flare.AddComponent(new SpriteRenderer { Shape = Shape.Circle(blastDiameter * 0.55f), Color = ExplosionTuning.BlastCore, Glow = 0.5f, SortingOrder = 61, Additive = true });
        flare.AddComponent(new ExpandingRing { duration = 0.45f, growTo = 1.7f });
        blast.AddComponent(new ParticleEmitter(16)
        {
            PlayOnEnable = true,
            BurstCount = 16,
            MinLifetime = 0.3f,
            MaxLifetime = 0.7f,
            MinSpeed = 2f,
            MaxSpeed = 5.5f,
            StartSize = 0.14f,
            Drag = 2.5f,
            StartColor = ExplosionTuning.Sparks,
            EndColor = ExplosionTuning.Blast.WithAlpha(0f),
            SortingOrder = 62,
            Additive = true,
        });

        var countdown = state.AddComponent(new ExplosionCountdown
        {
            fuseTime = ExplosionTuning.FuseTime,
            flashOn = ExplosionTuning.FlashOn,
            flashOff = ExplosionTuning.FlashOff,
            srFlash = flash,
            lastBlast = blast,
            trailParticle = sparks,
            cc = zone,
        });
        sensorObj.AddComponent(new ExplosionSensor { explosion = countdown });
        return state;
    }

    /// <summary>
    /// A ring of annihilation, inactive until shown. Given a holder, it grows around it and removes it at the
    /// end; without one it removes itself.
    /// </summary>
    public static SceneObject BuildRing(SceneObject? holder, bool realTime = false)
    {
        var ring = new SceneObject(RingName);
        ring.LocalScale = new Vector2(RingTuning.StartScale);
        ring.AddComponent(new SpriteRenderer { Shape = Shape.Ring(1f, 0.08f), Color = RingTuning.Ring, Glow = 0.25f, SortingOrder = 70, Additive = true });
        ring.AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });

        // A flash over the whole view at the end; the ring is about thirty times its size by then.
        var flash = ring.AddChild(new SceneObject("Flash"));
        flash.AddComponent(new SpriteRenderer { Shape = Shape.Box(2f, 2f), Color = RingTuning.Flash, SortingOrder = 90, Additive = true });

        ring.AddComponent(new RingOfAnnihilation
        {
            expandRate = RingTuning.ExpandRate,
            delay = RingTuning.Delay,
            isBirth = realTime,
            pinata = holder,
            flash = flash,
        });
        if (holder != null)
        {
            holder.AddChild(ring);
        }

        ring.SetActive(false);
        return ring;
    }
}
