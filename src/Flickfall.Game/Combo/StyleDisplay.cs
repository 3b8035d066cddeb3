using System.Globalization;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Combo;

/// <summary>
/// The interface pieces the style system drives: the award line and its multiplier, the combo bar, the combo
/// gauge's colour and charge mark, and the enemy counter. It shows; the style system decides.
/// </summary>
public sealed class StyleDisplay
{
    public UiText? text;
    /// <summary>The award multiplier's text, coloured by tier.</summary>
    public UiText? cText;
    public UiText? enemyCounter;

    /// <summary>Award colours: entries 0 to 3 by point tier, entry 4 for "BREAK!".</summary>
    public Color[] color = [Color.White, Color.White, Color.White, Color.White, Color.White];
    public SceneObject? comboBar;
    public UiImage? comboImg;

    /// <summary>The gauge far from charge, and at charge.</summary>
    public Color[] comboColor = [Color.White, Color.White];
    public UiOutline? outline;
    public SceneObject? comboCharger;
    public float displayTime = 2f;
    public float displayTimer;

    private UiSlider? slider;
    private int shownEnemies = int.MinValue;

    public void Start()
    {
        displayTimer = 0;
        SetText(text, "");
        SetText(cText, "");
        slider = comboBar?.GetComponentInChildren<UiSlider>(includeInactive: true);
        comboBar?.SetActive(false);
    }

    /// <summary>Shows an award on the award line in its tier's colour, with the multiplier text beside it.</summary>
    public void ShowAward(string style, int tier, string multiplier)
    {
        if (text != null)
        {
            text.Color = color[tier];
            text.Text = style;
        }

        if (cText != null)
        {
            cText.Color = color[tier];
            cText.Text = multiplier;
        }

        displayTimer = displayTime;
    }

    public void ShowBreak()
    {
        if (text != null)
        {
            text.Color = color[4];
            text.SetText("award.break");
        }

        SetText(cText, "");
        displayTimer = displayTime;
    }

    /// <summary>The award line empties once its display time has run out.</summary>
    public void Tick(float dt)
    {
        if (displayTimer <= 0)
        {
            return;
        }

        displayTimer -= dt;
        if (displayTimer <= 0)
        {
            SetText(text, "");
            SetText(cText, "");
        }
    }

    /// <summary>Shows the combo bar filled to a fraction of the window.</summary>
    public void ShowComboBar(float fraction)
    {
        comboBar?.SetActive(true);
        if (slider != null)
        {
            slider.Value = fraction;
        }
    }

    public void HideComboBar()
    {
        if (slider != null)
        {
            slider.Value = 0;
        }

        comboBar?.SetActive(false);
    }

    /// <summary>The gauge warms from its far colour to its charge colour and its glow rises, by <paramref name="warmth"/> (0 to 1).</summary>
    public void ShowGauge(float warmth, bool charged)
    {
        comboCharger?.SetActive(charged);
        if (comboImg != null)
        {
            comboImg.Color = Color.Lerp(comboColor[0], comboColor[1], warmth);
        }

        if (outline != null)
        {
            outline.Color = outline.Color with { A = warmth };
        }
    }

    /// <summary>The count under its caption; the text is rebuilt only when the count changes.</summary>
    public void ShowEnemies(int count)
    {
        if (enemyCounter == null || count == shownEnemies)
        {
            return;
        }

        shownEnemies = count;
        enemyCounter.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetText(UiText? widget, string value)
    {
        if (widget != null)
        {
            widget.Text = value;
        }
    }
}
