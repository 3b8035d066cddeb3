#pragma warning disable SYSLIB0011 // BinaryFormatter: test-only, on bytes these tests made themselves.
#pragma warning disable SYSLIB0050 // Formatter binders, same reason.
#pragma warning disable RS0030 // BinaryFormatter is banned everywhere else; this test holds the files to it.

using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Flickfall.Game.Progress;
using static Flickfall.Game.Progress.PlayerSkills;

namespace Flickfall.Game.Tests.Progress;

/// <summary>
/// The save files are laid out the way .NET's BinaryFormatter lays out the same classes, so files
/// move both ways between our writer and reader and the real formatter. The formatter names classes
/// by their namespace; a binder gives it the bare record names the save files use.
/// </summary>
public sealed class BinaryFormatterCompatibilityTests : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Samples => new(
        "score 0", "score 1234", "score and assisted best", "settings", "no skills", "one skill", "four skills", "every skill", "no tutorial record");

    [Theory]
    [MemberData(nameof(Samples))]
    public void Our_bytes_are_the_formatters_bytes(string sample)
    {
        var (ours, twin) = Sample(sample, exactCapacity: true);

        Assert.Equal(Convert.ToHexString(Serialize(twin, new LayoutBinder())), Convert.ToHexString(ours));
    }

    public static TheoryData<string, bool> SamplesInBothNamings()
    {
        var data = new TheoryData<string, bool>();
        foreach (var sample in Samples)
        {
            data.Add(sample, false);
            data.Add(sample, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SamplesInBothNamings))]
    public void A_file_written_by_the_formatter_reads_back(string sample, bool namespacedSkillType)
    {
        // Grown by Add, the formatter's list has spare capacity past its size; the records keep the
        // test library's name. Files of the earlier naming, with the skill enumeration by its namespace, too.
        var (ours, twin) = Sample(sample, exactCapacity: false);
        var fileName = FileNameOf(twin);
        File.WriteAllBytes(folder.PathOf(fileName), Serialize(twin, new RecordNameBinder { KeepNamespacedSkillType = namespacedSkillType }));

        var loaded = SaveFileCase.For(fileName).Load(folder.Ctx);

        Assert.Equal(SaveFileCase.Describe(Read(ours)), SaveFileCase.Describe(loaded));
        Assert.Empty(folder.Sink.Lines);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_file_we_wrote_is_read_by_the_formatter(string sample)
    {
        var (ours, twin) = Sample(sample, exactCapacity: true);

        var formatter = new BinaryFormatter { Binder = new RecordNameBinder() };
        using var stream = new MemoryStream(ours);
        var read = formatter.Deserialize(stream);

        Assert.Equal(Twins.Describe(twin), Twins.Describe(read));
    }

    [Fact]
    public void A_game_save_from_before_the_assisted_best_reads_with_none_and_the_older_layout_reads_our_file()
    {
        var binder = new RecordNameBinder { GameSaveBeforeAssists = true };
        File.WriteAllBytes(folder.PathOf(SaveSystem.GameDataFileName), Serialize(new Twins.GameSaveBeforeAssists { highScore = 1234 }, binder));

        Assert.Equal("GameSave(highScore=1234, assistedHighScore=0)", SaveFileCase.Describe(SaveSystem.LoadData(folder.Ctx)));
        Assert.Empty(folder.Sink.Lines);

        // A reader of the older layout skips the member it does not know and keeps the high score.
        using var stream = new MemoryStream(SaveRecordWriter.Write(new GameSave(1234, 560)));
        var older = (Twins.GameSaveBeforeAssists)new BinaryFormatter { Binder = binder }.Deserialize(stream);
        Assert.Equal(1234, older.highScore);
    }

    private static byte[] Serialize(object twin, SerializationBinder binder)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, twin);
        return stream.ToArray();
    }

    private static object? Read(byte[] ours) =>
        SaveRecordReader.ReadGameSave(ours).Record as object
        ?? SaveRecordReader.ReadGameSaves(ours).Record as object
        ?? SaveRecordReader.ReadPlayerPref(ours).Record;

    private static string FileNameOf(object twin) => twin switch
    {
        Twins.GameSave => SaveSystem.GameDataFileName,
        Twins.GameSaves => SaveSystem.PlayerDataFileName,
        _ => SaveSystem.PlayerPrefFileName,
    };

    /// <summary>The bytes of our writer and the equivalent twin object for the formatter.</summary>
    private static (byte[] Ours, object Twin) Sample(string sample, bool exactCapacity)
    {
        switch (sample)
        {
            case "score 0":
            case "score 1234":
                var score = sample == "score 0" ? 0 : 1234;
                return (SaveRecordWriter.Write(new GameSave(score)), new Twins.GameSave { highScore = score });
            case "score and assisted best":
                return (SaveRecordWriter.Write(new GameSave(1234, 560)), new Twins.GameSave { highScore = 1234, assistedHighScore = 560 });
            case "settings":
                return (SaveRecordWriter.Write(new PlayerPref(new MenuToggles { invert = true, sfx = true })),
                    new Twins.PlayerPref { menuToggles = new Twins.MenuToggles { invert = true, music = false, sfx = true } });
        }

        SkillType[] skills = sample switch
        {
            "one skill" => [SkillType.Warudo],
            "four skills" or "no tutorial record" => [SkillType.Warudo, SkillType.Shield, SkillType.QTE, SkillType.ComboUlt],
            "every skill" => Enum.GetValues<SkillType>(),
            _ => [],
        };
        var tutorial = sample == "no tutorial record" ? null : new TutorialSaves { flick = true, megaBlast = true, musicOn = true };
        var ours = new GameSaves(new PlayerSkills { skillPoints = 150, unlockedSkillTypeList = [.. skills] }) { tutSav = tutorial };

        // A list made from a collection has no spare capacity and a version of 0, as our writer writes it.
        var twinList = exactCapacity ? new List<SkillType>(skills) : [];
        if (!exactCapacity)
        {
            foreach (var skill in skills)
            {
                twinList.Add(skill);
            }
        }

        var twin = new Twins.GameSaves
        {
            skillPoints = 150,
            unlockedSkillTypeList = twinList,
            tutSav = tutorial is null ? null : new Twins.TutorialSaves { flick = true, slow = false, fortify = false, megaBlast = true, sfxOn = false, musicOn = true },
        };
        return (SaveRecordWriter.Write(ours), twin);
    }

    /// <summary>
    /// Bare record names in both directions, the skill enumeration named like them ("PlayerSkills+SkillType"),
    /// everything else (the core library's list among them) as the formatter names it.
    /// </summary>
    private class RecordNameBinder : SerializationBinder
    {
        /// <summary>Names the enumeration by its namespace, as files written before the bare naming do.</summary>
        public bool KeepNamespacedSkillType { get; init; }

        /// <summary>Reads and writes the game save as the layout before the assisted best was kept.</summary>
        public bool GameSaveBeforeAssists { get; init; }

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = serializedType == typeof(Twins.GameSaveBeforeAssists) ? nameof(GameSave)
                : serializedType.DeclaringType == typeof(Twins) ? serializedType.Name : null;
            if (KeepNamespacedSkillType)
            {
                return;
            }

            if (serializedType == typeof(SkillType))
            {
                typeName = SaveRecordWriter.SkillTypeClassName;
            }
        }

        public override Type? BindToType(string assemblyName, string typeName)
        {
            if (typeName == SaveRecordWriter.SkillTypeClassName)
            {
                return typeof(SkillType);
            }

            if (GameSaveBeforeAssists && typeName == nameof(GameSave))
            {
                return typeof(Twins.GameSaveBeforeAssists);
            }

            return typeof(Twins).GetNestedType(typeName) ?? Type.GetType($"{typeName}, {assemblyName}");
        }
    }

    /// <summary>Also puts the records into our library, for byte-for-byte comparison.</summary>
    private sealed class LayoutBinder : RecordNameBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            base.BindToName(serializedType, out assemblyName, out typeName);
            if (typeName is not null)
            {
                assemblyName = SaveRecordWriter.LibraryName;
            }
        }
    }
}

