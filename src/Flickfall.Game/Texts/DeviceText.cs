using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Game.Texts;

/// <summary>A keyed text that tells what to do with the device last played with, and changes as the player changes device.</summary>
public sealed class DeviceText : Component
{
    /// <summary>The text's key in the mouse's words; the device's own words sit beside it (<see cref="DeviceKeys"/>).</summary>
    public string key = "";
    public UiText? text;

    // What the shown entry was picked for: it is picked again only when one of them changes.
    private InputDevice shownDevice;
    private bool shownTap;
    private int shownTexts = -1;

    protected override void Start()
    {
        text ??= GetComponent<UiText>();
        Needs(text);
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Tick()
    {
        if (shownDevice != Host.Input.LastDevice || shownTap != Host.Assists.TapToAim || shownTexts != Host.Texts.Version)
        {
            Show();
        }
    }

    // SetText does nothing when the key is the one shown.
    private void Show()
    {
        shownDevice = Host.Input.LastDevice;
        shownTap = Host.Assists.TapToAim;
        shownTexts = Host.Texts.Version;
        if (key.Length > 0)
        {
            text?.SetText(DeviceKeys.For(Host, key));
        }
    }
}
