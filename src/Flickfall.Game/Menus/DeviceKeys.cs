using Flickfall.Host;
using Flickfall.Host.Input;

namespace Flickfall.Game.Menus;

/// <summary>
/// Texts that tell the player what to do with their hands come in the words of each device: the entry itself
/// for the mouse (or a finger), and beside it the entries ending ".gamepad" and ".keyboard".
/// </summary>
public static class DeviceKeys
{
    public static string Suffix(InputDevice device) => device switch
    {
        InputDevice.Gamepad => ".gamepad",
        InputDevice.Keyboard => ".keyboard",
        _ => "",
    };

    /// <summary>The key of a text in the words of the device last played with, where the language in use has them.</summary>
    public static string For(GameHost host, string key)
    {
        var device = host.Input.LastDevice;
        if (device == InputDevice.Pointer || key.Length == 0)
        {
            return key;
        }

        var variant = key + Suffix(device);
        return host.Texts.TableOf(host.Texts.Language)?.ContainsKey(variant) == true ? variant : key;
    }
}
