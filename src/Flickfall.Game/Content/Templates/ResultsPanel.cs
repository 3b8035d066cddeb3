using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>The results panel: score, high score, skill points, best combo and the way on.</summary>
public sealed class ResultsPanel
{
    public required SceneObject Root { get; init; }
    public required SceneObject TapToContinue { get; init; }
    public required SceneObject NoMoreRevive { get; init; }
    public required SceneObject NewHigh { get; init; }

    /// <summary>In the new high score's place: the run was played with assists, and its score is kept apart.</summary>
    public required UiText AssistedMark { get; init; }
    public required UiText Score { get; init; }
    public required Core.ResultsTally Tally { get; init; }
    public required UiText HighScore { get; init; }

    /// <summary>The high score's caption, which names the assisted best after a run played with assists.</summary>
    public required UiText HighScoreLabel { get; init; }
    public required UiText SkillPoints { get; init; }
    public required UiText MaxCombo { get; init; }
    public required UiButton Restart { get; init; }
    public required UiButton SkillTree { get; init; }
    public required UiButton Menu { get; init; }
    public required Core.DailyCard Daily { get; init; }
    public required UiButton WatchReplay { get; init; }

    public static ResultsPanel Build()
    {
        var root = UiBuilder.FullScreen("ResultsPanel", sortingOrder: 50);
        UiBuilder.Image(root, Palette.PanelDim, Host.Drawing.ShapeKind.Box, 0);
        var panel = UiBuilder.Rect("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 760));
        UiBuilder.Image(panel, Palette.Panel, Host.Drawing.ShapeKind.RoundedBox, 36);
        panel.AddComponent(new UiOutline { Color = Palette.PanelEdge, Width = 4 });

        UiBuilder.Text(panel, "Title", "results.title", new Vector2(0, 300), 64, Palette.Text);
        UiBuilder.Text(panel, "ScoreLabel", "results.score", new Vector2(0, 215), 34, Palette.TextDim);
        var score = UiBuilder.Text(panel, "Score", "00000", new Vector2(0, 145), 110, Palette.Text);
        // The score in play and the coins' bonus, which then counts into the number above.
        var bonus = UiBuilder.Text(panel, "CoinBonus", "", new Vector2(0, 72), 32, Palette.TextDim, 940);
        var tally = score.GameObject.AddComponent(new Core.ResultsTally { total = score, bonusLine = bonus });
        var newHigh = UiBuilder.Text(panel, "NewHigh", "results.new_high", new Vector2(0, 24), 40, Palette.Accent).GameObject;
        var assisted = UiBuilder.Text(panel, "AssistedMark", "results.assisted", new Vector2(0, 24), 32, Palette.TextDim, 940);
        assisted.GameObject.SetActive(false);

        var highLabel = UiBuilder.Text(panel, "HighScoreLabel", "common.high_score", new Vector2(-220, -40), 30, Palette.TextDim, 400);
        var high = UiBuilder.Text(panel, "HighScore", "00000", new Vector2(-220, -88), 54, Palette.Text, 400);
        UiBuilder.Text(panel, "ComboLabel", "results.best_combo", new Vector2(220, -40), 30, Palette.TextDim, 400);
        var combo = UiBuilder.Text(panel, "MaxCombo", "0", new Vector2(220, -88), 54, Palette.Text, 400);
        UiBuilder.Text(panel, "SkillLabel", "common.skill_points", new Vector2(0, -145), 30, Palette.TextDim);
        var skill = UiBuilder.Text(panel, "SkillPoints", "+0", new Vector2(0, -188), 46, Palette.Accent);

        var buttonSize = new Vector2(290, 96);
        var tap = UiBuilder.Button(panel, "TapToContinue", "results.continue", new Vector2(-310, -290), buttonSize, Palette.Button).GameObject;
        var noMore = UiBuilder.Text(panel, "NoMoreRevive", "results.no_revive", new Vector2(-310, -290), 36, Palette.TextDim, 300).GameObject;
        var restart = UiBuilder.Button(panel, "Restart", "common.restart", new Vector2(0, -290), buttonSize, Palette.ButtonAlt);
        var skillTree = UiBuilder.Button(panel, "SkillTree", "common.skill_tree", new Vector2(310, -290), buttonSize, Palette.ButtonAlt);
        // Back to the title screen, small in the corner: the way on is the row below.
        var menu = UiBuilder.Button(panel, "ResultsMenu", "results.menu", new Vector2(-370, 300), new Vector2(180, 70), Palette.ButtonAlt);

        var daily = BuildDailyCard(root);
        // The run just played, watched from its start: its recording so far plays over the panel, which waits.
        var watch = UiBuilder.Button(panel, "WatchReplay", "results.watch_replay", new Vector2(340, 300), new Vector2(260, 70), Palette.ButtonAlt);

        return new ResultsPanel
        {
            Root = root,
            TapToContinue = tap,
            NoMoreRevive = noMore,
            NewHigh = newHigh,
            AssistedMark = assisted,
            Score = score,
            Tally = tally,
            HighScore = high,
            HighScoreLabel = highLabel,
            SkillPoints = skill,
            MaxCombo = combo,
            Restart = restart,
            SkillTree = skillTree,
            Menu = menu,
            Daily = daily,
            WatchReplay = watch,
        };
    }

    /// <summary>The daily's card beside the panel: the day, its best, why a run did not count, the past dailies.</summary>
    private static Core.DailyCard BuildDailyCard(SceneObject root)
    {
        var card = UiBuilder.Rect("DailyCard", root, new Vector2(0.5f, 0.5f), new Vector2(735, 0), new Vector2(430, 760));
        UiBuilder.Image(card, Palette.Panel, Host.Drawing.ShapeKind.RoundedBox, 36);
        card.AddComponent(new UiOutline { Color = Palette.Accent.WithAlpha(0.7f), Width = 4 });
        var day = UiBuilder.Text(card, "DailyDay", "", new Vector2(0, 320), 40, Palette.Accent, 400);
        var best = UiBuilder.Text(card, "DailyBest", "", new Vector2(0, 255), 36, Palette.Text, 400);
        var note = UiBuilder.Text(card, "DailyNote", "", new Vector2(0, 185), 30, Palette.Accent, 400);
        UiBuilder.Text(card, "DailyPastLabel", "daily.past", new Vector2(0, 105), 30, Palette.TextDim, 400);
        var past = UiBuilder.Text(card, "DailyPast", "", new Vector2(0, -85), 30, Palette.Text, 400);
        past.GameObject.RequireComponent<UiRect>().SizeDelta = new Vector2(400, 330);
        // Shown by the card itself, for a daily only.
        card.SetActive(false);
        return card.AddComponent(new Core.DailyCard { panel = card, day = day, best = best, note = note, past = past });
    }
}
