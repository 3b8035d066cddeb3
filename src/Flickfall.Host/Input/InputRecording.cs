using System.Numerics;
using System.Text;
using Flickfall.Host.Services;

namespace Flickfall.Host.Input;

/// <summary>
/// What a recorded run starts from: the seed, the scene, the version of the game that made it, the files of
/// the data folder that the run reads (saves and settings change how it plays), and the options the game's
/// content was built with (named values the game gives and checks; the host only carries them).
/// </summary>
public sealed record RecordingHeader(int Seed, string Scene, string VersionText, IReadOnlyList<RecordedFile> Files)
{
    /// <summary>Options of the content, in the order given; empty in recordings of format 1, which had none.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Options { get; init; } = [];
}

/// <summary>A file of the data folder as it was when the recording began.</summary>
public sealed record RecordedFile(string Name, byte[] Contents);

/// <summary>
/// The recording file: a header, then the input of every frame, then (when the game closed normally) how many
/// frames there were and the fingerprint of the scene after the last one. Frames whose input equals the
/// previous frame's are stored as a count, so an hour of play takes a few hundred kilobytes.
/// <code>
/// "FLKR" u16 version  i32 seed  str scene  str version  u8 files × (str name, i32 length, bytes)
///        u8 options × (str name, str value)     — from format 3
/// then records: 1 varint n        — n more frames of the same input
///               2 input           — one frame: u8 flags (1 button down, 2 pressed and 4 released since
///                                   the last frame, 8 over the picture, 16 window not focused), f32 x, f32 y, u32 keys,
///                                   u8 touches × (i32 id, f32 x, f32 y),
///                                   u8 pad (1 plugged in) and when plugged in: f32 stick x, f32 stick y,
///                                   f32 trigger, u16 buttons
///               3 varint dx varint dy — from format 4: one frame, the previous frame's input with the mouse
///                                   moved by (dx, dy) 256ths of a pixel (zigzag), where that is exact
///               127 varint frames u64 fingerprint — the end
/// </code>
/// Strings are a u16 byte count and UTF-8; numbers little-endian. Format 1 had u16 keys and no pad, formats 1
/// and 2 no options; they are still read, as a run without a pad with the default options. What a reader
/// accepts is in <see cref="RecordingLimits"/>.
/// </summary>
public static class InputRecording
{
    public const ushort Version = 4;

    /// <summary>The oldest format this game still reads and replays.</summary>
    public const ushort OldestReadable = 1;

    internal const byte SameRecord = 1;
    internal const byte FrameRecord = 2;
    internal const byte MoveRecord = 3;

    /// <summary>A move is written in these parts of a pixel.</summary>
    private const float MoveSteps = 256f;
    internal const byte EndRecord = 127;

    private static readonly byte[] Magic = "FLKR"u8.ToArray();

    internal static void WriteHeader(BinaryWriter writer, RecordingHeader header)
    {
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(header.Seed);
        WriteString(writer, header.Scene);
        WriteString(writer, header.VersionText);
        writer.Write((byte)header.Files.Count);
        foreach (var file in header.Files)
        {
            WriteString(writer, file.Name);
            writer.Write(file.Contents.Length);
            writer.Write(file.Contents);
        }

        writer.Write((byte)header.Options.Count);
        foreach (var (name, value) in header.Options)
        {
            WriteString(writer, name);
            WriteString(writer, value);
        }
    }

