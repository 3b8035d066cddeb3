using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Startup;

/// <summary>
/// The program's command line. Everything that can be checked without a window is checked here, so a bad
/// value is reported before anything opens.
/// </summary>
internal sealed class DesktopCommandLine
{
    /// <summary>The largest window side we accept; anything bigger is a typo.</summary>
    public const int MaximumWindowSide = 16384;

    /// <summary>Parse errors printed at most; a command line of thousands of stray words gets the first few.</summary>
    public const int MaximumErrorsShown = 5;

    private readonly string? defaultDataDirectory;

    /// <param name="defaultDataDirectory">The data folder when none is given; null when the system has none to offer.</param>
    public DesktopCommandLine(string? defaultDataDirectory)
    {
        this.defaultDataDirectory = defaultDataDirectory;

        DataDirectory.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(value))
            {
                result.AddError("--data-dir needs a folder path.");
            }
        });
        DataDirectory.AcceptLegalFilePathsOnly();

        Size.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string>() ?? "";
            if (!TryParseSize(value, out _, out _, out var error))
            {
                result.AddError(error);
            }
        });

        Scene.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>()))
            {
                result.AddError("--scene needs a scene name.");
            }
        });

        Screenshot.Validators.Add(result =>
        {
            var error = CheckScreenshotPath(result.GetValueOrDefault<string>() ?? "");
            if (error != null)
            {
                result.AddError(error);
            }
        });

        Shots.Validators.Add(result =>
        {
            var error = CheckShotsFolder(result.GetValueOrDefault<string>() ?? "");
            if (error != null)
            {
                result.AddError(error);
            }
        });

        Root = new RootCommand("Flickfall: defend the base by flicking the orb into the meteors.")
        {
            DataDirectory,
            Size,
            Fullscreen,
            Seed,
            Scene,
            Frames,
            Screenshot,
            Autoplay,
            Shots,
            Record,
            Replay,
            Headless,
            Debug,
        };
        Record.Validators.Add(result => AddErrorIfAny(result, CheckWritableFile("--record", result.GetValueOrDefault<string>() ?? "")));
        Replay.Validators.Add(result => AddErrorIfAny(result, CheckReplayFile(result.GetValueOrDefault<string>() ?? "")));
        Root.Validators.Add(result =>
        {
            if (result.GetResult(Shots) != null && !result.GetValue(Autoplay))
            {
                result.AddError("--shots takes its pictures of the demonstration run; give --autoplay too.");
            }

            if (result.GetResult(Replay) == null)
            {
                if (result.GetValue(Headless))
                {
                    result.AddError("--headless plays a recording without a window; give --replay FILE too.");
                }

                return;
            }

            // A replay starts where its recording started and is played by it.
            foreach (var (option, name) in new (Option Option, string Name)[] { (Seed, "--seed"), (Scene, "--scene"), (Autoplay, "--autoplay"), (Record, "--record") })
            {
                if (result.GetResult(option) is { Implicit: false })
                {
                    result.AddError($"--replay plays the recording's own run; {name} cannot be given with it.");
                }
            }
        });
    }

    public Option<string> DataDirectory { get; } = new("--data-dir")
    {
        Description = "Folder for saves and the log (default: the platform's data folder + Flickfall).",
        HelpName = "DIR",
    };

    /// <summary>
    /// An absent Option&lt;string&gt; yields null in spite of its non-nullable type. Read relies on
    /// that to tell "not given" from a value, here and for the path options.
    /// </summary>
    public Option<string> Size { get; } = new("--size")
    {
        Description = "Window size in pixels, e.g. 1280x720.",
        HelpName = "WxH",
    };

    public Option<bool> Fullscreen { get; } = new("--fullscreen")
    {
        Description = "Start in borderless full screen (F11 toggles).",
    };

    // Without a seed every run is new; a seed replays the same waves, for bug reports and comparisons.
    public Option<int?> Seed { get; } = new("--seed")
    {
        Description = "Seed of the game's random numbers (default: a new one each run).",
        HelpName = "N",
        CustomParser = ParseSeed,
    };

    public Option<string> Scene { get; } = new("--scene")
    {
        Description = "Scene to open (default: the title screen; with --autoplay, the game).",
        HelpName = "NAME",
    };

    /// <summary>
    /// Nullable so that an absent option stays null, which means no limit. Zero cannot serve as
    /// that marker, because ParseFrameCount refuses it.
    /// </summary>
    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "Quit after this many frames.",
        HelpName = "N",
        CustomParser = ParseFrameCount,
    };

    public Option<string> Screenshot { get; } = new("--screenshot")
    {
        Description = "On quitting, write the last frame (1920x1080) to this PNG file.",
        HelpName = "FILE",
    };

    /// <summary>
    /// Also changes the default scene in Read, and makes DesktopProgram turn the guided tutorial
    /// off.
    /// </summary>
    public Option<bool> Autoplay { get; } = new("--autoplay")
    {
        Description = "The built-in player plays the game through the mouse: aims, flicks, revives and restarts, run after run.",
    };

    public Option<string> Shots { get; } = new("--shots")
    {
        Description = "With --autoplay: write opening.png, battle.png, megablast.png, break.png, results.png and continue.png (1920x1080) into this folder, then quit.",
        HelpName = "DIR",
    };

    public Option<string> Record { get; } = new("--record")
    {
        Description = "Record the seed and every frame's input into this file, to replay the run later.",
        HelpName = "FILE",
    };

    public Option<string> Replay { get; } = new("--replay")
    {
        Description = "Play a recording back: its seed, its saves and its input (the player's own saves are not touched).",
        HelpName = "FILE",
    };

    public Option<bool> Headless { get; } = new("--headless")
    {
        Description = "With --replay: play the recording without a window, at full speed, and print how it ended.",
    };

    public Option<bool> Debug { get; } = new("--debug")
    {
        Description = "Show the development controls: the debug menu in the pause, the skill tree's debug buttons.",
    };

    public RootCommand Root { get; }

    /// <summary>
    /// Parses the words of the command line as they are: no "@file" response files, which would read any file (or
    /// device) named into the command line.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>The lines that report a parse's errors: the first few, described, and how many more there are.</summary>
    public IEnumerable<string> DescribeErrors(ParseResult parse)
    {
        // The parser lets --version print and end with 0 whatever follows it; it takes no value and stands alone.
        if (IsVersionWithMore(parse))
        {
            yield return "--version takes no value and no other option.";
            yield break;
        }

        var unmatched = new HashSet<string>(parse.UnmatchedTokens, StringComparer.Ordinal);
        var errors = parse.Errors;
        for (var i = 0; i < Math.Min(errors.Count, MaximumErrorsShown); i++)
        {
            yield return Describe(errors[i], unmatched);
        }

        if (errors.Count > MaximumErrorsShown)
        {
            yield return $"… and {errors.Count - MaximumErrorsShown} more.";
        }
    }

    /// <summary>
    /// The error's message, saying what is allowed where the parser's own words only say what was wrong (a
    /// missing value, a word that is no option).
    /// </summary>
    private string Describe(ParseError problem, HashSet<string> unmatched)
    {
        if (problem.SymbolResult is OptionResult { Tokens.Count: 0, Option: var option } && option.Arity.MinimumNumberOfValues > 0)
        {
            return $"{option.Name} needs a value ({option.HelpName}): {option.Description}";
        }

        // The parser names a stray word in quotes.
        var message = problem.Message;
        var open = message.IndexOf('\'', StringComparison.Ordinal);
        var close = message.LastIndexOf('\'', message.Length - 1);
        if (open >= 0 && close > open && unmatched.Contains(message[(open + 1)..close]))
        {
            return $"'{SafeText.ForDisplay(message[(open + 1)..close])}' is not an option. The options are: {OptionNames()}.";
        }

        return SafeText.ForDisplay(message, 4096);
    }

    /// <summary>Whether the parse holds an error (its own, or --version with anything else).</summary>
    public static bool HasErrors(ParseResult parse) => parse.Errors.Count > 0 || IsVersionWithMore(parse);

    private static bool IsVersionWithMore(ParseResult parse) =>
        parse.Tokens.Count > 1 && parse.Tokens.Any(token => token.Value == "--version");

    private string OptionNames()
    {
        var names = new List<string>();
        // Reads the names from Root, so an option added there appears in the message by itself, as
        // do the help and version options that RootCommand brings along.
        foreach (var option in Root.Options)
        {
            if (!option.Hidden)
            {
                names.Add(option.Name);
            }
        }

        return string.Join(", ", names);
    }

    /// <summary>The checked options of a parse without errors.</summary>
    public DesktopOptions Read(ParseResult parse)
    {
        var width = DesktopOptions.DefaultWidth;
        var height = DesktopOptions.DefaultHeight;
        var size = parse.GetValue(Size);
        if (size != null)
        {
            TryParseSize(size, out width, out height, out _);
        }

        var screenshot = parse.GetValue(Screenshot);
        var shots = parse.GetValue(Shots);
        var record = parse.GetValue(Record);
        var replay = parse.GetValue(Replay);
        return new DesktopOptions
        {
            DataDirectory = (parse.GetValue(DataDirectory) ?? defaultDataDirectory) is { } folder ? Path.GetFullPath(folder) : "",
            WindowWidth = width,
            WindowHeight = height,
            SizeGiven = size != null,
            Fullscreen = parse.GetValue(Fullscreen),
            Seed = parse.GetValue(Seed) ?? Random.Shared.Next(),
            SceneName = parse.GetValue(Scene) ?? (parse.GetValue(Autoplay) ? DesktopOptions.AutoplayScene : DesktopOptions.DefaultScene),
            FrameLimit = parse.GetValue(Frames),
            ScreenshotPath = screenshot == null ? null : Path.GetFullPath(screenshot),
            Autoplay = parse.GetValue(Autoplay),
            ShotsDirectory = shots == null ? null : Path.GetFullPath(shots),
            RecordPath = record == null ? null : Path.GetFullPath(record),
            ReplayPath = replay == null ? null : Path.GetFullPath(replay),
            Headless = parse.GetValue(Headless),
            Debug = parse.GetValue(Debug),
        };
    }

    private static void AddErrorIfAny(OptionResult result, string? error)
    {
        if (error != null)
        {
            result.AddError(error);
        }
    }

    private static int? ParseSeed(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Allows a sign but no spaces or thousands separators, and the invariant culture keeps the
        // result the same on every machine. "-5" is accepted; "1,000" and 2147483648, one above
        // the int range, are errors.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            return seed;
        }

        result.AddError($"--seed must be a whole number, not '{text}'.");
        // The value does not matter once an error is added, because Run stops on parse errors
        // before Read is reached.
        return 0;
    }

    /// <summary>A whole number above 0; anything else is an error on the option.</summary>
    private static int? ParseFrameCount(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // A sign is allowed so that "-3" parses and then fails the test above 0, with the same
        // message as "0" or "ten".
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var frames) && frames > 0)
        {
            return frames;
        }

        result.AddError($"--frames must be a whole number above 0, not '{text}'.");
        return null;
    }

    /// <summary>Reads "WxH" (an 'x' or 'X' between two whole numbers above 0).</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string error)
    {
        // On failure the out values are not meaningful: "1280xabc" leaves width at 1280 and height
        // at 0. Callers must go by the return value.
        width = 0;
        height = 0;
        // "1280X720" gives two parts and passes on; "1280" gives one and "1x2x3" three, so both
        // get the shape message.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out height))
        {
            error = $"--size must look like 1280x720, not '{text}'.";
            return false;
        }

        // "-5x720" and "20000x720" have the right shape and fail here with the range message. A
        // number too big for an int, such as 99999999999, has already failed above as a shape
        // error.
        if (width <= 0 || height <= 0 || width > MaximumWindowSide || height > MaximumWindowSide)
        {
            error = $"--size needs a width and a height from 1 to {MaximumWindowSide}, not '{text}'.";
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>Null when a PNG can be written at the path; else why not.</summary>
    public static string? CheckScreenshotPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "--screenshot needs a file name.";
        }

        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot writes a PNG; give a file name ending in .png, not '{path}'.";
        }

        // The checks on the name come first because this one writes a probe file to the disk.
        return CheckWritableFile("--screenshot", path);
    }

    /// <summary>Null when a file can be written at the path (a file there is replaced); else why not.</summary>
    public static string? CheckWritableFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return $"{option} needs a file name.";
        }

        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{path}' is not a usable file path ({e.Message}).";
        }

        if (Directory.Exists(fullPath))
        {
            return $"{option}: '{path}' is a folder; give a file name.";
        }

        if (RecordingLimits.IsDeviceName(Path.GetFileName(fullPath)))
        {
            return $"{option}: '{path}' is the name of a device on Windows; give another file name.";
        }

        return CheckWritableFolder(option, Path.GetDirectoryName(fullPath)) ?? TryWriteFile(option, fullPath);
    }

    /// <summary>
    /// Null when the file itself can be made (a name too long for the folder's file system fails here, not at the
    /// end of the session); a file already there is opened and left as it is.
    /// </summary>
    private static string? TryWriteFile(string option, string fullPath)
    {
        try
        {
            if (File.Exists(fullPath))
            {
                using (new FileStream(fullPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                }
            }
            else
            {
                using (new FileStream(fullPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: '{fullPath}' cannot be written ({e.Message.TrimEnd('.')}).";
        }
    }

    /// <summary>Whether the path is the folder or anything inside it (by full path; case aside where the system ignores it).</summary>
    public static bool IsInside(string path, string folder)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return full.Equals(root, comparison) || full.StartsWith(root + Path.DirectorySeparatorChar, comparison);
    }

    /// <summary>Null when a recording file is there to be read; else why not (its content is checked on loading).</summary>
    public static string? CheckReplayFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "--replay needs a recording file.";
        }

        try
        {
            // File.Exists is false for a folder too, so naming one gives the "no file" message.
            // GetFullPath is the call that can throw on a malformed path.
            return File.Exists(Path.GetFullPath(path)) ? null : $"--replay: there is no file '{path}'.";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--replay: '{path}' is not a usable file path ({e.Message}).";
        }
    }

    /// <summary>Null when the pictures can be written into the folder; else why not.</summary>
    public static string? CheckShotsFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "--shots needs a folder path.";
        }

        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--shots: '{path}' is not a usable folder path ({e.Message}).";
        }

        // Without this test a file at the path would be reported by the next check as a folder
        // that does not exist.
        if (File.Exists(fullPath))
        {
            return $"--shots: '{path}' is a file; give a folder.";
        }

        // The folder must already exist; unlike the data folder it is not created, so parsing
        // leaves no new folders behind.
        return CheckWritableFolder("--shots", fullPath);
    }

    /// <summary>
    /// Null when the game can keep the player's progress in the folder (made if missing); else one line naming
    /// the folder and the reason. Run once the rest of the command line is good, so a refused command line
    /// creates nothing.
    /// </summary>
    public static string? PrepareDataDirectory(string folder, bool givenOnCommandLine)
    {
        // The advice depends on where the folder came from: someone who already used --data-dir
        // needs a different folder, while someone on the default needs to hear of the option.
        var remedy = givenOnCommandLine ? "Give a folder the game can write to." : "Give another one with --data-dir DIR.";
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder '{folder}' is not a usable path ({e.Message.TrimEnd('.')}). {remedy}";
        }

        // The reasons come back without a final full stop, since the sentence built here adds its
        // own before the remedy.
        var reason = WhyFolderIsUnusable(fullPath);
        return reason == null ? null : $"the data folder '{fullPath}' cannot keep the game's saves: {reason}. {remedy}";
    }

    private static string? WhyFolderIsUnusable(string folder)
    {
        if (File.Exists(folder))
        {
            return "it is a file";
        }

        // A file somewhere above the folder would make every save fail with a puzzling message; name it.
        for (var above = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
            {
                return $"'{above}' is a file, not a folder";
            }

            // Walks up from the parent and stops at the nearest folder that exists, as everything
            // above it must be a folder too. For /a/notes.txt/saves, where notes.txt is a file,
            // the first step up finds it and names it.
            if (Directory.Exists(above))
            {
                break;
            }
        }

        try
        {
            // Makes missing parents as well and does nothing if the folder is already there. A
            // folder made here stays, even if the write test after it fails.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be created ({e.Message.TrimEnd('.')})";
        }

        return TryWriteProbe(folder);
    }

    private static string? CheckWritableFolder(string option, string? folder)
    {
        // A null or empty folder is handled here so that callers can pass on what GetDirectoryName
        // returns unchecked.
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return $"{option}: the folder '{folder}' does not exist.";
        }

        var failure = TryWriteProbe(folder);
        return failure == null ? null : $"{option}: the folder '{folder}' cannot be used: {failure}.";
    }

    /// <summary>Null when a file can be made in the folder; else why not. The only sure test is to write there.</summary>
    private static string? TryWriteProbe(string folder)
    {
        // The process id keeps two copies of the program running at once from using the same probe
        // file.
        var probe = Path.Combine(folder, $".flickfall-probe-{Environment.ProcessId}.tmp");
        try
        {
            // The body is empty on purpose: creating the file is the test, and DeleteOnClose
            // removes it when the using block disposes the stream.
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written to ({e.Message.TrimEnd('.')})";
        }
    }
}
