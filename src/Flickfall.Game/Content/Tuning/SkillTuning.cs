namespace Flickfall.Game.Content;

/// <summary>
/// What the deeper skills of the tree do, in numbers; the skill tree's panel texts quote them. Tuned with the
/// built-in player so that each one helps a run without making it easy.
/// </summary>
public static class SkillTuning
{
    /// <summary>Shield II: game seconds after a blast until the shield rebuilds itself; Shield III shortens it.</summary>
    public const float ShieldRebuild = 30f;
    public const float ShieldRebuildFast = 12f;

    /// <summary>Shield IV: blasts the shield holds before it goes down.</summary>
    public const int ShieldCharges = 2;

    /// <summary>Last Wind II: the rest between two alerts, and how early an alert comes (game seconds).</summary>
    public const float LastWindCoolDown = 3f;
    public const float LastWindWarning = 1.7f;

    /// <summary>Last Wind III: the meteor that set off an alert keeps this share of its speed.</summary>
    public const float LastWindBrake = 0.25f;

    /// <summary>Critical Timing II: the critical window opens this much earlier (game seconds), and the award of a critical flick's first hit.</summary>
    public const float CriticalWindowWidening = 0.04f;
    public const int CriticalAward = 10;

    /// <summary>Power Deck: ability cards dealt, and how many times as often power meteors are drawn.</summary>
    public const int DeckCards = 4;
    public const int PowerMeteorWeight = 2;

    /// <summary>Combo Extension: the share of the combo score that fortifies the base still needed.</summary>
    public const float FortifyShare = 0.75f;

    /// <summary>Combo Level 3: combo hits per 0.1 of multiplier (from 10), so x2 comes at a combo of 50.</summary>
    public const int MultiplierStep = 5;

    /// <summary>Combo Critical: how many times a hit of a critical flick counts toward fortify and the mega blast.</summary>
    public const float CriticalCharge = 2f;

    /// <summary>Combo Ultimate: the share of the mega blast's charge still needed, and its blast zone's growth.</summary>
    public const float UltimateCharge = 0.5f;
    public const float UltimateZone = 1.8f;
}
