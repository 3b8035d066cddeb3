using System.Globalization;
using System.Text;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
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

    public const string NewBestText = "NEW DAY'S BEST!";
    public const string ReplayText = "A replay: not counted";
    public const string AssistText = "With an assist: not counted";

    /// <summary>The clock says a day before the latest daily played.</summary>
    public const string ClockBehindText = "Clock behind last daily: not counted";

    public SceneObject? panel;
    public UiText? day;
    public UiText? best;
    public UiText? note;
    public UiText? past;

    protected override void Start()
    {
        Needs(panel);
        Needs(day);
        Needs(best);
        Needs(note);
        Needs(past);
    }

    /// <summary>Counts the daily's score (where it counts) and fills the card; hides it after a free run.</summary>
    public void Show(int score)
    {
        var plan = RunPlan.Of(Host);
        if (plan == null || plan.kind != RunKind.Daily)
        {
            panel?.SetActive(false);
            return;
        }

        var ctx = SaveContext.Of(Host);
        DailyResults results;
        string noteText;
        if (plan.CountsAsDaily)
        {
            var outcome = DailyResults.Record(ctx, plan.date, score, sameRun: plan.dailyCounted, out results);
            plan.dailyCounted = true;
            if (outcome == DailyOutcome.ClockBehind)
            {
                Host.Log.LogError($"The daily of {Format(plan.date)} was not counted: the latest daily played is of {Format(results.LatestDate!.Value)}.");
            }

            noteText = outcome switch
            {
                DailyOutcome.NewBest => NewBestText,
                DailyOutcome.ClockBehind => ClockBehindText,
                _ => "",
            };
        }
        else
        {
            results = SaveSystem.LoadDailyResults(ctx);
            noteText = plan.replaying ? ReplayText : AssistText;
        }

        panel?.SetActive(true);
        Set(day, "DAILY  " + Format(plan.date));
        Set(best, "DAY'S BEST  " + (results.DayOf(plan.date) is { } today ? GameManager.FormatScore(today.Best) : "-"));
        Set(note, noteText);
        Set(past, PastLines(results, plan.date));
    }

    /// <summary>The latest dailies before the run's day, newest first, one line each.</summary>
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

        return shown == 0 ? "No other daily yet" : text.ToString();
    }

    public static string Format(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static void Set(UiText? widget, string text)
    {
        if (widget != null)
        {
            widget.Text = text;
        }
    }
}
