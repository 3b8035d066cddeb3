using System.Text.Json;

namespace Flickfall.Game.Progress;

/// <summary>What a scan of a play log found: its head's values, how many runs it holds and where they sit.</summary>
/// <param name="Layout">Where the runs sit (the last one's start is just after the comma before it); null when there are none.</param>
internal sealed record PlayLogScan(string? Version, int HScore, float HTime, long RoundCount, PlayLogLayout? Layout);

/// <summary>What the history reads of one run; the facts later versions keep are null in older runs.</summary>
public readonly record struct PlayLogRun(int Score, float Time, int MaxC, int? Level, int? Struck, int? Megas, string? Cause, string? Assists = null);

/// <summary>
/// Reads a play log strictly (the values of the head and of every run must be of their kinds, times finite),
/// streamed through a small buffer: the file may hold millions of runs, and none of them is kept, only where they
/// sit so they can be copied as bytes. Missing keys keep their defaults. A single value longer than
/// <see cref="MaxValueBytes"/> makes the file unreadable.
/// </summary>
internal sealed class PlayLogScanner
{
    public const int MaxValueBytes = 1 << 20;
    private const int FirstBufferBytes = 64 * 1024;

    private string? version;
    private int hScore;
    private float hTime;
    private long roundCount;
    private long roundsStart = -1;
    private long roundsEnd = -1;
    private long lastRoundStart = -1;
    private bool rootClosed;

    /// <summary>Told of every run as it is read, when a reader wants their values; none are kept otherwise.</summary>
    private Action<PlayLogRun>? eachRun;
    private PlayLogRun run;

    /// <summary>The property whose value comes next (of the root, or of a run when inside one).</summary>
    private Key property;

    /// <summary>The depth of a value being skipped (an unknown property's object or array); -1 when none.</summary>
    private int skipDepth = -1;

    private PlayLogScanner()
    {
    }

    /// <summary>The names a play log's properties may have; compared in place, so millions of runs make no strings.</summary>
    private enum Key
    {
        Other,
        Version,
        HScore,
        HTime,
        Rounds,
        Score,
        Time,
        MaxC,
        Cards,
        Recording,
        Level,
        Struck,
        Megas,
        Cause,
        Assists,
    }

    /// <summary>The longest assists entry read ("path,tap,speed70" and a little room); a longer one reads as unknown.</summary>
    private const int MaximumAssistsLength = 40;

    /// <summary>Scans the stream from its start to its end; null with the reason when it is no readable play log.</summary>
    /// <param name="eachRun">Told of each run's values in order, as they are read; null to read none of them.</param>
    public static PlayLogScan? Scan(Stream stream, out string failure, Action<PlayLogRun>? eachRun = null)
    {
        var scanner = new PlayLogScanner { eachRun = eachRun };
        try
        {
            return scanner.Run(stream, out failure);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            failure = ex.Message;
            return null;
        }
    }

    private PlayLogScan? Run(Stream stream, out string failure)
    {
        var buffer = new byte[FirstBufferBytes];
        var length = 0;
        long bufferStart = 0;
        var final = false;
        var state = new JsonReaderState();
        while (true)
        {
            while (!final && length < buffer.Length)
            {
                var read = stream.Read(buffer, length, buffer.Length - length);
                final = read == 0;
                length += read;
            }

            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), final, state);
            while (reader.Read())
            {
                Take(ref reader, bufferStart);
            }

            if (final)
            {
                break;
            }

            var consumed = (int)reader.BytesConsumed;
            state = reader.CurrentState;
            if (consumed == 0 && length == buffer.Length)
            {
                if (buffer.Length >= MaxValueBytes)
                {
                    failure = $"a value in it is longer than {MaxValueBytes} bytes";
                    return null;
                }

                Array.Resize(ref buffer, buffer.Length * 2);
                continue;
            }

