using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Raylib_cs;

namespace Flickfall.Desktop.Audio;

/// <summary>
/// The game's sound events played through raylib's audio. Without a sound device everything here is a quiet
/// no-op. Each sound has a few aliases so the same effect can overlap itself.
/// </summary>
internal sealed unsafe class RaylibSound : ISoundService, IDisposable
{
    public const string SfxOnParameter = "SFX_On";
    public const string MusicOnParameter = "Music_On";
    public const string TimeScaleParameter = "Audio_TimeScale";
    public const string FlickPowerParameter = "Player_FlickPower";
    private const string DashEvent = "Player_Dash";
    private const int VoicesPerSound = 4;
    private const float MasterVolume = 0.6f;

    private readonly Dictionary<string, Voices> sounds = new(StringComparer.Ordinal);
    private readonly bool deviceOpen;
    private float timeScale = 1f;
    private float flickPower;

    private RaylibSound(bool deviceOpen) => this.deviceOpen = deviceOpen;

    public bool IsAudible => deviceOpen && SfxOn;

    public bool SfxOn { get; private set; } = true;

    public bool MusicOn { get; private set; } = true;

    /// <summary>Opens the sound device and makes the sounds; with no device the game stays silent.</summary>
    public static RaylibSound Open(HostLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Log("No sound device could be opened; the game runs silent.");
            return new RaylibSound(deviceOpen: false);
        }

        var service = new RaylibSound(deviceOpen: true);
        foreach (var name in SoundSynth.EventNames)
        {
            var samples = SoundSynth.Synthesize(name);
            if (samples != null)
            {
                service.Add(name, samples, log);
            }
        }

        return service;
    }

    public void PostEvent(string eventName, SceneObject? on)
    {
        if (!IsAudible || !sounds.TryGetValue(eventName, out var voices))
        {
            return;
        }

        var sound = voices.Next();
        var pitch = PitchForTimeScale(timeScale);
        var volume = MasterVolume;
        if (eventName == DashEvent)
        {
            var power = Math.Clamp(flickPower, 0f, 1f);
            pitch *= 0.9f + (0.25f * power);
            volume *= 0.55f + (0.45f * power);
        }

        Raylib.SetSoundPitch(sound, pitch);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void SetState(string group, string state)
    {
        // The settings may also arrive as states ("SFX_On" = "0"); any other state only matters to music.
        if (group == SfxOnParameter)
        {
            SfxOn = !IsOff(state);
        }
        else if (group == MusicOnParameter)
        {
            MusicOn = !IsOff(state);
        }
    }

    public void SetParameter(string name, float value)
    {
        switch (name)
        {
            case SfxOnParameter:
                SfxOn = value != 0f;
                break;
            case MusicOnParameter:
                MusicOn = value != 0f;
                break;
            case TimeScaleParameter:
                timeScale = float.IsFinite(value) ? value : 1f;
                break;
            case FlickPowerParameter:
                flickPower = float.IsFinite(value) ? value : 0f;
                break;
        }
    }

    /// <summary>Slowed time lowers the pitch, gently and within bounds.</summary>
    public static float PitchForTimeScale(float scale) =>
        float.IsFinite(scale) && scale > 0 ? Math.Clamp(MathF.Sqrt(scale), 0.5f, 1.25f) : 0.5f;

    public void Dispose()
    {
        foreach (var voices in sounds.Values)
        {
            voices.Unload();
        }

        sounds.Clear();
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static bool IsOff(string state) =>
        state == "0" || string.Equals(state, "off", StringComparison.OrdinalIgnoreCase) || string.Equals(state, "false", StringComparison.OrdinalIgnoreCase);

    private void Add(string name, float[] samples, HostLog log)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        Sound source;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,   // frames: one channel
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            source = Raylib.LoadSoundFromWave(wave);   // copies the samples
        }

        if (!Raylib.IsSoundValid(source))
        {
            log.LogError($"The sound '{name}' could not be made; it stays silent.");
            return;
        }

        // An alias of an invalid sound crashes raylib; this one was checked above.
        var voices = new Sound[VoicesPerSound];
        voices[0] = source;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(source);
        }

        sounds[name] = new Voices(voices);
    }

    private sealed class Voices(Sound[] sounds)
    {
        private int next;

        public Sound Next()
        {
            var sound = sounds[next];
            next = (next + 1) % sounds.Length;
            return sound;
        }

        public void Unload()
        {
            for (var i = sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }

            Raylib.UnloadSound(sounds[0]);
        }
    }
}
