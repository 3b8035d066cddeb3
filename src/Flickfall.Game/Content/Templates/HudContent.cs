using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The in-game interface: award line and multiplier, enemy counter, combo bar, combo gauge and score.</summary>
public sealed class HudContent
{
    public required SceneObject Root { get; init; }
    public required UiRect RootRect { get; init; }
    public required UiText AwardText { get; init; }
    public required UiText MultiplierText { get; init; }
    public required UiText EnemyCounter { get; init; }
    public required SceneObject EnemyCounterObject { get; init; }
    public required SceneObject ComboBar { get; init; }
    public required UiImage ComboGauge { get; init; }
    public required UiOutline ComboGaugeOutline { get; init; }
    public required SceneObject ComboCharger { get; init; }

    /// <summary>The active power's name; empty while none runs.</summary>
    public required UiText PowerText { get; init; }

    /// <summary>The time the active power has left.</summary>
    public required UiSlider PowerTime { get; init; }

    /// <summary>The run's score, counting up; the scene gives it the game manager.</summary>
    public required Core.ScoreCounter Score { get; init; }

    /// <summary>Award colours by point tier (0 to 3), then the colour of "BREAK!".</summary>
    public static IReadOnlyList<Color> AwardColours { get; } =
    [
        Color.FromHex(0xE8F1FF),
        Color.FromHex(0x6FF6FF),
        Color.FromHex(0xFFD166),
        Color.FromHex(0xFF9BE4),
        Color.FromHex(0xFF3B3B),
    ];

    /// <summary>The gauge far from charge, and at charge.</summary>
    public static IReadOnlyList<Color> GaugeColours { get; } = [Color.FromHex(0x2E5BFF, 0.85f), Color.FromHex(0xFF9F1C)];

    /// <summary>Gives the style system the widgets and colours it writes to.</summary>
    public void ShowOn(StyleSystem style)
    {
        var display = style.display;
        display.text = AwardText;
        display.cText = MultiplierText;
        display.enemyCounter = EnemyCounter;
        display.color = [.. AwardColours];
        display.comboBar = ComboBar;
        display.comboImg = ComboGauge;
        display.comboColor = [.. GaugeColours];
        display.outline = ComboGaugeOutline;
        display.comboCharger = ComboCharger;
    }

    /// <summary>The smallest text of the interface, in canvas pixels: 20 pixels at 1280×720, still legible at 800×450.</summary>
    public const float CaptionSize = 30;

