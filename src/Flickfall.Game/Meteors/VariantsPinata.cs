using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// The pinata: it glides in, spins, and takes a few passes of the orb; the last one stops it and shows its ring
/// of annihilation, whose end calls <see cref="SpawnOnDeath"/> and brings in the boss. The boss's weakness
/// carries one too, flying on its own body instead of gliding.
/// </summary>
public sealed class MeteorPinata : Component
{
    [RequiredPartner]
    public ParticleEmitter burst = null!;
    [RequiredPartner]
    public ParticleEmitter glitter = null!;
    [RequiredPartner]
    public ParticleEmitter core = null!;
    [RequiredPartner]
    public SceneObject ring = null!;
    public int hp = 3;
    public Vector2 dest;
    public Vector2 initialPos;
    public float t;
    public float rot = 5f;

    /// <summary>Glides from its spawn point to <see cref="dest"/>; off for a pinata that flies on its own body.</summary>
    public bool glides = true;


    /// <summary>The smoothstep from 0 to 1, its input clamped to 0..1.</summary>
    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    protected override void OnFirstEnable()
    {
        initialPos = GameObject.Position;
        ring.SetActive(false);
    }

    protected override void Tick()
    {
        GameObject.Rotation += rot;
        if (!glides)
        {
            return;
        }

        t += Host.Time.DeltaTime * 0.5f;
        GameObject.Position = initialPos + ((dest - initialPos) * SmoothStep(SmoothStep(SmoothStep(t))));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Once popped it takes no more hits: its own growing ring would otherwise count the orb again.
        if (other.GameObject.Tag != PlayerControl.Tag || hp <= 0)
        {
            return;
        }

        burst.Play();
        hp--;
        Host.Sound.PostEvent(SoundNames.HitMeteorPinata, GameObject);
        if (hp > 0)
        {
            return;
        }

        glitter.Pause();
        core.Pause();
        rot = 0;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector2.Zero;   // a popped weakness holds still while its ring grows
        }

        ring.SetActive(true);
    }

    /// <summary>The ring has finished: the boss comes.</summary>
    public void SpawnOnDeath() => Host.Scenes.FindWithTag(MeteorSpawn.Tag)?.GetComponent<MeteorSpawn>()?.BossSpawn();
}
