using System.Globalization;
using Flickfall.Game.Core;
using Flickfall.Host;
using Flickfall.Host.Input;

namespace Flickfall.Game.Progress;

/// <summary>
/// Records every run as it is played: the input of each frame goes into memory (a few bytes a frame, nothing
/// allocated), and when the run ends the recording is written whole into the recordings folder, which then keeps
/// only the ten best runs and the last five (<see cref="RecordingsFolder"/>). Sits between the window's input and
/// the host: it passes every frame on, recording those of a run.
/// </summary>
public sealed class RunRecorder(IInputSource source, string dataDirectory) : IInputSource
{
    /// <summary>Memory set aside at a run's start: about ten minutes of a busy hand before it must grow.</summary>
    private const int StartCapacity = 512 * 1024;

    private InputRecorder? recorder;
    private MemoryStream? buffer;
    private RecordingHeader? header;
    private RunCard? card;
    private long headerLength;

    public string Folder { get; } = RecordingsFolder.PathIn(dataDirectory);

    /// <summary>The file the current run goes into once it ends; null between runs.</summary>
    public string? CurrentPath { get; private set; }

    /// <summary>The last recording written, and why the last write failed (null when it did not).</summary>
    public string? LastWritten { get; private set; }

    public string? LastFailure { get; private set; }

    public void Sample(RawInput into)
    {
        if (recorder != null)
        {
            recorder.Sample(into);
        }
        else
        {
            source.Sample(into);
        }
    }

    /// <summary>A run starts (its scene is about to be built): its recording begins from the saves as they are now.</summary>
    public void Begin(GameHost host, RunPlan plan)
    {
        Discard();
        card = new RunCard
        {
            Kind = plan.kind,
            Date = plan.date,
            Seed = plan.seed,
            GuidedTutorial = plan.guidedTutorial,
            DebugControls = plan.debugControls,
            Started = host.UtcNow,
        };
        var saves = RunFiles.Header(plan.seed, GameScenes.Main, host.VersionText, host.DataDirectory, withPlayLog: false);
        header = saves with { Files = [.. saves.Files, new RecordedFile(RunCard.FileName, card.Encode())] };
        buffer = new MemoryStream(StartCapacity);
        recorder = new InputRecorder(new KeptOpen(buffer), header, source);
        headerLength = buffer.Length;
        CurrentPath = RecordingsFolder.NewPath(Folder, host.UtcNow ?? DateTime.UnixEpoch, plan.kind);
    }

    /// <summary>The recording so far, as a replay can play it (cut short where the run now stands).</summary>
    public Recording? Snapshot(out string failure)
    {
        if (recorder == null || buffer == null)
        {
            failure = "no run is being recorded";
            return null;
        }

        // Frames of unchanged input wait to be counted until the next second's flush: the snapshot ends there.
        return InputRecording.Read(buffer.ToArray(), out failure);
    }

    /// <summary>The run ends: the recording is closed with the run's digest and written, and the folder trimmed.</summary>
    public void Finish(GameHost host)
    {
        if (recorder == null || buffer == null || header == null || card == null || CurrentPath == null)
        {
            return;
        }

        recorder.Finish(RunDigest.Of(host));
        var ended = card.WithEnd(host);
        var finalHeader = header with { Files = [.. header.Files.SkipLast(1), new RecordedFile(RunCard.FileName, ended.Encode())] };
        var head = HeaderBytes(finalHeader);
        var records = buffer.GetBuffer().AsMemory((int)headerLength, (int)(buffer.Length - headerLength));
        LastFailure = RecordingsFolder.Write(CurrentPath, head, records.Span, ended.Score, out var written);
        if (LastFailure == null)
        {
            LastWritten = written;
            RecordingsFolder.Trim(Folder, keep: written);
        }
        else
        {
            host.Log.LogError($"The run's recording could not be written to {written}: {LastFailure}");
        }

        Discard();
    }

    private void Discard()
    {
        recorder?.Dispose();
        recorder = null;
        buffer = null;
        header = null;
        card = null;
        CurrentPath = null;
    }

    /// <summary>A recording's header as the recording format writes it.</summary>
    private static byte[] HeaderBytes(RecordingHeader header)
    {
        var bytes = new MemoryStream();
        using (new InputRecorder(new KeptOpen(bytes), header, NoInput.Instance))
        {
        }

        return bytes.ToArray();
    }

    /// <summary>A stream that outlives the writer over it.</summary>
    private sealed class KeptOpen(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
        public override void WriteByte(byte value) => inner.WriteByte(value);
    }

    private sealed class NoInput : IInputSource
    {
        public static readonly NoInput Instance = new();

        public void Sample(RawInput into)
        {
        }
    }
}

/// <summary>A run's end in one number, the same wherever the run was played: its clocks, draws and bookkeeping.</summary>
public static class RunDigest
{
    public static ulong Of(GameHost host)
    {
        var hash = 14695981039346656037UL;
        void Add(long value) => hash = unchecked((hash ^ (ulong)value) * 1099511628211UL);
        Add(host.Time.FrameCount);
        Add(BitConverter.DoubleToInt64Bits(host.Time.GameSeconds));
        Add(host.Physics.StepCount);
        Add(host.Random.Draws);
        if (host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>() is { } gm)
        {
            Add(gm.bumpScore);
            Add(gm.maxCombo);
            Add(gm.comboHeat);
            Add(gm.playerMoney);
            Add(gm.breaks);
            Add(gm.meteorsStruck);
            Add(gm.megaBlasts);
            Add(BitConverter.SingleToInt32Bits(gm.gameTime));
        }

        if (host.Scenes.FindWithTag(Player.PlayerControl.Tag) is { } orb)
        {
            Add(BitConverter.SingleToInt32Bits(orb.Position.X));
            Add(BitConverter.SingleToInt32Bits(orb.Position.Y));
        }

        return hash;
    }
}
