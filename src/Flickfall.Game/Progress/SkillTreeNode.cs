using System.Globalization;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Progress;

/// <summary>
/// How one skill of the tree looks: locked, open to unlock (bright when the points reach its price, muted with the
/// price in red when not), or unlocked, with its price and the lit link to it.
/// </summary>
public sealed class SkillTreeNode : Component
{
    public const string OwnedLabel = "skills.owned";

    public PlayerSkills.SkillType skill;
    [RequiredPartner]
    public UiImage body = null!;
    [RequiredPartner]
    public UiText nameText = null!;
    [RequiredPartner]
    public UiText priceText = null!;

    /// <summary>The bright copies of the link segments that lead to this skill, shown once it is unlocked.</summary>
    public SceneObject[] litLinks = [];

    public Color lockedColor = Color.White;
    public Color availableColor = Color.White;

    /// <summary>An open skill the points do not reach yet: a muted body and its price in the short colour.</summary>
    public Color unaffordableColor = Color.White;
    public Color shortPriceColor = Color.White;
    public Color unlockedColor = Color.White;

    /// <summary>Label colour on a locked or open skill, and on an unlocked one (whose body is bright).</summary>
    public Color textColor = Color.White;
    public Color unlockedTextColor = Color.Black;

    protected override void Start()
    {
    }

    public void ShowState(PlayerSkills skills)
    {
        var unlocked = skills.IsSkillUnlocked(skill);
        var open = !unlocked && skills.CanUnlock(skill);
        var affordable = skills.CanAffordSkill(skill);
        body.Color = unlocked ? unlockedColor : open ? (affordable ? availableColor : unaffordableColor) : lockedColor;

        var labelColor = unlocked ? unlockedTextColor : textColor;
        nameText.Color = labelColor;

        priceText.Color = open && !affordable ? shortPriceColor : labelColor;
        var cost = PlayerSkills.GetSkillCost(skill);
        if (unlocked)
        {
            priceText.SetText(OwnedLabel);
        }
        else
        {
            priceText.SetNumber(cost, 1);
        }

        for (var i = 0; i < litLinks.Length; i++)
        {
            litLinks[i].SetActive(unlocked);
        }
    }
}
