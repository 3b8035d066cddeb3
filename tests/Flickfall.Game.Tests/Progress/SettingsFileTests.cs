/*
 * Checks how SettingsFile writes the player's settings to settings.json and reads them back,
 * including from files that are damaged, too large or blocked. A test saves or plants a file in
 * its own SaveFolder, loads it, and checks the values, the log and the files left behind. A load
 * yields usable settings even from a bad file: readable values are kept, others take their
 * defaults, and the backup is used when the main file can't be read at all. Failed saves return
 * false and leave the old file in place.
 */
using System.Text;
using Flickfall.Game.Progress;
using Flickfall.Host.Services;
using Flickfall.Tests.Support;

namespace Flickfall.Game.Tests.Progress;

/// <summary>settings.json: written as the saves are, read back whole, and a bad file gives defaults and is kept.</summary>
public class SettingsFileTests
{
    [Fact]
    public void Every_setting_comes_back_from_the_file_and_a_second_save_keeps_the_first_as_its_backup()
    {
        using var folder = new SaveFolder();
        var settings = new PlayerSettings
        {
            MasterVolume = 35,
            MusicVolume = 0,
            EffectsVolume = 72,
            ScreenShake = 10,
            ReduceFlashing = true,
            FlashingNoticeShown = true,
            WindowMode = WindowMode.Borderless,
            VSync = false,
            FrameCap = 144,
            Window = new WindowPlacement(-40, 30, 1600, 900),
            Language = "tc",
        };

        Assert.True(SettingsFile.Save(folder.Ctx, settings));
        // The same object is changed after the first save, so the main file must hold 36 while the
        // backup still holds 35.
        settings.MasterVolume = 36;
        Assert.True(SettingsFile.Save(folder.Ctx, settings));

        var read = SettingsFile.Load(folder.Ctx);
        // Comparing the encoded text covers each setting the file stores in one step.
        Assert.Equal(SettingsFile.Encode(settings), SettingsFile.Encode(read));
        Assert.Equal(["settings.json", "settings.json.bak"], folder.FileNames());
        Assert.Contains("\"masterVolume\": 35", File.ReadAllText(folder.PathOf("settings.json.bak")), StringComparison.Ordinal);
        Assert.Empty(folder.Sink.Lines);
    }

