namespace Flickfall.Game.Progress;

/// <summary>
/// The player's skill points and unlocked skills, with the fixed price and prerequisite of every skill.
/// The save files store points and list; the skill tree and the run's skill flags are built on top of this.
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

    /// <summary>The highest skill value; the tree has a skill for every value from 1 to this.</summary>
    public const int SkillCount = 16;

    /// <summary>Raised after every change of the points or of the whole list.</summary>
    public event EventHandler? OnSkillPointsChanged;

    /// <summary>Raised when a skill joins the list.</summary>
    public event EventHandler<OnSkillUnlockedEventArgs>? OnSkillUnlocked;

    /// <summary>Unspent skill points.</summary>
    public int skillPoints;

    /// <summary>Unlocked skills in the order they were unlocked, each at most once.</summary>
    public List<SkillType> unlockedSkillTypeList = [];

    public sealed class OnSkillUnlockedEventArgs(SkillType skillType) : EventArgs
    {
        public SkillType skillType = skillType;
    }

    /// <summary>Takes over the stored points and the very list object.</summary>
    public void Initialize(int _skillPoints, List<SkillType> _unlockedSkillTypeList)
    {
        skillPoints = _skillPoints;
        unlockedSkillTypeList = _unlockedSkillTypeList;
        RaisePointsChanged();
    }

    public void AddSkillPoint(int points)
    {
        skillPoints += points;
        RaisePointsChanged();
    }

    public void ResetSkillPoints()
    {
        skillPoints = 0;
        RaisePointsChanged();
    }

    /// <summary>Leaves only the free root skill; spent points are not refunded.</summary>
    public void ResetSkillTree()
    {
        unlockedSkillTypeList = [SkillType.Warudo];
        RaisePointsChanged();
    }

    public int GetSkillPoints() => skillPoints;

    public List<SkillType> GetSkillList() => unlockedSkillTypeList;

    public bool IsSkillUnlocked(SkillType skillType) => unlockedSkillTypeList.Contains(skillType);

    /// <summary>The skill that must be unlocked first; <see cref="SkillType.None"/> when there is none.</summary>
    public static SkillType GetSkillRequirement(SkillType skillType) => skillType switch
    {
        SkillType.Shield => SkillType.Warudo,
        SkillType.Shield2 => SkillType.Shield,
        SkillType.Shield3 => SkillType.Shield2,
        SkillType.Shield4 => SkillType.Shield3,
        SkillType.Lastwind => SkillType.Shield,
        SkillType.Lastwind2 => SkillType.Lastwind,
        SkillType.Lastwind3 => SkillType.Lastwind2,
        SkillType.QTE => SkillType.Shield,
        SkillType.QTE2 => SkillType.QTE,
        SkillType.PowerDeck => SkillType.QTE,
        SkillType.ComboMeter => SkillType.QTE,
        SkillType.ComboExt => SkillType.ComboMeter,
        SkillType.ComboLV3 => SkillType.ComboExt,
        SkillType.ComboCritical => SkillType.ComboMeter,
        SkillType.ComboUlt => SkillType.ComboCritical,
        _ => SkillType.None,
    };

    /// <summary>The skill's price in skill points; the root skill is free.</summary>
    public static int GetSkillCost(SkillType skillType) => skillType switch
    {
        SkillType.Shield or SkillType.Shield2 or SkillType.Shield3 or SkillType.Lastwind => 50,
        SkillType.Shield4 or SkillType.Lastwind2 or SkillType.QTE or SkillType.ComboMeter => 100,
        SkillType.Lastwind3 or SkillType.QTE2 or SkillType.PowerDeck or SkillType.ComboExt or SkillType.ComboCritical => 200,
        SkillType.ComboLV3 or SkillType.ComboUlt => 300,
        _ => 0,
    };

    /// <summary>Whether a value names a skill of the tree (not <see cref="SkillType.None"/>, not out of range).</summary>
    public static bool IsSkill(SkillType skillType) => skillType is >= SkillType.Warudo and <= SkillType.ComboUlt;

    /// <summary>The prerequisite is met (or there is none).</summary>
    public bool CanUnlock(SkillType skillType)
    {
        var requirement = GetSkillRequirement(skillType);
        return requirement == SkillType.None || IsSkillUnlocked(requirement);
    }

    public bool CanAffordSkill(SkillType skillType) => skillPoints >= GetSkillCost(skillType);

    /// <summary>
    /// Buys a skill: its prerequisite must be met and the points must suffice. Does not check whether the skill
    /// is unlocked already; the skill tree offers the purchase only for skills that are not.
    /// </summary>
    public bool TryUnlockSkill(SkillType skillType)
    {
        // A value that names no skill would be stored as unlocked and break the saved list.
        if (!IsSkill(skillType) || !CanUnlock(skillType))
        {
            return false;
        }

        var cost = GetSkillCost(skillType);
        if (skillPoints < cost)
        {
            return false;
        }

        skillPoints -= cost;
        if (!unlockedSkillTypeList.Contains(skillType))
        {
            unlockedSkillTypeList.Add(skillType);
            OnSkillUnlocked?.Invoke(this, new OnSkillUnlockedEventArgs(skillType));
        }

        RaisePointsChanged();
        return true;
    }

    private void RaisePointsChanged() => OnSkillPointsChanged?.Invoke(this, EventArgs.Empty);
}
