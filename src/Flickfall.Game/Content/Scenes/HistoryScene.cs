/*
 * Draws the play log as one still screen of panels, with no code that updates them afterwards.
 * Build lays the background, header and way back, then reads PlayHistory; an unreadable or empty
 * log ends in a single line of text. Otherwise the four Add methods each place their own panels on
 * the same canvas, getting the framed box from Panel, and each chart scales to its own peak. The
 * canvas goes to the scene list last, once everything hangs on it.
 */
using System.Globalization;
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>
/// The player's history in pictures, from the play log: lifetime totals, the score of every run over time (a
/// line), the best combo and the level of the last runs (bars), and what reached the base (the share of deaths by
/// cause). Built once as the screen opens.
/// </summary>
public static class HistoryScene
{
    public const string Name = "History";

    /// <summary>Points of the score line at most: more runs are drawn as the means of equal shares.</summary>
    public const int LinePoints = 160;

    /// <summary>
    /// Anchors a child to the middle of its parent, so the positions below are offsets from there,
    /// with y growing upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The order here is the order of the rows in the deaths panel. Group doubles as the index into
    /// history.Deaths, whose sum is the total, so a group missing here would still count in the
    /// total and the shown shares would fall short of 100%.
    /// </summary>
    private static readonly (DeathCauses.Group Group, string Key, Color Color)[] Causes =
    [
        (DeathCauses.Group.Regular, "cause.regular", Color.FromHex(0xFF8A3D)),
        (DeathCauses.Group.Fast, "cause.fast", Color.FromHex(0xFF3B4E)),
        (DeathCauses.Group.Heavy, "cause.heavy", Color.FromHex(0xC9653A)),
        (DeathCauses.Group.Variant, "cause.variant", Color.FromHex(0x7BE08A)),
        (DeathCauses.Group.Boss, "cause.boss", Color.FromHex(0xB07CFF)),
        (DeathCauses.Group.Unknown, "cause.unknown", Color.FromHex(0x8090A8)),
    ];

    /// <summary>
    /// Both ways out must add the canvas to the scenes, since nothing built on it belongs to the
    /// scene before that.
    /// </summary>
    public static void Build(GameHost host)
    {
        var scenes = host.Scenes;
        scenes.Add(MainScene.BuildStartupSettings());
        PresentationContent.Build(host);
        var canvas = UiBuilder.FullScreen("HistoryCanvas", sortingOrder: 10);
        UiBuilder.Image(canvas, Palette.PanelDim, ShapeKind.Box, 0);
        canvas.AddComponent(new BackOnEscape { sceneName = GameScenes.Menu });
        // Anchored at the bottom left corner, so the centre (960, 1010) with a size of 1920 x 100
        // covers y 960 to 1060 over the full width. The title and button are offsets from the
        // middle of this strip.
        var header = UiBuilder.Rect("Header", canvas, Vector2.Zero, new Vector2(960, 1010), new Vector2(1920, 100));
        UiBuilder.Text(header, "Title", "history.title", new Vector2(-660, 0), 60, Palette.Text, 560, TextAlign.Left);
        UiBuilder.Button(header, "Back", "history.back", new Vector2(800, 0), new Vector2(220, 80), Palette.Button, () => scenes.LoadScene(GameScenes.Menu));

        // Null means the log could not be read, which is logged; a log that reads well but holds
        // no runs is not an error and leaves no entry.
        var history = PlayHistory.Read(host.DataDirectory, out var failure);
        if (history == null)
        {
            host.Log.LogError($"The history cannot be drawn: the play log cannot be read ({failure.TrimEnd('.')}).");
        }

        // The pattern fails for null as well as for zero runs, so both show the same text, and the
        // charts below can count on at least one run.
        if (history is not { Runs: > 0 })
        {
            UiBuilder.Text(canvas, "None", "history.none", new Vector2(0, 100), 40, Palette.TextDim, 1600);
            scenes.Add(canvas);
            return;
        }

        AddTotals(canvas, history);
        AddScoreLine(canvas, history);
        var recent = history.Recent;
        AddBars(canvas, "Combo", "history.combo", new Vector2(-610, -250), recent.Select(r => (float)r.MaxC).ToList(), Palette.Accent);
        // A run without a level counts as 0 and so appears as the shortest bar, which keeps its
        // place in the row in step with the combo chart.
        AddBars(canvas, "Level", "history.level", new Vector2(0, -250), recent.Select(r => (float)(r.Level ?? 0)).ToList(), Palette.Button);
        AddDeaths(canvas, history);
        scenes.Add(canvas);
    }

