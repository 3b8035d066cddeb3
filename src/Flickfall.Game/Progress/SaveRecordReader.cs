using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Flickfall.Game.Progress;

internal enum DecodeStatus
{
    /// <summary>The graph held a record of the expected class.</summary>
    Record,

    /// <summary>The graph was sound but its root is another class; <see cref="DecodeResult{T}.Detail"/> names it.</summary>
    OtherClass,

    /// <summary>The bytes are no graph of the expected shape; <see cref="DecodeResult{T}.Detail"/> says why.</summary>
    Unreadable,
}

internal readonly record struct DecodeResult<T>(DecodeStatus Status, T? Record, string Detail)
    where T : class;

/// <summary>
/// Reads the save records back with the safe decoder: the stream is only parsed, never turned into
/// objects by type name. Each record's fixed shape is walked by hand, nested records are checked by
/// class name, and the skill list's declared length is checked before its array is materialised.
/// Whatever goes wrong comes back as <see cref="DecodeStatus.Unreadable"/>, never as an exception.
/// </summary>
internal static class SaveRecordReader
{
    /// <summary>More entries than there are skills, with room for a formatter-grown capacity.</summary>
    public const int MaxSkillListLength = 1024;

    // A class name of our records parses to very few type-name nodes; a generic list name to a handful.
    private const int MaxTypeNameNodes = 20;

    public static DecodeResult<GameSave> ReadGameSave(byte[] bytes) =>
        Read(bytes, nameof(GameSave), static root => new GameSave(
            root.GetInt32(nameof(GameSave.highScore)),
            // Files written before the assisted best was kept have only the high score.
            root.HasMember(nameof(GameSave.assistedHighScore)) ? root.GetInt32(nameof(GameSave.assistedHighScore)) : 0));

    public static DecodeResult<GameSaves> ReadGameSaves(byte[] bytes) =>
        Read(bytes, nameof(GameSaves), static root =>
        {
            var tutorial = NestedRecord(root, nameof(GameSaves.tutSav), nameof(TutorialSaves));
            var saves = new GameSaves(tutorial is null ? new TutorialSaves() : ReadTutorial(tutorial))
            {
                skillPoints = root.GetInt32(nameof(GameSaves.skillPoints)),
            };
            ReadSkillList(root.GetClassRecord(nameof(GameSaves.unlockedSkillTypeList)), saves.unlockedSkillTypeList);
            return saves;
        });

    public static DecodeResult<PlayerPref> ReadPlayerPref(byte[] bytes) =>
        Read(bytes, nameof(PlayerPref), static root =>
        {
            var toggles = NestedRecord(root, nameof(PlayerPref.menuToggles), nameof(MenuToggles));
            return new PlayerPref(toggles is null
                ? SaveSystem.InitializedMenuSettings()
                : new MenuToggles
                {
                    invert = toggles.GetBoolean(nameof(MenuToggles.invert)),
                    music = toggles.GetBoolean(nameof(MenuToggles.music)),
                    sfx = toggles.GetBoolean(nameof(MenuToggles.sfx)),
                });
        });

    private static DecodeResult<T> Read<T>(byte[] bytes, string expectedClass, Func<ClassRecord, T> extract)
        where T : class
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, DecoderOptions());
        }
        catch (Exception ex)
        {
            return new DecodeResult<T>(DecodeStatus.Unreadable, null, ex.Message);
        }

        var rootClass = ClassNameOf(root);
        if (root is not ClassRecord rootRecord || rootClass != expectedClass)
        {
            return new DecodeResult<T>(DecodeStatus.OtherClass, null, rootClass);
        }

        try
        {
            return new DecodeResult<T>(DecodeStatus.Record, extract(rootRecord), "");
        }
        catch (Exception ex)
        {
            return new DecodeResult<T>(DecodeStatus.Unreadable, null, ex.Message);
        }
    }

    private static PayloadOptions DecoderOptions() => new()
    {
        UndoTruncatedTypeNames = false,
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = MaxTypeNameNodes },
    };

    private static string ClassNameOf(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception)
        {
            return record.RecordType.ToString();
        }
    }

    /// <summary>The nested record in <paramref name="member"/>, which must be of class <paramref name="className"/>; null stays null.</summary>
    private static ClassRecord? NestedRecord(ClassRecord parent, string member, string className)
    {
        var nested = parent.GetClassRecord(member);
        if (nested is not null && nested.TypeName.FullName != className)
        {
            throw new InvalidDataException(
                $"{member} holds a {nested.TypeName.FullName} record, not a {className}");
        }

        return nested;
    }

    private static TutorialSaves ReadTutorial(ClassRecord record) => new()
    {
        flick = record.GetBoolean(nameof(TutorialSaves.flick)),
        slow = record.GetBoolean(nameof(TutorialSaves.slow)),
        fortify = record.GetBoolean(nameof(TutorialSaves.fortify)),
        megaBlast = record.GetBoolean(nameof(TutorialSaves.megaBlast)),
        sfxOn = record.GetBoolean(nameof(TutorialSaves.sfxOn)),
        musicOn = record.GetBoolean(nameof(TutorialSaves.musicOn)),
    };

    /// <summary>
    /// Walks a <c>List&lt;SkillType&gt;</c> as the formatter lays it out: an array of enum records, of which
    /// the first <c>_size</c> are the entries (the rest is spare capacity).
    /// </summary>
    private static void ReadSkillList(ClassRecord? list, List<PlayerSkills.SkillType> into)
    {
        if (list is null)
        {
            return;
        }

        var size = list.GetInt32(SaveRecordWriter.ListSizeMember);
        var items = list.GetArrayRecord(SaveRecordWriter.ListItemsMember)
            ?? throw new InvalidDataException("the skill list has no items array");
        if (items is not SZArrayRecord<SerializationRecord> entries)
        {
            throw new InvalidDataException($"the skill list's items are a {items.TypeName.FullName}, not an array of enum values");
        }

        // Checked before GetArray, which would allocate the declared length.
        var length = entries.Length;
        if (length > MaxSkillListLength)
        {
            throw new InvalidDataException(
                $"the skill list declares {length} entries, more than the {MaxSkillListLength} allowed");
        }

        if (size < 0 || size > length)
        {
            throw new InvalidDataException($"the skill list's size {size} does not fit its {length} entries");
        }

        var values = entries.GetArray(allowNulls: true);
        for (var i = 0; i < size; i++)
        {
            if (values[i] is not ClassRecord entry)
            {
                throw new InvalidDataException($"skill list entry {i} is not an enum value");
            }

            into.Add((PlayerSkills.SkillType)entry.GetInt32(SaveRecordWriter.SkillValueMember));
        }
    }
}
