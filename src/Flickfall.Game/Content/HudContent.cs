using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The in-game interface: award line and multiplier, enemy counter, combo bar and combo gauge.</summary>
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

    /// <summary>Award colours by point tier (0 to 3), then the colour of "BREAK!".</summary>
    public static IReadOnlyList<Color> AwardColours { get; } =
    [
        Color.FromHex(0xE8F1FF),
        Color.FromHex(0x6FF6FF),
        Color.FromHex(0xFFD166),
        Color.FromHex(0xFF6AD5),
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

    public static HudContent Build()
    {
        // The interface sits in the band of ground below the arena, so the sky stays clear for play and
        // sliding it down by 500 pixels takes it out of sight.
        var root = UiBuilder.FullScreen("InGameUI", sortingOrder: 10);
        var bottom = new Vector2(0.5f, 0f);
        var bottomLeft = new Vector2(0f, 0f);

        var award = UiBuilder.Rect("AwardText", root, bottom, new Vector2(-40, 84), new Vector2(1000, 80));
        var awardText = award.AddComponent(new UiText { FontSize = 62, Color = AwardColours[0] });
        award.AddComponent(new UiOutline { Color = Color.FromHex(0x02040C, 0.8f), Width = 4 });

        var multiplier = UiBuilder.Rect("MultiplierText", root, bottom, new Vector2(560, 84), new Vector2(200, 70));
        var multiplierText = multiplier.AddComponent(new UiText { FontSize = 52, Color = AwardColours[0], Align = TextAlign.Left });

        var comboBar = UiBuilder.Rect("ComboBar", root, bottom, new Vector2(0, 30), new Vector2(560, 14));
        comboBar.AddComponent(new UiSlider { FillColor = Color.FromHex(0x6FF6FF), BackgroundColor = Color.FromHex(0x6FF6FF, 0.15f), Value = 1 });

        var counter = UiBuilder.Rect("EnemyCounter", root, bottomLeft, new Vector2(330, 66), new Vector2(260, 80));
        var icon = UiBuilder.Rect("EnemyIcon", counter, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(48, 48));
        UiBuilder.Image(icon, MeteorContent.Regular.Body, ShapeKind.Diamond);
        var counterText = UiBuilder.Rect("EnemyCount", counter, new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(180, 70))
            .AddComponent(new UiText { Text = "x0", FontSize = 56, Color = Palette.Text, Align = TextAlign.Left });

        var gauge = UiBuilder.Rect("ComboGauge", root, bottomLeft, new Vector2(110, 66), new Vector2(84, 84));
        var gaugeImage = UiBuilder.Image(gauge, GaugeColours[0], ShapeKind.Circle);
        var gaugeOutline = gauge.AddComponent(new UiOutline { Color = GaugeColours[1].WithAlpha(0f), Width = 8 });
        // The gauge charges the mega blast; its caption says so.
        UiBuilder.Rect("ComboGaugeCaption", gauge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 30))
            .AddComponent(new UiText { Text = "MEGA", FontSize = 24, Color = Palette.Text.WithAlpha(0.85f) });
        var charger = UiBuilder.Rect("ComboCharger", gauge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124, 124));
        UiBuilder.Image(charger, Color.FromHex(0xFFD166, 0.9f), ShapeKind.Star);
        charger.SetActive(false);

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
}
