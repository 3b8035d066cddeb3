using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Abilities;

/// <summary>
/// The last wind: watches the meteors in its zone around the home base, and when one heads straight at the
/// base and will reach it soon, slows time, turns the camera to the base and plays a wave so the player can
/// react. After an alert it rests for a cool-down while the base pulses. Enabled only with its skill.
/// </summary>
public sealed class LastWind : Component, ILastChance
{
    /// <summary>A meteor heads at the base when its closing speed is above this share of its speed (about 35°).</summary>
    public const float HeadingCosine = 0.82f;

    /// <summary>How far from the base's centre a meteor has arrived, with the shield shown and without.</summary>
    public const float ShieldReach = 2f;
    public const float BaseReach = 0.9f;

    /// <summary>An alert lasts at most this many game seconds, and never longer than five freeze lengths.</summary>
    public const float MaxAlertLength = 0.8f;
    public const float FreezeLengths = 5f;

    public const float FocusBlend = 0.2f;
    public const float ReturnBlend = 0.5f;

    /// <summary>Seconds of the game clock for one pulse of the base there and back.</summary>
    public const float PulsePeriod = 2f;

    /// <summary>The meteors in the zone, each in the life it entered in (a pooled copy back as a new meteor is not in it).</summary>
    public readonly List<LifeRef<RigidBody>> inMeteors = [];
    [RequiredPartner]
    public PlayerControl pc = null!;
    [RequiredPartner]
    public SceneObject hq = null!;
    public Vector2 hqPos;
    [RequiredPartner]
    public SceneObject particle = null!;
    [RequiredPartner]
    public SceneObject particle_CD = null!;
    [RequiredPartner]
    public ParticleEmitter lwWave = null!;
    /// <summary>The base's sprite.</summary>
    [RequiredPartner]
    public SpriteRenderer hqSr = null!;
    /// <summary>The shield's sprite.</summary>
    [RequiredPartner]
    public SpriteRenderer shSr = null!;
    /// <summary>The shield cooldown ring's sprite.</summary>
    [RequiredPartner]
    public SpriteRenderer shCDSr = null!;
    public float alertTime = 1.2f;
    public Color hqColor = Color.White;
    public Color hqCDColor = Color.White;
    [RequiredPartner]
    public CinemaCamController ccc = null!;
    public bool isAlerted;
    /// <summary>Seconds the last wind cools down after it fired ("last wind cooldown").</summary>
    public float lwCD = 6f;
    /// <summary>Seconds left of the cooldown.</summary>
    public float _lwCD;
    /// <summary>The last wind is cooling down.</summary>
    public bool isCD;
    public float timer;

    bool ILastChance.IsAlerted => isAlerted;

    float ILastChance.AlertTimer => timer;

    /// <summary>Game seconds the current alert lasts, given the orb's freeze length.</summary>
    public float AlertLength => MathF.Min(FreezeLengths * pc.freezeLength, MaxAlertLength);

    protected override void Start()
    {
        isCD = false;
        timer = 0;
        isAlerted = false;
        SetEnabled(shSr, true);
        SetEnabled(shCDSr, false);
        particle_CD.SetActive(false);
        hqPos = hq.Position;

        // The last-wind branch's deeper skills: shorter rest and an earlier warning, then a brake on the meteor.
        if (Progress.SkillManager.Find(Host.Scenes) is { } skills)
        {
            if (skills.lastWind2Activated)
            {
                lwCD = Content.SkillTuning.LastWindCoolDown;
                alertTime = Content.SkillTuning.LastWindWarning;
            }

            brake = skills.lastWind3Activated ? Content.SkillTuning.LastWindBrake : 1f;
        }
    }

    /// <summary>The share of its speed the meteor that set off an alert keeps.</summary>
    public float brake = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        // Zone messages reach a switched-off component too; without the skill nothing is watched.
        if (!Enabled)
        {
            return;
        }

