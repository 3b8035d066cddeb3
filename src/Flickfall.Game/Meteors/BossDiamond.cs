using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// An emitter marker of the boss: it flies out from the boss to its emitter, one after another, shaking the
/// camera once on the way; an armed meteor that touches it explodes at once.
/// </summary>
public sealed class ArrayDiamond : Component
{
    /// <summary>Seconds of flight clock between two diamonds' departures (0.4 s of game time).</summary>
    public const float Stagger = 0.2f;
    public const float ShakeAt = 0.5f;

    public int diamondNum;
    [RequiredPartner]
    public ParticleEmitter defeat = null!;
    /// <summary>The camera shake of its arrival, handed by the boss's builder.</summary>
    [RequiredPartner]
    public CameraImpulseSource cis = null!;
    public Vector2 initialPos;
    public Vector2 dest;
    public float t;
    public bool shaked;


    public void SetupDiamond(int number, Vector2 destination)
    {
        diamondNum = number;
        dest = destination;
    }

    protected override void OnFirstEnable()
    {
        initialPos = GameObject.Position;
        t = 0;
        shaked = false;
    }

    protected override void Tick()
    {
        t += Host.Time.DeltaTime * 0.5f;
        var delay = Stagger * diamondNum;
        if (t <= delay)
        {
            return;
        }

        if (t > delay + ShakeAt && !shaked)
        {
            cis.GenerateImpulse();
            shaked = true;
        }

        var s = MeteorPinata.SmoothStep(MeteorPinata.SmoothStep(MeteorPinata.SmoothStep(t - delay)));
        GameObject.Position = initialPos + ((dest - initialPos) * s);
    }

    protected override void OnTriggerEnter(Collider other) =>
        other.GameObject.GetComponentInParent<Meteor>()?.Detonate();
}
