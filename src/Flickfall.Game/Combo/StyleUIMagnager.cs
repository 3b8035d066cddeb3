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

    /// <summary>The font size of a text: bigger awards read bigger.</summary>
    public static float FontSizeFor(int score) => (int)(24 + (0.5f * score));

    public void SpawnText(TextQue textQue, int color)
    {
        player = Host.Scenes.FindWithTag(PlayerControl.Tag);
        if (styleText == null || player == null)
        {
            return;
        }

        var copy = Host.Scenes.Instantiate(styleText, Vector2.Zero, 0f, GameObject);
        var floating = copy.GetComponent<ComboStyleText>();
        var rect = copy.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.AnchoredPosition = CanvasPoint(player.Position);
        }

        if (floating?.text == null)
        {
            return;
        }

        var size = FontSizeFor(textQue.score);
        floating.text.Text = "+" + textQue.score.ToString(CultureInfo.InvariantCulture);
        floating.text.FontSize = size;
        if (rect != null)
        {
            rect.SizeDelta = new Vector2(size * 4f, size * 1.3f);
        }

        floating.initialColor = color is >= 0 and <= 4 && color < this.color.Length ? this.color[color] : Color.Clear;

        // Shown in its colour from the frame it appears, before its own first tick.
        floating.text.Color = floating.initialColor;
    }

    /// <summary>Where a world point is seen, on the reference canvas, measured from the canvas's lower-left corner.</summary>
    private Vector2 CanvasPoint(Vector2 world)
    {
        var camera = Host.MainCamera;
        var screen = camera.WorldToScreen(world);
        var width = Math.Max(1, camera.Screen.Width);
        var height = Math.Max(1, camera.Screen.Height);
        return new Vector2(screen.X * UiRect.CanvasWidth / width, screen.Y * UiRect.CanvasHeight / height);
    }
}
