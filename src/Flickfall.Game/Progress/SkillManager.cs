using Flickfall.Host.Core;

namespace Flickfall.Game.Progress;

/// <summary>
/// Turns the player's unlocked skills into the run's skill flags, which other components read:
/// <see cref="warudoActivated"/> (hold to slow time), <see cref="shieldActivated"/> (the HQ shield),
/// <see cref="lastWindActivated"/> (the last wind), <see cref="qteActivated"/> (the critical-timing ring) and
/// <see cref="comboMeterActivated"/> (the combo meter), and the deeper steps of each branch, which the abilities
/// they strengthen read when the run starts. Sits on the object tagged "SkillMngr"; the save manager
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

    /// <summary>Four ability cards to choose from instead of three.</summary>
    public bool powerDeckActivated;

    // The deeper steps of the branches; each is on only with the whole branch below it, so a save that lists a
    // step without its root (an edited file) switches on nothing the run cannot show.
    public bool shield2Activated;
    public bool shield3Activated;
    public bool shield4Activated;
    public bool lastWind2Activated;
    public bool lastWind3Activated;
    public bool qte2Activated;
    public bool comboExtActivated;
    public bool comboLV3Activated;
    public bool comboCriticalActivated;
    public bool comboUltActivated;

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
            SetDeeperSteps(skill => debugSkills > (int)skill);
        }
        else
        {
            qteActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.QTE);
            shieldActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.Shield);
            lastWindActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.Lastwind);
            comboMeterActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.ComboMeter);
            powerDeckActivated = skills.IsSkillUnlocked(PlayerSkills.SkillType.PowerDeck);
            SetDeeperSteps(skill => WithBranch(skills, skill));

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

    private void SetDeeperSteps(Func<PlayerSkills.SkillType, bool> has)
    {
        shield2Activated = has(PlayerSkills.SkillType.Shield2);
        shield3Activated = has(PlayerSkills.SkillType.Shield3);
        shield4Activated = has(PlayerSkills.SkillType.Shield4);
        lastWind2Activated = has(PlayerSkills.SkillType.Lastwind2);
        lastWind3Activated = has(PlayerSkills.SkillType.Lastwind3);
        qte2Activated = has(PlayerSkills.SkillType.QTE2);
        comboExtActivated = has(PlayerSkills.SkillType.ComboExt);
        comboLV3Activated = has(PlayerSkills.SkillType.ComboLV3);
        comboCriticalActivated = has(PlayerSkills.SkillType.ComboCritical);
        comboUltActivated = has(PlayerSkills.SkillType.ComboUlt);
    }

    /// <summary>The skill and every step below it on its branch are unlocked (the free root counts as unlocked).</summary>
    private static bool WithBranch(PlayerSkills skills, PlayerSkills.SkillType skill)
    {
        for (var s = skill; s != PlayerSkills.SkillType.None && s != PlayerSkills.SkillType.Warudo; s = PlayerSkills.GetSkillRequirement(s))
        {
            if (!skills.IsSkillUnlocked(s))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The skill manager of the scene, if any.</summary>
    public static SkillManager? Find(SceneManager scenes) => scenes.FindWithTag(Tag)?.GetComponent<SkillManager>();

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
