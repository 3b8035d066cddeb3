using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Combo;

/// <summary>The orb's three flames, one per combo level, and the dust it kicks up at each flick.</summary>
public sealed class ComboFlame : Component
{
    /// <summary>Seconds between the dust's puffs; a higher level puffs more times.</summary>
    public const float DustInterval = 0.02f;

    /// <summary>The flames of <see cref="ComboLV.LV1"/>, <see cref="ComboLV.LV2"/> and <see cref="ComboLV.MAX"/>.</summary>
    public ParticleEmitter?[] comboParticle = new ParticleEmitter?[3];
    [RequiredPartner]
    public ParticleEmitter flick = null!;

    /// <summary>The fewest particles of one dust puff.</summary>
    public short flickPrtcls = 8;

    protected override void Start()
    {
        for (var i = 0; i < comboParticle.Length; i++)
        {
            comboParticle[i]?.Stop();
        }
    }

    /// <summary>
    /// Lights the flame of a level and puts out the others; −1 puts out all three. A flame already burning is
    /// left as it is, and so are the flames after it.
    /// </summary>
    public void FlameOn(int lv)
    {
        for (var i = 0; i < comboParticle.Length; i++)
        {
            var flame = comboParticle[i];
            if (i != lv)
            {
                flame?.Stop();
                continue;
            }

            if (flame == null)
            {
                continue;
            }

            if (flame.IsPlaying)
            {
                return;
            }

            flame.Play();
        }
    }

    /// <summary>A puff of dust at the flick: level + 1 puffs, each of a few more particles than the minimum.</summary>
    public void FlickDust(int lv)
    {
        if (flick == null)
        {
            return;
        }

        flick.SetBurst(flickPrtcls, flickPrtcls + 5, lv + 1, DustInterval);
        flick.Play();
    }
}
