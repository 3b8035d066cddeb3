using System.Text.Json;

namespace Flickfall.Game.Progress;

/// <summary>
/// The play log's JSON text: one object with "version", "hScore", "hTime" and "rounds" in that order, each
/// round with "score", "time", "maxC" and "cards". Written indented; read strictly enough that a file of the
/// wrong shape is reported instead of silently becoming an empty log.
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
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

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
                }
            }

            into.Add(new SaveManager.Round(score, time, maxC, cards));
        }
    }

    private static float FiniteSingle(JsonElement value)
    {
        var number = value.GetSingle();
        return float.IsFinite(number) ? number : throw new FormatException($"{value.GetRawText()} is not a usable time");
    }
}