/// <summary>Formatter-serialisable classes with the save records' fields, in the same order.</summary>
internal static class Twins
{
    public static string Describe(object? twin) => twin switch
    {
        GameSave s => $"GameSave {s.highScore} {s.assistedHighScore}",
        GameSaves s => $"GameSaves {s.skillPoints} [{string.Join(',', s.unlockedSkillTypeList)}] {Describe(s.tutSav)}",
        TutorialSaves t => $"tut {t.flick} {t.slow} {t.fortify} {t.megaBlast} {t.sfxOn} {t.musicOn}",
        PlayerPref p => $"PlayerPref {Describe(p.menuToggles)}",
        MenuToggles m => $"toggles {m.invert} {m.music} {m.sfx}",
        null => "null",
        _ => throw new ArgumentException($"not a twin: {twin.GetType()}", nameof(twin)),
    };

    [Serializable]
    public sealed class GameSave
    {
        public int highScore;
        public int assistedHighScore;
    }

    /// <summary>The game save as it was laid out before the assisted best was kept.</summary>
    [Serializable]
    public sealed class GameSaveBeforeAssists
    {
        public int highScore;
    }

    [Serializable]
    public sealed class GameSaves
    {
        public int skillPoints;
        public List<SkillType> unlockedSkillTypeList = [];
        public TutorialSaves? tutSav;
    }

    [Serializable]
    public sealed class TutorialSaves
    {
        public bool flick;
        public bool slow;
        public bool fortify;
        public bool megaBlast;
        public bool sfxOn;
        public bool musicOn;
    }

    [Serializable]
    public sealed class PlayerPref
    {
        public MenuToggles? menuToggles;
    }

    [Serializable]
    public sealed class MenuToggles
    {
        public bool invert;
        public bool music;
        public bool sfx;
    }
}