            Buffer.BlockCopy(buffer, consumed, buffer, 0, length - consumed);
            length -= consumed;
            bufferStart += consumed;
        }

        if (!rootClosed)
        {
            failure = "it does not hold a JSON object";
            return null;
        }

        failure = "";
        var layout = roundCount == 0 ? null : new PlayLogLayout(stream.Length, roundsStart, roundsEnd, lastRoundStart);
        return new PlayLogScan(version, hScore, hTime, roundCount, layout);
    }

    /// <summary>One token: the root object's values, the runs' array and each run's values.</summary>
    private void Take(ref Utf8JsonReader reader, long bufferStart)
    {
        var depth = reader.CurrentDepth;
        var token = reader.TokenType;
        if (skipDepth >= 0)
        {
            if (depth == skipDepth && token is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                skipDepth = -1;
            }

            return;
        }

        if (depth == 0)
        {
            if (token == JsonTokenType.StartObject)
            {
                return;
            }

            if (token == JsonTokenType.EndObject)
            {
                rootClosed = true;
                return;
            }

            throw new FormatException("it does not hold a JSON object");
        }

        if (token == JsonTokenType.PropertyName)
        {
            property = KeyOf(ref reader);
            return;
        }

        if (depth == 1)
        {
            TakeRootValue(ref reader, bufferStart);
        }
        else if (depth == 2)
        {
            TakeRun(ref reader, bufferStart);
        }
        else
        {
            TakeRunValue(ref reader);
        }
    }

    private void TakeRootValue(ref Utf8JsonReader reader, long bufferStart)
    {
        var token = reader.TokenType;
        if (token == JsonTokenType.EndArray)
        {
            // Only the runs' array gets here (every other array is skipped); an empty one ends where it starts.
            if (roundCount == 0)
            {
                roundsEnd = roundsStart;
            }

            property = Key.Other;
            return;
        }

        switch (property)
        {
            case Key.Version:
                version = token == JsonTokenType.Null ? null : reader.GetString();
                break;
            case Key.HScore:
                hScore = reader.GetInt32();
                break;
            case Key.HTime:
                hTime = FiniteSingle(ref reader);
                break;
            case Key.Rounds when token == JsonTokenType.StartArray:
                if (roundsStart >= 0)
                {
                    throw new FormatException("it holds \"rounds\" twice");
                }

                roundsStart = bufferStart + reader.TokenStartIndex + 1;
                return;
            case Key.Rounds:
                throw new FormatException("\"rounds\" is not an array");
            default:
                Skip(ref reader);
                break;
        }
    }

    /// <summary>A run's start or end, inside the runs' array.</summary>
    private void TakeRun(ref Utf8JsonReader reader, long bufferStart)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                lastRoundStart = bufferStart + reader.TokenStartIndex;
                property = Key.Other;
                run = default;
                break;
            case JsonTokenType.EndObject:
                eachRun?.Invoke(run);
                roundCount++;
                roundsEnd = bufferStart + reader.TokenStartIndex + 1;
                break;
            default:
                throw new FormatException("an entry of \"rounds\" is not an object");
        }
    }

    /// <summary>A value inside a run, checked as the full read checks it.</summary>
    private void TakeRunValue(ref Utf8JsonReader reader)
    {
        var token = reader.TokenType;
        switch (property)
        {
            case Key.Score:
                run = run with { Score = reader.GetInt32() };
                break;
            case Key.MaxC:
                run = run with { MaxC = reader.GetInt32() };
                break;
            case Key.Level:
                run = run with { Level = reader.GetInt32() };
                break;
            case Key.Struck:
                run = run with { Struck = reader.GetInt32() };
                break;
            case Key.Megas:
                run = run with { Megas = reader.GetInt32() };
                break;
            case Key.Time:
                run = run with { Time = FiniteSingle(ref reader) };
                break;
            case Key.Cause when token is JsonTokenType.String:
                run = run with { Cause = DeathCauses.Known(ref reader) };
                break;
            case Key.Assists when token is JsonTokenType.String:
                run = run with { Assists = reader.ValueSpan.Length <= MaximumAssistsLength ? reader.GetString() : null };
                break;
            case Key.Cards or Key.Recording or Key.Cause or Key.Assists when token is JsonTokenType.String or JsonTokenType.Null:
                break;
            case Key.Cards or Key.Recording or Key.Cause or Key.Assists:
                throw new InvalidOperationException($"a run's {property} is not a text");
            default:
                Skip(ref reader);
                break;
        }
    }

    private static Key KeyOf(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("version"u8) ? Key.Version
        : reader.ValueTextEquals("hScore"u8) ? Key.HScore
        : reader.ValueTextEquals("hTime"u8) ? Key.HTime
        : reader.ValueTextEquals("rounds"u8) ? Key.Rounds
        : reader.ValueTextEquals("score"u8) ? Key.Score
        : reader.ValueTextEquals("time"u8) ? Key.Time
        : reader.ValueTextEquals("maxC"u8) ? Key.MaxC
        : reader.ValueTextEquals("cards"u8) ? Key.Cards
        : reader.ValueTextEquals("recording"u8) ? Key.Recording
        : reader.ValueTextEquals("level"u8) ? Key.Level
        : reader.ValueTextEquals("struck"u8) ? Key.Struck
        : reader.ValueTextEquals("megas"u8) ? Key.Megas
        : reader.ValueTextEquals("cause"u8) ? Key.Cause
        : reader.ValueTextEquals("assists"u8) ? Key.Assists
        : Key.Other;

    private void Skip(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            skipDepth = reader.CurrentDepth;
        }
    }

    private static float FiniteSingle(ref Utf8JsonReader reader)
    {
        var number = reader.GetSingle();
        return float.IsFinite(number) ? number : throw new FormatException($"{number} is not a usable time");
    }
}
