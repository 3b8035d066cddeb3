using System.Text;

namespace Flickfall.Host.Input;

/// <summary>
/// Records the input a host samples, frame by frame, into a recording file; the frames are written as they
/// come, so a run that ends in a crash still leaves its recording up to the last second or so.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private const int FramesPerFlush = 60;

    private readonly IInputSource source;
    private readonly BinaryWriter writer;
    private readonly RawInput previous = new();
    private long sameFrames;
    private long frames;
    private bool finished;

    /// <param name="output">Where the recording goes; the recorder owns it from now on.</param>
    public InputRecorder(Stream output, RecordingHeader header, IInputSource source)
    {
        this.source = source;
        writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: false);
        InputRecording.WriteHeader(writer, header);
        writer.Flush();
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => frames;

    public void Sample(RawInput into)
    {
        source.Sample(into);
        if (finished)
        {
            return;
        }

        if (frames > 0 && InputRecording.SameInput(into, previous))
        {
            sameFrames++;
        }
        else
        {
            FlushSame();
            InputRecording.WriteFrame(writer, into);
            into.CopyTo(previous);
        }

        frames++;
        if (frames % FramesPerFlush == 0)
        {
            FlushSame();
            writer.Flush();
        }
    }

    /// <summary>Closes the recording with its frame count and the fingerprint of the scene as it ends.</summary>
    public void Finish(ulong fingerprint)
    {
        if (finished)
        {
            return;
        }

        FlushSame();
        writer.Write(InputRecording.EndRecord);
        InputRecording.WriteCount(writer, frames);
        writer.Write(fingerprint);
        writer.Flush();
        finished = true;
    }

    public void Dispose() => writer.Dispose();

    private void FlushSame()
    {
        if (sameFrames > 0)
        {
            writer.Write(InputRecording.SameRecord);
            InputRecording.WriteCount(writer, sameFrames);
            sameFrames = 0;
        }
    }
}
