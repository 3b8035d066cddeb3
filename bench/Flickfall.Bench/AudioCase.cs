/*
 * Renders the game's sound without an audio device and prints figures worked out from the samples.
 * Run measures each music loop, then a burst of effects, then speed and allocation; given a
 * directory, it also has SaveJourney render a longer scripted run. Each of these stages builds its
 * own AudioEngine, so no state, parameter or ringing effect carries over from one to the next.
 * States, parameters and events are set between Render calls, and the following Render is the one
 * that carries them. Levels and Decibels turn samples into printed levels, while Save does nothing
 * when no directory was given.
 */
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
    /// <summary>
    /// Counted in frames, so a buffer holds this many samples for each channel.
    /// </summary>
    private const int DeviceFrames = 512;

    public static void Run(string? wavDirectory)
    {
        foreach (var (phase, label) in new[] { (SoundNames.Home, "calm"), (SoundNames.Basic, "battle"), (SoundNames.Boss, "boss") })
        {
            var engine = new AudioEngine();
            engine.SetState(SoundNames.CombatPhase, phase);
            // Read straight after SetState, before anything is rendered, so the state change alone
            // must have set the target.
            var loop = engine.Music.Target!;
            // The cast drops any part of a frame, so a pass can fall short of the loop by less
            // than one frame.
            var frames = (int)(loop.Seconds * AudioEngine.SampleRate);
            var samples = new float[frames * AudioEngine.Channels];
            engine.Render(samples);   // the first pass: fade-in and the first notes
            engine.Render(samples);
            var (peak, rms) = Levels(samples);
            Save(wavDirectory, label, samples);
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
        // A second of boss music goes by first; the next Render reuses the array, so the peak and
        // the file cover only the second after the events.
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
        Save(wavDirectory, "burst", block);

        if (wavDirectory != null)
        {
            SaveJourney(wavDirectory);
        }

        // Speed and allocation as the device asks: one buffer at a time, a hit every tenth of a second.
        var engineForSpeed = new AudioEngine();
        engineForSpeed.SetState(SoundNames.CombatPhase, SoundNames.Basic);
        var buffer = new float[DeviceFrames * AudioEngine.Channels];
        // Whole buffers in a minute of sound, rounded down: a rate of 48,000 would give 5,625.
        var buffers = 60 * AudioEngine.SampleRate / DeviceFrames;
        // Rounded down too: a rate of 48,000 would give 4,800 / 512 = 9 buffers between hits. It
        // must be at least 1, because the loop takes a remainder by it.
        var perHit = AudioEngine.SampleRate / 10 / DeviceFrames;
        // Unmeasured buffers, so that the cost of the first Render calls stays out of the figures.
        for (var i = 0; i < 200; i++)
        {
            engineForSpeed.Render(buffer);
        }

        GC.Collect();
        // This counter covers the calling thread only, which is the thread that calls Render
        // below.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < buffers; i++)
        {
            if (i % perHit == 0)
            {
                // The remainder is a whole number from 0 to 6, so the speed stays within 0 to 1.
                // With 9 buffers between hits it runs 0, 2/6, 4/6, 1, 1/6 and so on, which varies
                // the hits.
                engineForSpeed.SetParameter(SoundNames.CollisionSpeed, i % 7 / 6f);
                engineForSpeed.PostEvent(SoundNames.HitMeteorRegular, null);
            }

            engineForSpeed.Render(buffer);
        }

        watch.Stop();
        // Taken before any printing, so the strings built for the output are not counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Seconds of sound divided by seconds of work: a minute rendered in half a second prints
        // 120.
        Program.Print("audio_times_real_time", buffers * DeviceFrames / (double)AudioEngine.SampleRate / watch.Elapsed.TotalSeconds);
        Program.Print("audio_bytes_per_buffer", bytes / (double)buffers);
    }

    /// <summary>A run in sound: home, the battle with hits and a held slow-down, the boss, the battle again, the end.</summary>
    private static void SaveJourney(string directory)
    {
        var engine = new AudioEngine();
        var second = new float[AudioEngine.SampleRate * AudioEngine.Channels];
        var journey = new List<float>();
        // Renders whole seconds under the current settings. AddRange copies the samples, so the
        // one-second array can be used again.
        void Seconds(int count)
        {
            for (var i = 0; i < count; i++)
            {
                engine.Render(second);
                journey.AddRange(second);
            }
        }

        engine.SetState(SoundNames.CombatPhase, SoundNames.Home);
        Seconds(6);
        engine.SetState(SoundNames.CombatPhase, SoundNames.Basic);
        for (var step = 1; step <= 6; step++)
        {
            engine.SetParameter(SoundNames.CollisionSpeed, step / 6f);
            engine.SetParameter(SoundNames.ComboStep, step);
            engine.PostEvent(SoundNames.HitMeteorRegular, null);
            Seconds(1);
        }

        // Both scales stay down for three seconds and must be put back to 1, or the rest of the
        // journey would play slowed.
        engine.SetParameter(SoundNames.AudioTimeScale, 0.1f);
        engine.SetParameter(SoundNames.BgmTimeScale, 0.2f);
        Seconds(3);
        engine.SetParameter(SoundNames.AudioTimeScale, 1f);
        engine.SetParameter(SoundNames.BgmTimeScale, 1f);
        engine.SetParameter(SoundNames.PlayerFlickPower, 1f);
        engine.PostEvent(SoundNames.PlayerDash, null);
        Seconds(3);
        engine.SetState(SoundNames.CombatPhase, SoundNames.Boss);
        Seconds(8);
        engine.PostEvent(SoundNames.RingOfAnn, null);
        Seconds(2);
        engine.PostEvent(SoundNames.RingOfEnd, null);
        Seconds(1);
        engine.PostEvent(SoundNames.RingOfWhine, null);
        engine.SetState(SoundNames.CombatPhase, SoundNames.Basic);
        Seconds(6);
        engine.PostEvent(SoundNames.Defeated, null);
        engine.SetState(SoundNames.CombatPhase, SoundNames.None);
        Seconds(4);
        // The steps above add up to 39 seconds of sound.
        Save(directory, "journey", [.. journey]);
    }

    /// <summary>Writes 16-bit stereo WAV, for the ear.</summary>
    private static void Save(string? directory, string name, float[] samples)
    {
        if (directory == null)
        {
            return;
        }

        Directory.CreateDirectory(directory);
        using var writer = new BinaryWriter(File.Create(Path.Combine(directory, name + ".wav")));
        // Two bytes a sample; the array already holds both channels interleaved.
        var bytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for the form name, 24 for the format
        // chunk and 8 for the data header make 36.
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)AudioEngine.Channels);
        writer.Write(AudioEngine.SampleRate);
        writer.Write(AudioEngine.SampleRate * AudioEngine.Channels * 2);
        writer.Write((short)(AudioEngine.Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        foreach (var s in samples)
        {
            // Clamped first, since a sample beyond full scale would not fit in 16 bits: 1.5 is
            // written as 32767. The printed peaks come from the unclamped samples, so they can
            // still show an overshoot.
            writer.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }

    /// <summary>
    /// Takes the channels together. The sum is kept in double so that small squares still count
    /// late in a long loop; an empty span would give a NaN loudness.
    /// </summary>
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

    /// <summary>
    /// Full scale is 0 dB and half of it about -6. The floor makes silence print as -180 instead of
    /// minus infinity.
    /// </summary>
    private static double Decibels(float level) => 20 * Math.Log10(Math.Max(level, 1e-9f));
}
