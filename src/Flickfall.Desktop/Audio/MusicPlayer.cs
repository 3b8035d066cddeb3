namespace Flickfall.Desktop.Audio;

/// <summary>
/// Plays the music loops: a sequencer that steps each playing loop through its patterns and starts voices from a
/// fixed pool, cross-fading from one loop to the next on a beat. A slowness factor (1 normal, toward 0 slowed)
/// lowers the tempo and the pitch and closes a low-pass over the whole music, gliding so nothing jumps.
/// </summary>
internal sealed class MusicPlayer
{
    public const int MaxVoices = 96;
    private const int MaxLayers = 3;
    private const float FadeInSeconds = 0.3f;
    private const float FadeBeats = 2f;
    private const float GlideSeconds = 0.12f;
    private const float StopSeconds = 2.5f;
    private const float StopDrag = 0.35f;

    private readonly int sampleRate;
    private readonly SynthVoice[] voices = new SynthVoice[MaxVoices];
    private readonly Layer[] layers = new Layer[MaxLayers];
    private readonly float[] busLeft;
    private readonly float[] busRight;
    private MusicLoop? pending;
    private bool hasPending;
    private double pendingAtStep;
    private int current = -1;
    private float slowness = 1f;
    private float slownessTarget = 1f;
    private float lowLeft;
    private float lowRight;
    private uint seed = 1;

