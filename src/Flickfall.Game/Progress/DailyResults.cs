using System.Globalization;
using System.Text.Json;

namespace Flickfall.Game.Progress;

/// <summary>One day's daily run as the player played it: the best score that counted, and how many runs counted.</summary>
public sealed record DailyDay(DateOnly Date, int Best, int Runs);

/// <summary>What became of a daily run's score.</summary>
public enum DailyOutcome
{
    /// <summary>It counted, and it is the day's best.</summary>
    NewBest,

    /// <summary>It counted; the day's best stands higher.</summary>
    Counted,

    /// <summary>The clock says a day before the last daily played: it cannot change a day already played.</summary>
    ClockBehind,
}

/// <summary>
/// The daily runs the player has played, one entry a day, oldest first; kept in the data folder like the saves
/// (written whole beside a backup of the previous write, an unreadable file set aside). A run counts for its
/// day only when no later day has been played: a clock moved back cannot reopen a day already played, and a
/// clock that runs ahead only adds days, never replaces one.
/// </summary>
public sealed class DailyResults
{
    public const string FileName = "dailies.json";

    /// <summary>Days kept in the file; a player of years keeps the last ones.</summary>
    public const int MaximumDays = 3650;

    private const string DateFormat = "yyyy-MM-dd";

    public List<DailyDay> Days { get; } = [];

    /// <summary>The latest day played; null before the first daily.</summary>
    public DateOnly? LatestDate => Days.Count == 0 ? null : Days[^1].Date;

    public DailyDay? DayOf(DateOnly date) => Days.Find(d => d.Date == date);

    /// <summary>What a score for the day would become, without changing anything.</summary>
    public DailyOutcome Judge(DateOnly date, int score)
    {
        if (LatestDate is { } latest && date < latest)
        {
            return DailyOutcome.ClockBehind;
        }

        return DayOf(date) is { } day && day.Best >= score ? DailyOutcome.Counted : DailyOutcome.NewBest;
    }

    /// <summary>
    /// Counts a score for its day where <see cref="Judge"/> allows it. A later result of the same run (its results
    /// after a revive) only raises the day's best: the run is counted once.
    /// </summary>
    public DailyOutcome Add(DateOnly date, int score, bool sameRun = false)
    {
        var outcome = Judge(date, score);
        if (outcome == DailyOutcome.ClockBehind)
        {
            return outcome;
        }

        if (LatestDate == date)
        {
            var day = Days[^1];
            Days[^1] = day with { Best = Math.Max(day.Best, score), Runs = day.Runs + (sameRun ? 0 : 1) };
        }
        else
        {
            Days.Add(new DailyDay(date, Math.Max(0, score), 1));
            if (Days.Count > MaximumDays)
            {
                Days.RemoveRange(0, Days.Count - MaximumDays);
            }
        }

        return outcome;
    }

    /// <summary>Reads the file afresh (its backup, or no days, when it cannot be read), counts the score and writes it back.</summary>
    public static DailyOutcome Record(SaveContext ctx, DateOnly date, int score, bool sameRun, out DailyResults results)
    {
        results = SaveSystem.LoadDailyResults(ctx);
        var outcome = results.Add(date, score, sameRun);
        if (outcome != DailyOutcome.ClockBehind)
        {
            SaveSystem.SaveDailyResults(ctx, results);
        }

        return outcome;
    }

    internal static byte[] Encode(DailyResults results)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("days");
            foreach (var day in results.Days)
            {
                writer.WriteStartObject();
                writer.WriteString("date", day.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
                writer.WriteNumber("best", day.Best);
                writer.WriteNumber("runs", day.Runs);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The days of the file; unreadable when it is not this shape, or its days are not in order, one each.</summary>
    internal static DecodeResult<DailyResults> Decode(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var results = new DailyResults();
            foreach (var element in document.RootElement.GetProperty("days").EnumerateArray())
            {
                var dateText = element.GetProperty("date").GetString() ?? "";
                if (!DateOnly.TryParseExact(dateText, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                {
                    return Unreadable($"\"{dateText}\" is not a date");
                }

                var best = element.GetProperty("best").GetInt32();
                var runs = element.GetProperty("runs").GetInt32();
                if (best < 0 || runs < 1)
                {
                    return Unreadable($"the day {dateText} has a best of {best} from {runs} runs");
                }

                if (results.LatestDate is { } before && date <= before)
                {
                    return Unreadable($"the day {dateText} comes after {before.ToString(DateFormat, CultureInfo.InvariantCulture)}");
                }

                results.Days.Add(new DailyDay(date, best, runs));
            }

            return results.Days.Count > MaximumDays
                ? Unreadable($"it holds {results.Days.Count} days, more than {MaximumDays}")
                : new DecodeResult<DailyResults>(DecodeStatus.Record, results, "");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return Unreadable(ex.Message);
        }
    }

    private static DecodeResult<DailyResults> Unreadable(string why) => new(DecodeStatus.Unreadable, null, why);
}

/// <summary>The daily run: the same meteors for every player on a day, from a seed made of the date (UTC).</summary>
public static class DailyRun
{
    /// <summary>The day's seed: the date's digits mixed so that neighbouring days share nothing.</summary>
    public static int SeedOf(DateOnly date)
    {
        var x = (uint)((date.Year * 10000) + (date.Month * 100) + date.Day);
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (int)(x & int.MaxValue);
    }
}
