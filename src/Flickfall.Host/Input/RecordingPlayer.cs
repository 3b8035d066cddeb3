/*
 * Turns checked recording bytes into one input state per sample. Each Sample call repeats the held
 * state or reads the next record into it, then copies it to the caller, so the stream only moves
 * forward. Once the counted frames are used up, input comes from the follow-up source, or from the
 * last state with its presses, touches, keys and pad input cleared.
 */
using System.Numerics;
using System.Text;

namespace Flickfall.Host.Input;

/// <summary>Plays a recording's frames back as the host's input, one frame per sample.</summary>
public sealed class RecordingPlayer : IInputSource
{
    private readonly BinaryReader reader;
    private readonly RawInput current = new();
    private readonly IInputSource? afterwards;
    private readonly long frameCount;
    private readonly ushort format;
    /// <summary>
    /// Samples still owed to the last repeat record; while above zero, the stream is not read.
    /// </summary>
    private long sameLeft;

    internal RecordingPlayer(byte[] bytes, int framesStart, ushort format, long frameCount, IInputSource? afterwards)
    {
        this.format = format;
        reader = new BinaryReader(new MemoryStream(bytes, framesStart, bytes.Length - framesStart, writable: false));
        this.frameCount = frameCount;
        this.afterwards = afterwards;
    }

    /// <summary>Frames played so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => Frames >= frameCount;

    public void Sample(RawInput into)
    {
        // Stopping by count keeps the reader from reaching the end record, or the torn last record
        // of a recording that was cut short.
        if (Finished)
        {
            if (afterwards != null)
            {
                afterwards.Sample(into);
            }
            else
            {
                // Nobody touches anything after the recording ends.
                current.MouseDown = current.MousePressed = current.MouseReleased = false;
                current.Touches.Clear();
                current.KeysDown.Clear();
                current.PadStick = Vector2.Zero;
                current.PadTrigger = 0;
                current.PadButtons = PadButtons.None;
                current.CopyTo(into);
            }

            return;
        }

        if (sameLeft > 0)
        {
            sameLeft--;
        }
        else
        {
            // The file was checked whole on loading: its records are sound.
            var tag = reader.ReadByte();
            if (tag == InputRecording.SameRecord)
            {
                // This sample is itself the first repeat: a count of 5 leaves 4 more.
                sameLeft = InputRecording.ReadCount(reader) - 1;
            }
            else if (tag == InputRecording.MoveRecord)
            {
                InputRecording.ReadMove(reader, current);
            }
            else
            {
                InputRecording.ReadFrame(reader, current, format);
            }
        }

        Frames++;
        current.CopyTo(into);
    }
}
