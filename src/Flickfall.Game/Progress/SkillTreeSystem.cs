using System.Globalization;
using Flickfall.Game.Core;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Progress;

/// <summary>
/// The skill tree screen's controller: loads the player's skills, shows the points, selects a skill for the
/// description panel and buys it. Every change of the points or of the list is written to the player data
/// file at once. Button n stands for the skill of value n + 1.
/// </summary>
public sealed class SkillTreeSystem : Component
{
    public const string LoadedLine = "Player Skills Loaded. ";

    /// <summary>Points the debug button adds.</summary>
    public const int DebugPoints = 10;

    public PlayerSkills playerSkills = new();
    public int skillPoints;
    [RequiredPartner]
    public UiText skillPointText = null!;
    [RequiredPartner]
    public SkillTreeDescription skillTreeDes = null!;

    /// <summary>One highlight per skill button, in button order.</summary>
    public SceneObject[] skillMasks = [];

    /// <summary>How each skill looks (locked, open, unlocked), in button order.</summary>
    public SkillTreeNode[] skillNodes = [];

    /// <summary>The <see cref="PlayerSkills.SkillType"/> value of the selected skill; 0 before any selection.</summary>
    public int tempSkillIndex;

    /// <summary>The skill selected when the screen opens, so its panel is never empty at first; null for none.</summary>
    [RequiredPartner]
    public SkillTreeButton firstSelection = null!;

    private SaveContext ctx = null!;

    protected override void OnCreate()
    {
        ctx = SaveContext.Of(Host);
        var stored = SaveSystem.LoadPlayerData(ctx) ?? new GameSaves(new TutorialSaves());
        playerSkills = new PlayerSkills();
        playerSkills.Initialize(stored.skillPoints, stored.unlockedSkillTypeList);
        if (!playerSkills.IsSkillUnlocked(PlayerSkills.SkillType.Warudo))
        {
            playerSkills.TryUnlockSkill(PlayerSkills.SkillType.Warudo);
        }

        playerSkills.OnSkillPointsChanged += OnPointsChanged;
        ShowPoints();
        playerSkills.OnSkillUnlocked += OnSkillUnlocked;
        Host.Log.Log(LoadedLine);
        TimeManager.SetTimeScale(Host.Time, 1f);
        ShowUnlockedState();
        skillPoints = playerSkills.GetSkillPoints();
    }

    protected override void Start()
    {
        firstSelection.SkillTreeButtonTriggered();
    }

    protected override void Tick() => skillPoints = playerSkills.GetSkillPoints();

    protected override void OnDestroyed()
    {
        playerSkills.OnSkillPointsChanged -= OnPointsChanged;
        playerSkills.OnSkillUnlocked -= OnSkillUnlocked;
    }

    /// <summary>Drops the preview: every highlight shows exactly its skill's unlocked state.</summary>
    public void CancelCheckSkill() => ShowUnlockedState();

    /// <summary>Selects a skill: previews its highlight when it can be unlocked and fills the price panel.</summary>
    public void CheckSkill(int buttonNo)
    {
        CancelCheckSkill();
        tempSkillIndex = buttonNo + 1;
        var skill = (PlayerSkills.SkillType)tempSkillIndex;
        var unlocked = playerSkills.IsSkillUnlocked(skill);
        var canUnlock = playerSkills.CanUnlock(skill);
        if (!unlocked && buttonNo >= 0 && buttonNo < skillMasks.Length)
        {
            skillMasks[buttonNo].SetActive(canUnlock);
        }

        skillTreeDes.SetCostText(PlayerSkills.GetSkillCost(skill), playerSkills.CanAffordSkill(skill), unlocked, canUnlock);
    }

    /// <summary>
    /// Buys the selected skill; nothing changes when its prerequisite or the points are missing, and when the
    /// points are short the panel says so.
    /// </summary>
    public void UnlockSkill()
    {
        var skill = (PlayerSkills.SkillType)tempSkillIndex;
        if (!playerSkills.TryUnlockSkill(skill) && playerSkills.CanUnlock(skill) && !playerSkills.CanAffordSkill(skill))
        {
            skillTreeDes.ShowShortOfPoints();
        }
    }

    public void DebugAddSkillPoint() => playerSkills.AddSkillPoint(DebugPoints);

    public void DebugResetSkillPoint() => playerSkills.ResetSkillPoints();

    public void DebugResetSkillTree() => playerSkills.ResetSkillTree();

    private void OnPointsChanged(object? sender, EventArgs e)
    {
        SaveSystem.SavePlayerData(ctx, playerSkills);
        ShowPoints();

        // Points and the list change without an unlock too (the debug buttons): keep the tree and the panel true.
        if (tempSkillIndex != 0)
        {
            CheckSkill(tempSkillIndex - 1);
        }
        else
        {
            CancelCheckSkill();
        }
    }

    private void OnSkillUnlocked(object? sender, PlayerSkills.OnSkillUnlockedEventArgs e)
    {
        CancelCheckSkill();
        CheckSkill(tempSkillIndex - 1);
    }

    private void ShowPoints()
    {
        skillPointText.Text = playerSkills.GetSkillPoints().ToString(CultureInfo.InvariantCulture);
    }

    private void ShowUnlockedState()
    {
        for (var n = 0; n < skillMasks.Length; n++)
        {
            skillMasks[n].SetActive(playerSkills.IsSkillUnlocked((PlayerSkills.SkillType)(n + 1)));
        }

        for (var n = 0; n < skillNodes.Length; n++)
        {
            skillNodes[n].ShowState(playerSkills);
        }
    }
}
