using System.Runtime.InteropServices;
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Audio;

/// <summary>
/// The game's sound on raylib's audio stream: the device's own thread asks for samples and the engine renders
/// them there, so a slow frame never stutters the music. The game's calls and the rendering take turns on one
/// lock. Without a sound device the engine still follows the game but nothing is rendered: the game runs silent.
/// </summary>
internal sealed unsafe class RaylibSound : ISoundService, IDisposable
{
    /// <summary>Frames the device asks for at a time: about 12 ms, short enough that a hit is heard with it.</summary>
    private const int StreamFrames = 512;

    private readonly Task<AudioEngine> making;
    private readonly object gate = new();

    // Set once when the stream starts (Opening.Finish), on the thread that goes on to use the sound.
    private bool deviceOpen;
    private StreamFill? fill;
    private AudioStream stream;
    private bool streaming;
    private HostLog? log;

    // Set on the device's thread when rendering failed; the game's thread logs it (the log is not shared).
    private volatile string? failure;
    private bool failureLogged;

    private RaylibSound(Task<AudioEngine> making) => this.making = making;

    /// <summary>The engine; the first call waits for its sounds to be made (on their worker, from the start).</summary>
    private AudioEngine Engine => making.GetAwaiter().GetResult();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void StreamFill(void* buffer, uint frames);

    /// <summary>
    /// Starts opening the sound device on a worker thread and making the engine's sounds on another, so that both
    /// are done while the window opens (each takes a tenth of a second or so, and none needs the others).
    /// <see cref="Opening.Sound"/> is there at once: its first call waits for the sounds, and the engine follows
    /// the game from then on (heard once the device opens); <see cref="Opening.Finish"/> waits for the device and
    /// starts the stream.
    /// </summary>
    public static Opening BeginOpen()
    {
        var lines = new RecordingLogSink();
        var openLog = new HostLog();
        openLog.AddSink(lines);
        return new Opening(new RaylibSound(Task.Run(() => new AudioEngine())), Task.Run(() => OpenDevice(openLog)), openLog, lines);
    }

    /// <summary>A sound device being opened; what the opening had to say is told to the game's log when it is finished.</summary>
    internal sealed class Opening(RaylibSound sound, Task<bool> opening, HostLog openLog, RecordingLogSink lines)
    {
        /// <summary>The sound, to hand to the game before its device is open.</summary>
        public RaylibSound Sound => sound;

        public RaylibSound Finish(HostLog log)
        {
            if (opening.GetAwaiter().GetResult())
            {
                sound.StartStream(openLog);
            }

            foreach (var (channel, line) in lines.Lines)
            {
                if (channel == LogChannel.Error)
                {
                    log.LogError(line);
                }
                else
                {
                    log.Log(line);
                }
            }

            if (sound.log != null)
            {
                sound.log = log;
            }

            return sound;
        }
    }

    /// <summary>Opens the sound device; false (and the game stays silent) when there is none.</summary>
    private static bool OpenDevice(HostLog openLog)
    {
        // Without a device the system's sound library and the window library each report the failed probes at
        // length; the game's own line below says it once.
        using (new Platform.QuietStandardError())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            openLog.Log("No sound device could be opened; the game runs silent.");
            return false;
        }

        return true;
    }

    /// <summary>Starts the stream on the open device: from here on the device's thread asks the engine for samples.</summary>
    private void StartStream(HostLog openLog)
    {
        // The device's thread must find the sounds made.
        making.Wait();
        deviceOpen = true;
        log = openLog;
        StreamFill callback = Fill;
        fill = callback;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = Raylib.LoadAudioStream(AudioEngine.SampleRate, 32, AudioEngine.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            openLog.LogError("The sound stream could not be made; the game runs silent.");
            return;
        }

        // The delegate is kept in a field for as long as the stream may call it.
        Raylib.SetAudioStreamCallback(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(callback));
        Raylib.PlayAudioStream(stream);
        streaming = true;
    }

    public void PostEvent(string eventName, SceneObject? on)
    {
        ReportFailure();
        lock (gate)
        {
            Engine.PostEvent(eventName, on);
        }
    }

    public void SetState(string group, string state)
    {
        ReportFailure();
        lock (gate)
        {
            Engine.SetState(group, state);
        }
    }

    public void SetParameter(string name, float value)
    {
        ReportFailure();
        lock (gate)
        {
            Engine.SetParameter(name, value);
        }
    }

    /// <summary>The player's volumes, in percent.</summary>
    public void SetVolumes(int master, int music, int effects)
    {
        lock (gate)
        {
            Engine.SetVolumes(master, music, effects);
        }
    }

    public void Dispose()
    {
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);   // after this the device no longer calls back
            streaming = false;
        }

        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
        }

        GC.KeepAlive(fill);
    }

    private void ReportFailure()
    {
        if (failure != null && !failureLogged)
        {
            failureLogged = true;
            log?.LogError($"The sound stopped on an error and stays silent: {failure}");
        }
    }

    /// <summary>Runs on the device's thread.</summary>
    private void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioEngine.Channels);
        if (failure != null)
        {
            output.Clear();
            return;
        }

        try
        {
            lock (gate)
            {
                Engine.Render(output);
            }
        }
#pragma warning disable CA1031 // an exception must not cross into the native audio thread: the sound goes quiet instead
        catch (Exception e)
#pragma warning restore CA1031
        {
            output.Clear();
            failure = e.Message;
        }
    }
}