        var meteor = other.GameObject.GetComponent<Meteor>();
        if (meteor != null && !meteor.playerBumped && other.AttachedBody is { } body && !inMeteors.Contains(body))
        {
            inMeteors.Add(body);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == Meteor.Tag && other.AttachedBody is { } body)
        {
            inMeteors.Remove(body);
        }
    }

    protected override void PhysicsTick()
    {
        if (isAlerted)
        {
            timer += Host.Time.FixedStep;
            if (timer > FreezeLengths * pc.freezeLength || timer > MaxAlertLength)
            {
                Reset();
            }

            return;
        }

        // An alert is for a player who can react: none while the orb takes no input (the death, the results,
        // the card choice), whose own time and camera it would undo.
        if (isCD || !HasControl())
        {
            return;
        }

        var reach = IsShieldShown() ? ShieldReach : BaseReach;
        for (var i = 0; i < inMeteors.Count; i++)
        {
            var body = inMeteors[i].Value;
            if (body == null)
            {
                inMeteors.RemoveAt(i--);   // that meteor's life is over
                continue;
            }

            if (body.GetComponent<Meteor>() is { playerBumped: true, amJumbo: false })
            {
                continue;   // the orb has dealt with it: it cannot end the run (a jumbo still can)
            }

            var position = body.GameObject.Position;
            var velocity = body.Velocity;
            var speed = velocity.Length();
            var d = Vector2.Distance(position, hqPos);
            var u = VectorMath.SafeNormalize(position - hqPos);
            var closing = -Vector2.Dot(velocity, u);
            if (!(speed > 0f) || closing / speed <= HeadingCosine)
            {
                continue;
            }

            var t = (d - reach) / closing;
            if (t > 0f && t < alertTime)
            {
                Alert(i);
                return;
            }
        }
    }

    protected override void Tick()
    {
        if (!isCD)
        {
            return;
        }

        if (!shCDSr.Enabled)
        {
            shCDSr.Enabled = true;
            SetEnabled(shSr, false);
            particle_CD.SetActive(true);
        }

        _lwCD += Host.Time.DeltaTime;
        hqSr.Color = Color.Lerp(hqCDColor, Color.Black, PingPong((float)Host.Time.GameSeconds, PulsePeriod / 2f));

        particle.SetActive(false);
        if (_lwCD > lwCD)
        {
            isCD = false;
            if (shCDSr.GameObject.ActiveInHierarchy)
            {
                shCDSr.Enabled = false;
                SetEnabled(shSr, true);
            }

            hqSr.Color = hqColor;

            particle.SetActive(true);
            particle_CD.SetActive(false);
        }
    }

    /// <summary>Ends the alert and starts the cool-down.</summary>
    public void Reset()
    {
        timer = 0;
        isAlerted = false;
        if (HasControl())
        {
            pc!.Warudo(false);
        }

        ccc.NormalMode(ReturnBlend);
        lwWave.Stop();
        _lwCD = 0;
        isCD = true;
    }

    public void RemoveFromQue(RigidBody body) => inMeteors.Remove(body);

    private void Alert(int index)
    {
        if (inMeteors[index].Value is { } threat)
        {
            threat.Velocity *= brake;
        }

        lwWave.Play();
        isAlerted = true;
        pc.Warudo(true);
        ccc.FocusHQ(FocusBlend);
        inMeteors.RemoveAt(index);
    }

    private bool HasControl() => pc.IsActiveAndEnabled;

    // A shield that is switched off or out of the run has no reach.
    private bool IsShieldShown() => shSr.Enabled && shSr.GameObject.ActiveInHierarchy;

    private static float PingPong(float t, float length) => length <= 0f ? 0f : length - MathF.Abs((t % (2f * length)) - length);

    private static void SetEnabled(Component? component, bool on)
    {
        if (component != null)
        {
            component.Enabled = on;
        }
    }
}
