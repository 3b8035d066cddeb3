/*
 * Exercises the desktop command line at two levels. Refusals go through DesktopProgram.Run with
 * string writers for its output, so the exit code and the error text can be checked in process.
 * Accepted options go through DesktopCommandLine alone, where Parse collects errors and Read turns
 * a parse without errors into options, so no window is needed. The tests share a temp folder that
 * the constructor fills with a file and a folder to serve as bad paths.
 */
using Flickfall.Desktop.Startup;
using Flickfall.Game.Content;

namespace Flickfall.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// "taken.png" is a folder despite its name: it satisfies the .png rule, so a row using it
    /// reaches the "is a folder" refusal. "file.txt" stands where a folder or a recording is
    /// expected.
    /// </summary>
    public CommandLineTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
        File.WriteAllText(Path.Combine(folder, "file.txt"), "not a folder");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row gives arguments and a fragment the error text must contain. {folder} becomes the
    /// prepared folder and {missing} a path inside it that is never created. The rows cover
    /// malformed and out-of-range values, wrong kinds of path, options that need or exclude
    /// another, an unknown option and an option without its value.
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
    public void A_bad_value_is_refused_with_exit_code_2_before_anything_opens(string arguments, string expectedInMessage)
    {
        var dataDirectory = Path.Combine(folder, "data");
        // The data directory is given explicitly and does not exist yet, so its absence after the
        // run shows that the refusal came before anything was set up.
        string[] args =
        [
            "--data-dir",
            dataDirectory,
            .. arguments
                .Replace("{missing}", Path.Combine(folder, "missing"), StringComparison.Ordinal)
                .Replace("{folder}", folder, StringComparison.Ordinal)
                .Split(' '),
        ];
        var output = new StringWriter();
        var error = new StringWriter();

        var code = DesktopProgram.Run(args, output, error);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Contains(expectedInMessage, error.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataDirectory), "a refused command line must not create the data directory or its log");
    }

    /// <summary>
    /// The rows fail at different stages: the path is itself a file, a parent of it is a file, the
    /// folder cannot be created, or it exists but takes no writes. The last two rely on /proc,
    /// which refuses new entries, so they are skipped on other systems.
    /// </summary>
    [SkippableTheory]
    [InlineData("{folder}/file.txt", "it is a file", false)]
    [InlineData("{folder}/file.txt/data", "file.txt' is a file, not a folder", false)]
    [InlineData("/proc/flickfall-data", "cannot be created", true)]
    [InlineData("/proc", "cannot be written to", true)]
    public void A_data_folder_that_cannot_keep_the_saves_stops_the_program_with_exit_code_2(string dataDirectory, string reason, bool linuxOnly)
    {
        Skip.If(linuxOnly && !OperatingSystem.IsLinux(), "The case uses /proc, which only Linux has.");
        var path = dataDirectory.Replace("{folder}", folder, StringComparison.Ordinal);

        // Given on the command line, and as the platform's default: the same clear line, one way out each.
        var given = new StringWriter();
        // The last argument is the platform's default folder. Here it must be ignored in favour of
        // --data-dir, and the closing assertion checks that "unused" was never created.
        var givenCode = DesktopProgram.Run(["--data-dir", path], new StringWriter(), given, GameContent.RegisterScenes, Path.Combine(folder, "unused"));
        var byDefault = new StringWriter();
        var defaultCode = DesktopProgram.Run([], new StringWriter(), byDefault, GameContent.RegisterScenes, path);

        Assert.Equal((DesktopProgram.BadCommandLine, DesktopProgram.BadCommandLine), (givenCode, defaultCode));
        foreach (var message in new[] { given.ToString(), byDefault.ToString() })
        {
            // TrimEnd drops the final line break, so a message of exactly one line splits into a
            // single part.
            Assert.Single(message.TrimEnd().Split('\n'));
            Assert.Contains($"'{Path.GetFullPath(path)}'", message, StringComparison.Ordinal);
            Assert.Contains(reason, message, StringComparison.Ordinal);
        }

        // Someone who gave no option has to learn from the message that --data-dir exists.
        Assert.Contains("--data-dir", byDefault.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder, "unused")));
    }

    [Fact]
    public void An_unknown_scene_is_named_with_the_scenes_there_are()
    {
        var error = new StringWriter();

        // The message must repeat the bad name in quotes and list a real scene, so that a typo can
        // be corrected from the message alone.
        var code = DesktopProgram.Run(["--scene", "Nope"], new StringWriter(), error);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Contains("'Nope'", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Main", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Good_values_are_read_as_given()
    {
        var commandLine = new DesktopCommandLine("/default/data");
        var screenshot = Path.Combine(folder, "shot.PNG");
        // Some values are deliberately awkward: a capital X in the size, an upper-case .PNG
        // extension, and a seed of -7 that must be read as a value although it starts with a dash.
        var parse = commandLine.Parse(["--size", "800X600", "--seed", "-7", "--frames", "5", "--scene", "Main", "--fullscreen", "--data-dir", folder, "--screenshot", screenshot, "--autoplay", "--shots", folder, "--debug"]);

        Assert.Empty(parse.Errors);
        var options = commandLine.Read(parse);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(-7, options.Seed);
        Assert.Equal(5, options.FrameLimit);
        Assert.True(options.Fullscreen);
        Assert.Equal(folder, options.DataDirectory);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.True(options.Autoplay);
        Assert.Equal(folder, options.ShotsDirectory);
        Assert.True(options.Debug);
    }

    /// <summary>
    /// Without --scene the default depends on --autoplay: Menu normally, Main for the
    /// demonstration. A scene named explicitly wins over both, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData("", "Menu")]
    [InlineData("--autoplay", "Main")]
    [InlineData("--autoplay --scene Menu", "Menu")]
    [InlineData("--scene SkillTree", "SkillTree")]
    public void The_program_opens_on_the_title_screen_and_the_demonstration_in_the_game(string arguments, string scene)
    {
        var commandLine = new DesktopCommandLine("/default/data");
        // Splitting an empty string would otherwise give one empty argument; RemoveEmptyEntries
        // turns the first row into no arguments at all.
        var parse = commandLine.Parse(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Empty(parse.Errors);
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
        // The default folder is expected in its full form, which on Windows adds a drive to this
        // path.
        Assert.Equal(Path.GetFullPath("/default/data"), options.DataDirectory);
        Assert.False(options.Debug);
        Assert.Null(options.FrameLimit);
        Assert.Null(options.ScreenshotPath);
        Assert.False(options.Fullscreen);
        Assert.False(options.Autoplay);
        Assert.Null(options.ShotsDirectory);
    }
}
