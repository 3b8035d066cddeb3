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
    public Template? styleText;

    /// <summary>Text colours by point tier, 0 to 4.</summary>
    public Color[] color = [Color.White, Color.White, Color.White, Color.White, Color.White];
    public SceneObject? player;

    protected override void Start() => Needs(styleText);

    /// <summary>Scores up to this keep their "+N" label once made.</summary>
    private const int LabelledScores = 1000;

    // Spent texts wait switched off for the next award, so a busy battle makes no new ones.
    private readonly List<ComboStyleText> made = [];
    private readonly Dictionary<int, string> labels = [];

    /// <summary>The font size of a text: bigger awards read bigger.</summary>
    public static float FontSizeFor(int score) => (int)(24 + (0.5f * score));

    public void SpawnText(TextQue textQue, int color)
    {
        player = Host.Scenes.FindWithTag(PlayerControl.Tag);
        if (styleText == null || player == null)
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
            rect.AnchoredPosition = Host.Ui.WorldToCanvas(player.Position);
            rect.SizeDelta = new Vector2(size * 4f, size * 1.3f);
        }

        // Shown in its colour from the frame it appears, before its own first tick.
        floating.Begin(color is >= 0 and <= 4 && color < this.color.Length ? this.color[color] : Color.Clear);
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
