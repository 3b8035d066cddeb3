namespace Flickfall.Game.Progress;

/// <summary>
/// The player's skill points and unlocked skills. The save files store both; the skill tree
/// and the run's skill flags are built on top of this model.
/// </summary>
public class PlayerSkills
{
    /// <summary>Every skill of the tree. The values are stored in the player data file: never renumber them.</summary>
    public enum SkillType
    {
        None = 0,
        Warudo = 1,
        Shield = 2,
        Shield2 = 3,
        Shield3 = 4,
        Shield4 = 5,
        Lastwind = 6,
        Lastwind2 = 7,
        Lastwind3 = 8,
        QTE = 9,
        QTE2 = 10,
        PowerDeck = 11,
        ComboMeter = 12,
        ComboExt = 13,
        ComboLV3 = 14,
        ComboCritical = 15,
        ComboUlt = 16,
    }

    /// <summary>Unspent skill points.</summary>
    public int skillPoints;

    /// <summary>Unlocked skills in the order they were unlocked, each at most once.</summary>
    public List<SkillType> unlockedSkillTypeList = [];
}
