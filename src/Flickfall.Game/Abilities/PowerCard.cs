using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Abilities;

/// <summary>One card of the panel: the ability it shows, its title, picture and background.</summary>
public sealed class PowerCard : Component
{
    public Ability? ability;
    [RequiredPartner]
    public UiText nameText = null!;
    [RequiredPartner]
    public UiImage abilityImage = null!;
    [RequiredPartner]
    public UiImage abilityBG = null!;

    /// <summary>The line under the title that says what the card does.</summary>
    [RequiredPartner]
    public UiText descriptionText = null!;

    protected override void Start()
    {
    }

    /// <summary>The card's tap: <paramref name="num"/> is its place in the panel, 0 to 2.</summary>
    public void Selected(int num) => GameObject.Parent?.GetComponentInParent<PowerChoiceUI>()?.CardSelected(num);

    private UiRect? pictureRect;
    private Vector2 pictureSize;
    private Vector2 picturePosition;

    // A dome rises from the middle of its rectangle: it gets the lower half, so it sits in the picture's frame.
    private void FitPicture(UiImage image, ShapeKind shape)
    {
        if (pictureRect == null)
        {
            pictureRect = image.GameObject.GetComponent<UiRect>();
            if (pictureRect == null)
            {
                return;
            }

            pictureSize = pictureRect.SizeDelta;
            picturePosition = pictureRect.AnchoredPosition;
        }

        var dome = shape == ShapeKind.Dome;
        pictureRect.SizeDelta = dome ? new Vector2(pictureSize.X, pictureSize.Y / 2f) : pictureSize;
        pictureRect.AnchoredPosition = dome ? picturePosition - new Vector2(0f, pictureSize.Y / 4f) : picturePosition;
    }

    /// <summary>Shows an ability on the card.</summary>
    public void AssignCard(Ability selectedAbility)
    {
        ability = selectedAbility;
        nameText.SetText(selectedAbility.nameKey);

        descriptionText.SetText(selectedAbility.descriptionKey);

        abilityImage.Color = selectedAbility.imageColor;
        abilityImage.Shape = selectedAbility.picture;
        FitPicture(abilityImage, selectedAbility.picture);

        abilityBG.Color = selectedAbility.bgColor;
    }
}
