/*
 * Holds the folder references found in the game's assembly against the map in architecture.md, in
 * both directions: a use needs a permission, and a permission needs a use. Another test keeps the
 * map's lines in bottom-up order, and one checks that FolderReferences.Find sees the kinds of use
 * the others rely on. ReadMap turns the document into nested dictionaries with two patterns, and
 * expects the file beside the test binaries. Offences are collected before the assert, so one run
 * shows them all.
 */
using System.Text.RegularExpressions;
using Flickfall.Game.Core;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests;

/// <summary>The game's folders use one another only as docs/architecture.md allows.</summary>
public partial class ArchitectureTests
{
    private const string Root = "Flickfall.Game";

    [Fact]
    public void Every_use_of_another_folder_is_allowed_by_the_map()
    {
        var map = ReadMap(Path.Combine(AppContext.BaseDirectory, "architecture.md"));
        var forbidden = new List<string>();
        foreach (var (from, to, fromType, toType) in FolderReferences.Find(typeof(GameManager).Assembly, Root))
        {
            if (!map.TryGetValue(from, out var allowed))
            {
                // Added for each use the folder makes, so the same text can pile up; Distinct in
                // the assert cuts it to one line.
                forbidden.Add($"{from}/ has no line in docs/architecture.md");
            }
            else if (!allowed.TryGetValue(to, out var types) || (types != null && !types.Contains(toType)))
            {
                // Reached when the target folder is not in the entry, or when the entry lists
                // types and this one is not among them. A null list allows the whole folder.
                forbidden.Add($"{from}/{fromType} uses {to}/{toType}");
            }
        }

        Assert.True(forbidden.Count == 0, string.Join("\n", forbidden.Distinct()));
    }

    [Fact]
    public void Every_use_the_map_allows_is_one_the_code_makes()
    {
        var map = ReadMap(Path.Combine(AppContext.BaseDirectory, "architecture.md"));
        var uses = FolderReferences.Find(typeof(GameManager).Assembly, Root);
        var unused = new List<string>();
        foreach (var (from, allowed) in map)
        {
            foreach (var (to, types) in allowed)
            {
                var made = uses.Where(u => u.From == from && u.To == to).Select(u => u.ToType).ToHashSet();
                if (made.Count == 0)
                {
                    // The type check below still runs after this, so an unused folder with two
                    // named types gives three lines: one for the folder and one for each type.
                    unused.Add($"{from}/ may use {to}/, but nothing there does");
                }

                // A null list names no types, so a folder allowed as a whole needs just one use of
                // any type in it.
                unused.AddRange((types ?? []).Where(t => !made.Contains(t)).Select(t => $"{from}/ may use {to}/{t}, but nothing there does"));
            }
        }

        Assert.True(unused.Count == 0, string.Join("\n", unused));
    }

    /// <summary>The run's shared records in Core, which any folder may use (docs/architecture.md names them).</summary>
    private static readonly string[] SharedRecords = ["ActionOnTimer", "GameManager", "ICoinDrop", "RefManager", "TimeManager"];

    [Fact]
    public void The_map_goes_from_the_bottom_up_so_folders_use_one_another_in_no_ring_but_through_the_shared_records()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "architecture.md");
        var map = ReadMap(path);
        // The position in this list is the folder's height. It is read from the file again because
        // the map is a dictionary, whose order is not a promise.
        var order = File.ReadLines(path).Select(line => MapLine().Match(line)).Where(m => m.Success).Select(m => m.Groups["folder"].Value).ToList();
        var upward = new List<string>();
        foreach (var (from, allowed) in map)
        {
            foreach (var (to, types) in allowed)
            {
                // The exemption needs a list of types that are all shared records; permission for
                // the whole of Core has a null list and does not qualify.
                var records = to == "Core" && types != null && types.All(SharedRecords.Contains);
                // With the user on the third line and the used folder on the sixth, 5 > 2 makes
                // the use point upward.
                if (order.IndexOf(to) > order.IndexOf(from) && !records)
                {
                    upward.Add($"{from}/ may use {to}/, whose line comes after its own");
                }
            }
        }

        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    [Fact]
    public void The_reader_sees_uses_in_signatures_and_method_bodies()
    {
        // A finder that overlooked a kind of use would let forbidden ones pass unseen, so known
        // examples are looked up here.
        var uses = FolderReferences.Find(typeof(GameManager).Assembly, Root);

        // A field's type (the registry's guided lessons), a call inside a body (the spawner's run start sets the
        // game time) and a type named only in a body (the orb asks whether it touched goo).
        Assert.Contains(uses, u => u is { FromType: "RefManager", ToType: "ILessonProgress" });
        Assert.Contains(uses, u => u is { FromType: "MeteorSpawn", ToType: "GameManager" });
        Assert.Contains(uses, u => u is { FromType: "PlayerControl", ToType: "MeteorGoo" });
    }

    /// <summary>Folder → the folders it may use → null for all of their types, or the types allowed.</summary>
    private static Dictionary<string, Dictionary<string, HashSet<string>?>> ReadMap(string path)
    {
        var map = new Dictionary<string, Dictionary<string, HashSet<string>?>>();
        foreach (var line in File.ReadLines(path))
        {
            var entry = MapLine().Match(line);
            if (!entry.Success)
            {
                // Headings and prose do not match the pattern and are passed over.
                continue;
            }

            var allowed = new Dictionary<string, HashSet<string>?>();
            foreach (Match use in AllowedUse().Matches(entry.Groups["uses"].Value))
            {
                // For "Core (GameManager, TimeManager), Meteors" this stores Core with two type
                // names and Meteors with null. A folder named twice in one line keeps its last
                // entry.
                allowed[use.Groups["folder"].Value] = use.Groups["types"].Success
                    ? [.. use.Groups["types"].Value.Split(',', StringSplitOptions.TrimEntries)]
                    : null;
            }

            // "May use: nothing." matches as if "nothing" were a folder. Taking it out leaves an
            // empty entry, so the folder has its line but may use no other.
            allowed.Remove("nothing");
            map[entry.Groups["folder"].Value] = allowed;
        }

        // Without this floor, a change in the document's wording could leave the map empty, and
        // the tests that only loop over the map would pass with nothing checked.
        Assert.True(map.Count >= 11, $"only {map.Count} folder lines read from {path}");
        return map;
    }

    /// <summary>
    /// An entry has to stand on one line and end in a full stop, which is kept out of the uses.
    /// </summary>
    [GeneratedRegex(@"^- \*\*(?<folder>\w+)/\*\* .*May use: (?<uses>.*)\.$")]
    private static partial Regex MapLine();

    [GeneratedRegex(@"(?<folder>\w+)(?: \((?<types>[^)]*)\))?")]
    private static partial Regex AllowedUse();
}
