using Flickfall.Host;
using Flickfall.Host.Input;

namespace Flickfall.Game.Texts;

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

    /// <summary>The entries a text has for tap-to-aim end in ".tap", before the device's suffix ("home.hint.tap.gamepad").</summary>
    public const string TapToAimSuffix = ".tap";

    /// <summary>
    /// The key of a text in the words of the device last played with, and of tap-to-aim when that assist is on,
    /// where the language in use has them: the closest entry the table holds, else the key itself.
    /// </summary>
    public static string For(GameHost host, string key)
    {
        var device = host.Input.LastDevice;
        var tap = host.Assists.TapToAim;
        if ((device == InputDevice.Pointer && !tap) || key.Length == 0)
        {
            return key;
        }

        var table = host.Texts.TableOf(host.Texts.Language);
        return table == null ? key : Closest(key, device, tap, table.ContainsKey);
    }

    /// <summary>
    /// The closest entry to <paramref name="key"/> that <paramref name="has"/> finds: with tap-to-aim its tap entry
    /// for the device, else the device's entry, else the key itself.
    /// </summary>
    public static string Closest(string key, InputDevice device, bool tap, Func<string, bool> has)
    {
        var suffix = Suffix(device);
        if (tap && has(key + TapToAimSuffix + suffix))
        {
            return key + TapToAimSuffix + suffix;
        }

        return suffix.Length > 0 && has(key + suffix) ? key + suffix : key;
    }
}
