namespace Flickfall.Desktop.Audio;

/// <summary>
/// Plays the sound effects: made once as samples, then played by a fixed pool of voices, each at its own rate
/// (pitch), level and brightness (a low-pass that a soft hit closes). When every voice is busy the oldest gives
/// way.
/// </summary>
internal sealed class EffectPlayer
{
    public const int MaxVoices = 32;

    private readonly int sampleRate;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private long started;

    public EffectPlayer(int sampleRate) => this.sampleRate = sampleRate;

    public int Playing
    {
        get
        {
            var count = 0;
            foreach (var voice in voices)
            {
                count += voice.Samples != null ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>
    /// Starts a sound; rate 1 plays it as made, a cut-off at or above 20 kHz leaves it unfiltered, and the pan
    /// places it between the speakers (-1 left, 1 right).
    /// </summary>
    public void Play(float[] samples, float rate, float gain, float cutoff = 20000f, float pan = 0f)
    {
        var slot = 0;
        for (var v = 0; v < voices.Length; v++)
        {
            if (voices[v].Samples == null)
            {
                slot = v;
                break;
            }

            if (voices[v].Order < voices[slot].Order)
            {
                slot = v;
            }
        }

        var (left, right) = SynthVoice.PanGains(float.IsFinite(gain) ? Math.Max(gain, 0f) : 0f, pan);
        voices[slot] = new Voice
        {
            Samples = samples,
            Rate = float.IsFinite(rate) ? Math.Clamp(rate, 0.05f, 4f) : 1f,
            GainLeft = left,
            GainRight = right,
            Filter = cutoff >= 20000f ? 1f : SynthVoice.Coefficient(cutoff, sampleRate),
            Order = ++started,
        };
    }

    public void StopAll()
    {
        for (var v = 0; v < voices.Length; v++)
        {
            voices[v] = default;
        }
    }

    /// <summary>Adds the next samples of every playing effect to both channels.</summary>
    public void Render(Span<float> left, Span<float> right)
    {
        for (var v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            var samples = voice.Samples;
            if (samples == null)
            {
                continue;
            }

            for (var i = 0; i < left.Length; i++)
            {
                var index = (int)voice.Position;
                if (index >= samples.Length - 1)
                {
                    voice.Samples = null;
                    break;
                }

                // Linear interpolation between samples keeps a changed rate smooth.
                var fraction = (float)(voice.Position - index);
                var s = samples[index] + ((samples[index + 1] - samples[index]) * fraction);
                voice.Low += (s - voice.Low) * voice.Filter;
                left[i] += voice.Low * voice.GainLeft;
                right[i] += voice.Low * voice.GainRight;
                voice.Position += voice.Rate;
            }
        }
    }

    private struct Voice
    {
        public float[]? Samples;
        public double Position;
        public float Rate;
        public float GainLeft;
        public float GainRight;
        public float Filter;
        public float Low;
        public long Order;
    }
}
