using Flickfall.Host.Core;

namespace Flickfall.Game.Progress;

/// <summary>
/// Turns the player's unlocked skills into the run's skill flags, which other components read:
/// <see cref="warudoActivated"/> (hold to slow time), <see cref="shieldActivated"/> (the HQ shield),
/// <see cref="lastWindActivated"/> (the last wind), <see cref="qteActivated"/> (the critical-timing ring) and
/// <see cref="comboMeterActivated"/> (the combo meter). Sits on the object tagged "SkillMngr"; the save manager
/// hands it the skills when the game manager is created, and the flags hold for the whole run.
/// </summary>
public sealed class SkillManager : Component
{
    public const string Tag = "SkillMngr";
    public const string ObjectName = "SkillManager";

    /// <summary>The HQ shield, shown exactly when its skill is unlocked.</summary>
    public SceneObject? shield;

    /// <summary>The last-wind component, enabled exactly when its skill is unlocked (any component: skills sit below the abilities they switch).</summary>
    public Component? lw;

    /// <summary>Development switch: flags from <see cref="debugSkills"/> instead of the player's skills.</summary>
    public bool debugTest;

    /// <summary>Skill level used when <see cref="debugTest"/> is set: every flag whose skill value is below it.</summary>
    public int debugSkills;

    public bool qteActivated;
    public bool shieldActivated;
    public bool warudoActivated;
    public bool lastWindActivated;
    public bool comboMeterActivated;

    /// <summary>Set by its skill; nothing in a run depends on it.</summary>
    public bool powerDeckActivated;

    public PlayerSkills? playerSkills;

    /// <summary>Sets the run's flags from the skills and keeps them.</summary>
    public void SetPlayerSkills(PlayerSkills skills)
    {
        if (debugTest)
        {
            warudoActivated = true;
            qteActivated = debugSkills > (int)PlayerSkills.SkillType.QTE;
            shieldActivated = debugSkills > (int)PlayerSkills.SkillType.Shield;
            lastWindActivated = debugSkills > (int)PlayerSkills.SkillType.Lastwind;
            comboMeterActivated = debugSkills > (int)PlayerSkills.SkillType.ComboMeter;
            powerDeckActivated = debugSkills > (int)PlayerSkills.SkillType.PowerDeck;
        }
        else
        {
            qteActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.QTE);
            shieldActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.Shield);
            lastWindActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.Lastwind);
            comboMeterActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.ComboMeter);
            powerDeckActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.PowerDeck);

            // The game scene always has the slow-down, whatever was bought.
            warudoActivated = true;
        }

        shield?.SetActive(shieldActivated);
        if (lw != null)
        {
            lw.Enabled = lastWindActivated;
        }

        playerSkills = skills;
    }

    public int GetSkillpoints() => playerSkills?.GetSkillPoints() ?? 0;

    /// <summary>Credits points to the player's skills and writes the player data file.</summary>
    public void AddSkillpoints(int points)
    {
        if (playerSkills == null)
        {
            Host.Log.LogError($"{points} skill points were not credited: no skills were loaded in this scene.");
            return;
        }

        playerSkills.AddSkillPoint(points);
        SaveSystem.SavePlayerData(SaveContext.Of(Host), playerSkills);
    }
}
