using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Abilities;

/// <summary>
/// One coin: thrown up and sideways, falling and pulled toward a point near the home base; within reach of
/// the atmosphere it slows to a drift and the orb can collect it. A coin that sinks to the ground is lost.
/// The power variant is guided without gravity and is never collected or grounded here.
/// </summary>
public sealed class CoinDrop : Component
{
    public const string Tag = "Coin";

    /// <summary>Below this height a falling coin has reached the ground.</summary>
    public const float GroundY = -4.4f;
    public const float CoinGuideDistance = 16.1f;
    public const float PowerGuideDistance = 10.1f;
    public const float AtmosphereGravity = 0.04f;
    public const float AtmosphereSpeedFactor = 0.1f;
    public const float CollectTime = 0.3f;
    public const float LandTime = 1f;

    public bool isPower;
    [RequiredPartner]
    public RigidBody rb = null!;
    [RequiredPartner]
    public CircleCollider cc = null!;
    [RequiredPartner]
    public SpriteRenderer sr = null!;
    [RequiredPartner]
    public ParticleEmitter burst = null!;
    [RequiredPartner]
    public ParticleEmitter acquired = null!;
    public Vector2 startForce;
    public float guidingForce;
    public float guidingRange;
    public float maxSpd = 10f;
    public RefManager? refMngr;
    public MeteorSpawn? ms;
    public bool isGuided;
    public bool isAtmos;
    public Vector2 destination;
    public Vector2 atmos;
    public float guideDistance;

    protected override void Start()
    {
        isGuided = true;
        isAtmos = false;
        refMngr = RefManager.Find(Host.Scenes);
        if (!Needs(refMngr))
        {
            return;
        }

        atmos = refMngr.atmos;
        var hq = refMngr.hq;
        destination = new Vector2(hq.X + Host.Random.Range(-guidingRange, guidingRange), hq.Y);
        if (isPower)
        {
            cc.Enabled = false;

            guideDistance = PowerGuideDistance;
        }
        else
        {
            // The zone card widens the atmosphere: its scale widens the reach with it.
            var atmosphere = Host.Scenes.Find(ZoneUP.AtmosphereName);
            guideDistance = CoinGuideDistance * (atmosphere?.LocalScale.Y ?? 1f);
            rb.GravityScale = 1f;
            rb.AddForce(new Vector2(startForce.X * Host.Random.Range(-1f, 1f), startForce.Y));
        }
    }

    protected override void Tick()
    {
        var velocity = rb.Velocity;
        var speed = velocity.Length();
        if (speed > maxSpd)
        {
            rb.Velocity = velocity * (maxSpd / speed);
        }

        if (rb.FreezeRotation)
        {
            return;   // collected or landed
        }

        var position = GameObject.Position;
        if (!isAtmos && Vector2.Distance(atmos, position) < guideDistance)
        {
            if (isPower)
            {
                isGuided = false;
            }
            else
            {
                rb.GravityScale = AtmosphereGravity;
            }

            isAtmos = true;
            maxSpd *= AtmosphereSpeedFactor;
            cc.Enabled = true;
        }

        if (isGuided)
        {
            var dt = Host.Time.DeltaTime;
            rb.AddForce(new Vector2((destination.X - position.X) * dt * guidingForce, (destination.Y - position.Y) * dt * guidingForce));
        }

        if (position.Y < GroundY && !isPower)
        {
            Land();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A coin is taken once: one already collected or bursting on the ground pays nothing more.
        if (other.GameObject.Tag != PlayerControl.Tag || isPower || rb.FreezeRotation)
        {
            return;
        }

        Collect();
    }

    private void Collect()
    {
        Stop();
        Host.Sound.PostEvent(SoundNames.CoinAcquired, GameObject);
        acquired.Play();
        var spawner = Host.Scenes.FindWithTag(MeteorSpawn.Tag)?.GetComponent<MeteorSpawn>();
        if (spawner != null)
        {
            ms = spawner;
        }

        if (ms != null && ms.currentPhase != MeteorSpawn.Phase.BOSS)
        {
            var gm = Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
            if (gm != null)
            {
                gm.playerMoney++;
                gm.bumpScore++;
            }
        }

        DestroyAfter(CollectTime);
    }

    private void Land()
    {
        Stop();
        burst.Play();
        DestroyAfter(LandTime);
    }

    /// <summary>Freezes the coin where it is and hides it; the frozen rotation marks it as done.</summary>
    private void Stop()
    {
        rb.FreezeRotation = true;
        rb.Velocity = Vector2.Zero;
        rb.GravityScale = 0f;

        sr.Enabled = false;
    }
}
