using System.Text.Json;
using Flickfall.Host.Services;

namespace Flickfall.Game.Menus;

/// <summary>
/// Reads text tables. The shipped tables live in assets/text and are built into the game's library, so the
/// game needs no file path of the program's (and tests read the very same tables).
/// </summary>
public static class TextTables
{
    /// <summary>The font size of a table that names none (or cannot be read).</summary>
    public const int DefaultFontSize = 32;

    /// <summary>The English table.</summary>
    public static ScriptableTextObject LoadEnglish(HostLog log) => LoadBuiltIn("en.json", log);

    /// <summary>The English table of the game scene's lesson pages, by page number.</summary>
    public static ScriptableTextObject LoadLessons(HostLog log) => LoadBuiltIn("lessons-en.json", log);

    /// <summary>The English table of the tutorial scene's mission tips, by name.</summary>
    public static ScriptableTextObject LoadMissions(HostLog log) => LoadBuiltIn("missions-en.json", log);

    /// <summary>A built-in table by its file name; a missing or bad one is logged and comes back empty.</summary>
    public static ScriptableTextObject LoadBuiltIn(string fileName, HostLog log)
    {
        var assembly = typeof(TextTables).Assembly;
        using var stream = assembly.GetManifestResourceStream("Flickfall.Game.Text." + fileName);
        if (stream == null)
        {
            log.LogError($"Text table {fileName} is not built into the game; texts will be empty.");
            return Empty();
        }

        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Parse(buffer.ToArray(), fileName, log);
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
