/*
 * Turns a PlayerSettings object into JSON and back, and decides what the player gets when the
 * stored file is damaged or partly wrong. Load passes the file's bytes to Read, which fills a
 * settings object property by property and returns null or a text of what failed. After a failure
 * the file is moved aside, and then either the backup supplies the settings or those filled so far
 * are returned. Save runs Encode and leaves the file replacement to SaveContext.Write. Encode and
 * Read share the property names as literals, so a name must change in both.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Flickfall.Game.Texts;
using Flickfall.Host.Services;

namespace Flickfall.Game.Progress;

/// <summary>
/// The player's comfort settings in "settings.json" in the data folder, written as the saves are (a temporary
/// file swapped in, the previous one kept as ".bak"). A file that cannot be read, or a value out of its range,
/// gives the default for what could not be read; the bad file is kept as ".corrupt" and one line says so.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const int Version = 1;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The settings stored in the data folder, or the defaults for what is missing or unreadable.</summary>
    public static PlayerSettings Load(SaveContext ctx)
    {
        var settings = new PlayerSettings();
        var path = PathIn(ctx.DataDirectory);
        // Tested before the read, so a folder of this name never reaches the MoveAside call below.
        if (Directory.Exists(path))
        {
            ctx.Log.LogError($"Settings: {path} is a folder, not a file; the default settings are used and it is left as it is.");
            return settings;
        }

        var main = SaveFileStore.ReadWhole(path);
        // No file counts as normal, not as damage: nothing is logged and the backup is not
        // consulted.
        if (main.Status == FileReadStatus.Missing)
        {
            return settings;
        }

        // Read fills settings as it goes, so with a problem from Read they can be a mix of stored
        // values and defaults. With the other statuses nothing was decoded and they are still pure
        // defaults.
        var problem = main.Status switch
        {
            FileReadStatus.Read => Read(main.Bytes, settings),
            FileReadStatus.Empty => "it is empty",
            _ => main.Detail,
        };
        if (problem == null)
        {
            return settings;
        }

        // The move must come before the Save below, which would otherwise replace the bad file
        // before it was kept.
        var keptAs = SaveFileStore.MoveAside(path, out var failure);
        var kept = keptAs != null ? $"the file is kept as {keptAs}" : $"the file could not be moved aside ({failure.TrimEnd('.')})";
        // A whole file that could not be read falls back on the one before it, when that one reads cleanly.
        var fromBackup = main.Status != FileReadStatus.Read || problem.StartsWith(NotJson, StringComparison.Ordinal)
            ? ReadBackup(path)
            : null;
        // One bad value does not bring in the backup. With a masterVolume of -5 the problem starts
        // with "out of range", not with NotJson, so fromBackup is null and the file's other values
        // are kept.
        if (fromBackup != null)
        {
            ctx.Log.LogError($"Settings: {path} could not be read ({problem}); the previous settings of {SaveFileStore.BackupPathOf(path)} are used and {kept}.");
            return fromBackup;
        }

        ctx.Log.LogError($"Settings: {path} could not be read ({problem}); the defaults are used for what could not be read and {kept}.");
        // Both conditions matter: if the move failed, writing would replace the player's only copy
        // of the bad file, and if no bytes were read, there is nothing of the player's to write
        // back.
        if (keptAs != null && main.Status == FileReadStatus.Read)
        {
            // What did read is written back at once, so it is not lost with the file set aside.
            Save(ctx, settings);
        }

        return settings;
    }

    /// <summary>
    /// Writes the settings; false when the file could not be written. The first failure is logged and shown to
    /// the player, as a failed save is: a choice that will not last should not pass silently.
    /// </summary>
    public static bool Save(SaveContext ctx, PlayerSettings settings)
    {
        // Encoding finishes before the write begins, so an exception in it cannot leave a
        // half-written file.
        var bytes = Encode(settings);
        // SaveContext.Write returns null on success, hence the comparison.
        return ctx.Write(PathIn(ctx.DataDirectory), stream => stream.Write(bytes), "settings file", "notice.settings_failed.") == null;
    }

    /// <summary>The settings in one line for the log, as the session starts.</summary>
    public static string Describe(PlayerSettings s)
    {
        var window = s.Window is { } w ? string.Create(CultureInfo.InvariantCulture, $"{w.Width}x{w.Height} at ({w.X}, {w.Y})") : "not remembered";
        // Invariant formatting keeps the line the same under every system language. A frame cap of
        // 0 is shown as "none".
        return string.Create(CultureInfo.InvariantCulture,
            $"Settings: master {s.MasterVolume} %, music {s.MusicVolume} %, effects {s.EffectsVolume} %, screen shake {s.ScreenShake} %, reduce flashing {(s.ReduceFlashing ? "on" : "off")}, {ModeName(s.WindowMode)}, window {window}, vsync {(s.VSync ? "on" : "off")}, frame cap {(s.FrameCap > 0 ? s.FrameCap.ToString(CultureInfo.InvariantCulture) : "none")}.");
    }

    public static byte[] Encode(PlayerSettings s)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the rest into the
        // stream, and ToArray would miss those bytes if it ran earlier.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteNumber("masterVolume", s.MasterVolume);
            json.WriteNumber("musicVolume", s.MusicVolume);
            json.WriteNumber("effectsVolume", s.EffectsVolume);
            json.WriteNumber("screenShake", s.ScreenShake);
            json.WriteBoolean("reduceFlashing", s.ReduceFlashing);
            json.WriteBoolean("flashingNoticeShown", s.FlashingNoticeShown);
            json.WriteBoolean("predictedPath", s.Assists.PredictedPath);
            json.WriteBoolean("tapToAim", s.Assists.TapToAim);
            json.WriteNumber("gameSpeed", s.Assists.GameSpeed);
            json.WriteString("windowMode", ModeName(s.WindowMode));
            // An unset language is left out, and Read then keeps the default without reporting a
            // problem.
            if (s.Language.Length > 0)
            {
                json.WriteString("language", s.Language);
            }

            json.WriteBoolean("vsync", s.VSync);
            json.WriteNumber("frameCap", s.FrameCap);
            // Left out when there is no placement. A JSON null here would be reported as bad by
            // Read, which accepts only an object.
            if (s.Window is { } window)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", window.X);
                json.WriteNumber("y", window.Y);
                json.WriteNumber("width", window.Width);
                json.WriteNumber("height", window.Height);
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Starts the problem text when the document as a whole is unusable. Load tests for this prefix
    /// to choose the backup, so a new whole-file failure must begin with it and a failure of single
    /// values must not.
    /// </summary>
    private const string NotJson = "it is not a settings file";

    /// <summary>Reads what it can into the settings; null when all was read, else what was wrong.</summary>
    private static string? Read(byte[] bytes, PlayerSettings s)
    {
        JsonDocument document;
        try
        {
            // What Encode writes nests two levels deep, the root and the window. Nesting beyond 8
            // throws a JsonException and is reported like any other syntax error.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            return $"{NotJson}: {e.Message.TrimEnd('.')}";
        }

        using (document)
        {
            var root = document.RootElement;
            // Valid JSON can still be an array or a bare number, on which TryGetProperty would
            // throw.
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"{NotJson}: it holds no object";
            }

            // Collects the names of rejected properties while reading goes on, so one bad value
            // does not cost the others. An absent property is not an error and keeps its default.
            var bad = new StringBuilder();
            ReadPercent(root, "masterVolume", v => s.MasterVolume = v, bad);
            ReadPercent(root, "musicVolume", v => s.MusicVolume = v, bad);
            ReadPercent(root, "effectsVolume", v => s.EffectsVolume = v, bad);
            ReadPercent(root, "screenShake", v => s.ScreenShake = v, bad);
            ReadBool(root, "reduceFlashing", v => s.ReduceFlashing = v, bad);
            ReadBool(root, "flashingNoticeShown", v => s.FlashingNoticeShown = v, bad);
            ReadBool(root, "predictedPath", v => s.Assists.PredictedPath = v, bad);
            ReadBool(root, "tapToAim", v => s.Assists.TapToAim = v, bad);
            if (root.TryGetProperty("gameSpeed", out var speed))
            {
                // Being a whole number is not enough: a speed that is not listed in Assists.Speeds
                // is rejected, not rounded to a near one.
                if (IsInt(speed, out var percent) && Assists.Speeds.Contains(percent))
                {
                    s.Assists.GameSpeed = percent;
                }
                else
                {
                    Bad(bad, "gameSpeed");
                }
            }
            ReadBool(root, "vsync", v => s.VSync = v, bad);
            if (root.TryGetProperty("language", out var language))
            {
                // The kind is tested first because GetString throws on a number or an object.
                if (language.ValueKind == JsonValueKind.String && GameTexts.Languages.Contains(language.GetString()))
                {
                    s.Language = language.GetString()!;
                }
                else
                {
                    Bad(bad, "language");
                }
            }

            if (root.TryGetProperty("windowMode", out var mode))
            {
                if (mode.ValueKind == JsonValueKind.String && ModeOf(mode.GetString()) is { } known)
                {
                    s.WindowMode = known;
                }
                else
                {
                    Bad(bad, "windowMode");
                }
            }

            if (root.TryGetProperty("frameCap", out var cap))
            {
                if (IsInt(cap, out var value) && PlayerSettings.IsFrameCap(value))
                {
                    s.FrameCap = value;
                }
                else
                {
                    Bad(bad, "frameCap");
                }
            }

            if (root.TryGetProperty("window", out var window))
            {
                // All four numbers or nothing: if height is absent or 1.5, the chain stops and
                // placement is null, so a partly read window is never applied.
                var placement = window.ValueKind == JsonValueKind.Object
                    && window.TryGetProperty("x", out var x) && IsInt(x, out var wx)
                    && window.TryGetProperty("y", out var y) && IsInt(y, out var wy)
                    && window.TryGetProperty("width", out var w) && IsInt(w, out var ww)
                    && window.TryGetProperty("height", out var h) && IsInt(h, out var wh)
                    ? new WindowPlacement(wx, wy, ww, wh)
                    : (WindowPlacement?)null;
                // The pattern fails for null as well as for an implausible placement; both are
                // reported simply as "window".
                if (placement is { IsPlausible: true })
                {
                    s.Window = placement;
                }
                else
                {
                    Bad(bad, "window");
                }
            }

            // With a masterVolume of -5 and a vsync of "yes" this gives "out of range or not
            // readable: masterVolume, vsync".
            return bad.Length == 0 ? null : $"out of range or not readable: {bad}";
        }
    }

    /// <summary>
    /// Stricter than the main read: a single bad value rejects the whole backup. It fills a fresh
    /// object, so nothing from a rejected backup leaks into the settings Load is holding.
    /// </summary>
    private static PlayerSettings? ReadBackup(string path)
    {
        var backup = SaveFileStore.ReadWhole(SaveFileStore.BackupPathOf(path));
        if (backup.Status != FileReadStatus.Read)
        {
            return null;
        }

        var settings = new PlayerSettings();
        return Read(backup.Bytes, settings) == null ? settings : null;
    }

    /// <summary>
    /// Calls the setter only for a whole number from 0 to MaxPercent, both included. Otherwise the
    /// property keeps its default and its name goes into the list; an absent one is skipped
    /// silently.
    /// </summary>
    private static void ReadPercent(JsonElement root, string name, Action<int> set, StringBuilder bad)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return;
        }

        if (IsInt(value, out var percent) && percent is >= 0 and <= PlayerSettings.MaxPercent)
        {
            set(percent);
        }
        else
        {
            Bad(bad, name);
        }
    }

    /// <summary>
    /// Takes only the JSON literals true and false; 1 or "true" in quotes is recorded as bad.
    /// </summary>
    private static void ReadBool(JsonElement root, string name, Action<bool> set, StringBuilder bad)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            set(value.GetBoolean());
        }
        else
        {
            Bad(bad, name);
        }
    }

    /// <summary>A whole number that fits (reading one from a string or an object would throw).</summary>
    private static bool IsInt(JsonElement element, out int value)
    {
        // Assigned first because TryGetInt32 is skipped when the element is not a number. Both 1.5
        // and 3000000000 give false, the latter for exceeding the int range.
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static void Bad(StringBuilder bad, string name) => bad.Append(bad.Length == 0 ? "" : ", ").Append(name);

    /// <summary>
    /// Must stay the inverse of ModeOf. Any mode but Borderless is written as "windowed", so a new
    /// mode needs a case in both.
    /// </summary>
    private static string ModeName(WindowMode mode) => mode == WindowMode.Borderless ? "borderless" : "windowed";

    /// <summary>
    /// The match is exact, including case: "Windowed" gives null, which Read reports as a bad
    /// windowMode.
    /// </summary>
    private static WindowMode? ModeOf(string? name) => name switch
    {
        "windowed" => WindowMode.Windowed,
        "borderless" => WindowMode.Borderless,
        _ => null,
    };
}
