/*
 * Runs the program with --replay on crafted files, devices and pipes, and checks the exit code and
 * what is printed. Crafted writes a well-formed recording in which a test swaps one part for a bad
 * one, with OneFrameThen supplying the frames unless the test has its own. Replay passes the file
 * to DesktopProgram.Run and collects the code and both text streams. All paths but /dev/zero lie
 * in one temporary folder per test, made by the constructor and deleted by Dispose.
 */
using System.Diagnostics;
using System.Text;
using Flickfall.Desktop.Startup;
using Flickfall.Game.Content;

namespace Flickfall.Desktop.Tests;

/// <summary>A recording is a file from anywhere: whatever it holds or is, --replay refuses it with one line or plays it within its limits.</summary>
public sealed class HostileRecordingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileRecordingTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A recording of format 3 written byte by byte, as someone crafting one would.</summary>
    private static byte[] Crafted(string scene = "Menu", string version = "0.1", string[]? fileNames = null, (string, string)[]? options = null, Action<BinaryWriter>? frames = null)
    {
        var bytes = new MemoryStream();
        using var w = new BinaryWriter(bytes);
        // Text is stored as a two-byte length and then its UTF-8 bytes; the length counts bytes,
        // not characters.
        void Text(string text)
        {
            var utf8 = Encoding.UTF8.GetBytes(text);
            w.Write((ushort)utf8.Length);
            w.Write(utf8);
        }

        // A u8 literal goes out as its four bare bytes, whereas BinaryWriter puts a length before
        // a string.
        w.Write("FLKR"u8);
        w.Write((ushort)3);
        w.Write(7);
        Text(scene);
        Text(version);
        w.Write((byte)(fileNames?.Length ?? 0));
        foreach (var name in fileNames ?? [])
        {
            Text(name);
            // A size of one and then that single byte of content, which is the "(1 bytes)" the
            // refusals quote.
            w.Write(1);
            w.Write((byte)0);
        }

        // The default options are ones the game has, so a recording with a fault elsewhere is not
        // turned down for its options instead.
        options ??= [("debug-controls", "0"), ("guided-tutorial", "1")];
        w.Write((byte)options.Length);
        foreach (var (name, value) in options)
        {
            Text(name);
            Text(value);
        }

        (frames ?? (f => OneFrameThen(f, 100)))(w);
        return bytes.ToArray();
    }

    /// <summary>One frame of input, then <paramref name="repeats"/> more of the same.</summary>
    private static void OneFrameThen(BinaryWriter w, long repeats)
    {
        w.Write((byte)2);
        w.Write((byte)8);
        w.Write(100f);
        w.Write(100f);
        w.Write(0u);        // keys
        w.Write((byte)0);   // touches
        w.Write((byte)0);   // no pad
        // A 1 and a count repeat the frame before. The count is written in seven-bit groups, so
        // even 1L << 62 takes only nine bytes. The total is one frame more than the count: 100
        // repeats make the 101 frames the last test expects.
        w.Write((byte)1);
        w.Write7BitEncodedInt64(repeats);
    }

    /// <summary>
    /// The last argument to Run names a data folder that does not exist yet, so a test can tell
    /// from its absence that the run ended before making one.
    /// </summary>
    private (int Code, string Output, string Error) Replay(string path, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopProgram.Run(["--replay", path, "--headless", .. more], output, error, null, Path.Combine(folder, "data"));
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first string picks an arm of the switch in the test below, the second is text the error
    /// must contain. A name without an arm there gets an empty file, as "empty file" does.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "huge count", "more than 5184000 frames" },
        { "overflowing counts", "more than 5184000 frames" },
        { "escape in the scene", "scene '\\u001B[31mRED\\u0007'" },
        { "long scene", "more than the 256 a recording's text may be" },
        { "device name carried", "its file 'con.sav' (1 bytes) is not a plain file name" },
        { "hidden name carried", "its file '.bashrc' (1 bytes) is not a plain file name" },
        { "unknown option", "the option 'god-mode', which this game does not have" },
        { "empty file", "it is empty, or not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_crafted_recording_is_refused_with_exit_code_2_and_one_line(string crafted, string expected)
    {
        var path = Path.Combine(folder, "crafted.rec");
        File.WriteAllBytes(path, crafted switch
        {
            "huge count" => Crafted(frames: w => OneFrameThen(w, 1L << 62)),
            "overflowing counts" => Crafted(frames: w =>
            {
                // These 4,194,305 frames are under the limit of 5,184,000. Adding long.MaxValue -
                // 10 wraps a 64-bit sum to a negative number, and adding it again gives 4,194,283,
                // under the limit once more, so comparing a plain running total would miss the
                // excess.
                OneFrameThen(w, 1L << 22);
                for (var i = 0; i < 4; i++)
                {
                    w.Write((byte)1);
                    w.Write7BitEncodedInt64(long.MaxValue - 10);
                }
            }),
            "escape in the scene" => Crafted(scene: "\u001b[31mRED\u0007"),
            "long scene" => Crafted(scene: new string('M', 300)),
            "device name carried" => Crafted(fileNames: ["con.sav"]),
            "hidden name carried" => Crafted(fileNames: [".bashrc"]),
            "unknown option" => Crafted(options: [("god-mode", "1")]),
            _ => [],
        });

        var (code, output, error) = Replay(path);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Equal("", output);
        // A raw line break from the recording would split the message and fail here.
        var line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', line);
        Assert.False(Directory.Exists(Path.Combine(folder, "data")));
    }

    [SkippableTheory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    public void A_device_or_a_pipe_is_refused_before_it_is_read(string source)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Devices and pipes by these names are Linux's.");
        var path = source;
        if (source == "fifo")
        {
            path = Path.Combine(folder, "pipe.rec");
            // The pipe has to exist before the replay starts. Nobody writes to it, so opening it
            // for reading would block, and /dev/zero never ends; a program that read either would
            // hang.
            using var mkfifo = Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }

        var (code, _, error) = Replay(path);

        Assert.Equal(DesktopProgram.BadCommandLine, code);
        Assert.Contains("not a regular file (a device or a pipe)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Frames_stops_a_headless_replay_early_and_the_content_options_come_from_the_recording()
    {
        var path = Path.Combine(folder, "run.rec");
        // Both values are the opposite of what an empty list of options gives, as the last
        // assertion shows, so a default cannot pass for a recorded value.
        File.WriteAllBytes(path, Crafted(options: [("debug-controls", "1"), ("guided-tutorial", "0")]));

        var (code, output, _) = Replay(path, "--frames", "10");

        Assert.Equal(0, code);
        Assert.Contains("Replay: stopped after 10 of the recording's 101 frames (--frames)", output, StringComparison.Ordinal);
        var recorded = new ContentOptions { DebugControls = true, GuidedTutorial = false }.ToRecorded();
        var read = ContentOptions.FromRecorded(recorded, out _);
        Assert.Equal((true, false), (read!.DebugControls, read.GuidedTutorial));
        Assert.Equal((false, true), (ContentOptions.FromRecorded([], out _)!.DebugControls, ContentOptions.FromRecorded([], out _)!.GuidedTutorial));
    }
}
