/*
 * Pins the binary form of the save files by writing records with SaveRecordWriter and decoding
 * them with the platform's NrbfDecoder. That decoder yields names, types and values without
 * creating the game's classes, so the checks see what is in the bytes and not what the game's own
 * loader makes of them. Decode returns the root record and a map of the others, and the tests walk
 * down from the root by member name. The last test pins the numbers behind the skill names.
 */
using System.Formats.Nrbf;
using Flickfall.Game.Progress;
using static Flickfall.Game.Progress.PlayerSkills;

namespace Flickfall.Game.Tests.Progress;

/// <summary>The record classes, member names and member order that every save file must carry.</summary>
public sealed class SaveFileLayoutTests
{
    [Fact]
    public void Game_save_file_is_one_GameSave_with_its_high_score_then_the_assisted_best()
    {
        // Two different values, so swapped members would show.
        var bytes = SaveRecordWriter.Write(new GameSave(42, 17));

        var root = Decode(bytes, out _);

        Assert.Equal("GameSave", root.TypeName.FullName);
        Assert.Equal("Flickfall.Game", root.TypeName.AssemblyName?.Name);
        Assert.Equal(["highScore", "assistedHighScore"], root.MemberNames);
        Assert.Equal((42, 17), (root.GetInt32("highScore"), root.GetInt32("assistedHighScore")));
        // The stream has to end with the MessageEnd record, with no byte after it.
        Assert.Equal(SerializationRecordType.MessageEnd, (SerializationRecordType)bytes[^1]);
    }

    [Fact]
    public void Player_data_file_nests_the_skill_list_and_the_tutorial_record()
    {
        var bytes = SaveRecordWriter.Write(new GameSaves(
            new PlayerSkills { skillPoints = 3, unlockedSkillTypeList = [SkillType.Warudo, SkillType.ComboUlt] },
            new TutorialSaves { slow = true }));

        var root = Decode(bytes, out var records);

        Assert.Equal("GameSaves", root.TypeName.FullName);
        Assert.Equal(["skillPoints", "unlockedSkillTypeList", "tutSav"], root.MemberNames);
        var tutorial = root.GetClassRecord("tutSav")!;
        Assert.Equal("TutorialSaves", tutorial.TypeName.FullName);
        Assert.Equal(["flick", "slow", "fortify", "megaBlast", "sfxOn", "musicOn"], tutorial.MemberNames);
        var list = root.GetClassRecord("unlockedSkillTypeList")!;
        // This record kind is the one for classes of the system library, which name no library of
        // their own.
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.Equal("System.Collections.Generic.List`1", list.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(2, list.GetInt32("_size"));
        // The backing array must hold exactly the two skills. A spare slot, as a grown List has,
        // would come back as null and fail in the Select below.
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(list.GetArrayRecord("_items"));
        var values = items.GetArray().Cast<ClassRecord>().Select(r => r.GetInt32("value__")).ToArray();
        // An enum is stored as a record whose one field, value__, holds its number: Warudo is 1
        // and ComboUlt is 16.
        Assert.Equal([1, 16], values);
        // Looks through the whole map and not only the list, so an enum record elsewhere in the
        // file is held to the same type name. The plus sign marks a nested type.
        Assert.All(records.Values.OfType<ClassRecord>().Where(r => r.MemberNames.Contains("value__")),
            r => Assert.Equal("PlayerSkills+SkillType", r.TypeName.FullName));
    }

    [Fact]
    public void Settings_file_nests_the_menu_toggles()
    {
        // Only sfx is on, so its value cannot be confused with either of the other two.
        var root = Decode(SaveRecordWriter.Write(new PlayerPref(new MenuToggles { sfx = true })), out _);

        Assert.Equal("PlayerPref", root.TypeName.FullName);
        Assert.Equal(["menuToggles"], root.MemberNames);
        var toggles = root.GetClassRecord("menuToggles")!;
        Assert.Equal("MenuToggles", toggles.TypeName.FullName);
        Assert.Equal(["invert", "music", "sfx"], toggles.MemberNames);
        Assert.Equal((false, false, true), (toggles.GetBoolean("invert"), toggles.GetBoolean("music"), toggles.GetBoolean("sfx")));
    }

    /// <summary>
    /// The place in the list is the number. A skill inserted in the middle shifts those after it
    /// and fails, and a gap shows as bare digits, since ToString has no name to give. A skill added
    /// as 17 passes.
    /// </summary>
    [Fact]
    public void Skill_values_are_their_enum_numbers()
    {
        // The stored numbers are the contract with files already on players' disks.
        Assert.Equal(
            ["None", "Warudo", "Shield", "Shield2", "Shield3", "Shield4", "Lastwind", "Lastwind2", "Lastwind3",
             "QTE", "QTE2", "PowerDeck", "ComboMeter", "ComboExt", "ComboLV3", "ComboCritical", "ComboUlt"],
            Enumerable.Range(0, 17).Select(v => ((SkillType)v).ToString()));
    }

    /// <summary>
    /// A root that is not a class record fails here, before any member is read. Decode has read the
    /// whole payload when it returns, so the records can be used after the stream is closed.
    /// </summary>
    private static ClassRecord Decode(byte[] bytes, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        using var stream = new MemoryStream(bytes);
        return Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream, out records));
    }
}