    /// <summary>Reads a whole recording; null with the reason when it cannot be used.</summary>
    public static Recording? Read(byte[] bytes, out string failure)
    {
        var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        try
        {
            if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            {
                failure = "it is not a Flickfall recording";
                return null;
            }

            reader.BaseStream.Position = Magic.Length;
            var version = reader.ReadUInt16();
            if (version is < OldestReadable or > Version)
            {
                failure = $"it is a recording of format {version}; this game reads formats {OldestReadable} to {Version}";
                return null;
            }

            var seed = reader.ReadInt32();
            var scene = ReadText(reader, "scene");
            var versionText = ReadText(reader, "version");
            var fileCount = reader.ReadByte();
            if (fileCount > RecordingLimits.MaximumFiles)
            {
                failure = $"it carries {fileCount} files, more than {RecordingLimits.MaximumFiles}";
                return null;
            }

            var files = new List<RecordedFile>(fileCount);
            for (var i = 0; i < fileCount; i++)
            {
                var name = ReadString(reader);
                var length = reader.ReadInt32();
                if (!RecordingLimits.IsPlainFileName(name) || length < 0 || length > RecordingLimits.MaximumFileLength)
                {
                    failure = $"its file '{SafeText.ForDisplay(name)}' ({length} bytes) is not a plain file name of a usable size";
                    return null;
                }

                files.Add(new RecordedFile(name, ReadExactly(reader, length)));
            }

            var options = new List<KeyValuePair<string, string>>();
            var optionCount = version >= 3 ? reader.ReadByte() : 0;
            if (optionCount > RecordingLimits.MaximumOptions)
            {
                failure = $"it carries {optionCount} options, more than {RecordingLimits.MaximumOptions}";
                return null;
            }

            for (var i = 0; i < optionCount; i++)
            {
                options.Add(new(ReadText(reader, "option name"), ReadText(reader, "option value")));
            }

            var header = new RecordingHeader(seed, scene, versionText, files) { Options = options };
            var framesStart = (int)reader.BaseStream.Position;
            var recording = new Recording(header, bytes, framesStart, version);
            return recording.Check(out failure) ? recording : null;
        }
        catch (EndOfStreamException)
        {
            failure = "its header is cut short";
            return null;
        }
        catch (InvalidDataException e)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>A header's text, no longer than <see cref="RecordingLimits.MaximumTextBytes"/>.</summary>
    private static string ReadText(BinaryReader reader, string what)
    {
        var length = reader.ReadUInt16();
        if (length > RecordingLimits.MaximumTextBytes)
        {
            throw new InvalidDataException($"its {what} is {length} bytes long, more than the {RecordingLimits.MaximumTextBytes} a recording's text may be");
        }

        return Encoding.UTF8.GetString(ReadExactly(reader, length));
    }

    internal static void WriteString(BinaryWriter writer, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException("The text is too long for a recording.", nameof(text));
        }

        writer.Write((ushort)bytes.Length);
        writer.Write(bytes);
    }

    internal static string ReadString(BinaryReader reader) => Encoding.UTF8.GetString(ReadExactly(reader, reader.ReadUInt16()));

    private static byte[] ReadExactly(BinaryReader reader, int count)
    {
        var bytes = reader.ReadBytes(count);
        if (bytes.Length != count)
        {
            throw new EndOfStreamException();
        }

        return bytes;
    }

    internal static void WriteFrame(BinaryWriter writer, RawInput input)
    {
        writer.Write(FrameRecord);
        writer.Write(MouseFlags(input));
        writer.Write(input.MousePosition.X);
        writer.Write(input.MousePosition.Y);
        writer.Write(KeyBits(input));
        var touches = Math.Min(input.Touches.Count, RecordingLimits.MaximumTouches);
        writer.Write((byte)touches);
        for (var i = 0; i < touches; i++)
        {
            var (id, position) = input.Touches[i];
            writer.Write(id);
            writer.Write(position.X);
            writer.Write(position.Y);
        }

        writer.Write(input.PadConnected ? PadPlugged : (byte)0);
        if (input.PadConnected)
        {
            writer.Write(input.PadStick.X);
            writer.Write(input.PadStick.Y);
            writer.Write(input.PadTrigger);
            writer.Write((ushort)input.PadButtons);
        }
    }

    /// <summary>
    /// Writes the frame as a move of the mouse when it is the previous frame's input but for the mouse's position,
    /// and the move in 256ths of a pixel gives the new position exactly; false (nothing written) otherwise. A hand
    /// that drags or wanders then costs three bytes or so a frame, not a whole frame's record.
    /// </summary>
    internal static bool TryWriteMove(BinaryWriter writer, RawInput input, RawInput previous)
    {
        if (!SameInput(input, previous, ignoringMouse: true)
            || !StepsOfMove(previous.MousePosition.X, input.MousePosition.X, out var dx)
            || !StepsOfMove(previous.MousePosition.Y, input.MousePosition.Y, out var dy))
        {
            return false;
        }

        writer.Write(MoveRecord);
        writer.Write7BitEncodedInt((dx << 1) ^ (dx >> 31));
        writer.Write7BitEncodedInt((dy << 1) ^ (dy >> 31));
        return true;
    }

    private static bool StepsOfMove(float from, float to, out int steps)
    {
        var exact = (to - from) * MoveSteps;
        steps = 0;
        if (!(MathF.Abs(exact) < 1 << 24) || exact != MathF.Round(exact))
        {
            return false;
        }

        steps = (int)exact;
        return from + (steps / MoveSteps) == to;
    }

    /// <summary>Reads a move of the mouse after its tag and applies it to the previous frame's input; false when it is malformed.</summary>
    internal static bool ReadMove(BinaryReader reader, RawInput into)
    {
        var dx = Unzig(reader.Read7BitEncodedInt());
        var dy = Unzig(reader.Read7BitEncodedInt());
        var moved = into.MousePosition + new Vector2(dx / MoveSteps, dy / MoveSteps);
        if (!float.IsFinite(moved.X) || !float.IsFinite(moved.Y))
        {
            return false;
        }

        into.MousePosition = moved;
        return true;
    }

