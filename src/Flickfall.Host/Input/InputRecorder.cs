using System.Text;
using Flickfall.Host.Services;

namespace Flickfall.Host.Input;

/// <summary>
/// Records the input a host samples, frame by frame, into a recording file; the frames are written as they
/// come, so a run that ends in a crash still leaves its recording up to the last second or so. A file that stops
/// taking writes (a full disk) ends the recording with one line in the log; the run plays on.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private const int FramesPerFlush = 60;

    private readonly IInputSource source;
    private readonly HostLog? log;
    private readonly BinaryWriter writer;
    private readonly RawInput previous = new();
    private long sameFrames;
    private long frames;
    private bool finished;

    /// <param name="output">Where the recording goes; the recorder owns it from now on.</param>
    /// <param name="log">Where a recording that stops on a failed write says so.</param>
    public InputRecorder(Stream output, RecordingHeader header, IInputSource source, HostLog? log = null)
    {
        this.source = source;
        this.log = log;
        writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: false);
        InputRecording.WriteHeader(writer, header);
        writer.Flush();
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => frames;

    /// <summary>Why the recording stopped before its end; null while it is whole.</summary>
    public string? Failure { get; private set; }

    public void Sample(RawInput into)
    {
        source.Sample(into);
        if (finished)
        {
            return;
        }

        try
        {
            if (frames > 0 && InputRecording.SameInput(into, previous))
            {
                sameFrames++;
            }
            else
            {
                FlushSame();
                if (frames == 0 || !InputRecording.TryWriteMove(writer, into, previous))
                {
                    InputRecording.WriteFrame(writer, into);
                }

                into.CopyTo(previous);
            }

            frames++;
            if (frames % FramesPerFlush == 0)
            {
                FlushSame();
                writer.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
    }

    /// <summary>Closes the recording with its frame count and the fingerprint of the scene as it ends.</summary>
    public void Finish(ulong fingerprint)
    {
        if (finished)
        {
            return;
        }

        try
        {
            FlushSame();
            writer.Write(InputRecording.EndRecord);
            InputRecording.WriteCount(writer, frames);
            writer.Write(fingerprint);
            writer.Flush();
            finished = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
    }

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Closing flushes what is left; on a failing disk that fails too, and the recording has said so.
            Failure ??= e.Message;
        }
    }

    /// <summary>The file takes no more: the recording ends here (what was flushed still plays back).</summary>
    private void Stop(Exception e)
    {
        finished = true;
        Failure = e.Message;
        log?.LogError($"The recording stopped after {frames} frames: it could not be written ({e.Message.TrimEnd('.')}). The game plays on.");
    }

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
