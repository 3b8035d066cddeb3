/*
 * Checks what loading a save file returns, logs and leaves on disk when the file is missing,
 * empty, valid, damaged, hostile or of the wrong class. A test puts bytes into its SaveFolder,
 * loads them through SaveSystem or a SaveFileCase with that folder's context, then compares the
 * record's text description, the lines caught by the sink, and the names and bytes left behind.
 * The theories over file names hold the save kinds to the same rules, while the other tests pick
 * one kind for limits, backups and corrupt copies. Damage builds the broken inputs from valid
 * bytes.
 */
using Flickfall.Game.Progress;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Progress;

public sealed class SaveSystemReadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files and log lines from one
    /// case can't reach the next.
    /// </summary>
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// MemberData looks for the named member on the test class itself, so the shared list is passed
    /// on here.
    /// </summary>
    public static TheoryData<string> AllFiles => SaveFileCase.AllFiles;

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void Missing_file_gives_the_default_record_and_the_not_found_line_and_creates_nothing(string fileName)
    {
        var file = SaveFileCase.For(fileName);
        var path = folder.PathOf(fileName);

        var record = file.Load(folder.Ctx);

        Assert.Equal(file.DefaultRecord, SaveFileCase.Describe(record));
        Assert.Equal([(LogChannel.Error, file.MissingPrefix + path + file.MissingSuffix)], folder.Sink.Lines);
        // Loading only reads: the default record is handed back without being written, so the
        // folder must still be empty.
        Assert.Empty(folder.FileNames());
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void Empty_file_gives_the_default_record_and_the_plain_corrupted_line_and_stays_empty(string fileName)
    {
        var file = SaveFileCase.For(fileName);
        File.WriteAllBytes(folder.PathOf(fileName), []);

        var record = file.Load(folder.Ctx);

        Assert.Equal(file.DefaultRecord, SaveFileCase.Describe(record));
        // An empty file is reported on the plain channel and stays where it is with no .corrupt
        // copy, unlike a file whose bytes can't be decoded.
        Assert.Equal([(LogChannel.Plain, "Corrupted data detected. Created new save file.")], folder.Sink.Lines);
        Assert.Equal([fileName], folder.FileNames());
        Assert.Empty(File.ReadAllBytes(folder.PathOf(fileName)));
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void Valid_file_gives_its_record_without_a_log_line(string fileName)
    {
        var file = SaveFileCase.For(fileName);
        File.WriteAllBytes(folder.PathOf(fileName), file.SampleBytes);

        Assert.Equal(file.SampleRecord, SaveFileCase.Describe(file.Load(folder.Ctx)));
        Assert.Empty(folder.Sink.Lines);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void File_of_another_record_class_gives_no_record_and_is_left_alone(string fileName)
    {
        var file = SaveFileCase.For(fileName);
        var path = folder.PathOf(fileName);
        File.WriteAllBytes(path, file.OtherClassBytes);
        // The backup holds a valid record of the right class, so a null result shows that a
        // readable file of another class does not trigger the fallback.
        File.WriteAllBytes(path + ".bak", file.SampleBytes);

        var record = file.Load(folder.Ctx);

        // Null, not the default record, so a caller can tell a file of the wrong class from a
        // missing or damaged one.
        Assert.Null(record);
        Assert.Equal([(LogChannel.Error, $"{path} holds a {file.OtherClass} record, not a {file.RecordClass}.")],
            folder.Sink.Lines);
        Assert.Equal(file.OtherClassBytes, File.ReadAllBytes(path));
        Assert.Equal([fileName, fileName + ".bak"], folder.FileNames());
    }

    /// <summary>
    /// Pairs each file name with each kind of damage, so a new kind needs a string here and an arm
    /// in Damage, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var fileName in SaveFileCase.FileNames)
        {
            foreach (var damage in new[] { "truncated", "garbage", "oversized", "header only" })
            {
                data.Add(fileName, damage);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_gives_the_default_record_and_is_kept_as_a_corrupt_copy(string fileName, string damage)
    {
        var file = SaveFileCase.For(fileName);
        var path = folder.PathOf(fileName);
        var bytes = Damage(file.SampleBytes, damage);
        File.WriteAllBytes(path, bytes);

        var record = file.Load(folder.Ctx);

        Assert.Equal(file.DefaultRecord, SaveFileCase.Describe(record));
        // Assert.All also passes on an empty list, so the count of three below is what proves that
        // anything was logged.
        Assert.All(folder.Sink.Lines, l => Assert.Equal(LogChannel.Error, l.Channel));
        var lines = folder.Sink.Lines.Select(l => l.Line).ToArray();
        Assert.Equal(3, lines.Length);
        // The rest of this line depends on where decoding stopped, so only the oversized case,
        // whose reason is fixed, is compared in full.
        Assert.StartsWith($"Could not read {path}: ", lines[0], StringComparison.Ordinal);
        Assert.Equal($"Kept the unreadable {path} as {path}.corrupt.", lines[1]);
        Assert.Equal($"No readable save in {path}. Created new save file.", lines[2]);
        if (damage == "oversized")
        {
            Assert.Equal($"Could not read {path}: it is {bytes.Length} bytes, more than the 65536 a save file may hold.", lines[0]);
        }

        // The main file's name is gone, because the file was renamed rather than copied. Despite
        // the "Created new save file" line, loading writes no replacement.
        Assert.Equal([fileName + ".corrupt"], folder.FileNames());
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
    }

    /// <summary>
    /// The limit is inclusive: 65536 bytes are still read, while the oversized case, with 65536
    /// zeros after a valid record, is refused.
    /// </summary>
    [Fact]
    public void File_of_exactly_the_size_limit_is_still_decoded()
    {
        var path = folder.PathOf(SaveSystem.GameDataFileName);
        var bytes = new byte[64 * 1024];
        SaveRecordWriter.Write(new GameSave(5)).CopyTo(bytes, 0);
        File.WriteAllBytes(path, bytes);

        // The decoder stops at the end record; what follows it is never looked at.
        Assert.Equal("GameSave(highScore=5, assistedHighScore=0)", SaveFileCase.Describe(SaveSystem.LoadData(folder.Ctx)));
    }

    /// <summary>
    /// The second value is the exact reason expected in the log, and an empty one means that only
    /// the start of the line is checked. The declared size of 1000 is under the cap of 1024, so
    /// that stream is refused for not fitting its single entry, not for being too large.
    /// </summary>
    public static TheoryData<string, string> HostilePlayerData() => new()
    {
        { nameof(HostileStreams.HugeDeclaredSkillArray), $"the skill list declares {Array.MaxLength} entries, more than the 1024 allowed" },
        { nameof(HostileStreams.HugeDeclaredPrimitiveArray), "" },
        { nameof(HostileStreams.SizeBeyondItems), "the skill list's size 1000 does not fit its 1 entries" },
        { nameof(HostileStreams.DanglingTutorialReference), "" },
        { nameof(HostileStreams.TutorialReferringToRoot), "tutSav holds a GameSaves record, not a TutorialSaves" },
        { nameof(HostileStreams.SkillWithUnknownMetadata), "" },
    };

    [Theory]
    [MemberData(nameof(HostilePlayerData))]
    public void Hostile_player_data_gives_the_default_record(string stream, string reason)
    {
        // The theory passes names instead of byte arrays, which keeps the cases readable in test
        // output. A stream added to the data needs an arm here too, or its case throws.
        var bytes = stream switch
        {
            nameof(HostileStreams.HugeDeclaredSkillArray) => HostileStreams.HugeDeclaredSkillArray(),
            nameof(HostileStreams.HugeDeclaredPrimitiveArray) => HostileStreams.HugeDeclaredPrimitiveArray(),
            nameof(HostileStreams.SizeBeyondItems) => HostileStreams.SizeBeyondItems(),
            nameof(HostileStreams.DanglingTutorialReference) => HostileStreams.DanglingTutorialReference(),
            nameof(HostileStreams.TutorialReferringToRoot) => HostileStreams.TutorialReferringToRoot(),
            nameof(HostileStreams.SkillWithUnknownMetadata) => HostileStreams.SkillWithUnknownMetadata(),
            _ => throw new ArgumentOutOfRangeException(nameof(stream)),
        };
        var path = folder.PathOf(SaveSystem.PlayerDataFileName);
        File.WriteAllBytes(path, bytes);

        var record = SaveSystem.LoadPlayerData(folder.Ctx);

        Assert.Equal("GameSaves(skillPoints=0, skills=[], tutSav=[])", SaveFileCase.Describe(record));
        var first = folder.Sink.Lines[0];
        Assert.Equal(LogChannel.Error, first.Channel);
        Assert.StartsWith($"Could not read {path}: ", first.Line, StringComparison.Ordinal);
        if (reason.Length > 0)
        {
            // Our own check fired, before anything was built from the declared sizes.
            Assert.Equal($"Could not read {path}: {reason}.", first.Line);
        }

        // The refused bytes must survive unchanged in the .corrupt copy.
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
    }

    /// <summary>
    /// The second value completes the log sentence "Using backup … because … {why}", so it has to
    /// match the loader's wording exactly.
    /// </summary>
    public static TheoryData<string, string> MainStatesWithBackup() => new()
    {
        { "missing", "is missing" },
        { "empty", "is empty" },
        { "garbage", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(MainStatesWithBackup))]
    public void Missing_or_bad_main_file_falls_back_to_the_backup(string mainState, string why)
    {
        var path = folder.PathOf(SaveSystem.PlayerDataFileName);
        var backup = SaveRecordWriter.Write(SaveFileCase.SamplePlayerData());
        File.WriteAllBytes(path + ".bak", backup);
        if (mainState != "missing")
        {
            // Damage ignores its input for "garbage", so passing the backup's bytes here does not
            // make the two files alike.
            File.WriteAllBytes(path, mainState == "empty" ? [] : Damage(backup, "garbage"));
        }

        var record = SaveSystem.LoadPlayerData(folder.Ctx);

        Assert.Equal(SaveFileCase.For(SaveSystem.PlayerDataFileName).SampleRecord, SaveFileCase.Describe(record));
        // Only the last line is compared, which leaves room for lines logged earlier about the bad
        // main file itself.
        Assert.Equal((LogChannel.Error, $"Using backup {path}.bak because {path} {why}."), folder.Sink.Lines[^1]);
        Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void Unreadable_main_file_and_backup_give_the_default_record_and_both_are_kept()
    {
        var path = folder.PathOf(SaveSystem.GameDataFileName);
        // The two files are damaged in different ways so that the byte checks below would notice
        // if their copies were swapped.
        var main = Damage(SaveRecordWriter.Write(new GameSave(7)), "truncated");
        var backup = Damage(SaveRecordWriter.Write(new GameSave(6)), "garbage");
        File.WriteAllBytes(path, main);
        File.WriteAllBytes(path + ".bak", backup);

        var record = SaveSystem.LoadData(folder.Ctx);

        Assert.Equal("GameSave(highScore=0, assistedHighScore=0)", SaveFileCase.Describe(record));
        // The names are compared in order, and ".bak.corrupt" sorts before ".corrupt".
        Assert.Equal([SaveSystem.GameDataFileName + ".bak.corrupt", SaveSystem.GameDataFileName + ".corrupt"], folder.FileNames());
        Assert.Equal(main, File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal(backup, File.ReadAllBytes(path + ".bak.corrupt"));
        Assert.Equal((LogChannel.Error, $"No readable save in {path}. Created new save file."), folder.Sink.Lines[^1]);
    }

    [Fact]
    public void An_earlier_corrupt_copy_is_never_overwritten()
    {
        var path = folder.PathOf(SaveSystem.PlayerPrefFileName);
        // Three different contents, so each copy can be traced to its load: the earlier one holds
        // .corrupt, the first load takes .1.corrupt and the second takes .2.corrupt.
        byte[] earlier = [1, 2, 3];
        byte[] later = [4, 5, 6, 7];
        File.WriteAllBytes(path + ".corrupt", earlier);
        File.WriteAllBytes(path, later);

        SaveSystem.LoadPlayerPref(folder.Ctx);
        // The first load moved the bad file away, so this creates a new one under the same name
        // for the second load to set aside.
        File.WriteAllBytes(path, [8]);
        SaveSystem.LoadPlayerPref(folder.Ctx);

        Assert.Equal(earlier, File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal(later, File.ReadAllBytes(path + ".1.corrupt"));
        Assert.Equal([8], File.ReadAllBytes(path + ".2.corrupt"));
        Assert.Contains((LogChannel.Error, $"Kept the unreadable {path} as {path}.2.corrupt."), folder.Sink.Lines);
    }

    [Fact]
    public void A_read_that_uses_the_backup_does_not_write_the_main_file()
    {
        var path = folder.PathOf(SaveSystem.GameDataFileName);
        File.WriteAllBytes(path + ".bak", SaveRecordWriter.Write(new GameSave(3)));

        Assert.Equal("GameSave(highScore=3, assistedHighScore=0)", SaveFileCase.Describe(SaveSystem.LoadData(folder.Ctx)));
        // The main file stays missing until something is saved. A loader that restored it from the
        // backup would add a second name here.
        Assert.Equal([SaveSystem.GameDataFileName + ".bak"], folder.FileNames());
    }

    /// <summary>
    /// Builds a broken variant of a valid record. "truncated" keeps two thirds, rounded down, so
    /// 100 bytes become 66. "garbage" is a fixed run of 200 bytes starting 11, 48, 85, the same on
    /// each run. "oversized" leaves the record intact at the front, so only its length can get it
    /// refused. "header only" needs at least 17 valid bytes, or the range throws.
    /// </summary>
    internal static byte[] Damage(byte[] valid, string damage) => damage switch
    {
        "truncated" => valid[..(valid.Length * 2 / 3)],
        "garbage" => [.. Enumerable.Range(0, 200).Select(i => (byte)(i * 37 + 11))],
        "oversized" => [.. valid, .. new byte[64 * 1024]],
        "header only" => valid[..17],
        _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
    };
}
