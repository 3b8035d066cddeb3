using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;

namespace Flickfall.Desktop.Tests;

/// <summary>The real program in a real window (under a virtual screen when there is no display).</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>A hung window fails the test instead of holding up the whole run.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_game_runs_120_frames_and_its_screenshot_shows_the_game()
    {
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "No display: DISPLAY is not set and xvfb-run is not installed.");

        var screenshot = Path.Combine(folder, "shot.png");
        var data = Path.Combine(folder, "data");
        var (code, output) = RunProgram(launcher, Path.Combine(AppContext.BaseDirectory, "Flickfall.Desktop.dll"), "--frames", "120", "--screenshot", screenshot, "--data-dir", data);

        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        var header = File.ReadAllBytes(screenshot).AsSpan(0, 24);
        Assert.True(header[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), "a PNG file");
        Assert.Equal(1920, BinaryPrimitives.ReadInt32BigEndian(header[16..20]));
        Assert.Equal(1080, BinaryPrimitives.ReadInt32BigEndian(header[20..24]));

        var (distinctColours, brightest) = SamplePicture(screenshot);
        Assert.True(distinctColours > 20, $"the picture is nearly one colour ({distinctColours} colours sampled)");
        Assert.True(brightest > 0.6f, $"nothing glows in the picture (brightest sample {brightest:0.00})");

        var log = File.ReadAllText(Path.Combine(data, "flickfall.log"));
        Assert.Contains("Quit after 120 frames.", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Without_its_font_file_the_game_says_so_and_still_runs()
    {
        var launcher = DisplayLauncher();
        Skip.If(launcher == null, "No display: DISPLAY is not set and xvfb-run is not installed.");

        // A copy of the program without its assets folder.
        var programFolder = Path.Combine(folder, "program");
        CopyFolder(AppContext.BaseDirectory, programFolder, skip: "assets");
        var screenshot = Path.Combine(folder, "shot.png");
        var (code, output) = RunProgram(launcher, Path.Combine(programFolder, "Flickfall.Desktop.dll"), "--frames", "30", "--screenshot", screenshot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        Assert.Contains("raylib's built-in font", output, StringComparison.Ordinal);
        Assert.True(File.Exists(screenshot));
    }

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

    /// <summary>How to reach a display: directly when one is set, else through xvfb-run; null when neither.</summary>
    private static string[]? DisplayLauncher()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return [];
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "xvfb-run")))
            {
                return ["xvfb-run", "-a"];
            }
        }

        return null;
    }

    private static (int Code, string Output) RunProgram(string[] launcher, string program, params string[] args)
    {
        Assert.True(File.Exists(program), $"the program is built next to the tests ({program})");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath ? hostPath : "dotnet";

        var start = new ProcessStartInfo
        {
            FileName = launcher.Length > 0 ? launcher[0] : dotnet,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program),
        };
        foreach (var a in launcher.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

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
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not quit within {Timeout.TotalSeconds} s");
        }

        process.WaitForExit();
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
            for (var y = 4; y < image.Height; y += 8)
            {
                for (var x = 4; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R << 16) | (c.G << 8) | c.B);
                    brightest = MathF.Max(brightest, ((0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)) / 255f);
                }
            }

            return (colours.Count, brightest);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
