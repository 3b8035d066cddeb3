using System.Text.Json;
using Flickfall.Host.Services;

namespace Flickfall.Game.Texts;

/// <summary>
/// Reads text tables. The shipped tables live in assets/text and are built into the game's library, so the
/// game needs no file path of the program's (and tests read the very same tables).
/// </summary>
public static class TextTables
{
    /// <summary>The font size of a table that names none (or cannot be read).</summary>
    public const int DefaultFontSize = 32;

    /// <summary>The English table of the skill tree's panels.</summary>
    public static ScriptableTextObject LoadEnglish(HostLog log) => LoadSkills(GameTexts.English, log);

    /// <summary>A language's table of the skill tree's panels, by skill.</summary>
    public static ScriptableTextObject LoadSkills(string language, HostLog log) => LoadBuiltIn(language + ".json", log);

    /// <summary>A language's table of the game scene's lesson pages, by page number.</summary>
    public static ScriptableTextObject LoadLessons(string language, HostLog log) => LoadBuiltIn("lessons-" + language + ".json", log);

    /// <summary>The English table of the tutorial scene's mission tips, by name.</summary>
    public static ScriptableTextObject LoadMissions(HostLog log) => LoadMissions(GameTexts.English, log);

    /// <summary>A language's table of the tutorial scene's mission tips, by name.</summary>
    public static ScriptableTextObject LoadMissions(string language, HostLog log) => LoadBuiltIn("missions-" + language + ".json", log);

    /// <summary>One table per language, in the order of <see cref="TextGetter.Language"/>.</summary>
    public static ScriptableTextObject[] PerLanguage(Func<string, HostLog, ScriptableTextObject> load, HostLog log)
    {
        var tables = new ScriptableTextObject[GameTexts.Languages.Count];
        for (var i = 0; i < tables.Length; i++)
        {
            tables[i] = load(GameTexts.Languages[i], log);
        }

        return tables;
    }

    /// <summary>
    /// A table of interface texts by key from its JSON: an object whose "texts" object maps each key to its text.
    /// A bad table is logged and comes back empty.
    /// </summary>
    public static Dictionary<string, string> ParseKeyed(ReadOnlyMemory<byte> json, string source, HostLog log)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("it has no \"texts\" object");
            }

            foreach (var entry in texts.EnumerateObject())
            {
                table[entry.Name] = entry.Value.GetString() ?? "";
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            log.LogError($"Text table {source} could not be read: {ex.Message.TrimEnd('.')}. Its texts show from the English table.");
            table.Clear();
        }

        return table;
    }

    /// <summary>The bytes of a table built into the game, or null (logged) when it is not there.</summary>
    public static byte[]? BuiltInBytes(string fileName, HostLog log)
    {
        using var stream = typeof(TextTables).Assembly.GetManifestResourceStream("Flickfall.Game.Text." + fileName);
        if (stream == null)
        {
            log.LogError($"Text table {fileName} is not built into the game; texts will be empty.");
            return null;
        }

        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>A built-in table by its file name; a missing or bad one is logged and comes back empty.</summary>
    public static ScriptableTextObject LoadBuiltIn(string fileName, HostLog log)
    {
        var bytes = BuiltInBytes(fileName, log);
        return bytes == null ? Empty() : Parse(bytes, fileName, log);
    }

    /// <summary>
    /// A table from its JSON: an object with "fontSize" (a whole number) and "allTexts" (an array of objects
    /// with "textName" and "textText"). A bad table is logged and comes back empty.
    /// </summary>
    public static ScriptableTextObject Parse(ReadOnlyMemory<byte> json, string source, HostLog log)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("it does not hold a JSON object");
            }

            var table = new ScriptableTextObject { fontSize = DefaultFontSize };
            if (root.TryGetProperty("fontSize", out var size))
            {
                table.fontSize = size.GetInt32();
            }

            if (!root.TryGetProperty("allTexts", out var texts))
            {
                throw new FormatException("it has no \"allTexts\"");
            }

            var entries = new ScriptableTextObject.AllText[texts.GetArrayLength()];
            var index = 0;
            foreach (var element in texts.EnumerateArray())
            {
                entries[index++] = new ScriptableTextObject.AllText
                {
                    textName = StringOf(element, "textName"),
                    textText = StringOf(element, "textText"),
                };
            }

            table.allTexts = entries;
            return table;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            log.LogError($"Text table {source} could not be read: {ex.Message.TrimEnd('.')}. Texts will be empty.");
            return Empty();
        }
    }

    private static string StringOf(JsonElement entry, string key) =>
        entry.TryGetProperty(key, out var value) ? value.GetString() ?? "" : "";

    private static ScriptableTextObject Empty() => new() { fontSize = DefaultFontSize };
}
