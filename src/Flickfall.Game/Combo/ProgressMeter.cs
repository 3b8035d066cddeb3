using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Combo;

/// <summary>
/// Shows the style system's combo score in two stages: a frame that fills to the fortify threshold, and a
/// level slider above it that fills towards the combo explosion's charge. A full frame fortifies the base
/// against one meteor; spending it plays the break: a shake, a burst, a short look at the base, a reset.
/// </summary>
public sealed class ProgressMeter : Component
{
    public const string BrokenParameter = "isBroken";

    /// <summary>Game seconds of the look at the base, then of the way back, in the break.</summary>
    public const float FocusTime = 0.2f;
    public const float RecoverTime = 0.8f;

    public bool isFortified;
    public bool isBroken;
    [RequiredPartner]
    public UiSlider frameSlider = null!;
    [RequiredPartner]
    public UiSlider frameSlider2 = null!;
    public UiSlider? slider;
    [RequiredPartner]
    public SceneObject frameFlash = null!;

    /// <summary>The frame's "FORTIFIED" plate; hidden through a break, which has just spent the fortification.</summary>
    [RequiredPartner]
    public SceneObject fortifiedCaption = null!;
    [RequiredPartner]
    public SceneObject sproutF = null!;
    [RequiredPartner]
    public Animator anim = null!;
    [RequiredPartner]
    public Animator sproutAnim = null!;
    /// <summary>The camera controller ("cinema camera controller").</summary>
    [RequiredPartner]
    public CinemaCamController CCC = null!;
    [RequiredPartner]
    public CircleCollider cc = null!;
    /// <summary>The orb's style system.</summary>
    [RequiredPartner]
    public StyleSystem ss = null!;
    /// <summary>The source of the meter's camera shakes ("camera impulse source").</summary>
    [RequiredPartner]
    public CameraImpulseSource CIS = null!;
    [RequiredPartner]
    public ParticleEmitter breakParticle = null!;

    protected override void Start()
    {
        slider = GetComponent<UiSlider>();
        sproutF.SetActive(false);
        Needs(slider);
    }

    public void SetComboSlider(float value)
    {
        if (slider != null)
        {
            slider.Value = value;
        }
    }

    /// <summary>Fills the frame (<paramref name="score"/> is the combo score over the fortify threshold) and shows the fortified look; ignored during a break.</summary>
    public void CheckFrameAnim(float score, bool fort)
    {
        if (isBroken)
        {
            return;
        }

        SetFrameSlider(score);
        isFortified = fort;
        frameFlash.SetActive(fort);
        sproutF.SetActive(isFortified);
    }

    public void SetFrameSlider(float value)
    {
        frameSlider.Value = value;

        frameSlider2.Value = value;
    }

    /// <summary>A fortified meter absorbs a meteor at the base.</summary>
    public void ComboBroken()
    {
        isFortified = false;
        isBroken = true;
        CIS.GenerateImpulse();
        breakParticle.Play();
        StartSequence(BreakSequence());
    }

    private IEnumerator<Wait> BreakSequence()
    {
        CCC.FocusHQ(FocusTime);
        SetBroken(true);
        SetCollider(true);
        yield return Wait.Seconds(FocusTime);

        CCC.NormalMode(1f);
        SetCollider(false);
        yield return Wait.Seconds(RecoverTime);

        SetBroken(false);
        isBroken = false;
        ss.isBreak = false;

        CheckFrameAnim(0, isFortified);
    }

    private void SetBroken(bool on)
    {
        anim.SetBool(BrokenParameter, on);
        sproutAnim.SetBool(BrokenParameter, on);
        fortifiedCaption.SetActive(!on);
    }

    private void SetCollider(bool on)
    {
        cc.Enabled = on;
    }
}
