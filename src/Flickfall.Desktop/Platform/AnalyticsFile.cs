using System.Globalization;
using System.Text.Json;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// The desktop's analytics service: one JSON line per event (name, values, time) appended to a file in the
/// data folder. The file is bounded: once it passes its limit, only the lines in the newest half of the limit
/// stay, so it never grows without end, always holds the latest events, and is never read whole.
/// </summary>
internal sealed class AnalyticsFile : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>About two thousand events: weeks of play.</summary>
    public const long DefaultMaxBytes = 256 * 1024;

    private readonly string path;
    private readonly long maxBytes;
    private readonly TimeProvider clock;
    private readonly HostLog log;
    private bool failureLogged;

    public AnalyticsFile(string dataDirectory, HostLog log, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        path = Path.Join(dataDirectory, FileName);
        this.log = log;
        this.maxBytes = Math.Max(1024, maxBytes);
        this.clock = clock ?? TimeProvider.System;
    }

    public string FilePath => path;

    /// <summary>Appends the event; never throws into the game (a file that cannot take it drops it, said once in the log).</summary>
    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        byte[] line;
        try
        {
            line = Line(name, values, clock.GetUtcNow());
        }
        catch (ArgumentException)
        {
            return AnalyticsResult.InvalidData;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            long length;
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(line);
                length = stream.Length;
            }

            if (length > maxBytes)
            {
                KeepNewestHalf(line);
            }

            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!failureLogged)
            {
                failureLogged = true;
                log.LogError($"Analytics: events cannot be written to '{path}' ({e.Message}); they are dropped.");
            }

            return AnalyticsResult.WriteFailed;
        }
    }

    /// <summary>One event as a JSON line: {"name":…,"values":{…},"time":"…"} and a line break.</summary>
    public static byte[] Line(string name, IReadOnlyDictionary<string, object> values, DateTimeOffset time)
    {
        using var output = new MemoryStream(256);
        using (var json = new Utf8JsonWriter(output))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                switch (value)
                {
                    case int i:
                        json.WriteNumber(key, i);
                        break;
                    case float f when float.IsFinite(f):
                        json.WriteNumber(key, f);
                        break;
                    case float:
                        json.WriteNull(key);
                        break;
                    case bool b:
                        json.WriteBoolean(key, b);
                        break;
                    case string text:
                        json.WriteString(key, text);
                        break;
                    default:
                        throw new ArgumentException($"Analytics values are whole numbers, numbers, yes/no or text, not {value?.GetType().Name}.", nameof(values));
                }
            }

            json.WriteEndObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        output.WriteByte((byte)'\n');
        return output.ToArray();
    }

    /// <summary>
    /// Rewrites the file with its newest lines, from a tail of half the limit read from its end (never the whole
    /// file, which may have grown huge by other hands), through a temporary file so no line is torn. The tail's
    /// first line is cut by the read, so it goes; a tail without a line break (one huge line) keeps only the event
    /// just appended, <paramref name="newest"/>.
    /// </summary>
    private void KeepNewestHalf(byte[] newest)
    {
        var tail = new byte[Math.Max(newest.Length, maxBytes / 2)];
        int read;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            file.Position = Math.Max(0, file.Length - tail.Length);
            read = file.ReadAtLeast(tail, tail.Length, throwOnEndOfStream: false);
        }

        var kept = tail.AsSpan(0, read);
        var firstBreak = kept[..^1].IndexOf((byte)'\n');
        kept = firstBreak >= 0 ? kept[(firstBreak + 1)..] : newest;
        var temporary = TemporaryFiles.PathFor(path);
        try
        {
            File.WriteAllBytes(temporary, kept.ToArray());
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
