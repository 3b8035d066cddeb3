using System.CommandLine;
using Flickfall.Desktop.Platform;
using Flickfall.Game.Content;
using Flickfall.Host;
using Flickfall.Host.Input;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Startup;

/// <summary>From the command line to a running window: check the options, then hand over to the game window.</summary>
internal static class DesktopProgram
{
    /// <summary>Exit code for a command line we cannot act on.</summary>
    public const int BadCommandLine = 2;

    /// <summary>Exit code for an installation that lacks a file the game ships with.</summary>
    public const int MissingGameFile = 1;

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        Run(args, output, error, null, DataDirectories.Default());

    /// <summary>
    /// Runs the program; the scene registration and the default data folder are parameters so tests can check
    /// the scene name against their own and use a default folder of their own. A null registration registers the
    /// game's scenes with the content options of the command line.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Action<GameHost>? registerScenes, string? defaultDataDirectory)
    {
        var commandLine = new DesktopCommandLine(defaultDataDirectory);
        var parse = commandLine.Parse(args);
        if (DesktopCommandLine.HasErrors(parse))
        {
            foreach (var line in commandLine.DescribeErrors(parse))
            {
                error.WriteLine($"flickfall: {line}");
            }

            error.WriteLine("Run with --help to see the options.");
            return BadCommandLine;
        }

        commandLine.Root.SetAction(result => RunGame(commandLine.Read(result), result.GetResult(commandLine.DataDirectory) != null, result.GetResult(commandLine.Scene) != null, output, error, registerScenes));
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    private static int RunGame(DesktopOptions options, bool dataDirectoryGiven, bool sceneGiven, TextWriter output, TextWriter error, Action<GameHost>? registerScenes)
    {
        var content = options.Content;
        Recording? recording = null;
        string? problem = null;
        if (options.ReplayPath != null)
        {
            // A replay is built with the options it was recorded with.
            recording = Replays.Load(options.ReplayPath, BuildVersion.Text, error, out content, out problem);
        }

        if (problem == null)
        {
            registerScenes ??= host => GameContent.RegisterScenes(host, content!);
            problem = recording != null
                ? Replays.CheckScene(options.ReplayPath!, recording, registerScenes) ?? CheckOutputs(options)
                : (sceneGiven ? CheckScene(options.SceneName, registerScenes) : null) ?? CheckDataFolder(options, dataDirectoryGiven);
        }

        if (problem != null)
        {
            error.WriteLine($"flickfall: {problem}");
            return BadCommandLine;
        }

        if (recording != null && options.Headless)
        {
            return Replays.RunHeadless(recording, BuildVersion.Text, options.FrameLimit, output, error, registerScenes!);
        }

        // The window needs the files shipped beside the program; without one it would stop deep inside raylib.
        if (GameFiles.FirstMissing(AppContext.BaseDirectory) is { } missing)
        {
            error.WriteLine($"flickfall: a game file is missing: '{missing}'. Reinstall the game.");
            return MissingGameFile;
        }

        if (recording != null)
        {
            // A replay plays in a folder of its own and leaves the player's alone.
            return GameWindow.Run(options, BuildVersion.Text, output, error, registerScenes!, recording);
        }

        using var folderLock = DataFolderLock.TryTake(options.DataDirectory, out problem);
        if (folderLock == null)
        {
            error.WriteLine($"flickfall: {problem}");
            return BadCommandLine;
        }

        return GameWindow.Run(options, BuildVersion.Text, output, error, registerScenes!);
    }

    /// <summary>
    /// Null when the session can keep the player's progress in its data folder and no file the session writes
    /// lands inside it; else why not. A folder where the progress cannot be kept stops the program before the
    /// window opens: playing a run whose results vanish is worse than not starting.
    /// </summary>
    private static string? CheckDataFolder(DesktopOptions options, bool dataDirectoryGiven)
    {
        if (options.DataDirectory.Length == 0)
        {
            return "there is no home folder to keep the saves in (HOME is not set, or names a folder that does not exist). Give a folder with --data-dir DIR.";
        }

        return CheckOutputs(options) ?? DesktopCommandLine.PrepareDataDirectory(options.DataDirectory, dataDirectoryGiven);
    }

    /// <summary>Null when no file the session writes (a recording, pictures) lands in the data folder, among the player's files.</summary>
    private static string? CheckOutputs(DesktopOptions options)
    {
        if (options.DataDirectory.Length == 0)
        {
            return null;
        }

        foreach (var (option, path) in new[] { ("--record", options.RecordPath), ("--screenshot", options.ScreenshotPath), ("--shots", options.ShotsDirectory) })
        {
            if (path != null && DesktopCommandLine.IsInside(path, options.DataDirectory))
            {
                return $"{option}: '{path}' is in the data folder '{options.DataDirectory}', where the game keeps its own files. Give a path outside it.";
            }
        }

        return null;
    }

    /// <summary>
    /// Null when the scene exists; asks a throwaway host, so nothing opens for a bad name. Only a name from the
    /// command line is asked about: the default scenes are the game's own, and building the throwaway host costs
    /// the start a few hundredths of a second.
    /// </summary>
    public static string? CheckScene(string sceneName, Action<GameHost> registerScenes)
    {
        var probe = new GameHost();
        registerScenes(probe);
        if (probe.Scenes.HasScene(sceneName))
        {
            return null;
        }

        var known = string.Join(", ", probe.Scenes.SceneNames.Order(StringComparer.Ordinal));
        return $"--scene: there is no scene '{sceneName}'. Scenes: {known}.";
    }
}
