using System.Diagnostics;
using Flickfall.Desktop.Audio;
using Flickfall.Game.Content;

namespace Flickfall.Bench;

/// <summary>
/// The sound rendered offline: each music loop's length, peak and loudness over its second pass, the peak of a
/// burst of overlapping effects, and the render's speed against real time with its allocation per device buffer.
/// </summary>
internal static class AudioCase
{
    private const int DeviceFrames = 512;

    public static void Run()
    {
        foreach (var (phase, label) in new[] { (SoundNames.Home, "calm"), (SoundNames.Basic, "battle"), (SoundNames.Boss, "boss") })
        {
            var engine = new AudioEngine();
            engine.SetState(SoundNames.CombatPhase, phase);
            var loop = engine.Music.Target!;
            var frames = (int)(loop.Seconds * AudioEngine.SampleRate);
            var samples = new float[frames * AudioEngine.Channels];
            engine.Render(samples);   // the first pass: fade-in and the first notes
            engine.Render(samples);
            var (peak, rms) = Levels(samples);
            Program.Print($"audio_{label}_seconds", loop.Seconds);
            Program.Print($"audio_{label}_bars", loop.Bars);
            Program.Print($"audio_{label}_bpm", loop.Bpm);
            Program.Print($"audio_{label}_peak_dbfs", Decibels(peak));
            Program.Print($"audio_{label}_rms_dbfs", Decibels(rms));
        }

        // Every event at once, twice over, on top of the boss loop: the limiter must hold the mix.
        var burst = new AudioEngine();
        burst.SetState(SoundNames.CombatPhase, SoundNames.Boss);
        var block = new float[AudioEngine.SampleRate * AudioEngine.Channels];
        burst.Render(block);
        for (var twice = 0; twice < 2; twice++)
        {
            foreach (var name in SoundNames.Events)
            {
                burst.PostEvent(name, null);
            }
        }

        burst.Render(block);
        Program.Print("audio_burst_peak_dbfs", Decibels(Levels(block).Peak));

        // Speed and allocation as the device asks: one buffer at a time, a hit every tenth of a second.
        var engineForSpeed = new AudioEngine();
        engineForSpeed.SetState(SoundNames.CombatPhase, SoundNames.Basic);
        var buffer = new float[DeviceFrames * AudioEngine.Channels];
        var buffers = 60 * AudioEngine.SampleRate / DeviceFrames;
        var perHit = AudioEngine.SampleRate / 10 / DeviceFrames;
        for (var i = 0; i < 200; i++)
        {
            engineForSpeed.Render(buffer);
        }

        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < buffers; i++)
        {
            if (i % perHit == 0)
            {
                engineForSpeed.SetParameter(SoundNames.CollisionSpeed, i % 7 / 6f);
                engineForSpeed.PostEvent(SoundNames.HitMeteorRegular, null);
            }

            engineForSpeed.Render(buffer);
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Program.Print("audio_times_real_time", buffers * DeviceFrames / (double)AudioEngine.SampleRate / watch.Elapsed.TotalSeconds);
        Program.Print("audio_bytes_per_buffer", bytes / (double)buffers);
    }

    private static (float Peak, float Rms) Levels(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        return (peak, (float)Math.Sqrt(energy / samples.Length));
    }

    private static double Decibels(float level) => 20 * Math.Log10(Math.Max(level, 1e-9f));
}
