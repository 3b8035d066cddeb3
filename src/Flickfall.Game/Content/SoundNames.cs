using System.Collections.ObjectModel;

namespace Flickfall.Game.Content;

/// <summary>
/// Every name the game hands to the sound system: events, state groups with their states, and global
/// parameters. The game posts only through these, and the desktop's synthesizer maps each one, so a sound
/// cannot be posted that nothing plays.
/// </summary>
public static class SoundNames
{
    // Events.
    public const string PlayerBirth = "Player_Birth";
    public const string Defeated = "Defeated";
    public const string LastLight = "LastLight";
    public const string PlayerDash = "Player_Dash";
    public const string HitMeteorPinata = "Hit_Meteor_Pinata";
    public const string HitMeteorRegular = "Hit_Meteor_Regular";
    public const string ComboBreak = "Combo_Break";
    public const string ExplosionMega = "Explosion_Mega";
    public const string PowerUp = "Power_Up";
    public const string PowerDown = "Power_Down";
    public const string ExplosionRegular = "Explosion_Regular";
    public const string RingOfAnn = "RingOfAnn";
    public const string RingOfEnd = "RingOfEnd";
    public const string RingOfWhine = "RingOfWhine";
    public const string CoinAcquired = "Coin_Acquired";

    // The state group of the battle's music and its states.
    public const string CombatPhase = "CombatPhase";
    public const string Home = "Home";
    public const string Basic = "Basic";
    public const string Boss = "Boss";
    public const string None = "None";

    // The state group of where the player is: the menus or the game.
    public const string Browse = "Browse";
    public const string MainMenu = "MainMenu";
    public const string MainGame = "MainGame";

    // Global parameters.
    public const string AudioTimeScale = "Audio_TimeScale";
    public const string PlayerFlickPower = "Player_FlickPower";
    public const string CollisionSpeed = "Collision_Speed";
    public const string BgmTimeScale = "BGM_TimeScale";
    public const string SfxOn = "SFX_On";
    public const string MusicOn = "Music_On";

    /// <summary>The step of the combo that a meteor hit makes (1 for the hit that starts one), set before the hit is posted.</summary>
    public const string ComboStep = "Combo_Step";

    public static ReadOnlyCollection<string> Events { get; } = Array.AsReadOnly(
    [
        PlayerBirth, Defeated, LastLight, PlayerDash, HitMeteorPinata, HitMeteorRegular, ComboBreak, ExplosionMega,
        PowerUp, PowerDown, ExplosionRegular, RingOfAnn, RingOfEnd, RingOfWhine, CoinAcquired,
    ]);

    public static ReadOnlyCollection<string> CombatPhases { get; } = Array.AsReadOnly([Home, Basic, Boss, None]);

    public static ReadOnlyCollection<string> BrowseStates { get; } = Array.AsReadOnly([MainMenu, MainGame]);

    public static ReadOnlyCollection<string> Parameters { get; } = Array.AsReadOnly(
        [AudioTimeScale, PlayerFlickPower, CollisionSpeed, BgmTimeScale, SfxOn, MusicOn, ComboStep]);

    /// <summary>The states a group may take, or nothing for a name that is no state group.</summary>
    public static ReadOnlyCollection<string>? StatesOf(string group) => group switch
    {
        CombatPhase => CombatPhases,
        Browse => BrowseStates,
        _ => null,
    };
}
