using System.Text;

namespace Flickfall.Host.Services;

/// <summary>A named value put into a text pattern's <c>{name}</c> placeholder.</summary>
public readonly record struct TextArg(string Name, string Value)
{
    public TextArg(string name, int value)
        : this(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
    }
}

/// <summary>
/// The texts a player reads, by key, one table per language. The first table added is the fallback: a key
/// the language in use lacks shows the fallback's text (logged once), and a key no table has shows itself.
/// Switching the language bumps <see cref="Version"/>, so every keyed widget shows the new text on its next
/// frame without anyone telling it.
/// </summary>
public sealed class TextCatalog(HostLog log)
{
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly List<string> languages = [];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private const int CacheLimit = 1024;

    private readonly StringBuilder builder = new();
    private readonly Dictionary<(string Key, string Name, int Value), string> cache = [];
    private int cacheVersion = -1;
    private IReadOnlyDictionary<string, string> current = new Dictionary<string, string>();
    private IReadOnlyDictionary<string, string> fallback = new Dictionary<string, string>();

    /// <summary>The language in use (a table's name, e.g. "en"); empty until a table is added.</summary>
    public string Language { get; private set; } = "";

    /// <summary>Changes whenever the texts shown for a key may have changed (a new language or table).</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the language changed.</summary>
    public event Action? LanguageChanged;

    /// <summary>Adds (or replaces) a language's table; the first one added becomes the fallback and the language in use.</summary>
    public void AddTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        if (!tables.ContainsKey(language))
        {
            languages.Add(language);
        }

        tables[language] = texts;
        if (languages.Count == 1)
        {
            fallback = texts;
            current = texts;
            Language = language;
        }
        else if (language == Language)
        {
            current = texts;
        }

        Version++;
    }

    /// <summary>Switches to a language with a table; any other name is refused (logged) and changes nothing.</summary>
    public bool SetLanguage(string language)
    {
        if (!tables.TryGetValue(language, out var table))
        {
            log.LogError($"There is no text table for the language '{language}'; the texts stay in '{Language}'.");
            return false;
        }

        if (language == Language)
        {
            return true;
        }

        Language = language;
        current = table;
        Version++;
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>The table of a language (for checks and tools), or null.</summary>
    public IReadOnlyDictionary<string, string>? TableOf(string language) => tables.GetValueOrDefault(language);

    /// <summary>The text of a key in the language in use.</summary>
    public string Get(string key)
    {
        if (current.TryGetValue(key, out var text))
        {
            return text;
        }

        if (fallback.TryGetValue(key, out text))
        {
            ReportOnce(key, $"The text '{key}' is missing from the '{Language}' table; it is shown from the '{languages[0]}' one.");
            return text;
        }

        ReportOnce(key, $"The text '{key}' is in no table; its key is shown.");
        return key;
    }

    /// <summary>
    /// A key's pattern with one whole-number value, kept once made: the same award or counter shown again in a
    /// battle builds no new string.
    /// </summary>
    public string Format(string key, string name, int value)
    {
        if (cacheVersion != Version || cache.Count >= CacheLimit)
        {
            cache.Clear();
            cacheVersion = Version;
        }

        if (!cache.TryGetValue((key, name, value), out var text))
        {
            text = Format(key, new TextArg(name, value));
            cache[(key, name, value)] = text;
        }

        return text;
    }

    /// <summary>A key's pattern with each <c>{name}</c> replaced by its value (a name without a value stays as it is).</summary>
    public string Format(string key, params ReadOnlySpan<TextArg> args) => Fill(Get(key), args);

    /// <summary>A pattern with each <c>{name}</c> replaced by its value.</summary>
    public string Fill(string pattern, params ReadOnlySpan<TextArg> args)
    {
        if (args.Length == 0 || pattern.IndexOf('{') < 0)
        {
            return pattern;
        }

        builder.Clear();
        var i = 0;
        while (i < pattern.Length)
        {
            var open = pattern.IndexOf('{', i);
            var close = open < 0 ? -1 : pattern.IndexOf('}', open + 1);
            if (close < 0)
            {
                builder.Append(pattern, i, pattern.Length - i);
                break;
            }

            builder.Append(pattern, i, open - i);
            var name = pattern.AsSpan(open + 1, close - open - 1);
            var found = false;
            foreach (var arg in args)
            {
                if (name.SequenceEqual(arg.Name))
                {
                    builder.Append(arg.Value);
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                builder.Append(pattern, open, close - open + 1);
            }

            i = close + 1;
        }

        return builder.ToString();
    }

    /// <summary>The placeholder names of a pattern, in order (for checking that every language's pattern takes the same values).</summary>
    public static IReadOnlyList<string> PlaceholdersOf(string pattern)
    {
        var names = new List<string>();
        var i = 0;
        while (true)
        {
            var open = pattern.IndexOf('{', i);
            var close = open < 0 ? -1 : pattern.IndexOf('}', open + 1);
            if (close < 0)
            {
                return names;
            }

            names.Add(pattern.Substring(open + 1, close - open - 1));
            i = close + 1;
        }
    }

    private void ReportOnce(string key, string line)
    {
        if (reported.Add(key))
        {
            log.LogError(line);
        }
    }
}
