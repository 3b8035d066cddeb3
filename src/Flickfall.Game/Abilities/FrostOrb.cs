using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Abilities;

/// <summary>A frost orb: frosts every meteor it touches, then shows a cool-down look for a while.</summary>
public sealed class FrostOrb : Component
{
    public float frostStrength = 0.5f;
    public float frostedTime = 3f;
    /// <summary>Seconds a frost orb looks spent after it frosted a meteor (the look only: it frosts whatever it touches).</summary>
    public float orbCD = 1.5f;
    public float cdCounter;
    public bool orbDown;
    [RequiredPartner]
    public SpriteRenderer sr = null!;
    [RequiredPartner]
    public TrailRenderer tr = null!;
    public Color activeColor = Color.White;
    public Color cdColor = Color.White;

    // Set up when first shown, before any touch of the physics step that shows it.
    protected override void OnFirstEnable()
    {
        SetLook(activeColor, trail: true);
        orbDown = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        var meteor = obj.Tag == Meteor.Tag ? obj.GetComponent<Meteor>() : null;
        if (meteor == null)
        {
            return;
        }

        // The cool-down only changes the look: the orb frosts whatever it touches.
        meteor.Frosted(frostStrength, frostedTime);
        SetLook(cdColor, trail: false);
        orbDown = true;
    }

    protected override void Tick()
    {
        if (!orbDown)
        {
            return;
        }

        cdCounter += Host.Time.DeltaTime;
        if (cdCounter > orbCD)
        {
            SetLook(activeColor, trail: true);
            cdCounter = 0;
            orbDown = false;
        }
    }

    private void SetLook(Color color, bool trail)
    {
        sr.Color = color;

        tr.Emitting = trail;
    }
}