    /// <summary>
    /// Faults are handled per setting: in the out-of-range case the volume of 250, the cap of 75,
    /// the unknown mode and the 5 by 5 window fall back, yet the music volume of 40 is kept. The
    /// first string is only a label for the case.
    /// </summary>
    [Theory]
    [InlineData("garbage", "not json at all {{")]
    [InlineData("not an object", "[1, 2, 3]")]
    [InlineData("a string where a number goes", """{"masterVolume": "loud", "musicVolume": 40}""")]
    [InlineData("out of range", """{"masterVolume": 250, "musicVolume": 40, "frameCap": 75, "windowMode": "tiny", "window": {"x": 0, "y": 0, "width": 5, "height": 5}}""")]
    [InlineData("a language the game has no texts for", """{"musicVolume": 40, "language": "../../etc"}""")]
    [InlineData("empty", "")]
    public void A_bad_file_gives_defaults_for_what_cannot_be_read_keeps_the_file_and_says_so_once(string what, string text)
    {
        using var folder = new SaveFolder();
        File.WriteAllText(folder.PathOf("settings.json"), text);

        var read = SettingsFile.Load(folder.Ctx);

        var defaults = new PlayerSettings();
        Assert.Equal(defaults.MasterVolume, read.MasterVolume);
        Assert.Equal(defaults.FrameCap, read.FrameCap);
        Assert.Equal(defaults.WindowMode, read.WindowMode);
        Assert.Null(read.Window);
        Assert.Equal("", read.Language);
        // What was readable is kept: the music volume of the files that have one.
        Assert.Equal(text.Contains("musicVolume", StringComparison.Ordinal) ? 40 : 100, read.MusicVolume);
        Assert.True(File.Exists(folder.PathOf("settings.json.corrupt")), what);
        // Even an empty file is kept as a .corrupt copy here, whereas an empty save file stays in
        // place.
        Assert.Equal(text, File.ReadAllText(folder.PathOf("settings.json.corrupt")));
        // One line covers both the fault and the copy, where an unreadable save logs three.
        var line = Assert.Single(folder.Sink.Lines);
        Assert.Equal(LogChannel.Error, line.Channel);
        Assert.Contains("settings.json.corrupt", line.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_file_is_not_read_but_kept_and_a_folder_in_its_place_is_left_alone()
    {
        using var folder = new SaveFolder();
        // The text is valid JSON with a volume of 20, so getting 100 back shows that it was
        // refused for its size and not for its content.
        var huge = new StringBuilder("{\"masterVolume\": 20, \"pad\": \"").Append('x', 200_000).Append("\"}").ToString();
        File.WriteAllText(folder.PathOf("settings.json"), huge);

        Assert.Equal(100, SettingsFile.Load(folder.Ctx).MasterVolume);
        Assert.True(File.Exists(folder.PathOf("settings.json.corrupt")));
        Assert.Single(folder.Sink.Lines);

        folder.Clear();
        File.Delete(folder.PathOf("settings.json.corrupt"));
        // Creating a folder under this name works only because the huge file was moved away and
        // not just copied.
        Directory.CreateDirectory(folder.PathOf("settings.json"));
        Assert.Equal(100, SettingsFile.Load(folder.Ctx).MasterVolume);
        Assert.True(Directory.Exists(folder.PathOf("settings.json")));
        Assert.Single(folder.Sink.Lines);
        // A folder in the file's place makes saving fail with false, and it must not be removed to
        // make room.
        Assert.False(SettingsFile.Save(folder.Ctx, new PlayerSettings()));
        Assert.True(Directory.Exists(folder.PathOf("settings.json")));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_tells_the_player_once_until_a_write_succeeds()
    {
        using var folder = new SaveFolder();
        SettingsFile.Save(folder.Ctx, new PlayerSettings { MasterVolume = 20 });
        var before = File.ReadAllBytes(folder.PathOf("settings.json"));
        // Only the stream is replaced. Both contexts write to the same path and log to the same
        // sink.
        var failing = folder.Ctx with { WriteThrough = _ => new FailingStream() };

        Assert.False(SettingsFile.Save(failing, new PlayerSettings { MasterVolume = 30 }));
        Assert.False(SettingsFile.Save(failing, new PlayerSettings { MasterVolume = 40 }));

        Assert.Equal(before, File.ReadAllBytes(folder.PathOf("settings.json")));
        // The second failure stays silent, and the notice key has its own prefix, apart from the
        // one for saves.
        Assert.Equal(1, failing.Notices.Posted);
        Assert.Equal("notice.settings_failed.disk_full", failing.Notices.LatestKey);
        var line = Assert.Single(folder.Sink.Lines);
        Assert.EndsWith(" The previous settings file was kept.", line.Line, StringComparison.Ordinal);

        // A successful write ends the failed state, which is what logs "is saved again".
        Assert.True(SettingsFile.Save(folder.Ctx, new PlayerSettings { MasterVolume = 50 }));
        Assert.EndsWith("is saved again.", folder.Sink.Lines[^1].Line, StringComparison.Ordinal);
        Assert.Equal(50, SettingsFile.Load(folder.Ctx).MasterVolume);
    }

    [Fact]
    public void An_unreadable_file_falls_back_on_its_backup()
    {
        using var folder = new SaveFolder();
        SettingsFile.Save(folder.Ctx, new PlayerSettings { MasterVolume = 20 });
        SettingsFile.Save(folder.Ctx, new PlayerSettings { MasterVolume = 30 });
        // After two saves the backup holds 20 and the main file 30. These bytes are not JSON, so
        // loading gives 20, neither the lost 30 nor the default of 100.
        File.WriteAllBytes(folder.PathOf("settings.json"), [0xFF, 0x00, 0x13]);

        Assert.Equal(20, SettingsFile.Load(folder.Ctx).MasterVolume);
        Assert.Contains("settings.json.bak", Assert.Single(folder.Sink.Lines).Line, StringComparison.Ordinal);
    }
}
