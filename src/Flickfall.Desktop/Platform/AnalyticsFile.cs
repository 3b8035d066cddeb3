using System.Globalization;
using System.Text;
using System.Text.Json;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// The desktop's analytics service: one JSON line per event (name, values, time) appended to a file in the
/// data folder. The file is bounded: once it passes its limit, the older half of its lines is dropped, so
/// it never grows without end and always holds the latest events.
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
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(line);
            }

            if (new FileInfo(path).Length > maxBytes)
            {
                KeepNewestHalf();
            }

            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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

    /// <summary>Rewrites the file with the newer half of its lines, through a temporary file so no line is torn.</summary>
    private void KeepNewestHalf()
    {
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        var keep = lines.AsSpan(lines.Length / 2);
        var temporary = path + ".tmp";
        using (var writer = new StreamWriter(temporary, append: false, new UTF8Encoding(false)))
        {
            foreach (var kept in keep)
            {
                writer.Write(kept);
                writer.Write('\n');
            }
        }

        File.Move(temporary, path, overwrite: true);
    }
}
