using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Combo;

/// <summary>
/// Keeps the combo level and turns it into feedback on the orb: the flame of the level, the impact burst of
/// each hit, the flick dust and the shake of a held finger. With the combo-meter skill the level rises with
/// the run's score on a gauge of its own; without it the level follows the orb's speed level.
/// </summary>
public sealed class ComboFX : Component
{
    /// <summary>The share of the gauge that covers the way to the first threshold.</summary>
    public const float FirstStretch = 0.47f;

    public ComboLV comboLV;
    /// <summary>The combo meter's gauge.</summary>
    [RequiredPartner]
    public UiSlider comboSlider = null!;
    [RequiredPartner]
    public GameManager gm = null!;
    /// <summary>The skill manager, found at the start: it says whether the combo meter is on.</summary>
    public SkillManager skMngr = null!;
    [RequiredPartner]
    public SceneObject comboMeter = null!;
    [RequiredPartner]
    public SceneObject impactFX = null!;
    [RequiredPartner]
    public UiImage comboBarImage = null!;
    [RequiredPartner]
    public ComboFlame comboFlame = null!;
    [RequiredPartner]
    public AnticipationAnimation antiAnim = null!;

    /// <summary>Gauge colours of <see cref="ComboLV.LV1"/>, <see cref="ComboLV.LV2"/> and <see cref="ComboLV.MAX"/>.</summary>
    public Color[] comboColor = [Color.White, Color.White, Color.White];

    /// <summary>The run's score at which <see cref="ComboLV.LV2"/> and <see cref="ComboLV.MAX"/> begin.</summary>
    public float[] comboThreshold = [1000f, 5000f];

    /// <summary>Orb speeds that part small, medium and large impact bursts.</summary>
    public float[] spdThreshold = [8f, 18f];

    private ParticleEmitter? impactBurst;

    protected override void Start()
    {
        var skills = Host.Scenes.FindWithTag(SkillManager.Tag)?.GetComponent<SkillManager>();
        if (!Needs(skills, nameof(skMngr)))
        {
            return;
        }

        skMngr = skills;
        comboSlider.Value = 0;
        comboLV = ComboLV.LV1;
        comboMeter.SetActive(IsMeterOn());
        impactBurst = impactFX.GetComponent<ParticleEmitter>();
    }

    protected override void Tick()
    {
        if (!IsMeterOn())
        {
            return;
        }

        var b = (float)gm.bumpScore;
        var t0 = comboThreshold[0];
        var t1 = comboThreshold[1];
        if (b < t0)
        {
            ShowGauge(b / t0 * FirstStretch, ComboLV.LV1);
        }
        else if (b < t1)
        {
            ShowGauge(FirstStretch + ((b - t0) / (t1 - t0) * (1f - FirstStretch)), ComboLV.LV2);
            comboFlame.FlameOn(1);
        }
        else
        {
            ShowGauge(1f, ComboLV.MAX);
            comboFlame.FlameOn(2);
        }
    }

    /// <summary>The speed level sets the combo level (0 puts the flames out); the gauge takes over again next frame when it is on.</summary>
    public void SetSpeedLv(int lv)
    {
        comboLV = (ComboLV)lv;
        comboFlame.FlameOn(lv != 0 ? lv : -1);
    }

    public int CheckComboLV() => (int)comboLV;

    public void FlickFX()
    {
        comboFlame.FlickDust((int)comboLV);
        if (comboLV == ComboLV.MAX)
        {
            comboFlame.FlameOn(2);
        }
    }

    /// <summary>The held finger shakes the orb, harder at the top level.</summary>
    public void HoldFX() => antiAnim.Shake(Math.Max((int)comboLV - 1, 0));

    /// <summary>A burst from the orb towards the meteor it struck, bigger the faster the orb went.</summary>
    public void Impact(Vector2 impactPos, float spd)
    {
        // Particles leave along the emitter's up axis: turn it to face the meteor.
        impactFX.Rotation = VectorMath.LookRotation(impactPos);

        impactBurst?.Emit(spd < spdThreshold[0] ? 5 : spd < spdThreshold[1] ? 10 : 15);
    }

    private bool IsMeterOn() => skMngr.comboMeterActivated;

    private void ShowGauge(float fill, ComboLV level)
    {
        comboSlider.Value = fill;

        comboLV = level;
        comboBarImage.Color = comboColor[(int)level];
    }
}
