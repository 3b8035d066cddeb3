/*
 * Builds the replay screen and turns the recordings folder into its rows. Build looks up the
 * host's RunPlan, has Read make one Entry per file, and lays out a row for each of the first
 * RowsShown entries through AddRow. A row works on the entry's path: watching passes it to the
 * plan, while deleting removes the file and loads the scene again, so the list is read afresh from
 * disk. A file that cannot be read still gets an entry, with its reason in Problem, so the player
 * can delete it.
 */
using System.Globalization;
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>
/// The replays: the kept recordings of the player's runs (the ten best and the last five), best first, each with
/// its score, when it was played and whether it was a daily, to watch or delete. A file that is no recording of a
/// run (cut short, foreign, too large) is listed as unreadable; one made by an older version that no longer plays
/// the same is listed as such. Both can only be deleted.
/// </summary>
public static class ReplaysScene
{
    public const string Name = "Replays";

    /// <summary>A file larger than this is listed as unreadable without being read.</summary>
    public const long MaximumFileBytes = 32L << 20;

    /// <summary>
    /// Entries past this count are summed up in one line under the rows; they move up as rows above
    /// them are deleted.
    /// </summary>
    public const int RowsShown = 12;
    private const float RowHeight = 72f;

    /// <summary>One line of the listing.</summary>
    public sealed record Entry(string Path, RunCard? Card, string? Problem, bool Stale);

    /// <summary>The folder's files as the screen lists them: the game's recordings best first, then anything else.</summary>
    public static List<Entry> Read(string folder, RunPlan? plan)
    {
        // ByScore settles the order of the game's own recordings. The rest of the listing follows,
        // with paths already in the first list dropped by string comparison, so both calls must
        // spell a path the same way.
        var entries = new List<Entry>();
        var ours = RecordingsFolder.ByScore(folder);
        var others = RecordingsFolder.Listing(folder).Where(p => !ours.Contains(p));
        foreach (var path in ours.Concat(others))
        {
            long length;
            try
            {
                // The size is taken before loading, so an oversized file costs no read. A file
                // that vanished or is locked since the listing becomes an entry with the system's
                // message instead of breaking the screen.
                length = new FileInfo(path).Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                entries.Add(new Entry(path, null, ex.Message, false));
                continue;
            }

            if (length > MaximumFileBytes)
            {
                // Whole division rounds down: a file one byte over the limit reads as 32 MB.
                entries.Add(new Entry(path, null, $"{length / (1 << 20)} MB, far more than a run's recording", false));
                continue;
            }

            var recording = Recording.Load(path, out var failure);
            // A file can fail at two stages: Load yields no recording, or CardOf finds no run in
            // it. CardOf overwrites the failure text, so it holds the reason of the last stage
            // reached.
            var card = recording == null ? null : RunReplay.CardOf(recording, out failure);
            // Without a plan the comparison with true gives false, so nothing counts as stale.
            var stale = plan?.staleRecordings.Contains(path) == true;
            entries.Add(new Entry(path, card, card == null ? failure : null, stale));
        }

        return entries;
    }

    public static void Build(GameHost host)
    {
        var scenes = host.Scenes;
        scenes.Add(MainScene.BuildStartupSettings());
        PresentationContent.Build(host);
        var plan = RunPlan.Of(host);
        var canvas = UiBuilder.FullScreen("ReplaysCanvas", sortingOrder: 10);
        UiBuilder.Image(canvas, Palette.PanelDim, Host.Drawing.ShapeKind.Box, 0);
        canvas.AddComponent(new BackOnEscape { sceneName = GameScenes.Menu });
        var header = UiBuilder.Rect("Header", canvas, Vector2.Zero, new Vector2(960, 1010), new Vector2(1920, 100));
        UiBuilder.Text(header, "Title", "replays.title", new Vector2(-660, 0), 60, Palette.Text, 560, TextAlign.Left);
        UiBuilder.Button(header, "Back", "replays.back", new Vector2(800, 0), new Vector2(220, 80), Palette.Button, () => scenes.LoadScene(GameScenes.Menu));
        var status = UiBuilder.Text(canvas, "Status", "", new Vector2(0, 400), HudContent.CaptionSize, Palette.Accent, 1600);
        canvas.AddComponent(new ReplaysStatus { status = status, sceneName = Name });

        // With no plan or no recorder there is no folder to list, and the screen shows the same
        // text as for an empty one.
        var entries = plan?.recorder == null ? [] : Read(plan.recorder.Folder, plan);
        if (entries.Count == 0)
        {
            UiBuilder.Text(canvas, "None", "replays.none", new Vector2(0, 100), 36, Palette.TextDim, 1600);
        }

        for (var i = 0; i < Math.Min(entries.Count, RowsShown); i++)
        {
            AddRow(canvas, i, entries[i], plan, scenes);
        }

        if (entries.Count > RowsShown)
        {
            // Stands where row number RowsShown would: 340 - 12 * 72 = -524. With 15 entries the
            // count shown is 3.
            UiBuilder.Text(canvas, "More", "", new Vector2(0, 340 - (RowsShown * RowHeight)), HudContent.CaptionSize, Palette.TextDim, 1600)
                .SetText("replays.more", new TextArg("count", entries.Count - RowsShown));
        }

        scenes.Add(canvas);
    }