    private static int Unzig(int value) => (int)((uint)value >> 1) ^ -(value & 1);

    /// <summary>Reads one frame's input, in the recording's format, after its record tag; false when the record is malformed.</summary>
    internal static bool ReadFrame(BinaryReader reader, RawInput into, ushort format)
    {
        var flags = reader.ReadByte();
        var x = reader.ReadSingle();
        var y = reader.ReadSingle();
        var keys = format == 1 ? reader.ReadUInt16() : reader.ReadUInt32();
        var touches = reader.ReadByte();
        if (flags > AllMouseFlags || touches > RecordingLimits.MaximumTouches || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }

        into.MouseDown = (flags & Down) != 0;
        into.MousePressed = (flags & Pressed) != 0;
        into.MouseReleased = (flags & Released) != 0;
        into.MouseInPicture = (flags & InPicture) != 0;
        into.WindowFocused = (flags & Unfocused) == 0;
        into.MousePosition = new Vector2(x, y);
        into.KeysDown.Clear();
        for (var key = 0; key < 32; key++)
        {
            if ((keys & (1u << key)) != 0)
            {
                if (!Enum.IsDefined((Key)key))
                {
                    return false;
                }

                into.KeysDown.Add((Key)key);
            }
        }

        into.Touches.Clear();
        for (var i = 0; i < touches; i++)
        {
            var id = reader.ReadInt32();
            var tx = reader.ReadSingle();
            var ty = reader.ReadSingle();
            if (!float.IsFinite(tx) || !float.IsFinite(ty))
            {
                return false;
            }

            into.Touches.Add((id, new Vector2(tx, ty)));
        }

        return format == 1 ? NoPad(into) : ReadPad(reader, into);
    }

    private static bool NoPad(RawInput into)
    {
        into.PadConnected = false;
        into.PadStick = Vector2.Zero;
        into.PadTrigger = 0;
        into.PadButtons = PadButtons.None;
        return true;
    }

    private static bool ReadPad(BinaryReader reader, RawInput into)
    {
        var pad = reader.ReadByte();
        if (pad > PadPlugged)
        {
            return false;
        }

        if (pad == 0)
        {
            return NoPad(into);
        }

        var stick = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        var trigger = reader.ReadSingle();
        var buttons = reader.ReadUInt16();
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y) || !float.IsFinite(trigger) || (buttons & ~AllPadButtons) != 0)
        {
            return false;
        }

        into.PadConnected = true;
        into.PadStick = stick;
        into.PadTrigger = trigger;
        into.PadButtons = (PadButtons)buttons;
        return true;
    }

    private const byte PadPlugged = 1;
    private const int AllPadButtons = (int)(PadButtons.A | PadButtons.B | PadButtons.X | PadButtons.Y | PadButtons.Start | PadButtons.Back
        | PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right | PadButtons.LeftShoulder | PadButtons.RightShoulder);

    private const byte Down = 1;
    private const byte Pressed = 2;
    private const byte Released = 4;
    private const byte InPicture = 8;
    private const byte Unfocused = 16;
    private const byte AllMouseFlags = Down | Pressed | Released | InPicture | Unfocused;

    private static byte MouseFlags(RawInput input) => (byte)(
        (input.MouseDown ? Down : 0) | (input.MousePressed ? Pressed : 0) | (input.MouseReleased ? Released : 0) | (input.MouseInPicture ? InPicture : 0) | (input.WindowFocused ? 0 : Unfocused));

    internal static uint KeyBits(RawInput input)
    {
        var bits = 0u;
        foreach (var key in input.KeysDown)
        {
            bits |= 1u << (int)key;
        }

        return bits;
    }

    internal static void WriteCount(BinaryWriter writer, long value) => writer.Write7BitEncodedInt64(value);

    internal static long ReadCount(BinaryReader reader) => reader.Read7BitEncodedInt64();

    /// <summary>Whether two frames' inputs are the same (then the second is stored as a count).</summary>
    internal static bool SameInput(RawInput a, RawInput b, bool ignoringMouse = false)
    {
        if (MouseFlags(a) != MouseFlags(b) || (!ignoringMouse && a.MousePosition != b.MousePosition) || KeyBits(a) != KeyBits(b) || a.Touches.Count != b.Touches.Count
            || a.PadConnected != b.PadConnected || a.PadStick != b.PadStick || a.PadTrigger != b.PadTrigger || a.PadButtons != b.PadButtons)
        {
            return false;
        }

        for (var i = 0; i < a.Touches.Count; i++)
        {
            if (a.Touches[i] != b.Touches[i])
            {
                return false;
            }
        }

        return true;
    }
}
