using System.Text;

namespace Flickfall.Host.Input;

/// <summary>A recording read whole and checked: its header, its frames and how it ended.</summary>
public sealed class Recording
{
    private readonly byte[] bytes;
    private readonly int framesStart;
    private readonly ushort format;

    internal Recording(RecordingHeader header, byte[] bytes, int framesStart, ushort format)
    {
        Header = header;
        this.bytes = bytes;
        this.framesStart = framesStart;
        this.format = format;
    }

    public RecordingHeader Header { get; }

    /// <summary>Frames of input the recording holds.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The game was closed normally: the end record is there, with the fingerprint of the last frame.</summary>
    public bool Complete { get; private set; }

    public ulong EndFingerprint { get; private set; }

    /// <summary>Reads the recording from a file (see <see cref="RecordingLimits.ReadFile"/>); null with the reason when it cannot be used.</summary>
    public static Recording? Load(string path, out string failure)
    {
        var bytes = RecordingLimits.ReadFile(path, out failure);
        return bytes == null ? null : InputRecording.Read(bytes, out failure);
    }

    /// <summary>The input source that plays the frames back, one per sample, then hands over to <paramref name="afterwards"/>.</summary>
    public RecordingPlayer Play(IInputSource? afterwards = null) => new(bytes, framesStart, format, FrameCount, afterwards);

    private static string TooManyFrames => $"it holds more than {RecordingLimits.MaximumFrames} frames (a day of play), more than a recording may";

    /// <summary>A full pass over the frames: counts them and finds the end; false with the reason on a malformed record.</summary>
    internal bool Check(out string failure)
    {
        var reader = new BinaryReader(new MemoryStream(bytes, framesStart, bytes.Length - framesStart, writable: false));
        var scratch = new RawInput();
        long frames = 0;
        try
        {
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                var tag = reader.ReadByte();
                switch (tag)
                {
                    case InputRecording.SameRecord:
                        var same = InputRecording.ReadCount(reader);
                        if (same <= 0 || frames == 0)
                        {
                            failure = $"a repeat of {same} frames at frame {frames} makes no sense";
                            return false;
                        }

                        // Both at most the ceiling, so the sum cannot overflow.
                        if (same > RecordingLimits.MaximumFrames || frames + same > RecordingLimits.MaximumFrames)
                        {
                            failure = TooManyFrames;
                            return false;
                        }

                        frames += same;
                        break;
                    case InputRecording.FrameRecord:
                        if (!InputRecording.ReadFrame(reader, scratch, format))
                        {
                            failure = $"the input of frame {frames + 1} is not valid";
                            return false;
                        }

                        if (++frames > RecordingLimits.MaximumFrames)
                        {
                            failure = TooManyFrames;
                            return false;
                        }

                        break;
                    case InputRecording.MoveRecord when format >= 4:
                        if (frames == 0 || !InputRecording.ReadMove(reader, scratch))
                        {
                            failure = $"the move of frame {frames + 1} is not valid";
                            return false;
                        }

                        if (++frames > RecordingLimits.MaximumFrames)
                        {
                            failure = TooManyFrames;
                            return false;
                        }

                        break;
                    case InputRecording.EndRecord:
                        var counted = InputRecording.ReadCount(reader);
                        EndFingerprint = reader.ReadUInt64();
                        if (counted != frames)
                        {
                            failure = $"its end says {counted} frames, but it holds {frames}";
                            return false;
                        }

                        Complete = true;
                        FrameCount = frames;
                        failure = "";
                        return true;
                    default:
                        failure = $"an unknown record {tag} follows frame {frames}";
                        return false;
                }
            }
        }
        catch (EndOfStreamException)
        {
            // Cut short: the game did not close normally. What is whole still plays.
        }
        catch (FormatException)
        {
            failure = $"a count after frame {frames} is not valid";
            return false;
        }

        FrameCount = frames;
        failure = "";
        return true;
    }
}
