using System.Globalization;
using System.Text.Json;
using Flickfall.Game.Core;
using Flickfall.Host;

namespace Flickfall.Game.Progress;

/// <summary>
/// What a run's recording says of the run beside its input: how it started (kind, day, seed, the scene content's
/// switches, when) and how it ended (score, best combo, level, frames). Carried in the recording as a small JSON
/// file, so the listing of replays reads it from the recording itself.
/// </summary>
public sealed record RunCard
{
    public const string FileName = "run.json";

    public RunKind Kind { get; init; }

    public DateOnly Date { get; init; }

    public int Seed { get; init; }

    public bool GuidedTutorial { get; init; } = true;

    public bool DebugControls { get; init; }

    /// <summary>When the run started (UTC, the window's clock); null when the host had no clock.</summary>
    public DateTime? Started { get; init; }

    public int Score { get; init; }

    public int MaxCombo { get; init; }

    public int Level { get; init; }

    /// <summary>The run reached its results (a run closed before its end has none to show).</summary>
    public bool Ended { get; init; }

    /// <summary>The assists the run was played with, as the play log names them ("path,tap,speed70"); null for none (and in older cards).</summary>
    public string? Assists { get; init; }

    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The run's end as the game manager left it.</summary>
    public RunCard WithEnd(GameHost host)
    {
        var gm = host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
        if (gm == null)
        {
            return this;
        }

        return this with { Score = gm.bumpScore, MaxCombo = gm.maxCombo, Level = gm.levelReached, Ended = gm.resultsShown, Assists = gm.assists };
    }

    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("kind", Kind == RunKind.Daily ? "daily" : "regular");
            writer.WriteString("date", Date.ToString(DateFormat, CultureInfo.InvariantCulture));
            writer.WriteNumber("seed", Seed);
            writer.WriteBoolean("guidedTutorial", GuidedTutorial);
            writer.WriteBoolean("debugControls", DebugControls);
            if (Started is { } started)
            {
                writer.WriteString("started", started.ToString("O", CultureInfo.InvariantCulture));
            }

            writer.WriteNumber("score", Score);
            writer.WriteNumber("maxCombo", MaxCombo);
            writer.WriteNumber("level", Level);
            writer.WriteBoolean("ended", Ended);
            if (Assists != null)
            {
                writer.WriteString("assists", Assists);
            }
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The card of a recording's file; null with the reason when it is not one.</summary>
    public static RunCard? Decode(byte[] bytes, out string failure)
    {
        failure = "";
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            var kindText = root.GetProperty("kind").GetString();
            var dateText = root.GetProperty("date").GetString() ?? "";
            if (kindText is not ("daily" or "regular")
                || !DateOnly.TryParseExact(dateText, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                failure = "its run card names no kind of run or no day";
                return null;
            }

            DateTime? started = null;
            if (root.TryGetProperty("started", out var startedValue)
                && DateTime.TryParse(startedValue.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
            {
                started = when;
            }

            return new RunCard
            {
                Kind = kindText == "daily" ? RunKind.Daily : RunKind.Regular,
                Date = date,
                Seed = root.GetProperty("seed").GetInt32(),
                GuidedTutorial = root.GetProperty("guidedTutorial").GetBoolean(),
                DebugControls = root.GetProperty("debugControls").GetBoolean(),
                Started = started,
                Score = root.GetProperty("score").GetInt32(),
                MaxCombo = root.GetProperty("maxCombo").GetInt32(),
                Level = root.GetProperty("level").GetInt32(),
                Ended = root.GetProperty("ended").GetBoolean(),
                Assists = root.TryGetProperty("assists", out var assists) ? assists.GetString() : null,
            };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            failure = "its run card cannot be read: " + ex.Message;
            return null;
        }
    }
}
