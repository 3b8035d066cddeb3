/*
 * Gathers, for each save file, its loader, the log texts for a missing file, a sample with its
 * expected description, and bytes that hold a valid record of the wrong class. A test takes a file
 * name from AllFiles, passes it to For and runs the same steps on whichever case comes back.
 * Describe turns a loaded record into one line, which is compared with the DefaultRecord or
 * SampleRecord text. Those texts are written by hand, so they must change together with the
 * samples and with Describe.
 */
using Flickfall.Game.Progress;
using static Flickfall.Game.Progress.PlayerSkills;

namespace Flickfall.Game.Tests.Progress;

/// <summary>What the read tests need to know about each of the three save files.</summary>
internal sealed record SaveFileCase(
    string FileName,
    string RecordClass,
    Func<SaveContext, object?> Load,
    string MissingPrefix,
    string MissingSuffix,
    string DefaultRecord,
    byte[] SampleBytes,
    string SampleRecord,
    byte[] OtherClassBytes,
    string OtherClass)
{
    /// <summary>
    /// Must hold the same names as the switch in For, where a name without a case throws.
    /// </summary>
    public static readonly string[] FileNames =
        [SaveSystem.GameDataFileName, SaveSystem.PlayerDataFileName, SaveSystem.PlayerPrefFileName];

    /// <summary>
    /// Theories are given only the name, a plain string, and build the case with its delegate and
    /// bytes inside the test.
    /// </summary>
    public static TheoryData<string> AllFiles => new(FileNames);

    /// <summary>
    /// The skills are not neighbours in the enum and only some flags are set, so a shifted value or
    /// flag shows in the description.
    /// </summary>
    public static GameSaves SamplePlayerData() =>
        new(new PlayerSkills { skillPoints = 75, unlockedSkillTypeList = [SkillType.Warudo, SkillType.Shield, SkillType.QTE, SkillType.ComboUlt] },
            new TutorialSaves { flick = true, fortify = true, musicOn = true });

    /// <summary>
    /// Invert and music are the opposite of the defaults, so a load that fell back to default
    /// settings cannot pass for this record.
    /// </summary>
    public static PlayerPref SamplePlayerPref() => new(new MenuToggles { invert = true, music = false, sfx = true });

    /// <summary>
    /// The wrong-class bytes go round in a ring: the game save gets settings, the player data gets
    /// a game save, and the settings get player data. They decode without error, so only a check of
    /// the record's class can reject them.
    /// </summary>
    public static SaveFileCase For(string fileName) => fileName switch
    {
        SaveSystem.GameDataFileName => new(fileName, nameof(GameSave), SaveSystem.LoadData,
            "Save not found in ", " Created new save file.",
            "GameSave(highScore=0, assistedHighScore=0)",
            SaveRecordWriter.Write(new GameSave(1234, 560)), "GameSave(highScore=1234, assistedHighScore=560)",
            SaveRecordWriter.Write(SamplePlayerPref()), nameof(PlayerPref)),
        SaveSystem.PlayerDataFileName => new(fileName, nameof(GameSaves), SaveSystem.LoadPlayerData,
            "PlayerData not found in ", " New save created.",
            "GameSaves(skillPoints=0, skills=[], tutSav=[])",
            SaveRecordWriter.Write(SamplePlayerData()),
            "GameSaves(skillPoints=75, skills=[Warudo,Shield,QTE,ComboUlt], tutSav=[flick,fortify,musicOn])",
            SaveRecordWriter.Write(new GameSave(1234)), nameof(GameSave)),
        SaveSystem.PlayerPrefFileName => new(fileName, nameof(PlayerPref), SaveSystem.LoadPlayerPref,
            "PlayerPref not found in ", " New settings created.",
            "PlayerPref(invert=False, music=True, sfx=True)",
            SaveRecordWriter.Write(SamplePlayerPref()), "PlayerPref(invert=True, music=False, sfx=True)",
            SaveRecordWriter.Write(SamplePlayerData()), nameof(GameSaves)),
        _ => throw new ArgumentOutOfRangeException(nameof(fileName), fileName, null),
    };

    /// <summary>A record as one comparable line; every field shows, so a lost field shows too.</summary>
    public static string Describe(object? record) => record switch
    {
        null => "no record",
        GameSave save => $"GameSave(highScore={save.highScore}, assistedHighScore={save.assistedHighScore})",
        GameSaves saves =>
            $"GameSaves(skillPoints={saves.skillPoints}, skills=[{string.Join(',', saves.unlockedSkillTypeList)}], tutSav={Describe(saves.tutSav)})",
        TutorialSaves t => "[" + string.Join(',', new[]
            {
                (t.flick, "flick"), (t.slow, "slow"), (t.fortify, "fortify"),
                (t.megaBlast, "megaBlast"), (t.sfxOn, "sfxOn"), (t.musicOn, "musicOn"),
            }.Where(f => f.Item1).Select(f => f.Item2)) + "]",
        PlayerPref pref => $"PlayerPref(invert={pref.menuToggles.invert}, music={pref.menuToggles.music}, sfx={pref.menuToggles.sfx})",
        _ => throw new ArgumentException($"not a save record: {record.GetType()}", nameof(record)),
    };
}
