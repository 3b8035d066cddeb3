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
    public UiSlider? frameSlider;
    public UiSlider? frameSlider2;
    public UiSlider? slider;
    public SceneObject? frameFlash;

    /// <summary>The frame's "FORTIFIED" plate; hidden through a break, which has just spent the fortification.</summary>
    public SceneObject? fortifiedCaption;
    public SceneObject? sproutF;
    public Animator? anim;
    public Animator? sproutAnim;
    /// <summary>The camera controller ("cinema camera controller").</summary>
    public CinemaCamController? CCC;
    public CircleCollider? cc;
    /// <summary>The orb's style system.</summary>
    public StyleSystem? ss;
    /// <summary>The source of the meter's camera shakes ("camera impulse source").</summary>
    public CameraImpulseSource? CIS;
    public ParticleEmitter? breakParticle;

    protected override void Start()
    {
        slider = GetComponent<UiSlider>();
        sproutF?.SetActive(false);
        Needs(frameSlider);
        Needs(frameSlider2);
        Needs(slider);
        Needs(frameFlash);
        Needs(fortifiedCaption);
        Needs(sproutF);
        Needs(anim);
        Needs(sproutAnim);
        Needs(CCC);
        Needs(cc);
        Needs(ss);
        Needs(CIS);
        Needs(breakParticle);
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
        frameFlash?.SetActive(fort);
        sproutF?.SetActive(isFortified);
    }

    public void SetFrameSlider(float value)
    {
        if (frameSlider != null)
        {
            frameSlider.Value = value;
        }

        if (frameSlider2 != null)
        {
            frameSlider2.Value = value;
        }
    }

    /// <summary>A fortified meter absorbs a meteor at the base.</summary>
    public void ComboBroken()
    {
        isFortified = false;
        isBroken = true;
        CIS?.GenerateImpulse();
        breakParticle?.Play();
        StartSequence(BreakSequence());
    }

    private IEnumerator<Wait> BreakSequence()
    {
        CCC?.FocusHQ(FocusTime);
        SetBroken(true);
        SetCollider(true);
        yield return Wait.Seconds(FocusTime);

        CCC?.NormalMode(1f);
        SetCollider(false);
        yield return Wait.Seconds(RecoverTime);

        SetBroken(false);
        isBroken = false;
        if (ss != null)
        {
            ss.isBreak = false;
        }

        CheckFrameAnim(0, isFortified);
    }

    private void SetBroken(bool on)
    {
        anim?.SetBool(BrokenParameter, on);
        sproutAnim?.SetBool(BrokenParameter, on);
        fortifiedCaption?.SetActive(!on);
    }

    private void SetCollider(bool on)
    {
        if (cc != null)
        {
            cc.Enabled = on;
        }
    }
}
