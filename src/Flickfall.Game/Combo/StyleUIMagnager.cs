using System.Globalization;
using System.Numerics;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Combo;

/// <summary>
/// Makes a floating "+N" text at the orb for every award the style system releases from its queue. Sits on a
/// canvas over the whole screen: each text starts where the orb is seen.
/// </summary>
public sealed class StyleUIMagnager : Component
{
    [RequiredPartner]
    public Template styleText = null!;

    /// <summary>Text colours by point tier, 0 to 4.</summary>
    public Color[] color = [Color.White, Color.White, Color.White, Color.White, Color.White];
    public SceneObject? player;

    /// <summary>Scores up to this keep their "+N" label once made.</summary>
    private const int LabelledScores = 1000;

    // Spent texts wait switched off for the next award, so a busy battle makes no new ones.
    private readonly List<ComboStyleText> made = [];
    private readonly Dictionary<int, string> labels = [];

    /// <summary>The smallest and largest font size of a text, in canvas pixels.</summary>
    public const float SmallestSize = 30f;
    public const float LargestSize = 56f;

    /// <summary>
    /// The canvas band a text stays inside: above the interface's ground band and below the top edge, so a
    /// text made at the orb near an edge reads whole.
    /// </summary>
    public float fieldBottom = 150f;
    public float fieldTop = UiRect.CanvasHeight - 10f;

    /// <summary>
    /// The font size of a text: bigger awards read bigger, by the number of digits rather than the points
    /// themselves, so a four-digit blast is a little larger than a single point and never covers the field.
    /// </summary>
    public static float FontSizeFor(int score) =>
        MathF.Round(Math.Clamp(SmallestSize + (8f * MathF.Log10(Math.Max(score, 1))), SmallestSize, LargestSize));

    /// <summary>Roughly how wide a label of this many characters is at this size (the game's font is about 0.6 em a digit).</summary>
    private static float LabelWidth(int characters, float size) => characters * size * 0.62f;

    public void SpawnText(TextQue textQue, int color)
    {
        player = Host.Scenes.FindWithTag(PlayerControl.Tag);
        if (player == null)
        {
            return;
        }

        var floating = Spent() ?? Make(styleText);
        if (floating?.text == null)
        {
            return;
        }

        floating.GameObject.SetActive(true);
        var size = FontSizeFor(textQue.score);
        floating.text.Text = Label(textQue.score);
        floating.text.FontSize = size;
        var rect = floating.GameObject.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.SizeDelta = new Vector2(size * 4f, size * 1.3f);
            rect.AnchoredPosition = InsideField(Host.Ui.WorldToCanvas(player.Position), LabelWidth(floating.text.Text.Length, size), size * 1.3f);
        }

        // Shown in its colour from the frame it appears, before its own first tick.
        floating.Begin(color is >= 0 and <= 4 && color < this.color.Length ? this.color[color] : Color.Clear);
    }

    /// <summary>The point nearest <paramref name="at"/> where a text of this size lies wholly inside the field.</summary>
    private Vector2 InsideField(Vector2 at, float width, float height)
    {
        var halfWidth = Math.Min(width / 2f, UiRect.CanvasWidth / 2f);
        var x = Math.Clamp(at.X, halfWidth, UiRect.CanvasWidth - halfWidth);
        var y = Math.Clamp(at.Y, fieldBottom + (height / 2f), Math.Max(fieldBottom + (height / 2f), fieldTop - (height / 2f)));
        return new Vector2(x, y);
    }

    private ComboStyleText? Spent()
    {
        for (var i = 0; i < made.Count; i++)
        {
            var text = made[i];
            if (text.GameObject.Exists && !text.GameObject.ActiveSelf)
            {
                return text;
            }
        }

        return null;
    }

    private ComboStyleText? Make(Template template)
    {
        var floating = Host.Scenes.Instantiate(template, Vector2.Zero, 0f, GameObject).GetComponent<ComboStyleText>();
        if (floating != null)
        {
            floating.reuse = true;
            made.Add(floating);
        }

        return floating;
    }

    private string Label(int score)
    {
        if (labels.TryGetValue(score, out var label))
        {
            return label;
        }

        label = "+" + score.ToString(CultureInfo.InvariantCulture);
        if (score is >= 0 and <= LabelledScores)
        {
            labels[score] = label;
        }

        return label;
    }
}
