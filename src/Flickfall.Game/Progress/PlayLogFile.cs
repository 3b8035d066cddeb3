using System.Text.Json;

namespace Flickfall.Game.Progress;

/// <summary>
/// The play log's JSON text: one object with "version", "hScore", "hTime" and "rounds" in that order, each
/// round with "score", "time", "maxC" and "cards", then what later versions keep of a run when known ("level",
/// "struck", "megas", "cause", "assists": the assists it was played with, as "path,tap,speed70") and "recording" for a run whose input was recorded; a log without them still reads.
/// Written indented; read by <see cref="PlayLogScanner"/>, strictly enough that a file of the wrong shape is
/// reported instead of silently becoming an empty log.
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
                WriteIfKnown(writer, "level", round.level);
                WriteIfKnown(writer, "struck", round.struck);
                WriteIfKnown(writer, "megas", round.megas);
                if (round.cause != null)
                {
                    writer.WriteString("cause", round.cause);
                }

                if (round.assists != null)
                {
                    writer.WriteString("assists", round.assists);
                }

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

    private static void WriteIfKnown(Utf8JsonWriter writer, string name, int? value)
    {
        if (value is { } known)
        {
            writer.WriteNumber(name, known);
        }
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
}

/// <summary>Byte offsets of the runs in a play log text (see <see cref="PlayLogFile.Locate"/>).</summary>
internal sealed record PlayLogLayout(long Length, long RoundsStart, long RoundsEnd, long LastRoundStart);
