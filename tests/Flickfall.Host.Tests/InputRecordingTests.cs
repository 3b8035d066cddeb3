/*
 * Records made-up lists of RawInput into memory through InputRecorder, reads the bytes back with
 * InputRecording.Read and plays them beside the list they came from. Record does the writing,
 * APlayersFrames supplies the session that several tests share, and Describe turns a frame into
 * text so that two can be compared. Other tests damage the bytes, or let the stream fail, and
 * check whether Read keeps the whole frames or refuses with a reason. Upper bounds on the byte
 * count guard the compact storage of waits, drags and held pads.
 */
using System.Numerics;
using Flickfall.Host.Input;
using Flickfall.Host.Services;
using Flickfall.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class InputRecordingTests
{
    /// <summary>
    /// The broken-recording cases look for this file name in the written bytes, so renaming it here
    /// means changing the Patch call there too.
    /// </summary>
    private static readonly RecordingHeader Header = new(42, "Main", "1.2", [new RecordedFile("gameData.save", [1, 2, 3])]);

    /// <summary>A source that hands out a list of frames, then nothing.</summary>
    private sealed class Frames(List<RawInput> frames) : IInputSource
    {
        private int next;

        /// <summary>
        /// The index stops at the last entry, so further calls repeat the last frame. The list must
        /// hold at least one frame, as an empty one would give index -1.
        /// </summary>
        public void Sample(RawInput into) => frames[Math.Min(next++, frames.Count - 1)].CopyTo(into);
    }

    /// <summary>
    /// Called without arguments this is the idle frame: nothing held, pointer at (0, 0) and inside
    /// the picture. Null keys or touches leave the collections empty.
    /// </summary>
    private static RawInput Input(bool down = false, float x = 0, float y = 0, bool pressed = false, bool released = false, bool inPicture = true, Key[]? keys = null, (int, Vector2)[]? touches = null)
    {
        var input = new RawInput { MouseDown = down, MousePosition = new Vector2(x, y), MousePressed = pressed, MouseReleased = released, MouseInPicture = inPicture };
        input.KeysDown.UnionWith(keys ?? []);
        input.Touches.AddRange(touches ?? []);
        return input;
    }

    /// <summary>
    /// Each Sample call pulls one frame from the source and records it, so there is one call per
    /// list entry. With finish false no end is written, as after a crash, and reading the result
    /// gives Complete as false.
    /// </summary>
    private static byte[] Record(List<RawInput> frames, bool finish = true)
    {
        var output = new MemoryStream();
        using (var recorder = new InputRecorder(output, Header, new Frames(frames)))
        {
            var scratch = new RawInput();
            for (var i = 0; i < frames.Count; i++)
            {
                recorder.Sample(scratch);
            }

            if (finish)
            {
                recorder.Finish(0xF1C4F411UL);
            }
        }

        // Taken only once the recorder is disposed; a MemoryStream still gives its bytes after it
        // is closed.
        return output.ToArray();
    }

    /// <summary>
    /// The session is recorded twice: once whole to learn its length, then onto a stream that fails
    /// 40 bytes before that length. Sampling goes on to the last frame and Finish is called as
    /// well, so neither may throw after the failure, and the log must still hold a single error.
    /// </summary>
    [Fact]
    public void A_recording_onto_a_disk_that_fills_stops_with_one_line_and_what_it_took_still_plays()
    {
        var whole = Record(APlayersFrames());
        var kept = new MemoryStream();
        var log = new HostLog();
        var sink = new RecordingLogSink();
        log.AddSink(sink);
        var frames = APlayersFrames();
        // Room for the header and a few frames.
        var disk = new FailingStream(kept) { FailAfterBytes = whole.Length - 40 };
        using (var recorder = new InputRecorder(disk, Header, new Frames(frames), log))
        {
            var scratch = new RawInput();
            foreach (var _ in frames)
            {
                recorder.Sample(scratch);
            }

            recorder.Finish(1);
            Assert.NotNull(recorder.Failure);
        }

        var line = Assert.Single(sink.Errors);
        Assert.StartsWith("The recording stopped after ", line, StringComparison.Ordinal);
        var partial = InputRecording.Read(kept.ToArray(), out var failure);
        Assert.True(partial != null, failure);
        Assert.False(partial.Complete);
        // The 100 idle frames and at least one after them survive, but not all 118.
        Assert.InRange(partial.FrameCount, 101, frames.Count - 1);
    }

    /// <summary>
    /// Keys are sorted because a set promises no order, while touches keep their list order and
    /// must come back in it. Floats print with enough digits to tell any two values apart, so equal
    /// text means equal positions. A new field of RawInput has to be added here, or no test
    /// compares it.
    /// </summary>
    private static string Describe(RawInput i) =>
        $"{i.MouseDown} {i.MousePressed} {i.MouseReleased} {i.MouseInPicture} {i.MousePosition} [{string.Join(",", i.KeysDown.Order())}] [{string.Join(",", i.Touches)}]"
        + $" pad {i.PadConnected} {i.PadStick} {i.PadTrigger} {i.PadButtons} focused {i.WindowFocused}";

    private static RawInput Pad(Vector2 stick, float trigger = 0, PadButtons buttons = PadButtons.None, Key[]? keys = null)
    {
        var input = Input(keys: keys);
        input.PadConnected = true;
        input.PadStick = stick;
        input.PadTrigger = trigger;
        input.PadButtons = buttons;
        return input;
    }

    /// <summary>
    /// <see cref="APlayersFrames"/> as the game wrote them in format 1 (u16 keys, no pad), kept as written: every
    /// recording of that format must still read to the same input.
    /// </summary>
    private const string Format1Recording =
        "RkxLUgEAKgAAAAQATWFpbgMAMS4yAQ0AZ2FtZURhdGEuc2F2ZQMAAAABAgMCCAAAAAAAAAAAAAAAATsBKAILACBwRAAQB0QAAAACCTOzbESaSQVEAAAAAglmRmlEM4MDRAAAAAIJmtllRM28AUQAAAACCc1sYkTN7P9DAAAAAgkAAF9EAGD8QwAAAAIJM5NbRDPT+EMAAAACCWYmWERmRvVDAAAAAgmauVREmrnxQwAAAAIJzUxRRM0s7kMAAAACCQDgTUQAoOpDAAAAAgwA4E1EAKDqQwAAAAIGAAAgQQAAekQAAAACCAAAAAAAAAAAgQAAAggAAAAAAAAAAAAAAgMAAAAAAMhCAABIQwcAAAAAAOFEAAAgQgIIAAAAAAAAAAAAAAEHAAAAAMDfRAAANEICCAAAAAAAAAAAAAAAAQF/dhH0xPEAAAAA";

    /// <summary>
    /// Gives 118 frames: 100 idle, 16 with input and two idle ones at the end. Format1Recording
    /// holds this same session and is compared with it frame by frame, so any change here breaks
    /// that test.
    /// </summary>
    private static List<RawInput> APlayersFrames()
    {
        var frames = new List<RawInput>();
        for (var i = 0; i < 100; i++)
        {
            frames.Add(Input());   // a long wait: stored as a count
        }

        frames.Add(Input(down: true, x: 960.5f, y: 540.25f, pressed: true));
        for (var i = 1; i <= 10; i++)
        {
            // The steps are not whole fractions of a pixel, so rounding in storage would show. The
            // tenth ends at about (823.5, 469.25), where the release follows.
            frames.Add(Input(down: true, x: 960.5f - (i * 13.7f), y: 540.25f - (i * 7.1f)));
        }

        frames.Add(Input(x: 823.5f, y: 469.25f, released: true));
        frames.Add(Input(x: 10, y: 1000, pressed: true, released: true, inPicture: false));   // a tap over the bars
        frames.Add(Input(keys: [Key.P, Key.F11]));
        frames.Add(Input(touches: [(3, new Vector2(100, 200)), (7, new Vector2(1800, 40))]));
        frames.Add(Input(touches: [(7, new Vector2(1790, 45))]));
        frames.Add(Input());
        // Going back to idle counts as the 17th change; this second idle frame only repeats it.
        frames.Add(Input());
        return frames;
    }

    [Fact]
    public void Every_frames_input_comes_back_as_it_was_recorded_and_a_wait_costs_a_count()
    {
        var frames = APlayersFrames();
        var bytes = Record(frames);

        var recording = InputRecording.Read(bytes, out var failure);

        Assert.True(recording != null, failure);
        Assert.Equal(Header.Seed, recording.Header.Seed);
        Assert.Equal("Main", recording.Header.Scene);
        Assert.Equal("1.2", recording.Header.VersionText);
        Assert.Equal([1, 2, 3], Assert.Single(recording.Header.Files).Contents);
        Assert.True(recording.Complete);
        Assert.Equal(frames.Count, recording.FrameCount);
        Assert.Equal(0xF1C4F411UL, recording.EndFingerprint);

        var player = recording.Play();
        // One RawInput is reused for every frame, so a field the player failed to overwrite would
        // keep its old value and show up in the comparison.
        var played = new RawInput();
        foreach (var expected in frames)
        {
            Assert.False(player.Finished);
            player.Sample(played);
            Assert.Equal(Describe(expected), Describe(played));
        }

        Assert.True(player.Finished);
        player.Sample(played);
        Assert.Equal(Describe(Input()), Describe(played));   // nobody touches anything afterwards

        // 100 idle frames are one count; the 17 frames that change carry their input.
        Assert.InRange(bytes.Length, 0, 64 + (17 * 32));
    }

    [Fact]
    public void A_drag_in_the_windows_pixels_costs_a_few_bytes_a_frame_and_comes_back_exactly_with_the_windows_focus()
    {
        var frames = new List<RawInput> { Input(down: true, x: 600, y: 300, pressed: true) };
        for (var i = 1; i <= 200; i++)
        {
            // Whole window pixels through a 1280-wide window's letterbox: 1.5 picture pixels each.
            frames.Add(Input(down: true, x: 600 + (1.5f * (i % 37)), y: 300 - (1.5f * i)));
        }

        frames.Add(Input(down: true, x: 612.3f, y: 0.1f));   // a step no 256th of a pixel makes: a whole frame
        var away = Input(x: 612.3f, y: 0.1f, released: true);
        away.WindowFocused = false;
        frames.Add(away);
        var bytes = Record(frames);

        var recording = InputRecording.Read(bytes, out var failure);
        Assert.True(recording != null, failure);
        var player = recording.Play();
        var played = new RawInput();
        foreach (var expected in frames)
        {
            player.Sample(played);
            Assert.Equal(Describe(expected), Describe(played));
        }

        // That is 1160 bytes: five for each of the 200 steps and 32 for each of three whole
        // frames, the press, the uneven step and the release. Whole frames throughout would need
        // over 3200.
        Assert.InRange(bytes.Length, 0, 64 + (200 * 5) + (3 * 32));   // a whole frame takes 16 or more
    }

    [Fact]
    public void A_pads_stick_trigger_and_buttons_and_every_key_come_back_and_a_pad_held_still_costs_a_count()
    {
        var frames = new List<RawInput> { Input(), Pad(Vector2.Zero) };
        for (var i = 0; i < 50; i++)
        {
            frames.Add(Pad(new Vector2(0.25f, -0.75f), trigger: 1f, buttons: PadButtons.A | PadButtons.Left));   // held still: one count
        }

        frames.Add(Pad(new Vector2(-1f, 0.5f), trigger: 0.3f, buttons: PadButtons.Start | PadButtons.RightShoulder, keys: [Key.Space, Key.D, Key.Up]));
        // Input leaves the pad fields untouched, so after the pad frames the player must also
        // bring back a disconnected pad with stick and buttons at rest.
        frames.Add(Input(keys: Enum.GetValues<Key>()));   // pulled out; every key the game knows held at once
        var bytes = Record(frames);

        var recording = InputRecording.Read(bytes, out var failure);

        Assert.True(recording != null, failure);
        var player = recording.Play();
        var played = new RawInput();
        foreach (var expected in frames)
        {
            player.Sample(played);
            Assert.Equal(Describe(expected), Describe(played));
        }

        // Only five different inputs occur in the 54 frames; 304 bytes leaves no room for storing
        // the 50 held ones one by one.
        Assert.InRange(bytes.Length, 0, 64 + (6 * 40));
    }

    [Fact]
    public void A_recording_of_format_1_still_reads_to_the_frames_it_was_made_of()
    {
        var recording = InputRecording.Read(Convert.FromBase64String(Format1Recording), out var failure);

        Assert.True(recording != null, failure);
        Assert.Equal(0xF1C4F411UL, recording.EndFingerprint);
        var frames = APlayersFrames();
        Assert.Equal(frames.Count, recording.FrameCount);
        var player = recording.Play();
        var played = new RawInput { PadConnected = true, PadButtons = PadButtons.A };   // what came before is no pad of the recording's
        foreach (var expected in frames)
        {
            player.Sample(played);
            Assert.Equal(Describe(expected), Describe(played));
        }
    }

    [Fact]
    public void A_recording_cut_short_by_a_crash_plays_the_frames_it_holds_whole()
    {
        var frames = APlayersFrames();
        var whole = Record(frames, finish: false);
        // No end was written, so these five bytes come off the frame data itself. Read must drop
        // the torn frame without failing, and report the recording as incomplete.
        var cut = whole[..^5];   // the last frame's record is cut in the middle

        var recording = InputRecording.Read(cut, out var failure);

        Assert.True(recording != null, failure);
        Assert.False(recording.Complete);
        Assert.InRange(recording.FrameCount, 100, frames.Count - 1);
    }

    /// <summary>
    /// Each case holds a label, a change to a good recording and a piece of the expected reason.
    /// The changes rely on the layout: four bytes of signature, two of format number with the low
    /// byte first, and an end record in the last ten bytes. The miscount puts 99 just before the
    /// final eight bytes, where the session has 118 frames; 55 goes in where the end record should
    /// begin.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken => new()
    {
        { "not a recording", b => [.. "PNG!"u8.ToArray(), .. b[4..]], "not a Flickfall recording" },
        { "a later format", b => [.. b[..4], 9, 0, .. b[6..]], "format 9" },
        { "a name with a folder", b => Patch(b, "gameData.save", "../../x.save."), "not a plain file name" },
        { "an end that miscounts", b => [.. b[..^9], 99, .. b[^8..]], "holds" },
        { "an unknown record", b => [.. b[..^10], 55, .. b[^10..]], "unknown record 55" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_recording_that_cannot_be_trusted_is_refused_with_the_reason(string what, Func<byte[], byte[]> breakIt, string reason)
    {
        var bytes = breakIt(Record(APlayersFrames()));

        var recording = InputRecording.Read(bytes, out var failure);

        Assert.True(recording == null, what);
        Assert.Contains(reason, failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reserved Windows device names are refused in any letter case, also with an extension or a
    /// space after them, since Windows still takes those for the device. Only the whole stem
    /// counts, so "console.sav" passes although it starts with "con". A final dot and control
    /// characters are refused too.
    /// </summary>
    [Theory]
    [InlineData("gameData.save", true)]
    [InlineData("../gameData.save", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\\b", false)]
    [InlineData(".hidden", false)]
    [InlineData("", false)]
    [InlineData("con", false)]
    [InlineData("NUL.txt", false)]
    [InlineData("com1 .sav", false)]
    [InlineData("LPT9", false)]
    [InlineData("console.sav", true)]
    [InlineData("save.", false)]
    [InlineData("a\u001b[2Jb", false)]
    public void Only_plain_file_names_may_be_carried(string name, bool plain) => Assert.Equal(plain, RecordingLimits.IsPlainFileName(name));

    /// <summary>Swaps a string of the header for one of the same byte length.</summary>
    private static byte[] Patch(byte[] bytes, string from, string to)
    {
        // A string of another length would shift every byte behind it, and the test would then
        // fail for the wrong reason. ASCII gives one byte per character, so comparing string
        // lengths is enough.
        Assert.Equal(from.Length, to.Length);
        var text = System.Text.Encoding.ASCII;
        // If the text is not found the index is -1 and CopyTo throws, so a stale name cannot pass
        // unnoticed.
        var at = bytes.AsSpan().IndexOf(text.GetBytes(from));
        var copy = bytes.ToArray();
        text.GetBytes(to).CopyTo(copy, at);
        return copy;
    }
}
