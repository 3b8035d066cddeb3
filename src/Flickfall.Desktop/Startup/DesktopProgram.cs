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
    public static int Run(string[] args, TextWriter output, TextWriter error, Action<GameHost>? registerScenes, string defaultDataDirectory)
    {
        var commandLine = new DesktopCommandLine(defaultDataDirectory);
        var parse = commandLine.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var problem in parse.Errors)
            {
                error.WriteLine($"flickfall: {commandLine.Describe(problem, parse)}");
            }

            error.WriteLine("Run with --help to see the options.");
            return BadCommandLine;
        }

        commandLine.Root.SetAction(result => RunGame(commandLine.Read(result), result.GetResult(commandLine.DataDirectory) != null, output, error, registerScenes));
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    private static int RunGame(DesktopOptions options, bool dataDirectoryGiven, TextWriter output, TextWriter error, Action<GameHost>? registerScenes)
    {
        // The built-in player plays the game, not its lessons.
        var content = new ContentOptions { DebugControls = options.Debug, GuidedTutorial = !options.Autoplay };
        registerScenes ??= host => GameContent.RegisterScenes(host, content);
        Recording? recording = null;
        string? problem = null;
        if (options.ReplayPath != null)
        {
            recording = Replays.Load(options.ReplayPath, BuildVersion.Text, registerScenes, error, out problem);
        }

        // A folder where the player's progress cannot be kept stops the program before the window opens:
        // playing a run whose results vanish is worse than not starting.
        problem ??= CheckScene(recording?.Header.Scene ?? options.SceneName, registerScenes)
            ?? DesktopCommandLine.PrepareDataDirectory(options.DataDirectory, dataDirectoryGiven);
        if (problem != null)
        {
            error.WriteLine($"flickfall: {problem}");
            return BadCommandLine;
        }

        if (recording != null && options.Headless)
        {
            return Replays.RunHeadless(recording, BuildVersion.Text, output, error, registerScenes);
        }

        // The window needs the files shipped beside the program; without one it would stop deep inside raylib.
        if (GameFiles.FirstMissing(AppContext.BaseDirectory) is { } missing)
        {
            error.WriteLine($"flickfall: a game file is missing: '{missing}'. Reinstall the game.");
            return MissingGameFile;
        }

        return GameWindow.Run(options, BuildVersion.Text, output, error, registerScenes, recording);
    }

    /// <summary>Null when the scene exists; asks a throwaway host, so nothing opens for a bad name.</summary>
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