    public static HudContent Build()
    {
        // The interface sits in the band of ground below the arena, so the sky stays clear for play and
        // sliding it down by 500 pixels takes it out of sight. Every element carries a caption that says
        // what it is; left to right: the mega blast's gauge, the meteors left, the award line with its
        // multiplier and the combo window under it, the score, the running power.
        var root = UiBuilder.FullScreen("InGameUI", sortingOrder: 10);
        var bottom = new Vector2(0.5f, 0f);
        var bottomLeft = new Vector2(0f, 0f);

        // The award ends and its multiplier begins at one seam, whatever the award's length.
        var award = UiBuilder.Rect("AwardText", root, bottom, new Vector2(-155, 80), new Vector2(490, 70));
        var awardText = award.AddComponent(new UiText { FontSize = 46, Color = AwardColours[0], Align = TextAlign.Right });
        award.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.8f), Width = 4 });

        var multiplier = UiBuilder.Rect("MultiplierText", root, bottom, new Vector2(170, 80), new Vector2(140, 70));
        var multiplierText = multiplier.AddComponent(new UiText { FontSize = 44, Color = AwardColours[0], Align = TextAlign.Left });

        var comboBar = UiBuilder.Rect("ComboBar", root, bottom, new Vector2(-50, 28), new Vector2(300, 14));
        comboBar.AddComponent(new UiSlider { FillColor = Color.FromHex(0x6FF6FF), BackgroundColor = Color.FromHex(0x6FF6FF, 0.15f), Value = 1 });
        Caption(comboBar, "ComboBarCaption", "hud.combo", new Vector2(0f, 0.5f), new Vector2(-135, 0), TextAlign.Right);

        var counter = UiBuilder.Rect("EnemyCounter", root, bottomLeft, new Vector2(500, 68), new Vector2(260, 110));
        Caption(counter, "EnemyCounterCaption", "hud.meteors_left", new Vector2(0.5f, 1f), new Vector2(0, -18), TextAlign.Centre);
        var counterText = UiBuilder.Rect("EnemyCount", counter, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(260, 64))
            .AddComponent(new UiText { Text = "0", FontSize = 52, Color = Palette.Text });

        var gauge = UiBuilder.Rect("ComboGauge", root, bottomLeft, new Vector2(90, 68), new Vector2(72, 72));
        var gaugeImage = UiBuilder.Image(gauge, GaugeColours[0], ShapeKind.Circle);
        var gaugeOutline = gauge.AddComponent(new UiOutline { Color = GaugeColours[1].WithAlpha(0f), Width = 8 });
        // A gauge, not a button: its caption sits beside it and says what it charges.
        Caption(gauge, "ComboGaugeCaption", "hud.mega_blast", new Vector2(1f, 0.5f), new Vector2(140, 0), TextAlign.Left);
        var charger = UiBuilder.Rect("ComboCharger", gauge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(108, 108));
        UiBuilder.Image(charger, Color.FromHex(0xFFD166, 0.9f), ShapeKind.Star);
        charger.SetActive(false);

        var scoreBox = UiBuilder.Rect("ScoreBox", root, bottom, new Vector2(380, 68), new Vector2(220, 110));
        Caption(scoreBox, "ScoreCaption", "results.score", new Vector2(0.5f, 1f), new Vector2(0, -18), TextAlign.Centre);
        var scoreObj = UiBuilder.Rect("Score", scoreBox, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(220, 64));
        var score = scoreObj.AddComponent(new UiText { Text = "00000", FontSize = 60, Color = Palette.Text });
        scoreObj.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.8f), Width = 3 });
        var counting = scoreObj.AddComponent(new Core.ScoreCounter { text = score });

        var (powerText, powerTime) = BuildPowerText(root);
        return new HudContent
        {
            Root = root,
            RootRect = root.RequireComponent<UiRect>(),
            AwardText = awardText,
            MultiplierText = multiplierText,
            EnemyCounter = counterText,
            EnemyCounterObject = counter,
            ComboBar = comboBar,
            ComboGauge = gaugeImage,
            ComboGaugeOutline = gaugeOutline,
            ComboCharger = charger,
            PowerText = powerText,
            PowerTime = powerTime,
            Score = counting,
        };
    }

    /// <summary>
    /// The active power's name at the top of the sky, over a bar of the time it has left; the bar is hidden
    /// while no power runs.
    /// </summary>
    public static (UiText Name, UiSlider Time) BuildPowerText(SceneObject root)
    {
        var top = new Vector2(0.5f, 1f);
        var rect = UiBuilder.Rect("PowerText", root, top, new Vector2(0, -70), new Vector2(900, 84));
        var text = rect.AddComponent(new UiText { FontSize = 64, Color = Palette.Accent });
        rect.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.85f), Width = 5 });
        var bar = UiBuilder.Rect("PowerTime", root, top, new Vector2(0, -124), new Vector2(380, 12));
        var slider = bar.AddComponent(new UiSlider { FillColor = Palette.Accent, BackgroundColor = Palette.Accent.WithAlpha(0.15f), Value = 1 });
        bar.SetActive(false);
        return (text, slider);
    }

    private static void Caption(SceneObject parent, string name, string textKey, Vector2 anchor, Vector2 position, TextAlign align)
    {
        UiBuilder.Rect(name, parent, anchor, position, new Vector2(240, CaptionSize * 1.3f))
            .AddComponent(UiBuilder.Keyed(new UiText { FontSize = CaptionSize, Color = Palette.TextDim, Align = align }, textKey));
    }
}
