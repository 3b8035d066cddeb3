namespace Flickfall.Game.Progress;

/// <summary>The player data file's record: skill points, unlocked skills and tutorial progress.</summary>
public sealed class GameSaves
{
    public int skillPoints;

    /// <summary>Unlocked skills in unlock order.</summary>
    public List<PlayerSkills.SkillType> unlockedSkillTypeList;

    /// <summary>Tutorial progress; null only on a record built from skills alone, before it is merged.</summary>
    public TutorialSaves? tutSav;

    /// <summary>Takes the skills' points and their very list object (not a copy); no tutorial progress.</summary>
    public GameSaves(PlayerSkills playerSkills)
    {
        skillPoints = playerSkills.skillPoints;
        unlockedSkillTypeList = playerSkills.unlockedSkillTypeList;
    }

    /// <summary>Tutorial progress with no points and no skills.</summary>
    public GameSaves(TutorialSaves tutSav)
    {
        unlockedSkillTypeList = [];
        this.tutSav = tutSav;
    }

    public GameSaves(PlayerSkills playerSkills, TutorialSaves tutSav)
        : this(playerSkills)
    {
        this.tutSav = tutSav;
    }
}
