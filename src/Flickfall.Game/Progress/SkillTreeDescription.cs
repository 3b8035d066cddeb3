using System.Globalization;
using System.Numerics;
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Game.Progress;

/// <summary>The skill tree's description and price panel: what the selected skill does, its price and its state.</summary>
public sealed class SkillTreeDescription : Component
{
    public const string UnlockedLabel = "skills.unlocked";
    public const string UnlockLabel = "skills.unlock";
    public const string LockedLabel = "skills.locked";
    public const string ShortOfPointsLabel = "skills.short";

    [RequiredPartner]

    public UiRect rect = null!;

    /// <summary>Anchored positions the panel moves to, so it stays beside the selected skill.</summary>
    public Vector2[] rectPositions = new Vector2[4];

    /// <summary>The description panel.</summary>
    [RequiredPartner]
    public SceneObject desObj = null!;
    [RequiredPartner]
    public UiText desText = null!;
    [RequiredPartner]
    public UiImage coinIcon = null!;
    public Color coinIconColor = Color.White;
    [RequiredPartner]
    public UiText costText = null!;
    public Color costColor = Color.White;
    [RequiredPartner]
    public UiText unlockedText = null!;
    public Color unlockedColor = Color.White;
    public Color nullColor = Color.White;
    [RequiredPartner]
    public TextGetter textGetter = null!;
    [RequiredPartner]
    public SceneObject unlockButton = null!;

    /// <summary>The unlock control's face: bright when the points suffice, dim when they fall short.</summary>
    [RequiredPartner]
    public UiImage unlockFace = null!;
    public Color unlockColor = Color.White;
    public Color unlockShortColor = Color.White;
    public Color dimTextColor = Color.White;

    /// <summary>The line that answers a press of the unlock control when the points fall short.</summary>
    [RequiredPartner]
    public UiText shortOfPointsText = null!;

    protected override void Start()
    {
        desObj.SetActive(false);
        textGetter.LanguageChanged += ShowDescription;
    }

    protected override void OnDestroyed()
    {
        textGetter.LanguageChanged -= ShowDescription;
    }

    /// <summary>Shows the panel with text number <paramref name="x"/> of the text table.</summary>
    public void EnableDescription(int x)
    {
        desObj.SetActive(true);
        shownText = x;
        ShowDescription();
    }

    private int shownText = -1;

    /// <summary>The device the shown text's words are for: a skill played with the hands says how.</summary>
    private InputDevice shownDevice;

    protected override void Tick()
    {
        if (shownText >= 0 && shownDevice != Host.Input.LastDevice)
        {
            ShowDescription();
        }
    }

    /// <summary>The panel's text in the language in use (again after a switch of language), in the words of the device last used.</summary>
    private void ShowDescription()
    {
        if (shownText >= 0)
        {
            shownDevice = Host.Input.LastDevice;
            desText.Text = textGetter.GetText(shownText, shownDevice, Host.Assists.TapToAim);
        }
    }

    public void DisableDescription() => desObj.SetActive(false);

    public void MoveRect(int x)
    {
        rect.AnchoredPosition = rectPositions[x];
    }

    /// <summary>Shows the price and the state: unlocked, open to unlock (even when the points fall short), or locked.</summary>
    public void SetCostText(int cost, bool afford, bool isUnlocked, bool canUnlock)
    {
        Color iconColor, priceColor, statusColor;
        string status;
        bool showUnlock;
        if (canUnlock && isUnlocked)
        {
            iconColor = nullColor;
            priceColor = nullColor;
            status = UnlockedLabel;
            statusColor = unlockedColor;
            showUnlock = false;
        }
        else if (canUnlock)
        {
            iconColor = coinIconColor;
            priceColor = afford ? Color.White : costColor;
            status = UnlockLabel;
            statusColor = afford ? Color.White : dimTextColor;
            showUnlock = true;
        }
        else
        {
            iconColor = unlockedColor;
            priceColor = afford ? unlockedColor : costColor;
            status = LockedLabel;
            statusColor = unlockedColor;
            showUnlock = false;
        }

        coinIcon.Color = iconColor;

        // An unlocked skill has no price: the text stays as it was, drawn in the colour that hides it.
        if (!(canUnlock && isUnlocked))
        {
            costText.Text = cost.ToString(CultureInfo.InvariantCulture);
        }

        costText.Color = priceColor;

        unlockedText.SetText(status);
        unlockedText.Color = statusColor;

        unlockButton.SetActive(showUnlock);
        unlockFace.Color = afford ? unlockColor : unlockShortColor;

        shortOfPointsText.Text = "";
    }

    /// <summary>Says why the unlock did nothing: the points fall short of the price.</summary>
    public void ShowShortOfPoints()
    {
        shortOfPointsText.SetText(ShortOfPointsLabel);
    }
}