    private static void AddRow(SceneObject canvas, int index, Entry entry, RunPlan? plan, SceneManager scenes)
    {
        var row = UiBuilder.Rect("Row" + index.ToString(CultureInfo.InvariantCulture), canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 340 - (index * RowHeight)), new Vector2(1560, RowHeight - 8));
        UiBuilder.Image(row, Palette.Panel.WithAlpha(0.9f), Host.Drawing.ShapeKind.RoundedBox, 20);
        // Staleness is kept apart from the card, so a stale recording still shows its score and
        // date but cannot be watched.
        var playable = entry.Card != null && !entry.Stale;
        if (entry.Card is { } card)
        {
            UiBuilder.Value(row, "Score", GameManager.FormatScore(card.Score), new Vector2(-620, 0), 38, Palette.Text, 220, TextAlign.Left);
            // No conversion is made before the UTC suffix, so Started must already be in UTC. A
            // card without a start time falls back to its date alone.
            var when = card.Started is { } started ? started.ToString("yyyy-MM-dd  HH:mm", CultureInfo.InvariantCulture) + " UTC" : DailyCard.Format(card.Date);
            UiBuilder.Value(row, "When", when, new Vector2(-330, 0), HudContent.CaptionSize, Palette.TextDim, 330, TextAlign.Left);
            var kind = UiBuilder.Text(row, "Kind", "", new Vector2(-20, 0), HudContent.CaptionSize, card.Kind == RunKind.Daily ? Palette.Accent : Palette.TextDim, 260, TextAlign.Left);
            if (card.Kind == RunKind.Daily)
            {
                kind.SetText("replays.daily", new TextArg("date", DailyCard.Format(card.Date)));
            }
            else
            {
                kind.SetText("replays.run");
            }

            var note = UiBuilder.Text(row, "Note", "", new Vector2(260, 0), HudContent.CaptionSize, Palette.Accent, 300, TextAlign.Left);
            // One note fits, so the first match wins: stale hides unfinished, and unfinished hides
            // assisted.
            if (entry.Stale)
            {
                note.SetText("replays.stale");
            }
            else if (!card.Ended)
            {
                note.SetText("replays.unfinished");
            }
            else if (card.Assists != null)
            {
                note.SetText("replays.assisted");
            }
        }
        else
        {
            UiBuilder.Text(row, "Unreadable", "replays.unreadable", new Vector2(-620, 0), HudContent.CaptionSize, Palette.Accent, 260, TextAlign.Left);
            UiBuilder.Value(row, "Why", Path.GetFileName(entry.Path) + ": " + entry.Problem, new Vector2(-40, 0), HudContent.CaptionSize, Palette.TextDim, 900, TextAlign.Left);
        }

        var watch = UiBuilder.Button(row, "Watch", "replays.watch", new Vector2(520, 0), new Vector2(170, 68), Palette.Button, () => plan?.Watch(entry.Path));
        watch.Interactable = playable;
        UiBuilder.Button(row, "Delete", "replays.delete", new Vector2(690, 0), new Vector2(150, 68), Palette.ButtonAlt, () =>
        {
            RecordingsFolder.Delete(entry.Path);
            // Loading the same scene again rebuilds the rows, since the entries held here still
            // include the deleted file.
            scenes.LoadScene(Name);
        });
    }
}
