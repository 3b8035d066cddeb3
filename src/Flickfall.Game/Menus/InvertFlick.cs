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

    public UiRect? knob;
    public UiImage? img;

    /// <summary>[0] on, [1] off.</summary>
    public Color[] colors = new Color[2];
    public MenuControl? mc;

    /// <summary>Which setting this switch stands for: invert if set, else music if set, else effects.</summary>
    public MenuToggles togglID = new();

    protected override void Start() => Show(Value);

    public void InvertFlickToggle()
    {
        if (mc == null)
        {
            return;
        }

        mc.menuToggles.invert = !mc.menuToggles.invert;
        Changed(mc.menuToggles.invert, 0);
    }

    public void MusicToggle()
    {
        if (mc == null)
        {
            return;
        }

        mc.menuToggles.music = !mc.menuToggles.music;
        Changed(mc.menuToggles.music, 1);
    }

    public void SfxToggle()
    {
        if (mc == null)
        {
            return;
        }

        mc.menuToggles.sfx = !mc.menuToggles.sfx;
        Changed(mc.menuToggles.sfx, 2);
    }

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
            var toggles = mc?.menuToggles;
            if (toggles == null)
            {
                return false;
            }

            return togglID.invert ? toggles.invert : togglID.music ? toggles.music : toggles.sfx;
        }
    }

    private void Changed(bool value, int index)
    {
        Show(value);
        mc?.SavePref();
        AnalyticsManager.Of(Host)?.TrackMenuToggle(index);
    }

    private void Show(bool on)
    {
        if (knob != null)
        {
            knob.AnchoredPosition = on ? KnobOn : KnobOff;
        }

        if (img != null)
        {
            img.Color = on ? colors[0] : colors[1];
        }
    }
}
