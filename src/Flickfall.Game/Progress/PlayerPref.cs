/*
 * Wraps the main menu's toggles in one object for the settings file.
 */
namespace Flickfall.Game.Progress;

/// <summary>The settings file's record.</summary>
public sealed class PlayerPref
{
    public MenuToggles menuToggles;

    public PlayerPref(MenuToggles menuToggles)
    {
        // Keeps the caller's object, not a copy: later changes show here.
        this.menuToggles = menuToggles;
    }
}
