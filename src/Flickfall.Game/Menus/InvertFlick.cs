using System.Numerics;
using Flickfall.Game.Analytics;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>An on/off switch for one of the three settings; the selector says which.</summary>
public sealed class InvertFlick : Component
{
    /// <summary>Where the knob rests, on and off.</summary>
    public static readonly Vector2 KnobOn = new(50, 0);
    public static readonly Vector2 KnobOff = new(-50, 0);

    [RequiredPartner]

    public UiRect knob = null!;
    [RequiredPartner]
    public UiImage img = null!;

    /// <summary>[0] on, [1] off.</summary>
    public Color[] colors = new Color[2];
    [RequiredPartner]
    public MenuControl mc = null!;

    /// <summary>Which setting this switch stands for: invert if set, else music if set, else effects.</summary>
    public MenuToggles togglID = new();

    protected override void Start()
    {
        Show(Value);
    }

    public void InvertFlickToggle() => Flip(0);

    public void MusicToggle() => Flip(1);

    public void SfxToggle() => Flip(2);

    /// <summary>The switch's own toggle, for a button that stands for whichever setting it is.</summary>
    public void Toggle()
    {
        if (togglID.invert)
        {
            InvertFlickToggle();
        }
        else if (togglID.music)
        {
            MusicToggle();
        }
        else
        {
            SfxToggle();
        }
    }

    /// <summary>The current value of the setting this switch stands for.</summary>
    public bool Value
    {
        get
        {
            var toggles = mc.menuToggles;
            if (toggles == null)
            {
                return false;
            }

            return togglID.invert ? toggles.invert : togglID.music ? toggles.music : toggles.sfx;
        }
    }

    /// <summary>Flips one setting (0 invert, 1 music, 2 effects, also its analytics index), shows, saves and reports it.</summary>
    private void Flip(int index)
    {
        if (mc == null)
        {
            return;
        }

        var toggles = mc.menuToggles;
        var value = index switch
        {
            0 => toggles.invert = !toggles.invert,
            1 => toggles.music = !toggles.music,
            _ => toggles.sfx = !toggles.sfx,
        };
        Show(value);
        mc.SavePref();
        AnalyticsManager.Of(Host)?.TrackMenuToggle(index);
    }

    private void Show(bool on)
    {
        knob.AnchoredPosition = on ? KnobOn : KnobOff;

        img.Color = on ? colors[0] : colors[1];
    }
}
