using Flickfall.Game.Content;
using Flickfall.Host.Core;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Audio;

/// <summary>
/// The whole of the game's sound, as samples: takes the game's events, states and parameters and renders the
/// music and the effects into interleaved stereo, through a limiter on the master bus. Knows no device, so the
/// tests render it offline; not thread-safe (the device's owner locks around it). Allocates nothing once made.
/// </summary>
internal sealed class AudioEngine : ISoundService
{
    public const int SampleRate = SoundSynth.SampleRate;
    public const int Channels = 2;
    private const int Block = 128;
    private const float MusicLevel = 0.7f;
    private const float EffectLevel = 0.7f;
    private const float LimiterCeiling = 0.89f;   // -1 dBFS
    private const float LimiterReleaseSeconds = 0.2f;

    // Loud effects push the music back a little so a hit or a blast cuts through: at most this much.
    private const float DuckDepth = 0.4f;
    private const float DuckFullLevel = 0.4f;
    private const float DuckAttackSeconds = 0.005f;
    private const float DuckReleaseSeconds = 0.3f;

    /// <summary>How far toward a speaker a sound at the arena's wall leans.</summary>
    private const float PanWidth = 0.6f;

    private readonly Dictionary<string, float[]> effects = new(StringComparer.Ordinal);
    private readonly float[] chime;
    private readonly MusicPlayer music = new(SampleRate, Block);
    private readonly EffectPlayer player = new(SampleRate);
    private readonly float[] musicLeft = new float[Block];
    private readonly float[] musicRight = new float[Block];
    private readonly float[] effectLeft = new float[Block];
    private readonly float[] effectRight = new float[Block];
    private readonly float limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    private readonly float duckAttack = 1f - MathF.Exp(-1f / (DuckAttackSeconds * SampleRate));
    private readonly float duckRelease = 1f - MathF.Exp(-1f / (DuckReleaseSeconds * SampleRate));
    private float limiterGain = 1f;
    private float effectEnvelope;
    private string combatPhase = "";
    private bool menuMusic;
    private float audioTimeScale = 1f;
    private float musicTimeScale = 1f;
    private float flickPower;
    private float collisionSpeed = 1f;
    private float comboStep = 1f;

    private static ReadOnlySpan<int> MinorPentatonic => [0, 3, 5, 7, 10];

    public AudioEngine()
    {
        // Every listed event has a sound (the tests hold to it); one without would stay silent, not stop the game.
        foreach (var name in SoundNames.Events)
        {
            if (SoundSynth.Synthesize(name) is { } samples)
            {
                effects[name] = samples;
            }
        }

        chime = SoundSynth.ComboChime();
        Calm = MusicLoops.Calm();
        Battle = MusicLoops.Battle();
        Boss = MusicLoops.Boss();
    }

    public MusicLoop Calm { get; }

    public MusicLoop Battle { get; }

    public MusicLoop Boss { get; }

    public MusicPlayer Music => music;

    /// <summary>The music's level under the effects just now: 1 with none, lower while loud ones play.</summary>
    public float MusicDuck => 1f - (DuckDepth * MathF.Min(effectEnvelope / DuckFullLevel, 1f));

    public bool SfxOn { get; private set; } = true;

    /// <summary>The player's volumes, each a gain from 0 (silence) to 1: of everything, of the music, of the effects.</summary>
    public float MasterVolume { get; private set; } = 1f;

    public float MusicVolume { get; private set; } = 1f;

    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>Sets the three volumes from percentages (0-100); a gain follows its percentage in a straight line.</summary>
    public void SetVolumes(int masterPercent, int musicPercent, int effectsPercent)
    {
        MasterVolume = Gain(masterPercent);
        MusicVolume = Gain(musicPercent);
        EffectsVolume = Gain(effectsPercent);
    }

    private static float Gain(int percent) => Math.Clamp(percent, 0, 100) / 100f;

    public bool MusicOn { get; private set; } = true;

    /// <summary>The rate of the effects at a game time scale: slowed time lowers them, gently and within bounds.</summary>
    public static float EffectPitchFor(float timeScale) =>
        float.IsFinite(timeScale) && timeScale > 0 ? Math.Clamp(MathF.Sqrt(timeScale), 0.5f, 1.25f) : 0.5f;

    /// <summary>The pitch ratio of a combo's step: up the minor pentatonic, one note a step, two octaves at most.</summary>
    public static float ComboRatio(float step)
    {
        var index = float.IsFinite(step) ? Math.Clamp((int)step - 1, 0, 10) : 0;
        var semitones = (12 * (index / MinorPentatonic.Length)) + MinorPentatonic[index % MinorPentatonic.Length];
        return MathF.Pow(2f, semitones / 12f);
    }

