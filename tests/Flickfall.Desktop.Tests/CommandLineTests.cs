/*
 * Checks how the desktop program treats its command line: which arguments it refuses, with what
 * message, and what it leaves untouched on disk. The refusal tests call DesktopProgram.Run with
 * string writers and compare the exit code and the error text. The tests of accepted values stop
 * at DesktopCommandLine, calling Parse, checking that it found no errors, and then Read. The
 * constructor lays out a temporary folder with a file and a misleadingly named directory, which
 * the refused paths point at.
 */
using Flickfall.Desktop.Startup;
using Flickfall.Game.Content;

namespace Flickfall.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        // A directory whose name ends in .png gets past a check of the extension and must be
        // caught as a folder. Creating it also creates its parent, which the next line writes
        // into.
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
        File.WriteAllText(Path.Combine(folder, "file.txt"), "not a folder");
    }

    /// <summary>
    /// No check for existence is needed, since the constructor has always created the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each case gives the arguments as one string, split at spaces, and a piece of the message
    /// expected. {folder} exists, {missing} does not, and {long} becomes 300 letters, more than
    /// common file systems allow in one name.
    /// </summary>
    [Theory]
    [InlineData("--size 0x0", "--size")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size -5x100", "--size")]
    [InlineData("--size 1280x720x2", "--size")]
    [InlineData("--size 99999x720", "--size")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--scene Nope", "Nope")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--screenshot {missing}/shot.png", "does not exist")]
    [InlineData("--screenshot {folder}/taken.png", "is a folder")]
    [InlineData("--autoplay --shots {missing}", "does not exist")]
    [InlineData("--autoplay --shots {folder}/file.txt", "is a file")]
    [InlineData("--shots {folder}", "--autoplay")]
    [InlineData("--record {folder}/taken.png", "is a folder")]
    [InlineData("--record {missing}/run.rec", "does not exist")]
    [InlineData("--replay {missing}/run.rec", "there is no file")]
    [InlineData("--replay {folder}/file.txt", "cannot be replayed: it is not a Flickfall recording")]
    [InlineData("--replay {folder}/file.txt --seed 3", "--seed cannot be given with it")]
    [InlineData("--replay {folder}/file.txt --record {folder}/run.rec", "--record cannot be given with it")]
    [InlineData("--headless", "give --replay FILE too")]
    [InlineData("--no-such-option", "'--no-such-option' is not an option. The options are: --help, --version, --data-dir, --size")]
    [InlineData("--size", "--size needs a value (WxH): Window size in pixels, e.g. 1280x720.")]
    [InlineData("@{folder}/file.txt", "'@{folder}/file.txt' is not an option")]
    [InlineData("--version x", "--version takes no value")]
    [InlineData("--record {folder}/con", "is the name of a device on Windows")]
    [InlineData("--screenshot {folder}/NUL.png", "is the name of a device on Windows")]
    [InlineData("--screenshot {folder}/{long}.png", "cannot be written")]
    public void A_bad_value_is_refused_with_exit_code_2_before_anything_opens(string arguments, string expectedInMessage)
    {
        // Named but not created, so that its absence afterwards shows that the refusal came before
        // any start-up work.
        var dataDirectory = Path.Combine(folder, "data");
        string[] args =
        [
            "--data-dir",
            dataDirectory,
            .. arguments
                .Replace("{missing}", Path.Combine(folder, "missing"), StringComparison.Ordinal)
                .Replace("{folder}", folder, StringComparison.Ordinal)
                .Replace("{long}", new string('x', 300), StringComparison.Ordinal)
                .Split(' '),
        ];
        var output = new StringWriter();
        var error = new StringWriter();

        var code = DesktopProgram.Run(args, output, error);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Contains(expectedInMessage.Replace("{folder}", folder, StringComparison.Ordinal), error.ToString(), StringComparison.Ordinal);
        // GetFiles lists files alone, so the directory taken.png does not count; a screenshot
        // written by mistake would.
        Assert.Empty(Directory.GetFiles(folder, "*.png"));
        Assert.False(Directory.Exists(dataDirectory), "a refused command line must not create the data directory or its log");
    }

    /// <summary>
    /// The reason differs by case: the path is itself a file, a parent of it is a file, or the
    /// system refuses to create the folder or to write in it.
    /// </summary>
    [SkippableTheory]
    [InlineData("{folder}/file.txt", "it is a file", false)]
    [InlineData("{folder}/file.txt/data", "file.txt' is a file, not a folder", false)]
    [InlineData("/proc/flickfall-data", "cannot be created", true)]
    [InlineData("/proc", "cannot be written to", true)]
    public void A_data_folder_that_cannot_keep_the_saves_stops_the_program_with_exit_code_2(string dataDirectory, string reason, bool linuxOnly)
    {
        // Elsewhere the case is reported as skipped, rather than passing without having tested
        // anything.
        Skip.If(linuxOnly && !OperatingSystem.IsLinux(), "The case uses /proc, which only Linux has.");
        var path = dataDirectory.Replace("{folder}", folder, StringComparison.Ordinal);

        // Given on the command line, and as the platform's default: the same clear line, one way out each.
        var given = new StringWriter();
        // The last argument is the default data folder. A --data-dir must win over it, so "unused"
        // must not appear on disk, as checked at the end.
        var givenCode = DesktopProgram.Run(["--data-dir", path], new StringWriter(), given, GameContent.RegisterScenes, Path.Combine(folder, "unused"));
        var byDefault = new StringWriter();
        var defaultCode = DesktopProgram.Run([], new StringWriter(), byDefault, GameContent.RegisterScenes, path);

        Assert.Equal((DesktopProgram.BadCommandLine, DesktopProgram.BadCommandLine), (givenCode, defaultCode));
        foreach (var message in new[] { given.ToString(), byDefault.ToString() })
        {
            // The trailing line break is trimmed first; without that, the split would yield a
            // second, empty entry.
            Assert.Single(message.TrimEnd().Split('\n'));
            Assert.Contains($"'{Path.GetFullPath(path)}'", message, StringComparison.Ordinal);
            Assert.Contains(reason, message, StringComparison.Ordinal);
        }

        // A user who gave no option has to learn from the message which one to use.
        Assert.Contains("--data-dir", byDefault.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder, "unused")));
    }

    /// <summary>
    /// The names cover the save itself, a file in a subfolder, a new file at the top and, with ".",
    /// the data folder itself.
    /// </summary>
    [Theory]
    [InlineData("--record", "playerData.sav")]
    [InlineData("--record", "sub/run.rec")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--autoplay --shots", ".")]
    public void An_output_inside_the_data_folder_is_refused_and_the_saves_stay(string option, string name)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "sub"));
        var save = Path.Combine(data, "playerData.sav");
        // Three known bytes stand for a player's save, so that both overwriting and truncating it
        // would show.
        File.WriteAllBytes(save, [1, 2, 3]);
        var error = new StringWriter();

        // The option is split because "--autoplay --shots" must arrive as two arguments. The
        // default folder can be null here, as --data-dir is given.
        var code = DesktopProgram.Run(["--data-dir", data, .. option.Split(' '), Path.Combine(data, name)], new StringWriter(), error, GameContent.RegisterScenes, null);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Contains("is in the data folder", error.ToString(), StringComparison.Ordinal);
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
        // The search goes into subfolders, so a recording started in "sub" would be found as well.
        Assert.Equal([save], Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Without_a_home_folder_the_program_stops_with_one_line_and_writes_nothing()
    {
        var error = new StringWriter();

        // Neither an option nor a default names a data folder, so the program has nowhere to keep
        // saves and must stop.
        var code = DesktopProgram.Run([], new StringWriter(), error, GameContent.RegisterScenes, null);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Equal("flickfall: there is no home folder to keep the saves in (HOME is not set, or names a folder that does not exist). Give a folder with --data-dir DIR.", error.ToString().TrimEnd());
        // Ties the null passed above to the platform code: with no XDG folder and no home, the
        // Linux lookup yields null.
        Assert.Null(DataDirectoriesForLinux(null, ""));
    }

    private static string? DataDirectoriesForLinux(string? xdg, string home) => Platform.DataDirectories.ForLinux(xdg, home);

    [Fact]
    public void A_hundred_thousand_stray_words_get_the_first_few_lines_and_a_count()
    {
        var error = new StringWriter();

        var code = DesktopProgram.Run([.. Enumerable.Range(0, 100_000).Select(i => $"stray{i}")], new StringWriter(), error, GameContent.RegisterScenes, folder);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        var lines = error.ToString().TrimEnd().Split('\n');
        // The two extra lines are the count of errors left out and one closing line, which is why
        // the count is looked for at lines[^2]. If the maximum were 5, there would be 7 lines and
        // the count would read 99995.
        Assert.Equal(DesktopCommandLine.MaximumErrorsShown + 2, lines.Length);
        Assert.Equal($"flickfall: … and {100_000 - DesktopCommandLine.MaximumErrorsShown} more.", lines[^2]);
    }

    [Fact]
    public void An_unknown_scene_is_named_with_the_scenes_there_are()
    {
        var error = new StringWriter();

        var code = DesktopProgram.Run(["--scene", "Nope"], new StringWriter(), error);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Contains("'Nope'", error.ToString(), StringComparison.Ordinal);
        // Main is a scene that does exist, so finding it shows that the message lists the valid
        // choices and does not just repeat the wrong one.
        Assert.Contains("Main", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Good_values_are_read_as_given()
    {
        var commandLine = new DesktopCommandLine("/default/data");
        // The upper-case extension, like the X in 800X600 below, shows that case does not matter
        // in these values.
        var screenshot = Path.Combine(folder, "shot.PNG");
        var parse = commandLine.Parse(["--size", "800X600", "--seed", "-7", "--frames", "5", "--scene", "Main", "--fullscreen", "--data-dir", folder, "--screenshot", screenshot, "--autoplay", "--shots", folder, "--debug"]);

        Assert.Empty(parse.Errors);
        var options = commandLine.Read(parse);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        // A negative seed is valid, and its leading dash must not make it look like an option.
        Assert.Equal(-7, options.Seed);
        Assert.Equal(5, options.FrameLimit);
        Assert.True(options.Fullscreen);
        Assert.Equal(folder, options.DataDirectory);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.True(options.Autoplay);
        Assert.Equal(folder, options.ShotsDirectory);
        Assert.True(options.Debug);
    }

    [Theory]
    [InlineData("", "Menu")]
    [InlineData("--autoplay", "Main")]
    [InlineData("--autoplay --scene Menu", "Menu")]
    [InlineData("--scene SkillTree", "SkillTree")]
    public void The_program_opens_on_the_title_screen_and_the_demonstration_in_the_game(string arguments, string scene)
    {
        var commandLine = new DesktopCommandLine("/default/data");
        // Empty entries are removed so that the first case passes no arguments at all, rather than
        // a single empty one.
        var parse = commandLine.Parse(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Empty(parse.Errors);
        // --autoplay changes just the default scene: with --scene Menu beside it, the named scene
        // wins.
        Assert.Equal(scene, commandLine.Read(parse).SceneName);
    }

    [Fact]
    public void Without_options_the_window_is_1280_by_720_on_the_title_screen_in_the_default_folder()
    {
        var commandLine = new DesktopCommandLine("/default/data");
        var parse = commandLine.Parse([]);

        Assert.Empty(parse.Errors);
        var options = commandLine.Read(parse);
        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Equal("Menu", options.SceneName);
        // Compared as a full path because on Windows a path starting with a slash gains a drive
        // letter.
        Assert.Equal(Path.GetFullPath("/default/data"), options.DataDirectory);
        Assert.False(options.Debug);
        // Null, not zero, stands for no limit given; zero is refused as a value for --frames.
        Assert.Null(options.FrameLimit);
        Assert.Null(options.ScreenshotPath);
        Assert.False(options.Fullscreen);
        Assert.False(options.Autoplay);
        Assert.Null(options.ShotsDirectory);
    }
}
