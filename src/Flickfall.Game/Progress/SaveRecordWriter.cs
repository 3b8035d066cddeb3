namespace Flickfall.Game.Progress;

/// <summary>
/// Lays out each save record as one object graph, record for record the way .NET's BinaryFormatter
/// lays out the same classes: the record classes (and the skill enumeration) by their bare names in our library, the skill list as a
/// <c>List&lt;SkillType&gt;</c> (<c>_items</c>, <c>_size</c>, <c>_version</c>) whose items are enum records
/// holding <c>value__</c>. Object ids follow the formatter's order too: root 1, library 2, then each
/// object as it is reached, with the enum values inline under negative ids.
/// </summary>
internal static class SaveRecordWriter
{
    /// <summary>The library every record class is written under: this assembly's full name, as the formatter writes it.</summary>
    public static readonly string LibraryName = typeof(PlayerSkills).Assembly.FullName!;

    /// <summary>
    /// The skill enumeration as bare as the record names (its declaring record, then its own name), so the whole
    /// file names our types one way. Files of the earlier, namespaced naming still read: the reader goes by
    /// member names, not by this name.
    /// </summary>
    public const string SkillTypeClassName = nameof(PlayerSkills) + "+" + nameof(PlayerSkills.SkillType);

    /// <summary>
    /// <c>List&lt;SkillType&gt;</c> by its runtime name: a core-library class, named as the formatter names it
    /// whatever names a binder gives our own types, so a reader resolves it without help.
    /// </summary>
    public static readonly string SkillListClassName = typeof(List<PlayerSkills.SkillType>).FullName!;

    /// <summary>
    /// The list's items array as the list's own field declares it: named inside the core library's layout, which
    /// no binder renames, so it keeps the enumeration's full name.
    /// </summary>
    public static readonly string SkillItemsClassName = typeof(PlayerSkills.SkillType[]).FullName!;

    public const string SkillValueMember = "value__";
    public const string ListItemsMember = "_items";
    public const string ListSizeMember = "_size";
    public const string ListVersionMember = "_version";

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstObjectId = 3;

    public static byte[] Write(GameSave save)
    {
        var writer = Begin();
        writer.ClassWithMembersAndTypes(RootId, nameof(GameSave), LibraryId,
        [
            NrbfMember.Int32(nameof(GameSave.highScore)),
            NrbfMember.Int32(nameof(GameSave.assistedHighScore)),
        ]);
        writer.Int32(save.highScore);
        writer.Int32(save.assistedHighScore);
        return End(writer);
    }

    public static byte[] Write(PlayerPref pref)
    {
        var writer = Begin();
        var togglesId = FirstObjectId;
        writer.ClassWithMembersAndTypes(RootId, nameof(PlayerPref), LibraryId,
            [NrbfMember.Class(nameof(PlayerPref.menuToggles), nameof(MenuToggles), LibraryId)]);
        writer.MemberReference(togglesId);

        writer.ClassWithMembersAndTypes(togglesId, nameof(MenuToggles), LibraryId,
        [
            NrbfMember.Boolean(nameof(MenuToggles.invert)),
            NrbfMember.Boolean(nameof(MenuToggles.music)),
            NrbfMember.Boolean(nameof(MenuToggles.sfx)),
        ]);
        writer.Boolean(pref.menuToggles.invert);
        writer.Boolean(pref.menuToggles.music);
        writer.Boolean(pref.menuToggles.sfx);
        return End(writer);
    }

    public static byte[] Write(GameSaves saves)
    {
        var writer = Begin();
        var nextId = FirstObjectId;
        var listId = nextId++;
        var tutorialId = saves.tutSav is null ? 0 : nextId++;

        writer.ClassWithMembersAndTypes(RootId, nameof(GameSaves), LibraryId,
        [
            NrbfMember.Int32(nameof(GameSaves.skillPoints)),
            NrbfMember.SystemClass(nameof(GameSaves.unlockedSkillTypeList), SkillListClassName),
            NrbfMember.Class(nameof(GameSaves.tutSav), nameof(TutorialSaves), LibraryId),
        ]);
        writer.Int32(saves.skillPoints);
        writer.MemberReference(listId);
        if (saves.tutSav is null)
        {
            writer.ObjectNull();
        }
        else
        {
            writer.MemberReference(tutorialId);
        }

        // The list's array is reached while the list is written, so it comes after the tutorial record.
        var skills = saves.unlockedSkillTypeList;
        var itemsId = nextId++;
        writer.SystemClassWithMembersAndTypes(listId, SkillListClassName,
        [
            NrbfMember.Class(ListItemsMember, SkillItemsClassName, LibraryId),
            NrbfMember.Int32(ListSizeMember),
            NrbfMember.Int32(ListVersionMember),
        ]);
        writer.MemberReference(itemsId);
        writer.Int32(skills.Count);
        writer.Int32(0);

        if (saves.tutSav is { } tutorial)
        {
            WriteTutorial(writer, tutorialId, tutorial);
        }

        writer.SingleArrayOfClass(itemsId, skills.Count, SkillTypeClassName, LibraryId);
        var skillClassId = 0;
        for (var i = 0; i < skills.Count; i++)
        {
            var skillId = -nextId++;
            if (i == 0)
            {
                skillClassId = skillId;
                writer.ClassWithMembersAndTypes(skillId, SkillTypeClassName, LibraryId,
                    [NrbfMember.Int32(SkillValueMember)]);
            }
            else
            {
                writer.ClassWithId(skillId, skillClassId);
            }

            writer.Int32((int)skills[i]);
        }

        return End(writer);
    }

    private static void WriteTutorial(NrbfWriter writer, int objectId, TutorialSaves tutorial)
    {
        writer.ClassWithMembersAndTypes(objectId, nameof(TutorialSaves), LibraryId,
        [
            NrbfMember.Boolean(nameof(TutorialSaves.flick)),
            NrbfMember.Boolean(nameof(TutorialSaves.slow)),
            NrbfMember.Boolean(nameof(TutorialSaves.fortify)),
            NrbfMember.Boolean(nameof(TutorialSaves.megaBlast)),
            NrbfMember.Boolean(nameof(TutorialSaves.sfxOn)),
            NrbfMember.Boolean(nameof(TutorialSaves.musicOn)),
        ]);
        writer.Boolean(tutorial.flick);
        writer.Boolean(tutorial.slow);
        writer.Boolean(tutorial.fortify);
        writer.Boolean(tutorial.megaBlast);
        writer.Boolean(tutorial.sfxOn);
        writer.Boolean(tutorial.musicOn);
    }

    private static NrbfWriter Begin()
    {
        var writer = new NrbfWriter();
        writer.StreamHeader(RootId);
        writer.Library(LibraryId, LibraryName);
        return writer;
    }

    private static byte[] End(NrbfWriter writer)
    {
        writer.MessageEnd();
        return writer.ToArray();
    }
}
