/*
 * Starts the built program as a separate process and judges it from outside, by its exit code,
 * output, log, saves and pictures. RunProgram serves the runs that end by themselves and returns
 * everything they said; RunningProgram keeps a process open while Xdotool sends it mouse and keys,
 * and waits on its log lines. DisplayLauncher decides how a window can be opened, and tests that
 * need one are skipped when it finds no way. The files of a test live in one temporary folder, so
 * a process must have ended before that folder is deleted.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using Raylib_cs;
using Xunit.Abstractions;

namespace Flickfall.Desktop.Tests;

/// <summary>The real program in a real window (under a virtual screen when there is no display).</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>A hung window fails the test instead of holding up the whole run.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>A whole demonstration run, from the first flick to the results, on a slow software display.</summary>
    private static readonly TimeSpan AutoplayTimeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder or the
    /// saves in it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-window-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper testOutput;

    public WindowTests(ITestOutputHelper testOutput)
    {
        this.testOutput = testOutput;
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_program_runs_120_frames_and_its_screenshot_shows_the_title_screen()
    {
        // Null means that no window can be opened; an empty array means that the program can be
        // started directly.
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "No display: DISPLAY is not set and xvfb-run is not installed.");

        var screenshot = Path.Combine(folder, "menu.png");
        var data = Path.Combine(folder, "data");
        // The frame limit makes the program quit by itself, so its exit code can be checked.
        var (code, output) = RunProgram(launcher, Path.Combine(AppContext.BaseDirectory, "Flickfall.Desktop.dll"), Timeout, "--frames", "120", "--screenshot", screenshot, "--data-dir", data);

        // Copied before the first assertion, so a failing run still leaves its picture to look at.
        KeepForLooking(screenshot);
        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        AssertFullSizePng(screenshot);
        Assert.Contains("Scene 'Menu' opened.", output, StringComparison.Ordinal);

        var (distinctColours, brightest) = SamplePicture(screenshot);
        Assert.True(distinctColours > 20, $"the picture is nearly one colour ({distinctColours} colours sampled)");
        // The luminance runs from 0 to 1. Pure green reaches only 0.587, so a sample has to be
        // brighter than that to pass.
        Assert.True(brightest > 0.6f, $"nothing glows in the picture (brightest sample {brightest:0.00})");

        // The log file in the data folder is checked apart from the console output, which shows
        // that --data-dir was followed.
        var log = File.ReadAllText(Path.Combine(data, "flickfall.log"));
        Assert.Contains("Quit after 120 frames.", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void On_the_title_screen_a_click_on_Play_opens_the_game_an_instant_tap_of_Esc_pauses_it_and_F12_saves_a_picture_in_the_data_folder()
    {
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "No display: DISPLAY is not set and xvfb-run is not installed.");
        // xvfb-run started by a test would give the program a display that xdotool, a separate
        // process, does not share; both need the DISPLAY this test process inherited.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "The mouse is driven with xdotool on a display of our own; run the tests under xvfb-run.");
        Skip.If(FindOnPath("xdotool") == null, "xdotool is not installed (Debian: apt-get install xdotool).");

        // The window is 1280x720, the canvas 1920x1080: Play sits at canvas (960, 595), y up.
        // A returning player: a first-time player's game opens on its first lesson, which holds the pause back.
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        Game.Progress.SaveSystem.SaveTutorialData(new Game.Progress.SaveContext(data, new Host.Services.HostLog()), new Game.Progress.TutorialSaves { flick = true, slow = true, fortify = true });
        Game.Progress.SettingsFile.Save(new Game.Progress.SaveContext(data, new Host.Services.HostLog()), new Host.Services.PlayerSettings { FlashingNoticeShown = true });
        var program = Path.Combine(AppContext.BaseDirectory, "Flickfall.Desktop.dll");
        var startedIn = Path.Combine(folder, "started-here");
        Directory.CreateDirectory(startedIn);
        // Far more frames than the test needs: the window stays open until the using declaration
        // disposes of it and kills the process.
        using var game = new RunningProgram(program, startedIn, "--size", "1280x720", "--frames", "100000", "--data-dir", data);
        game.WaitFor("Scene 'Menu' opened.", Timeout);
        // Canvas (960, 595) with y up is 1080 - 595 = 485 from the top; two thirds of (960, 485)
        // is about (640, 323) in the window. With --sync the search waits until the window exists,
        // %1 stands for the window it found, and the button is held for 0.3 s so that frames pass
        // between press and release.
        Xdotool("search", "--sync", "--name", "^Flickfall$", "mousemove", "--window", "%1", "640", "323",
            "mousedown", "1", "sleep", "0.3", "mouseup", "1");
        game.WaitFor("Scene 'Main' opened.", Timeout);
        // An instant tap, down and up within one frame: it must not be lost between two samples.
        Xdotool("search", "--name", "^Flickfall$", "key", "--window", "%1", "--delay", "0", "Escape");
        game.WaitFor("Set Pause Menu", Timeout);

        // raylib's own screenshot key writes into the data folder, never the folder the game was started from.
        Xdotool("search", "--name", "^Flickfall$", "keydown", "--window", "%1", "F12", "sleep", "0.3", "keyup", "--window", "%1", "F12");
        var picture = Path.Combine(data, "screenshot000.png");
        // The picture is awaited by looking for the file, as the key press returns before the
        // program has written it.
        game.WaitUntil(() => File.Exists(picture), "F12 wrote no picture into the data folder", Timeout);
        // The program was started in this empty folder, so a picture saved relative to the working
        // directory would show up here.
        Assert.Empty(Directory.GetFiles(startedIn));
    }

    [SkippableFact]
    public void Quit_on_the_title_ends_the_program_with_0_its_saves_written_and_the_next_start_has_the_settings_back()
    {
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "No display: DISPLAY is not set and xvfb-run is not installed.");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "The mouse is driven with xdotool on a display of our own; run the tests under xvfb-run.");
        Skip.If(FindOnPath("xdotool") == null, "xdotool is not installed (Debian: apt-get install xdotool).");

        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // The same context writes the settings before the start and reads them back after the
        // program has ended.
        var ctx = new Game.Progress.SaveContext(data, new Host.Services.HostLog());
        Game.Progress.SettingsFile.Save(ctx, new Host.Services.PlayerSettings { FlashingNoticeShown = true });
        var program = Path.Combine(AppContext.BaseDirectory, "Flickfall.Desktop.dll");
        int code;
        string said;
        // The results are kept in variables outside this block, because the process object is gone
        // once it closes.
        using (var game = new RunningProgram(program, folder, "--size", "1280x720", "--frames", "100000", "--data-dir", data))
        {
            game.WaitFor("Scene 'Menu' opened.", Timeout);
            // In the 1280x720 window (two thirds of the canvas, y down): Settings, the middle of the master volume's
            // track (50 %), Back, then Quit. The keyboard's way through the same screens is played headless.
            foreach (var (x, y) in new[] { ("640", "553"), ("853", "193"), ("267", "593"), ("640", "627") })
            {
                // The clicks depend on their order, as each one acts on the screen the previous
                // one left. The half second after the release gives the next screen time to open.
                Xdotool("search", "--name", "^Flickfall$", "mousemove", "--window", "%1", x, y, "mousedown", "1", "sleep", "0.3", "mouseup", "1", "sleep", "0.5");
            }

            // Waits for the program to end by itself, since a killed process would say nothing
            // about how Quit behaves.
            code = game.WaitForExit(Timeout);
            said = game.Output();
        }

        Assert.True(code == 0, $"exit code {code}; output:\n{said}");
        Assert.Contains("Quit to desktop.", said, StringComparison.Ordinal);
        var stored = Game.Progress.SettingsFile.Load(ctx);
        // The click in the middle of the track has to be stored as exactly 50, not just near it.
        Assert.Equal(50, stored.MasterVolume);
        Assert.Equal((1280, 720), (stored.Window?.Width, stored.Window?.Height));
        Assert.True(File.Exists(Path.Combine(data, "playerPref.sav")));

        // The next start reads them back.
        var (again, output) = RunProgram(launcher!, program, Timeout, "--frames", "10", "--data-dir", data);
        Assert.True(again == 0, $"exit code {again}; output:\n{output}");
        Assert.Contains("Settings: master 50 %", output, StringComparison.Ordinal);
        // No --size is passed on this start, so a match does not come from the command line.
        Assert.Contains("window 1280x720", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_replays_to_the_scene_it_ended_on_headless_and_in_the_window()
    {
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "No display: DISPLAY is not set and xvfb-run is not installed.");

        // The window draws every text and a player's session records its runs; neither may leave a mark that the
        // recording does not carry.
        var program = Path.Combine(AppContext.BaseDirectory, "Flickfall.Desktop.dll");
        var recording = Path.Combine(folder, "run.rec");
        // Seed and frame count are fixed here; the replays below get neither the scene nor the
        // seed, only the recording.
        var (code, output) = RunProgram(launcher, program, Timeout, "--scene", "Main", "--seed", "7", "--frames", "300", "--record", recording, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit code {code}; output:\n{output}");

        // The program compares the end of the replay itself and reports the result in this
        // sentence, so an exit code of 0 alone is not enough for the test.
        const string Same = "the scene is exactly the one the recording ended on";
        (code, output) = RunProgram([], program, Timeout, "--replay", recording, "--headless");
        // The headless replay gets no launcher, as it opens no window.
        Assert.True(code == 0 && output.Contains(Same, StringComparison.Ordinal), $"headless: exit code {code}; output:\n{output}");
        (code, output) = RunProgram(launcher, program, Timeout, "--replay", recording, "--frames", "310");
        // The limit of 310 leaves ten frames beyond the 300 recorded, so the frame limit does not
        // cut the replay off before its end.
        Assert.True(code == 0 && output.Contains(Same, StringComparison.Ordinal), $"window: exit code {code}; output:\n{output}");
    }

    [SkippableFact]
    public void Without_a_display_the_program_says_so_and_ends_with_1()
    {
        // Here env takes the launcher's place: it sets DISPLAY for the program alone and leaves
        // the variable of the test process untouched.
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is looked for on Linux only.");

        // A display number no one runs: the window library would crash trying to open it.
        var (code, output) = RunProgram(["env", "DISPLAY=:987"], Path.Combine(AppContext.BaseDirectory, "Flickfall.Desktop.dll"), Timeout, "--frames", "10", "--data-dir", Path.Combine(folder, "data"));

        // Exactly 1 is expected, which tells an orderly refusal from a crash with some other code.
        Assert.True(code == 1, $"exit code {code}; output:\n{output}");
        Assert.Contains("The window could not be opened: the display ':987' cannot be reached.", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("assets/fonts/DejaVuSans-Bold.ttf")]
    [InlineData("assets/icon/flickfall-32.png")]
    public void Without_a_file_it_ships_the_program_names_it_in_one_line_and_ends_with_1(string shipped)
    {
        // A copy of the program without one of its files; the check comes before any window, so no display is needed.
        var programFolder = Path.Combine(folder, "program");
        // The file is removed from a copy, because the other tests run the program from the base
        // directory and need it complete there.
        CopyFolder(AppContext.BaseDirectory, programFolder, skip: "");
        var missing = Path.Combine(programFolder, shipped);
        File.Delete(missing);
        var (code, output) = RunProgram([], Path.Combine(programFolder, "Flickfall.Desktop.dll"), Timeout, "--frames", "30", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 1, $"exit code {code}; output:\n{output}");
        // Both output streams are joined before the split, so a stack trace or a second message on
        // either one fails the test.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The line has to hold the full path inside the copied folder, not just the file's name.
        Assert.Contains(Path.GetFullPath(missing), line, StringComparison.Ordinal);
    }

    // The objects whose drawing the pictures' reports are read for.
    private const string HudScore = "InGameUI/ScoreBox/Score";
    /// <summary>
    /// Root names are matched by Drew against the object itself and whatever lies below it:
    /// "ResultsPanel/Title" counts, "ResultsPanelOld" does not.
    /// </summary>
    private const string ResultsPanelRoot = "ResultsPanel";
    private const string ContinueMenuRoot = "ContinueMenu";

    [SkippableFact]
    public void A_demonstration_run_shows_a_live_score_a_mega_blast_and_a_break_loses_the_base_and_shows_one_panel_at_a_time()
    {
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "No display: DISPLAY is not set and xvfb-run is not installed.");

        var shots = Path.Combine(folder, "shots");
        Directory.CreateDirectory(shots);
        // No frame limit is given: the demonstration ends the program itself, and only the longer
        // timeout stops one that does not.
        var (code, output) = RunProgram(launcher, Path.Combine(AppContext.BaseDirectory, "Flickfall.Desktop.dll"), AutoplayTimeout, "--autoplay", "--shots", shots, "--seed", "1", "--data-dir", Path.Combine(folder, "data"));

        var opening = Path.Combine(shots, "opening.png");
        var battle = Path.Combine(shots, "battle.png");
        var results = Path.Combine(shots, "results.png");
        var continueMenu = Path.Combine(shots, "continue.png");
        var megaBlast = Path.Combine(shots, "megablast.png");
        var fortifiedBreak = Path.Combine(shots, "break.png");
        // Called before the exit code is checked, so the pictures taken before a failed run ended
        // are kept as well.
        KeepForLooking(opening, battle, megaBlast, fortifiedBreak, results, continueMenu);
        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        Assert.Contains("Play Combat Music.", output, StringComparison.Ordinal);
        foreach (var picture in new[] { opening, battle, megaBlast, fortifiedBreak, results, continueMenu })
        {
            AssertFullSizePng(picture);
            var (distinctColours, _) = SamplePicture(picture);
            Assert.True(distinctColours > 20, $"{Path.GetFileName(picture)} is nearly one colour ({distinctColours} colours sampled)");
        }

        // Beside each picture the game wrote what its interface drew (ShownFrame): the checks read that.
        var openingShown = ShownFrame.Read(opening);
        var battleShown = ShownFrame.Read(battle);
        var resultsShown = ShownFrame.Read(results);
        var continueShown = ShownFrame.Read(continueMenu);

        // The score is on screen during the battle, and it has moved on since the opening.
        var score = battleShown.OnScreen(HudScore);
        // The score must be drawn, have a text, parse as a whole number and be above zero; a null
        // from OnScreen fails the first pattern.
        Assert.True(score is { Text: { Length: > 0 } digits } && int.TryParse(digits, out var points) && points > 0, $"no score on screen in the battle:\n{battleShown}");
        // An opening that shows no score passes too, because null differs from the battle's text.
        Assert.NotEqual(score.Value.Text, openingShown.OnScreen(HudScore)?.Text);

        // Both pictures were found to be 1920x1080 above, which the comparison relies on. Its grid
        // takes 240 x 135 = 32400 samples, so more than 6480 of them must differ.
        var changed = ChangedShare(battle, results);
        Assert.True(changed > 0.2f, $"the results picture is hardly different from the battle ({changed:P0} of samples changed)");

        // The continue menu takes the results panel's place: the results panel is drawn in its picture and not
        // in the continue menu's, not even dimmed under the menu's backdrop.
        Assert.True(resultsShown.Drew(ResultsPanelRoot), $"the results picture drew no results panel:\n{resultsShown}");
        Assert.True(continueShown.Drew(ContinueMenuRoot), $"the continue picture drew no continue menu:\n{continueShown}");
        Assert.False(continueShown.Drew(ResultsPanelRoot), $"the results panel is drawn with the continue menu:\n{continueShown}");
    }

    /// <summary>What the interface of a picture's frame drew, as the game wrote it beside the picture.</summary>
    private sealed class ShownFrame(string text, List<(string Path, RectangleF Box, float Alpha, string? Text)> rects)
    {
        /// <summary>
        /// Each line to be read has the form: rect, path, x, y, width, height, alpha, and a quoted
        /// text if there is one. For instance, rect Hud/Score 10 20 200 40 1 "350" gives the path
        /// Hud/Score, a 200 by 40 box at (10, 20), alpha 1 and the text 350. Paths must be free of
        /// spaces, since the fields are split on them.
        /// </summary>
        public static ShownFrame Read(string picture)
        {
            var path = Path.ChangeExtension(picture, ".txt");
            Assert.True(File.Exists(path), $"{path} was written beside its picture");
            var text = File.ReadAllText(path);
            var rects = new List<(string, RectangleF, float, string?)>();
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Other lines are not parsed, but they stay in the full text that failure messages
                // print.
                if (!line.StartsWith("rect ", StringComparison.Ordinal))
                {
                    continue;
                }

                var quote = line.IndexOf('"', StringComparison.Ordinal);
                // The quoted text is cut off before the split, because it may contain spaces that
                // would shift the fields.
                var fields = (quote < 0 ? line : line[..quote]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var box = new RectangleF(Number(fields[2]), Number(fields[3]), Number(fields[4]), Number(fields[5]));
                // The range drops the last character, so a line with a text must end in its
                // closing quote. A line without a quote gets null, which differs from an empty
                // text.
                rects.Add((fields[1], box, Number(fields[6]), quote < 0 ? null : line[(quote + 1)..^1]));
            }

            return new ShownFrame(text, rects);
        }

        /// <summary>The drawing of an object, when it was drawn visibly and inside the picture.</summary>
        public (RectangleF Box, string? Text)? OnScreen(string objectPath)
        {
            // The first entry that qualifies wins; one that is nearly transparent or outside the
            // picture is passed over, and a later entry of the same path can still match.
            foreach (var (path, box, alpha, label) in rects)
            {
                if (path == objectPath && alpha > 0.05f && box.IntersectsWith(new RectangleF(0, 0, 1920, 1080)))
                {
                    return (box, label);
                }
            }

            return null;
        }

        /// <summary>Whether anything of an object or of what hangs under it was drawn.</summary>
        public bool Drew(string rootPath) => rects.Exists(r => r.Path == rootPath || r.Path.StartsWith(rootPath + "/", StringComparison.Ordinal));

        /// <summary>
        /// The whole report is returned, so an assertion that prints the frame shows everything the
        /// game wrote.
        /// </summary>
        public override string ToString() => text;

        /// <summary>
        /// The report uses a point for decimals, whatever the culture of the machine that runs the
        /// tests.
        /// </summary>
        private static float Number(string field) => float.Parse(field, CultureInfo.InvariantCulture);
    }

    /// <summary>Copies the pictures next to the tests, where they outlive the temporary folder, and names them in the output.</summary>
    private void KeepForLooking(params string[] pictures)
    {
        // This folder lies beside the test binaries, out of reach of Dispose; a later run
        // overwrites pictures of the same name.
        var keep = Path.Combine(AppContext.BaseDirectory, "autoplay-shots");
        Directory.CreateDirectory(keep);
        foreach (var picture in pictures)
        {
            if (File.Exists(picture))
            {
                var copy = Path.Combine(keep, Path.GetFileName(picture));
                File.Copy(picture, copy, overwrite: true);
                var shown = Path.ChangeExtension(picture, ".txt");
                if (File.Exists(shown))
                {
                    File.Copy(shown, Path.ChangeExtension(copy, ".txt"), overwrite: true);
                }

                testOutput.WriteLine($"Picture: {copy}");
            }
            else
            {
                // A missing picture is only noted here, because this runs before the assertions
                // that explain what went wrong.
                testOutput.WriteLine($"Missing picture: {picture}");
            }
        }
    }

    private static void AssertFullSizePng(string path)
    {
        Assert.True(File.Exists(path), $"{path} was written");
        // A PNG starts with an 8-byte signature, followed by the length and type of the header
        // chunk in 8 more. Width and height come next at offsets 16 and 20, so 24 bytes are
        // enough. A shorter file makes AsSpan throw.
        var header = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.True(header[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), $"{path} is a PNG file");
        Assert.Equal(1920, BinaryPrimitives.ReadInt32BigEndian(header[16..20]));
        Assert.Equal(1080, BinaryPrimitives.ReadInt32BigEndian(header[20..24]));
    }

    /// <summary>The share of samples on a coarse grid whose colour differs clearly between two pictures of the same size.</summary>
    private static float ChangedShare(string first, string second) => ChangedShare(first, second, (0, 0, int.MaxValue, int.MaxValue));

    /// <summary>The same, within a region of the pictures, sampled more finely.</summary>
    private static float ChangedShare(string first, string second, (int X0, int Y0, int X1, int Y1) region)
    {
        // Both images are native memory and are released in the finally block, even when a sample
        // throws.
        var a = Raylib.LoadImage(first);
        var b = Raylib.LoadImage(second);
        try
        {
            // An X1 of int.MaxValue stands for the whole picture, sampled every 8 pixels; any
            // other region is sampled every 2.
            var fine = region.X1 != int.MaxValue;
            return Share(a, region, fine ? 2 : 8, (x, y) =>
            {
                var ca = Raylib.GetImageColor(a, x, y);
                var cb = Raylib.GetImageColor(b, x, y);
                // The three channel differences are added up: grey 100 against grey 108 gives 24
                // and counts as equal, while one step more in any channel gives 25 and counts as
                // changed. This keeps slight shading noise out of the share.
                return Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 24;
            });
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    /// <summary>
    /// Visits one point in the middle of each step-sized cell and returns the share for which
    /// counts is true. X1 and Y1 are exclusive and are cut to the image, while X0 and Y0 are used
    /// as given and must not be negative.
    /// </summary>
    private static float Share(Image image, (int X0, int Y0, int X1, int Y1) region, int step, Func<int, int, bool> counts)
    {
        var hits = 0;
        var total = 0;
        var x1 = Math.Min(region.X1, image.Width);
        var y1 = Math.Min(region.Y1, image.Height);
        for (var y = region.Y0 + (step / 2); y < y1; y += step)
        {
            for (var x = region.X0 + (step / 2); x < x1; x += step)
            {
                hits += counts(x, y) ? 1 : 0;
                total++;
            }
        }

        // A region smaller than half a step, or outside the image, has no samples and gives 0
        // instead of a division by zero.
        return total == 0 ? 0f : hits / (float)total;
    }

    /// <summary>
    /// Copies recursively, leaving out folders named skip at each level. The target must be new,
    /// since File.Copy refuses to overwrite, and must not lie inside the source: it is created
    /// before the subfolders are listed and would be copied into itself without end.
    /// </summary>
    private static void CopyFolder(string from, string to, string skip)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(dir) != skip)
            {
                CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)), skip);
            }
        }
    }

    /// <summary>
    /// Looks for the exact file name in the folders of PATH, in their order, and returns the first
    /// hit; null tells the caller to skip.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs one xdotool command chain to its end, so its sleeps and releases are over when this
    /// returns. The arguments are passed one by one without a shell, which leaves "%1" and "^" as
    /// they are.
    /// </summary>
    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo { FileName = "xdotool", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; if nobody emptied them, a full pipe could
        // block it and the wait below would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Timeout), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {output.Result}{error.Result}");
    }

    /// <summary>The program running on the test's display, its output watched line by line.</summary>
    private sealed class RunningProgram : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the output callbacks on other threads and read by the test, so it is touched
        /// only under the gate. Lines are never removed.
        /// </summary>
        private readonly List<string> lines = [];
        private readonly object gate = new();

        public RunningProgram(string program, string workingDirectory, params string[] args)
        {
            Assert.True(File.Exists(program), $"the program is built next to the tests ({program})");
            // The dotnet command line sets this variable to its own executable, so the program
            // runs on the same installation as the tests; otherwise dotnet is looked up on PATH.
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath ? hostPath : "dotnet";
            var start = new ProcessStartInfo
            {
                FileName = dotnet,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = workingDirectory,
            };
            start.ArgumentList.Add(program);
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            process = new Process { StartInfo = start };
            // Both streams go into one list in the order in which their lines arrive. The handlers
            // are attached before reading begins, so no early line is lost.
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits for a line of the program's log; fails with what it said when the line never comes.</summary>
        public void WaitFor(string line, TimeSpan timeout)
        {
            // One deadline covers the whole wait, however often other lines wake it up.
            var deadline = DateTime.UtcNow + timeout;
            lock (gate)
            {
                // The whole line has to match, not a part of it. As old lines stay in the list, a
                // line that came earlier ends the wait at once, and waiting twice for the same
                // line does not wait for a second one.
                while (!lines.Contains(line))
                {
                    var left = deadline - DateTime.UtcNow;
                    Assert.True(left > TimeSpan.Zero && !process.HasExited, $"the program never said \"{line}\"; it said:\n{string.Join('\n', lines)}");
                    // Wait gives up the gate while it sleeps, which lets Add append a line and
                    // wake it. It sleeps for a second at most, so the end of a silent program is
                    // noticed too; with 0.4 s left it sleeps for 0.4 s.
                    Monitor.Wait(gate, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
                }
            }
        }

        /// <summary>
        /// Serves conditions that no log line announces. The condition is called outside the gate,
        /// and checked again after 200 ms or as soon as a new line arrives.
        /// </summary>
        public void WaitUntil(Func<bool> done, string failure, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (!done())
            {
                Assert.True(DateTime.UtcNow < deadline && !process.HasExited, failure);
                lock (gate)
                {
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(200));
                }
            }
        }

        /// <summary>Waits for the program to end by itself; its exit code, or a failure with what it said.</summary>
        public int WaitForExit(TimeSpan timeout)
        {
            // The timed wait comes first, so that a program that hangs fails here and never
            // reaches the unlimited wait below.
            var exited = process.WaitForExit(timeout);
            lock (gate)
            {
                Assert.True(exited, $"the program did not end; it said:\n{string.Join('\n', lines)}");
            }

            // The wait without a timeout also waits until the redirected output has been read to
            // its end, so a call to Output afterwards gets the last lines.
            process.WaitForExit();
            return process.ExitCode;
        }

        public string Output()
        {
            lock (gate)
            {
                return string.Join('\n', lines);
            }
        }

        /// <summary>
        /// Kills a program that is still running, which is the normal end for a test that does not
        /// quit it. Kill does not wait, so WaitForExit makes sure that the process is gone before
        /// the test's folder is deleted.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            process.Dispose();
        }

        private void Add(string? line)
        {
            // A null marks the end of a stream and is not a line.
            if (line == null)
            {
                return;
            }

            lock (gate)
            {
                lines.Add(line);
                // Wakes the waiting test so that it looks at the list again; PulseAll may only be
                // called while the gate is held.
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>How to reach a display: directly when one is set, else through xvfb-run; null when neither.</summary>
    private static string[]? DisplayLauncher()
    {
        // Windows and macOS open windows without a DISPLAY variable, so the program is started
        // directly there.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return [];
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "xvfb-run")))
            {
                // With -a, xvfb-run picks a free display number itself, so it does not collide
                // with a virtual screen already running.
                return ["xvfb-run", "-a"];
            }
        }

        return null;
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code with all it wrote. A launcher goes in
    /// front of the command: ["xvfb-run", "-a"] gives xvfb-run -a dotnet, the program and its
    /// arguments, while an empty one starts dotnet directly.
    /// </summary>
    private static (int Code, string Output) RunProgram(string[] launcher, string program, TimeSpan timeout, params string[] args)
    {
        Assert.True(File.Exists(program), $"the program is built next to the tests ({program})");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath ? hostPath : "dotnet";

        var start = new ProcessStartInfo
        {
            FileName = launcher.Length > 0 ? launcher[0] : dotnet,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Never the program's own folder: the game finds its files beside itself, from wherever it is started.
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in launcher.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        // Without a launcher dotnet is already the executable being started, and adding it again
        // would hand it to itself as an argument.
        if (launcher.Length > 0)
        {
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Reading starts before the wait, because a program that fills an unread pipe would stop
        // and look as if it hung.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed, since under a launcher the game is a child of the process
            // started here.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not quit within {timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        // Standard output comes first and errors after it, so the order of lines between the two
        // streams is not kept.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Distinct colours on a coarse grid, and the brightest sample's luminance (0..1).</summary>
    private static (int Distinct, float Brightest) SamplePicture(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((1920, 1080), (image.Width, image.Height));
            var colours = new HashSet<int>();
            var brightest = 0f;
            // Starts in the middle of the first 8 by 8 cell and takes one sample per cell, 32400
            // in a full-size picture; details that fall between the points are not seen.
            for (var y = 4; y < image.Height; y += 8)
            {
                for (var x = 4; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Red, green and blue are packed into one number, so the set counts exact
                    // colours; alpha is left out.
                    colours.Add((c.R << 16) | (c.G << 8) | c.B);
                    // The weights add up to 1, so white gives 1 and black 0 after the division by
                    // 255.
                    brightest = MathF.Max(brightest, ((0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)) / 255f);
                }
            }

            return (colours.Count, brightest);
        }
        finally
        {
            // Runs even when the size check above fails, so the native image is released either
            // way.
            Raylib.UnloadImage(image);
        }
    }
}