    public void PostEvent(string eventName, SceneObject? on)
    {
        if (!SfxOn || !effects.TryGetValue(eventName, out var samples))
        {
            return;
        }

        var rate = EffectPitchFor(audioTimeScale);
        var pan = on != null ? Math.Clamp(on.Position.X / ArenaTuning.WallX, -1f, 1f) * PanWidth : 0f;
        switch (eventName)
        {
            case SoundNames.HitMeteorRegular:
                {
                    // Harder hits are louder and brighter; the chime on top climbs with the combo.
                    var speed = Math.Clamp(collisionSpeed, 0f, 1f);
                    player.Play(samples, rate, EffectLevel * (0.4f + (0.6f * speed)), 900f * MathF.Pow(2f, 4.5f * speed), pan);
                    player.Play(chime, rate * ComboRatio(comboStep), EffectLevel * (0.25f + (0.2f * speed)), pan: pan);
                    break;
                }

            case SoundNames.PlayerDash:
                {
                    var power = Math.Clamp(flickPower, 0f, 1f);
                    player.Play(samples, rate * (0.9f + (0.25f * power)), EffectLevel * (0.55f + (0.45f * power)), 1500f * MathF.Pow(2f, 3.7f * power), pan);
                    break;
                }

            default:
                player.Play(samples, rate, EffectLevel, pan: pan);
                break;
        }
    }

    public void SetState(string group, string state)
    {
        switch (group)
        {
            // The settings may also arrive as states ("SFX_On" = "0").
            case SoundNames.SfxOn:
                SetSfx(!IsOff(state));
                return;
            case SoundNames.MusicOn:
                MusicOn = !IsOff(state);
                return;

            // The state set last decides: the menus' calm loop, or the battle's phase once the game sets one.
            // Entering the game changes nothing by itself: what plays carries on until the game sets its phase,
            // whichever of the two the scene sends first.
            case SoundNames.Browse:
                menuMusic = state == SoundNames.MainMenu;
                if (!menuMusic)
                {
                    return;
                }

                break;
            case SoundNames.CombatPhase:
                combatPhase = state;
                menuMusic = false;
                break;
            default:
                return;
        }

        music.Play(menuMusic ? Calm : combatPhase switch
        {
            SoundNames.Home => Calm,
            SoundNames.Basic => Battle,
            SoundNames.Boss => Boss,
            _ => null,
        });
    }

    public void SetParameter(string name, float value)
    {
        switch (name)
        {
            case SoundNames.SfxOn:
                SetSfx(value != 0f);
                break;
            case SoundNames.MusicOn:
                MusicOn = value != 0f;
                break;
            case SoundNames.AudioTimeScale:
                audioTimeScale = float.IsFinite(value) ? value : 1f;
                music.Slowness = MathF.Min(audioTimeScale, musicTimeScale);
                break;
            case SoundNames.BgmTimeScale:
                musicTimeScale = float.IsFinite(value) ? value : 1f;
                music.Slowness = MathF.Min(audioTimeScale, musicTimeScale);
                break;
            case SoundNames.PlayerFlickPower:
                flickPower = float.IsFinite(value) ? value : 0f;
                break;
            case SoundNames.CollisionSpeed:
                collisionSpeed = float.IsFinite(value) ? value : 1f;
                break;
            case SoundNames.ComboStep:
                comboStep = float.IsFinite(value) ? value : 1f;
                break;
        }
    }

    /// <summary>Fills interleaved stereo frames (left, right, left, ...), every sample within -1 and 1.</summary>
    public void Render(Span<float> output)
    {
        var frames = output.Length / Channels;
        for (var done = 0; done < frames; done += Block)
        {
            var count = Math.Min(Block, frames - done);
            var ml = musicLeft.AsSpan(0, count);
            var mr = musicRight.AsSpan(0, count);
            var el = effectLeft.AsSpan(0, count);
            var er = effectRight.AsSpan(0, count);
            el.Clear();
            er.Clear();
            music.Render(ml, mr);
            player.Render(el, er);
            var musicGain = MusicOn ? MusicLevel * MusicVolume : 0f;
            var effectGain = SfxOn ? EffectsVolume : 0f;
            var master = MasterVolume;
            var target = output.Slice(done * Channels, count * Channels);
            for (var i = 0; i < count; i++)
            {
                var effectPeak = MathF.Max(MathF.Abs(el[i]), MathF.Abs(er[i])) * effectGain;
                effectEnvelope += (effectPeak - effectEnvelope) * (effectPeak > effectEnvelope ? duckAttack : duckRelease);
                var duckedMusic = musicGain * MusicDuck;
                var left = (ml[i] * duckedMusic) + (el[i] * effectGain);
                var right = (mr[i] * duckedMusic) + (er[i] * effectGain);

                // The limiter: any peak above the ceiling pulls the gain down at once; it recovers slowly.
                var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
                limiterGain += (1f - limiterGain) * limiterRelease;
                if (peak * limiterGain > LimiterCeiling)
                {
                    limiterGain = LimiterCeiling / peak;
                }

                // The master volume comes after the limiter: half the volume is half the output, and 0 is silence.
                target[2 * i] = Math.Clamp(left * limiterGain, -1f, 1f) * master;
                target[(2 * i) + 1] = Math.Clamp(right * limiterGain, -1f, 1f) * master;
            }
        }
    }

    private void SetSfx(bool on)
    {
        SfxOn = on;
        if (!on)
        {
            player.StopAll();   // muted at once, and nothing resumes mid-sound when turned back on
        }
    }

    private static bool IsOff(string state) =>
        state == "0" || string.Equals(state, "off", StringComparison.OrdinalIgnoreCase) || string.Equals(state, "false", StringComparison.OrdinalIgnoreCase);
}