    public MusicPlayer(int sampleRate, int maxBlock)
    {
        this.sampleRate = sampleRate;
        busLeft = new float[maxBlock];
        busRight = new float[maxBlock];
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i] = new Layer();
        }
    }

    /// <summary>The loop playing at full level once any fade is over, or null for silence.</summary>
    public MusicLoop? Target => hasPending ? pending : current >= 0 ? layers[current].Loop : null;

    /// <summary>The slowness factor the music glides toward: 1 at normal speed, lower when time slows.</summary>
    public float Slowness
    {
        get => slownessTarget;
        set => slownessTarget = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The tempo factor of a slowness: slowed time drags the beat.</summary>
    public static float TempoFor(float slowness) => 0.3f + (0.7f * slowness);

    /// <summary>The pitch factor of a slowness: most of an octave down at a standstill.</summary>
    public static float PitchFor(float slowness) => MathF.Pow(2f, 0.8f * (slowness - 1f));

    /// <summary>The music's low-pass cut-off at a slowness: open at normal speed, dark when slowed.</summary>
    public static float CutoffFor(float slowness) => 600f * MathF.Pow(2f, 4.8f * slowness);

    /// <summary>How loud a loop plays right now (0 to 1), summed over its layers.</summary>
    public float LevelOf(MusicLoop loop)
    {
        var level = 0f;
        foreach (var layer in layers)
        {
            if (layer.Loop == loop)
            {
                level += layer.Gain;
            }
        }

        return level;
    }

    /// <summary>The most voices that sounded at once; past <see cref="MaxVoices"/> a note cuts another one short.</summary>
    public int MostVoices { get; private set; }

    /// <summary>The step position of the loop now playing (the layer that leads), or -1 in silence.</summary>
    public double CurrentStep => current >= 0 ? layers[current].Position : -1;

    /// <summary>Asks for a loop (or silence with null); a change waits for the next beat of the music now playing.</summary>
    public void Play(MusicLoop? loop)
    {
        if (loop == Target)
        {
            return;
        }

        if (current >= 0 && loop == layers[current].Loop)
        {
            hasPending = false;   // asked back before the beat came: keep playing
            return;
        }

        if (current < 0)
        {
            hasPending = false;
            Begin(loop, FadeInSeconds);
            return;
        }

        if (loop == null)
        {
            // Silence comes at once, as a tape stop: the music drags down and fades.
            hasPending = false;
            layers[current].Braking = true;
            Begin(null, StopSeconds);
            return;
        }

        pending = loop;
        hasPending = true;
        var position = layers[current].Position;
        pendingAtStep = Math.Ceiling(position / MusicLoop.StepsPerBeat) * MusicLoop.StepsPerBeat;
    }

    /// <summary>Writes the next samples of music into the two channels.</summary>
    public void Render(Span<float> left, Span<float> right)
    {
        left.Clear();
        right.Clear();
        var frames = left.Length;
        var seconds = frames / (float)sampleRate;
        slowness += (slownessTarget - slowness) * (1f - MathF.Exp(-seconds / GlideSeconds));
        var tempo = TempoFor(slowness);
        var pitch = PitchFor(slowness);

        if (hasPending && current >= 0 && layers[current].Position >= pendingAtStep)
        {
            hasPending = false;
            var fade = FadeBeats * 60f / (layers[current].Loop!.Bpm * tempo);
            Begin(pending, fade);
        }

        for (var l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            if (layer.Braking)
            {
                layer.Drag = Approach(layer.Drag, StopDrag, (1f - StopDrag) / StopSeconds * seconds);
            }

            Sequence(l, layer, tempo * layer.Drag, seconds);
        }

        var active = 0;
        foreach (var voice in voices)
        {
            active += voice.Active ? 1 : 0;
        }

        MostVoices = Math.Max(MostVoices, active);
        for (var l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            if (layer.Loop == null)
            {
                continue;
            }

            var bl = busLeft.AsSpan(0, frames);
            var br = busRight.AsSpan(0, frames);
            bl.Clear();
            br.Clear();
            var sounding = false;
            for (var v = 0; v < voices.Length; v++)
            {
                ref var voice = ref voices[v];
                if (voice.Active && voice.Layer == l)
                {
                    voice.Render(bl, br, pitch * layer.Drag, sampleRate);
                    sounding = true;
                }
            }

            var from = layer.Gain;
            layer.Gain = Approach(layer.Gain, layer.GainTarget, layer.GainPerSecond * seconds);
            if (sounding)
            {
                var stepGain = (layer.Gain - from) / frames;
                for (var i = 0; i < frames; i++)
                {
                    var g = from + (stepGain * (i + 1));
                    left[i] += bl[i] * g;
                    right[i] += br[i] * g;
                }
            }

            if (layer.Gain <= 0f && layer.GainTarget <= 0f)
            {
                Stop(l);
            }
        }

        // Slowed time darkens the music: a low-pass over the music's whole mix.
        var k = SynthVoice.Coefficient(CutoffFor(slowness), sampleRate);
        for (var i = 0; i < frames; i++)
        {
            lowLeft += (left[i] - lowLeft) * k;
            lowRight += (right[i] - lowRight) * k;
            left[i] = lowLeft;
            right[i] = lowRight;
        }
    }

    private void Begin(MusicLoop? loop, float fadeSeconds)
    {
        if (current >= 0)
        {
            var old = layers[current];
            old.GainTarget = 0f;
            old.GainPerSecond = 1f / MathF.Max(fadeSeconds, 0.01f);
            current = -1;
        }

        if (loop == null)
        {
            return;
        }

        var slot = FreeLayer();
        var layer = layers[slot];
        Stop(slot);
        layer.Loop = loop;
        layer.Position = 0;
        layer.NextStep = 0;
        layer.Gain = 0f;
        layer.Drag = 1f;
        layer.Braking = false;
        layer.GainTarget = 1f;
        layer.GainPerSecond = 1f / MathF.Max(fadeSeconds, 0.01f);
        current = slot;
    }

    /// <summary>A layer with no loop, else the quietest one that is fading out.</summary>
    private int FreeLayer()
    {
        var best = -1;
        for (var l = 0; l < layers.Length; l++)
        {
            if (layers[l].Loop == null)
            {
                return l;
            }

            if (l != current && (best < 0 || layers[l].Gain < layers[best].Gain))
            {
                best = l;
            }
        }

        return best;
    }

    private void Stop(int l)
    {
        layers[l].Loop = null;
        layers[l].Gain = 0f;
        for (var v = 0; v < voices.Length; v++)
        {
            if (voices[v].Layer == l)
            {
                voices[v].Active = false;
            }
        }
    }

    /// <summary>Moves a layer through its loop and starts the notes of every step it passes.</summary>
    private void Sequence(int index, Layer layer, float tempo, float seconds)
    {
        var loop = layer.Loop;
        if (loop == null)
        {
            return;
        }

        var stepsPerSecond = loop.Bpm / 60f * MusicLoop.StepsPerBeat * tempo;
        while (layer.Position >= layer.NextStep)
        {
            var step = (int)(layer.NextStep % loop.Steps);
            foreach (var hit in loop.HitsAt(step))
            {
                var track = loop.Tracks[hit.Track];
                var note = hit.Note;
                var frequency = track.Instrument is Instrument.Kick or Instrument.Snare or Instrument.Hat ? 1f : Pattern.Frequency(note.Midi);
                ref var voice = ref voices[FreeVoice()];
                voice.Start(track.Instrument, index, frequency, note.Velocity, note.Length / stepsPerSecond, track.Gain, track.Pan, seed++);
            }

            layer.NextStep++;
        }

        layer.Position += stepsPerSecond * seconds;
    }

    /// <summary>A silent voice, else the oldest one.</summary>
    private int FreeVoice()
    {
        var oldest = 0;
        for (var v = 0; v < voices.Length; v++)
        {
            if (!voices[v].Active)
            {
                return v;
            }

            if (voices[v].Age > voices[oldest].Age)
            {
                oldest = v;
            }
        }

        return oldest;
    }

    private static float Approach(float value, float target, float delta) =>
        value < target ? MathF.Min(target, value + delta) : MathF.Max(target, value - delta);

    private sealed class Layer
    {
        public MusicLoop? Loop;
        public double Position;
        public double NextStep;
        public float Gain;
        public float GainTarget;
        public float GainPerSecond;

        /// <summary>The layer's own slow-down, 1 except while it stops.</summary>
        public float Drag = 1f;
        public bool Braking;
    }
}
