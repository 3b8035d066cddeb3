/*
 * Checks that what SaveSystem writes can be loaded again, and that a write which fails or is cut
 * off does not cost the player the earlier save. Most tests save through the folder's context,
 * load the record back and compare its description, then look at the log and the files on disk.
 * Player data takes two kinds of save, skills and tutorial progress, which share one file and must
 * keep each other's part. The failure tests swap the context's WriteThrough for a FailingStream,
 * block the backup's path or hold the file open.
 */
using Flickfall.Game.Progress;
using Flickfall.Host.Services;
using Flickfall.Tests.Support;
using static Flickfall.Game.Progress.PlayerSkills;

namespace Flickfall.Game.Tests.Progress;

public sealed class SaveSystemWriteTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case by xUnit, so reports of failed writes and backups start from
    /// nothing.
    /// </summary>
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string GameDataPath => folder.PathOf(SaveSystem.GameDataFileName);

    private string PlayerDataPath => folder.PathOf(SaveSystem.PlayerDataFileName);

    [Theory]
    [InlineData(0)]
    [InlineData(1234)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void High_score_and_assisted_best_round_trip(int highScore)
    {
        // The complement gives the second field a different value for each input without overflow:
        // 1234 pairs with -1235, and int.MaxValue with int.MinValue. Swapped or dropped fields
        // would show.
        SaveSystem.SaveData(folder.Ctx, highScore, assistedHighScore: ~highScore);

        Assert.Equal($"GameSave(highScore={highScore}, assistedHighScore={~highScore})", SaveFileCase.Describe(SaveSystem.LoadData(folder.Ctx)));
        Assert.Empty(folder.Sink.Lines);
    }

    [Fact]
    public void Player_data_round_trips_every_skill_in_unlock_order_and_every_tutorial_flag()
    {
        // Reversed so that the list differs from the enum's own order. A loader that rebuilt it by
        // walking the enum would fail.
        var everySkill = Enum.GetValues<SkillType>().Reverse().ToList();
        var tutorial = new TutorialSaves { flick = true, slow = true, fortify = true, megaBlast = true, sfxOn = true, musicOn = true };
        // The tutorial flags are saved first, so they reach the loaded record only if
        // SavePlayerData carries them over from the file.
        SaveSystem.SaveTutorialData(folder.Ctx, tutorial);
        SaveSystem.SavePlayerData(folder.Ctx, new PlayerSkills { skillPoints = -3, unlockedSkillTypeList = everySkill });

        var loaded = SaveSystem.LoadPlayerData(folder.Ctx);

        Assert.NotNull(loaded);
        Assert.Equal(everySkill, loaded.unlockedSkillTypeList);
        Assert.Equal(-3, loaded.skillPoints);
        Assert.Equal("[flick,slow,fortify,megaBlast,sfxOn,musicOn]", SaveFileCase.Describe(loaded.tutSav));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Settings_round_trip_and_log_the_save_line(bool invert, bool music, bool sfx)
    {
        SaveSystem.SavePlayerPref(folder.Ctx, new MenuToggles { invert = invert, music = music, sfx = sfx });

        Assert.Equal($"PlayerPref(invert={invert}, music={music}, sfx={sfx})",
            SaveFileCase.Describe(SaveSystem.LoadPlayerPref(folder.Ctx)));
        // A successful save logs this line on the error channel, and the load before this check
        // adds none.
        Assert.Equal([(LogChannel.Error, "SaveSystem.SavePlayerPref Executed.")], folder.Sink.Lines);
    }

    [Fact]
    public void Default_settings_have_music_and_sound_on_and_the_flick_not_inverted()
    {
        var toggles = SaveSystem.InitializedMenuSettings();

        Assert.Equal((false, true, true), (toggles.invert, toggles.music, toggles.sfx));
        // Each call returns a new object, so a caller that changes its toggles does not change the
        // defaults another caller gets.
        Assert.NotSame(toggles, SaveSystem.InitializedMenuSettings());
    }

    [Fact]
    public void Saves_built_from_skills_share_the_skills_list()
    {
        var skills = new PlayerSkills { skillPoints = 4, unlockedSkillTypeList = [SkillType.Warudo] };

        var saves = new GameSaves(skills);

        // The list is shared, not copied: a skill unlocked after this point also shows up in the
        // saves object.
        Assert.Same(skills.unlockedSkillTypeList, saves.unlockedSkillTypeList);
        Assert.Equal(4, saves.skillPoints);
        // The constructor leaves the tutorial progress null. Saving through SavePlayerData is what
        // gives the stored record one, as the next test shows.
        Assert.Null(saves.tutSav);
    }

    [Fact]
    public void Saving_skills_with_no_player_data_file_stores_a_new_tutorial_progress()
    {
        SaveSystem.SavePlayerData(folder.Ctx, new PlayerSkills { skillPoints = 9, unlockedSkillTypeList = [SkillType.Warudo] });

        // The first line comes from looking for existing player data before the write, the second
        // from the save itself, so their order matters.
        Assert.Equal(
        [
            (LogChannel.Error, "PlayerData not found in " + PlayerDataPath + " New save created."),
            (LogChannel.Error, "SaveSystem.SavePlayerData Executed."),
        ], folder.Sink.Lines);
        Assert.Equal("GameSaves(skillPoints=9, skills=[Warudo], tutSav=[])",
            SaveFileCase.Describe(SaveSystem.LoadPlayerData(folder.Ctx)));
    }

    [Fact]
    public void Saving_tutorial_progress_with_no_player_data_file_stores_no_points_and_no_skills()
    {
        SaveSystem.SaveTutorialData(folder.Ctx, new TutorialSaves { slow = true });

        // Unlike SavePlayerData, saving tutorial progress logs no "Executed" line of its own.
        Assert.Equal([(LogChannel.Error, "PlayerData not found in " + PlayerDataPath + " New save created.")],
            folder.Sink.Lines);
        Assert.Equal("GameSaves(skillPoints=0, skills=[], tutSav=[slow])",
            SaveFileCase.Describe(SaveSystem.LoadPlayerData(folder.Ctx)));
    }

    /// <summary>
    /// Each save has to take the other half from the file before rewriting it. Running both orders
    /// catches a save that resets the half it was not given.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skills_and_tutorial_progress_keep_each_other_in_either_order(bool tutorialFirst)
    {
        var skills = new PlayerSkills { skillPoints = 20, unlockedSkillTypeList = [SkillType.Warudo, SkillType.Shield] };
        var tutorial = new TutorialSaves { flick = true, sfxOn = true };
        if (tutorialFirst)
        {
            SaveSystem.SaveTutorialData(folder.Ctx, tutorial);
            SaveSystem.SavePlayerData(folder.Ctx, skills);
        }
        else
        {
            SaveSystem.SavePlayerData(folder.Ctx, skills);
            SaveSystem.SaveTutorialData(folder.Ctx, tutorial);
        }

        Assert.Equal("GameSaves(skillPoints=20, skills=[Warudo,Shield], tutSav=[flick,sfxOn])",
            SaveFileCase.Describe(SaveSystem.LoadPlayerData(folder.Ctx)));
    }

    [Fact]
    public void Saving_over_a_file_of_another_class_keeps_that_file_as_the_backup()
    {
        var other = SaveRecordWriter.Write(new GameSave(77));
        File.WriteAllBytes(PlayerDataPath, other);

        SaveSystem.SaveTutorialData(folder.Ctx, new TutorialSaves { fortify = true });

        Assert.Equal("GameSaves(skillPoints=0, skills=[], tutSav=[fortify])",
            SaveFileCase.Describe(SaveSystem.LoadPlayerData(folder.Ctx)));
        // The other class's record can't be merged, so the save starts from empty player data. The
        // old file is moved to .bak by the normal swap, not set aside as .corrupt.
        Assert.Equal(other, File.ReadAllBytes(PlayerDataPath + ".bak"));
    }

    [Fact]
    public void Each_write_keeps_the_previous_save_as_the_backup_and_leaves_no_temporary_file()
    {
        // After three saves the main file holds 3 and the backup holds 2, while the save of 1 is
        // gone, because just one earlier generation is kept.
        SaveSystem.SaveData(folder.Ctx, 1);
        SaveSystem.SaveData(folder.Ctx, 2);
        SaveSystem.SaveData(folder.Ctx, 3);

        Assert.Equal(SaveRecordWriter.Write(new GameSave(3)), File.ReadAllBytes(GameDataPath));
        Assert.Equal(SaveRecordWriter.Write(new GameSave(2)), File.ReadAllBytes(GameDataPath + ".bak"));
        Assert.Equal([SaveSystem.GameDataFileName, SaveSystem.GameDataFileName + ".bak"], folder.FileNames());
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("half written")]
    public void A_write_cut_off_before_the_swap_leaves_the_previous_save_readable(string tempState)
    {
        SaveSystem.SaveData(folder.Ctx, 10);
        // What a crash between writing the temporary file and swapping it in leaves behind.
        var next = SaveRecordWriter.Write(new GameSave(20));
        // The complete variant matters as much as the half one: even a whole temporary file must
        // not be loaded, because it was never swapped in.
        File.WriteAllBytes(TemporaryFiles.PathFor(GameDataPath), tempState == "complete" ? next : next[..(next.Length / 2)]);

        Assert.Equal("GameSave(highScore=10, assistedHighScore=0)", SaveFileCase.Describe(SaveSystem.LoadData(folder.Ctx)));

        SaveSystem.SaveData(folder.Ctx, 30);
        Assert.Equal("GameSave(highScore=30, assistedHighScore=0)", SaveFileCase.Describe(SaveSystem.LoadData(folder.Ctx)));
        // The planted file has a different name from the one the save of 30 used, so it stays
        // until this clean-up, which must spare the save and its backup.
        TemporaryFiles.RemoveLeftovers(folder.PathOf(""));
        Assert.Equal([SaveSystem.GameDataFileName, SaveSystem.GameDataFileName + ".bak"], folder.FileNames());
        Assert.Empty(folder.Sink.Lines);
    }

    [Fact]
    public void Two_writers_of_one_file_never_share_a_temporary_file_and_leftovers_are_told_from_other_files()
    {
        var first = TemporaryFiles.PathFor(GameDataPath);
        var second = TemporaryFiles.PathFor(GameDataPath);

        Assert.NotEqual(first, second);
        // IsLeftover judges a bare file name, not a path. The .tmp ending alone is not enough, so
        // a user's notes.tmp is not taken for a leftover.
        Assert.True(TemporaryFiles.IsLeftover(Path.GetFileName(first)));
        Assert.False(TemporaryFiles.IsLeftover("notes.tmp"));
        Assert.False(TemporaryFiles.IsLeftover(SaveSystem.GameDataFileName + ".tmp"));
    }

    [Theory]
    [InlineData("full disk", "disk_full")]
    [InlineData("read-only folder", "no_access")]
    [InlineData("folder in place of the backup", "not_written")]
    public void A_failed_write_is_reported_once_until_a_save_succeeds_and_the_old_save_stays(string fault, string reason)
    {
        SaveSystem.SaveData(folder.Ctx, 10);
        var before = File.ReadAllBytes(GameDataPath);
        // The copies made by "with" still report to the folder's sink. The last fault needs no
        // special stream, since the blocking folder alone makes the swap fail.
        var failing = fault switch
        {
            "full disk" => folder.Ctx with { WriteThrough = _ => new FailingStream() },
            "read-only folder" => folder.Ctx with { WriteThrough = _ => new FailingStream(fault: FailingStream.Fault.ReadOnly) },
            _ => folder.Ctx,
        };
        // The swap moves the old save to the backup's place; a folder there makes it fail.
        var blocker = fault == "folder in place of the backup" ? Directory.CreateDirectory(GameDataPath + ".bak") : null;

        SaveSystem.SaveData(failing, 20);
        SaveSystem.SaveData(failing, 21);

        // Two failed saves give one line and one notice, so a game that saves often does not flood
        // the player.
        var line = Assert.Single(folder.Sink.Lines);
        Assert.Equal(LogChannel.Error, line.Channel);
        Assert.StartsWith($"Could not write {GameDataPath}: ", line.Line, StringComparison.Ordinal);
        Assert.EndsWith(" The previous save was kept.", line.Line, StringComparison.Ordinal);
        Assert.Equal(1, failing.Notices.Posted);
        Assert.Equal("notice.save_failed." + reason, failing.Notices.LatestKey);
        Assert.Equal(before, File.ReadAllBytes(GameDataPath));
        // A failed write must also remove its own temporary file.
        Assert.DoesNotContain(Directory.GetFiles(folder.PathOf("")), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        blocker?.Delete();
        // This success ends the silence and logs "is saved again", after which a new failure may
        // be reported.
        SaveSystem.SaveData(folder.Ctx, 22);
        SaveSystem.SaveData(failing, 23);
        Assert.Equal($"{GameDataPath} is saved again.", folder.Sink.Lines[1].Line);
        // With a failing stream, the save of 23 fails again and adds a third line. With the
        // blocker deleted, failing is the ordinary context, so that save succeeds and the count
        // stays at 2.
        Assert.Equal(blocker == null ? 3 : 2, folder.Sink.Lines.Count);
    }

    [Fact]
    public void A_save_another_program_holds_is_tried_again_then_left_in_place_never_taken_for_corruption()
    {
        SaveSystem.SaveData(folder.Ctx, 10);
        var waits = 0;
        // FileShare.None makes other opens of the file fail until this handle is disposed, which
        // stands in for another program.
        using (new FileStream(GameDataPath, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            // The wait is passed in as a callback, so the retries are counted without real delay.
            // Three waits are expected for the argument 3.
            Assert.Equal(FileReadStatus.InUse, SaveFileStore.ReadWhole(GameDataPath, 3, _ => waits++).Status);
            SaveSystem.LoadData(folder.Ctx);
        }

        Assert.Equal(3, waits);
        // No .corrupt name may appear: setting aside a file that is merely busy would lose a good
        // save, which the load below still finds.
        Assert.Equal([SaveSystem.GameDataFileName], folder.FileNames());
        Assert.Contains(folder.Sink.Errors, line => line == $"Could not read {GameDataPath}: another program is using it. It was left as it is.");
        Assert.Equal("GameSave(highScore=10, assistedHighScore=0)", SaveFileCase.Describe(SaveSystem.LoadData(folder.Ctx)));
    }

    [Fact]
    public void Saving_after_a_corrupt_file_was_moved_aside_keeps_the_corrupt_copy()
    {
        byte[] garbage = [0, 1, 2, 3, 4, 5];
        File.WriteAllBytes(PlayerDataPath, garbage);

        // This save first reads the garbage, moves it to .corrupt and then writes. The second save
        // replaces only the main file and the backup, so the corrupt copy survives.
        SaveSystem.SavePlayerData(folder.Ctx, new PlayerSkills { skillPoints = 1 });
        SaveSystem.SavePlayerData(folder.Ctx, new PlayerSkills { skillPoints = 2 });

        Assert.Equal(garbage, File.ReadAllBytes(PlayerDataPath + ".corrupt"));
        Assert.Equal("GameSaves(skillPoints=2, skills=[], tutSav=[])",
            SaveFileCase.Describe(SaveSystem.LoadPlayerData(folder.Ctx)));
    }

    [Fact]
    public void Writing_creates_a_missing_data_directory()
    {
        // A context on a folder that does not exist yet, sharing the first one's log.
        var nested = new SaveContext(folder.PathOf("not yet there"), folder.Ctx.Log);

        SaveSystem.SaveData(nested, 5);

        Assert.Equal("GameSave(highScore=5, assistedHighScore=0)", SaveFileCase.Describe(SaveSystem.LoadData(nested)));
    }
}
