using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>A row of the settings screen that shows a value of the player's settings and changes it.</summary>
public interface ISettingRow
{
    /// <summary>Shows the value as it stands now (it may have changed elsewhere: F11, the flashing notice).</summary>
    void Refresh();
}

/// <summary>A percentage of the settings on a slider: dragged, clicked on its track or stepped with the arrows.</summary>
public sealed class SettingSlider : Component, ISettingRow
{
    public const string PercentKey = "settings.percent";

    [RequiredPartner]
    public UiSlider slider = null!;
    [RequiredPartner]
    public UiText valueText = null!;
    [RequiredPartner]
    public UiRect knob = null!;
    [RequiredPartner]
    public UiImage knobImage = null!;
    public Color knobColor = Color.White;
    public Color knobHeld = Color.White;
    public Func<PlayerSettings, int> read = static _ => 0;
    public Action<PlayerSettings, int> write = static (_, _) => { };

    private int shown = -1;

    protected override void OnCreate()
    {
        if (!PartnersWired())
        {
            return;
        }

        slider.MinValue = 0;
        slider.MaxValue = PlayerSettings.MaxPercent;
        slider.Step = 5;
        slider.Interactable = true;
        slider.ValueChanged += Changed;
        slider.Committed += () => Host.Settings.Commit();
    }

    protected override void Start() => Refresh();

    public void Refresh()
    {
        slider.Value = read(Host.Settings);
        Show();
    }

    protected override void Tick() => knobImage.Color = slider.Dragging || slider.Hovered ? knobHeld : knobColor;

    private void Changed()
    {
        // Whole percentages; the sound hears each step of a drag at once, the file only the last.
        write(Host.Settings, (int)MathF.Round(slider.Value));
        slider.Value = read(Host.Settings);
        Host.Settings.Apply();
        Show();
    }

    private void Show()
    {
        var value = read(Host.Settings);
        if (value == shown)
        {
            return;
        }

        shown = value;
        valueText.SetText(PercentKey, new TextArg("value", value));
        var width = slider.GameObject.RequireComponent<UiRect>().SizeDelta.X;
        knob.AnchoredPosition = new Vector2((slider.Normalized - 0.5f) * width, 0);
    }
}

/// <summary>One of a few values (the window's mode, the frame cap), each a text key: a click steps forward, left and right step either way.</summary>
public sealed class SettingChoice : Component, ISettingRow
{
    [RequiredPartner]
    public UiButton button = null!;
    [RequiredPartner]
    public UiText valueText = null!;
    public string[] labels = [];
    public Func<PlayerSettings, int> read = static _ => 0;
    public Action<PlayerSettings, int> write = static (_, _) => { };

    private int shown = -1;

    protected override void OnCreate()
    {
        if (!PartnersWired())
        {
            return;
        }

        button.Clicked += () => StepBy(1);
        button.Stepped += StepBy;
    }

    protected override void Start() => Refresh();

    public void StepBy(int direction)
    {
        if (labels.Length == 0)
        {
            return;
        }

        var next = (((read(Host.Settings) + direction) % labels.Length) + labels.Length) % labels.Length;
        write(Host.Settings, next);
        Host.Settings.Commit();
        Refresh();
    }

    public void Refresh()
    {
        var index = read(Host.Settings);
        if (index == shown || labels.Length == 0)
        {
            return;
        }

        shown = index;
        valueText.SetText(labels[Math.Clamp(index, 0, labels.Length - 1)]);
    }
}

/// <summary>An on/off switch over one of the player's comfort settings; the row is its button.</summary>
public sealed class SettingSwitch : Component, ISettingRow
{
    [RequiredPartner]
    public UiButton button = null!;
    [RequiredPartner]
    public UiRect knob = null!;
    [RequiredPartner]
    public UiImage img = null!;

    /// <summary>[0] on, [1] off.</summary>
    public Color[] colors = new Color[2];
    public Func<PlayerSettings, bool> read = static _ => false;
    public Action<PlayerSettings, bool> write = static (_, _) => { };

    protected override void OnCreate()
    {
        if (PartnersWired())
        {
            button.Clicked += Toggle;
        }
    }

    protected override void Start() => Refresh();

    public bool Value => read(Host.Settings);

    public void Toggle()
    {
        write(Host.Settings, !read(Host.Settings));
        Host.Settings.Commit();
        Refresh();
    }

    public void Refresh()
    {
        var on = read(Host.Settings);
        knob.AnchoredPosition = on ? InvertFlick.KnobOn : InvertFlick.KnobOff;
        if (colors.Length > 1)
        {
            img.Color = on ? colors[0] : colors[1];
        }
    }
}
