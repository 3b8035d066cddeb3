using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Player;

/// <summary>
/// Turns a drag in screen pixels into a push on the orb: scaled, clamped into a band of strengths, raised
/// for a critical flick, turned by the invert setting. Holds the speed level and the working values that
/// the held finger and the slow power-up raise.
/// </summary>
public sealed class PlayerSpeed : Component
{
    public float maxSpeed = 120f;
    public float flickMult = 8.5f;
    public int flickInvert = -1;
    public float[] flickRange = [30f, 1200f];
    public float _maxSpeed;
    public float _flickMult;
    public float flickVolume = 0.01f;
    public float _minSpeed = 3f;
    public int criticalSpd = 50;
    public float[] lvSpeed = [120f, 150f, 180f];
    [RequiredPartner]
    public RigidBody rb = null!;
    [RequiredPartner]
    public ComboFX comboFX = null!;
    public bool onHold;

    /// <summary>The last push handed to the body, in force units (for tests and effects).</summary>
    public Vector2 LastForce { get; private set; }

    protected override void Start()
    {
        onHold = false;
        _maxSpeed = maxSpeed;
        _flickMult = flickMult;
        comboFX.SetSpeedLv(0);
    }

    /// <summary>The drag, in pixels, from which a flick has its full strength (the band's top is reached by three times the drag).</summary>
    public float FullStrengthDrag => flickRange[1] / 3f;

    /// <summary>Applies a flick: <paramref name="_flickPower"/> is the touch-down minus the release position, in pixels.</summary>
    public void FlickPower(Vector2 _flickPower, bool _isCritical)
    {
        var v = FlickStrength(_flickPower, _isCritical, _maxSpeed);
        var force = new Vector2(-v.X, -v.Y) * (_flickMult * rb.Mass * flickInvert);
        LastForce = force;
        rb.AddForce(force, ForceMode.Force);

        Host.Sound.SetParameter(SoundNames.PlayerFlickPower, v.Length() * flickVolume);
        Host.Sound.PostEvent(SoundNames.PlayerDash, GameObject);
    }

    /// <summary>
    /// The change of the orb's velocity that a flick of this drag would make once the finger lifts: with the
    /// working values and step of this moment while they stay raised (a last-wind alert, the slow power-up),
    /// else with the normal ones the lift returns to.
    /// </summary>
    public Vector2 PredictedVelocityChange(Vector2 drag, bool critical, bool staysRaised)
    {
        var raised = staysRaised || onHold;
        var v = FlickStrength(drag, critical, raised ? _maxSpeed : maxSpeed);
        var step = raised ? Host.Time.FixedStep : GameTime.DefaultFixedStep;
        return -v * ((raised ? _flickMult : flickMult) * flickInvert * step);
    }

    /// <summary>The drag's strength: scaled, clamped into the band, full and raised for a critical flick.</summary>
    private Vector2 FlickStrength(Vector2 _flickPower, bool _isCritical, float strongest)
    {
        var p = 3f * _flickPower;
        var v = p / 10f;
        var m = p.Length();
        if (m > flickRange[1])
        {
            v = VectorMath.SafeNormalize(p) * strongest;
        }
        else if (m < flickRange[0])
        {
            v = VectorMath.SafeNormalize(p) * _minSpeed;
        }

        if (_isCritical)
        {
            v = VectorMath.SafeNormalize(p) * (strongest * (1f + (criticalSpd * 0.01f)));
        }

        return v;
    }

    /// <summary>Selects speed level 0 to 2; the working maximum picks it up at the next refresh.</summary>
    public void SetSpeedLV(int lv)
    {
        if (lv < 0 || lv >= lvSpeed.Length)
        {
            return;
        }

        comboFX.SetSpeedLv(lv);
        maxSpeed = lvSpeed[lv];
    }

    /// <summary>Raises the working values (on) or restores them unless the slow power-up holds them (off).</summary>
    public void WarudoSpeed(bool on)
    {
        if (on)
        {
            _maxSpeed = 2f * maxSpeed;
            _flickMult = 10f * flickMult;
        }
        else if (!onHold)
        {
            _maxSpeed = maxSpeed;
            _flickMult = flickMult;
        }
    }

    public void SetOnHold(bool yn) => onHold = yn;
}
