using System.Globalization;
using System.Text;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>
/// The daily run's part of the results: the day, the day's best, the player's past dailies, and why a run did
/// not count when it did not. Counts the run's score for its day the first time the results show (a revive's
/// results only raise the best). Shown only for a daily.
/// </summary>
public sealed class DailyCard : Component
{
    public const int PastShown = 6;

    public const string NewBestKey = "daily.new_best";
    public const string ReplayKey = "daily.replay";
    public const string AssistKey = "daily.assist";

    /// <summary>The clock says a day before the latest daily played.</summary>
    public const string ClockBehindKey = "daily.clock_behind";

    [RequiredPartner]
    public SceneObject panel = null!;
    [RequiredPartner]
    public UiText day = null!;
    [RequiredPartner]
    public UiText best = null!;
    [RequiredPartner]
    public UiText note = null!;
    [RequiredPartner]
    public UiText past = null!;

    /// <summary>Counts the daily's score (where it counts) and fills the card; hides it after a free run.</summary>
    public void Show(int score)
    {
        var plan = RunPlan.Of(Host);
        if (plan == null || plan.kind != RunKind.Daily)
        {
            panel.SetActive(false);
            return;
        }

        var ctx = SaveContext.Of(Host);
        DailyResults results;
        string noteKey;
        if (plan.CountsAsDaily)
        {
            var outcome = DailyResults.Record(ctx, plan.date, score, sameRun: plan.dailyCounted, out results);
            plan.dailyCounted = true;
            if (outcome == DailyOutcome.ClockBehind)
            {
                Host.Log.LogError($"The daily of {Format(plan.date)} was not counted: the latest daily played is of {Format(results.LatestDate!.Value)}.");
            }

            noteKey = outcome switch
            {
                DailyOutcome.NewBest => NewBestKey,
                DailyOutcome.ClockBehind => ClockBehindKey,
                _ => "",
            };
        }
        else
        {
            results = SaveSystem.LoadDailyResults(ctx);
            noteKey = plan.replaying ? ReplayKey : AssistKey;
        }

        panel.SetActive(true);
        day.SetText("daily.day", new TextArg("date", Format(plan.date)));
        best.SetText("daily.best", new TextArg("score", results.DayOf(plan.date) is { } today ? GameManager.FormatScore(today.Best) : "-"));
        if (noteKey.Length > 0)
        {
            note.SetText(noteKey);
        }
        else
        {
            note.Text = "";
        }

        if (PastLines(results, plan.date) is { Length: > 0 } lines)
        {
            past.Text = lines;
        }
        else
        {
            past.SetText("daily.none");
        }
    }

    /// <summary>The latest dailies before the run's day, newest first, one line each; empty when there are none.</summary>
    public static string PastLines(DailyResults results, DateOnly before)
    {
        var text = new StringBuilder();
        var shown = 0;
        for (var i = results.Days.Count - 1; i >= 0 && shown < PastShown; i--)
        {
            var entry = results.Days[i];
            if (entry.Date == before)
            {
                continue;
            }

            text.Append(text.Length > 0 ? "\n" : "").Append(Format(entry.Date)).Append("   ").Append(GameManager.FormatScore(entry.Best));
            shown++;
        }

        return text.ToString();
    }

    public static string Format(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
