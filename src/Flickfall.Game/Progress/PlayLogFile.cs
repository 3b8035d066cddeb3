using System.Text.Json;

namespace Flickfall.Game.Progress;

/// <summary>
/// The play log's JSON text: one object with "version", "hScore", "hTime" and "rounds" in that order, each
/// round with "score", "time", "maxC" and "cards", and "recording" for a run whose input was recorded.
/// Written indented; read strictly enough that a file of the wrong shape is reported instead of silently
/// becoming an empty log.
/// </summary>
internal static class PlayLogFile
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Encode(SaveManager.PlayLog log)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("version", log.version ?? "");
            writer.WriteNumber("hScore", log.hScore);
            writer.WriteNumber("hTime", log.hTime);
            writer.WriteStartArray("rounds");
            foreach (var round in log.rounds)
            {
                writer.WriteStartObject();
                writer.WriteNumber("score", round.score);
                writer.WriteNumber("time", round.time);
                writer.WriteNumber("maxC", round.maxC);
                writer.WriteString("cards", round.cards ?? "");
                if (round.recording != null)
                {
                    writer.WriteString("recording", round.recording);
                }
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Where the runs sit in a play log text that <see cref="Encode"/> made with at least one run: the array's
    /// content runs from just after its "[" to just before its closing line, and every run starts on a line of its
    /// own ("\n    {"; strings are escaped, so no text holds a bare line break). Null when there are no runs.
    /// </summary>
    public static PlayLogLayout? Locate(ReadOnlySpan<byte> encoded)
    {
        var roundsStart = encoded.IndexOf("\"rounds\": ["u8);
        if (roundsStart < 0)
        {
            return null;
        }

        roundsStart += "\"rounds\": ["u8.Length;
        var roundsEnd = encoded.Length - ArrayTail.Length;
        if (roundsEnd <= roundsStart || !encoded[roundsEnd..].SequenceEqual(ArrayTail))
        {
            return null;
        }

        var lastRoundStart = roundsStart + encoded[roundsStart..roundsEnd].LastIndexOf("\n    {"u8);
        return lastRoundStart < roundsStart ? null : new PlayLogLayout(encoded.Length, roundsStart, roundsEnd, lastRoundStart);
    }

    /// <summary>How an indented log ends after its last run: the array's and the object's closing lines.</summary>
    private static ReadOnlySpan<byte> ArrayTail => "\n  ]\n}"u8;

    /// <summary>The log the text holds, or null with the reason it cannot be read. Missing keys keep their defaults.</summary>
    public static SaveManager.PlayLog? Decode(byte[] bytes, out string failure)
    {
        failure = "";
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                failure = "it does not hold a JSON object";
                return null;
            }

            var log = new SaveManager.PlayLog();
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "version":
                        log.version = value.ValueKind == JsonValueKind.Null ? null : value.GetString();
                        break;
                    case "hScore":
                        log.hScore = value.GetInt32();
                        break;
                    case "hTime":
                        log.hTime = FiniteSingle(value);
                        break;
                    case "rounds":
                        ReadRounds(value, log.rounds);
                        break;
                }
            }

            return log;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            failure = ex.Message;
            return null;
        }
    }

    private static void ReadRounds(JsonElement array, List<SaveManager.Round> into)
    {
        foreach (var element in array.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("an entry of \"rounds\" is not an object");
            }

            int score = 0, maxC = 0;
            float time = 0;
            var cards = "";
            string? recording = null;
            foreach (var property in element.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "score":
                        score = value.GetInt32();
                        break;
                    case "time":
                        time = FiniteSingle(value);
                        break;
                    case "maxC":
                        maxC = value.GetInt32();
                        break;
                    case "cards":
                        cards = value.ValueKind == JsonValueKind.Null ? "" : value.GetString() ?? "";
                        break;
                    case "recording":
                        recording = value.ValueKind == JsonValueKind.Null ? null : value.GetString();
                        break;
                }
            }

            into.Add(new SaveManager.Round(score, time, maxC, cards) { recording = recording });
        }
    }

    private static float FiniteSingle(JsonElement value)
    {
        var number = value.GetSingle();
        return float.IsFinite(number) ? number : throw new FormatException($"{value.GetRawText()} is not a usable time");
    }
}

/// <summary>Byte offsets of the runs in a play log text (see <see cref="PlayLogFile.Locate"/>).</summary>
internal sealed record PlayLogLayout(long Length, long RoundsStart, long RoundsEnd, long LastRoundStart);