    /// <summary>
    /// Adds a framed box to the canvas and returns it for the caller to fill. An empty title key
    /// leaves the title out, as the totals do because they carry their own labels.
    /// </summary>
    private static SceneObject Panel(SceneObject canvas, string name, Vector2 position, Vector2 size, string titleKey)
    {
        var panel = UiBuilder.Rect(name, canvas, Centre, position, size);
        UiBuilder.Image(panel, Palette.Panel.WithAlpha(0.92f), ShapeKind.RoundedBox, 28);
        panel.AddComponent(new UiOutline { Color = Palette.PanelEdge, Width = 3 });
        if (titleKey.Length > 0)
        {
            // The x terms cancel to 0: the title's box is centred and 60 px narrower than the
            // panel, which leaves 30 px on each side for the left-aligned text.
            UiBuilder.Text(panel, name + "Title", titleKey, new Vector2(-(size.X / 2) + 30 + ((size.X - 60) / 2), (size.Y / 2) - 34), 32, Palette.TextDim, size.X - 60, TextAlign.Left);
        }

        return panel;
    }

    private static void AddTotals(SceneObject canvas, PlayHistory history)
    {
        // From one hour on the time reads in hours and minutes, below that in minutes and seconds:
        // 5430 s gives "1 h 30 min", 125 s gives "2 min 05 s". The parts are cut down, not
        // rounded, so 60 never shows up as minutes or seconds.
        var hours = history.PlaySeconds / 3600;
        var time = hours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)hours} h {(int)(history.PlaySeconds / 60 % 60):00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{(int)(history.PlaySeconds / 60)} min {(int)(history.PlaySeconds % 60):00} s");
        // Best picks the accent colour for the value. The count of entries sets the width of the
        // boxes: five give 1800 / 5 - 20 = 340 px, six give 280 px.
        var totals = new List<(string Key, string Value, bool Best)>
        {
            ("history.runs", Number(history.Runs), false),
            ("history.play_time", time, false),
            ("history.struck", Number(history.MeteorsStruck), false),
            ("history.megas", Number(history.MegaBlasts), false),
            ("history.best", GameManager.FormatScore(history.BestScore), true),
        };
        if (history.AssistedBestScore > 0)
        {
            // Kept apart from the best score, and shown only to a player who has played with assists.
            totals.Add(("history.best_assisted", GameManager.FormatScore(history.AssistedBestScore), true));
        }

        // The boxes share the row's 1780 px, 20 px apart.
        var width = ((1780 + 20) / (float)totals.Count) - 20;
        for (var i = 0; i < totals.Count; i++)
        {
            // The row runs from -890 to 890. With five boxes the centres go from -720 to 720 in
            // steps of 360, so the last box ends exactly at the right edge.
            var x = -890 + (width / 2) + (i * (width + 20));
            var box = Panel(canvas, "Total" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, 345), new Vector2(width, 120), "");
            UiBuilder.Text(box, "Label", totals[i].Key, new Vector2(0, 28), HudContent.CaptionSize, Palette.TextDim, width - 20);
            UiBuilder.Value(box, "Value", totals[i].Value, new Vector2(0, -22), 46, totals[i].Best ? Palette.Accent : Palette.Text, width - 20);
        }
    }

    /// <summary>
    /// Groups digits the same way on every machine, as in "12,345", whatever the system's culture.
    /// </summary>
    private static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The score of every run, oldest at the left: a step line of the runs (or of the means of equal shares of them).</summary>
    private static void AddScoreLine(SceneObject canvas, PlayHistory history)
    {
        var size = new Vector2(1800, 280);
        var panel = Panel(canvas, "ScoreLine", new Vector2(0, 115), size, "history.score");
        var line = history.ScoreLine(LinePoints);
        // The plot is 1680 x 180 px, and origin is its lower left corner seen from the middle of
        // the panel.
        var plot = new Vector2(size.X - 120, size.Y - 100);
        var origin = new Vector2(-plot.X / 2, -(size.Y / 2) + 30);
        // At least 1, so that runs which all scored 0 do not divide by zero. Max fails on an empty
        // line, which is why Build must turn away a history without runs first.
        var top = Math.Max(1f, line.Max());
        UiBuilder.Value(panel, "Top", GameManager.FormatScore((int)top), new Vector2((size.X / 2) - 150, (size.Y / 2) - 34), HudContent.CaptionSize, Palette.TextDim, 240, TextAlign.Right);
        var axis = UiBuilder.Rect("Axis", panel, Centre, new Vector2(0, origin.Y - 2), new Vector2(plot.X, 2));
        UiBuilder.Image(axis, Palette.PanelEdge.WithAlpha(0.6f), ShapeKind.Box, 0);
        // 160 points give steps of 10.5 px, 4 runs give steps of 420 px: the line fills the width
        // however few runs there are.
        var step = plot.X / Math.Max(1, line.Count);
        // A negative height marks that there is no point before the first one, so no riser is
        // drawn at the left edge.
        var previous = -1f;
        for (var i = 0; i < line.Count; i++)
        {
            var height = line[i] / top * plot.Y;
            var x = origin.X + (i * step);
            var seg = UiBuilder.Rect("P" + i.ToString(CultureInfo.InvariantCulture), panel, Centre, new Vector2(x + (step / 2), origin.Y + height), new Vector2(Math.Max(step, 3), 4));
            UiBuilder.Image(seg, Palette.Accent, ShapeKind.Box, 0);
            // Joins two levels by a vertical stroke centred between them: heights of 90 and 180
            // need one 90 px tall around 135. Jumps of up to 2 px need none, because the segments
            // are 4 px thick and still overlap.
            if (previous >= 0 && Math.Abs(previous - height) > 2)
            {
                var riser = UiBuilder.Rect("R" + i.ToString(CultureInfo.InvariantCulture), panel, Centre, new Vector2(x, origin.Y + ((previous + height) / 2)), new Vector2(3, Math.Abs(previous - height)));
                UiBuilder.Image(riser, Palette.Accent.WithAlpha(0.8f), ShapeKind.Box, 0);
            }

            previous = height;
        }

        // Starts without a key because the text takes an argument. The count is of all runs, even
        // when the line shows means of several.
        UiBuilder.Text(panel, "Span", "", new Vector2(0, (size.Y / 2) - 34), HudContent.CaptionSize, Palette.TextDim, 600)
            .SetText("history.last_runs", new TextArg("count", Number(history.Runs)));
    }

    /// <summary>
    /// Draws one bar per value from left to right, scaled to the largest; the last one takes the
    /// text colour to stand out.
    /// </summary>
    private static void AddBars(SceneObject canvas, string name, string titleKey, Vector2 position, List<float> values, Color color)
    {
        var size = new Vector2(580, 420);
        var panel = Panel(canvas, name, position, size, titleKey);
        var plot = new Vector2(size.X - 80, size.Y - 130);
        var bottom = -(size.Y / 2) + 40;
        // The test for an empty list keeps Max from failing, and the floor of 1 keeps a list of
        // zeros from dividing by zero.
        var top = Math.Max(1f, values.Count == 0 ? 1f : values.Max());
        UiBuilder.Value(panel, "Top", ((int)top).ToString(CultureInfo.InvariantCulture), new Vector2((size.X / 2) - 90, (size.Y / 2) - 34), HudContent.CaptionSize, Palette.TextDim, 120, TextAlign.Right);
        // The slot is a fixed share of the width, so a short history keeps the same bar width and
        // leaves the right side empty. More than RecentRuns values would run out of the plot.
        var slot = plot.X / PlayHistory.RecentRuns;
        for (var i = 0; i < values.Count; i++)
        {
            // A value of 0 still gets 3 px, so the run can be seen. Half the height is added to
            // the bottom because a bar is placed by its centre.
            var height = Math.Max(3f, values[i] / top * plot.Y);
            var bar = UiBuilder.Rect("Bar" + i.ToString(CultureInfo.InvariantCulture), panel, Centre, new Vector2(-(plot.X / 2) + ((i + 0.5f) * slot), bottom + (height / 2)), new Vector2(slot * 0.7f, height));
            UiBuilder.Image(bar, i == values.Count - 1 ? Palette.Text : color, ShapeKind.Box, 0);
        }
    }

    /// <summary>The share of deaths by what reached the base: one bar each, its share written beside it.</summary>
    private static void AddDeaths(SceneObject canvas, PlayHistory history)
    {
        var size = new Vector2(580, 420);
        var panel = Panel(canvas, "Deaths", new Vector2(610, -250), size, "history.deaths");
        // At least 1, so a history without deaths shows 0% in each row instead of dividing by
        // zero.
        var total = Math.Max(1, history.Deaths.Sum());
        // Unknown causes get a row only when there are some; the other groups keep theirs even at
        // 0.
        var shown = Causes.Where(c => c.Group != DeathCauses.Group.Unknown || history.Deaths[(int)c.Group] > 0).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var (group, key, color) = shown[i];
            var share = history.Deaths[(int)group] / (float)total;
            var y = 120 - (i * 54);
            UiBuilder.Text(panel, "Cause" + i.ToString(CultureInfo.InvariantCulture), key, new Vector2(-150, y), HudContent.CaptionSize, Palette.Text, 240, TextAlign.Left);
            // One death in four gives 55 of the 220 px and "25%"; a share of 0 keeps a 4 px stub.
            // Adding half the width holds the left end of each bar at -10. Percentages round one
            // by one, so they need not add up to 100.
            var width = Math.Max(4f, share * 220);
            var bar = UiBuilder.Rect("Share" + i.ToString(CultureInfo.InvariantCulture), panel, Centre, new Vector2(-10 + (width / 2), y), new Vector2(width, 30));
            UiBuilder.Image(bar, color, ShapeKind.RoundedBox, 10);
            UiBuilder.Value(panel, "Percent" + i.ToString(CultureInfo.InvariantCulture), string.Create(CultureInfo.InvariantCulture, $"{share * 100:0}%"), new Vector2(240, y), HudContent.CaptionSize, Palette.TextDim, 90, TextAlign.Right);
        }
    }
}
