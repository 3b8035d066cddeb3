/*
 * Start fills in a voice and clears what the previous note left behind; Render is then called
 * block after block and continues from the stored phases, time and filter values. Each instrument
 * has its own loop that adds samples to both channels, followed by a check that clears Active once
 * the note has run out. Because the state lives in a struct, Render must run on the stored voice
 * itself: on a copy, the progress would be lost. PanGains and Coefficient are plain calculations
 * that use no voice state.
 */
namespace Flickfall.Desktop.Audio;

/// <summary>
/// One sounding note of the music: an instrument's oscillators, filter and envelope, rendered a block at a time
/// into a stereo bus. A plain struct in a fixed pool, so playing music allocates nothing.
/// </summary>
internal struct SynthVoice
{
    /// <summary>
    /// Set by Start and cleared by EndAfter. Render does not test it, so the caller has to skip
    /// inactive voices.
    /// </summary>
    public bool Active;
    public Instrument Instrument;
    public int Layer;
    /// <summary>
    /// The drums ignore this and use fixed pitches; the other instruments multiply it by the pitch
    /// factor.
    /// </summary>
    public float Frequency;
    public float Velocity;
    public float GainLeft;
    public float GainRight;

    /// <summary>Seconds the note is held before it releases.</summary>
    public float Gate;

    /// <summary>
    /// Phases count cycles and are not wrapped, only their fraction is used. Double precision keeps
    /// that fraction accurate as the count grows.
    /// </summary>
    private double phase;
    private double phase2;
    private double phase3;
    private float time;
    /// <summary>
    /// Filter memory, carried from block to block so that the sound has no jump at a block's edge.
    /// </summary>
    private float low1;
    private float low2;
    private uint noise;

    /// <summary>
    /// Every running value is reset because a voice may be reused; old filter or phase values would
    /// leak into the new note.
    /// </summary>
    public void Start(Instrument instrument, int layer, float frequency, float velocity, float gate, float gain, float pan, uint seed)
    {
        Active = true;
        Instrument = instrument;
        Layer = layer;
        Frequency = frequency;
        Velocity = velocity;
        Gate = gate;
        (GainLeft, GainRight) = PanGains(gain, pan);
        phase = phase2 = phase3 = 0;
        time = 0;
        low1 = low2 = 0;
        noise = (seed * 2654435761u) | 1u;
    }

    /// <summary>Seconds since the note started.</summary>
    public readonly float Age => time;

    /// <summary>Adds this note's next samples to the bus; the pitch factor bends every oscillator at once.</summary>
    public void Render(Span<float> left, Span<float> right, float pitch, int sampleRate)
    {
        var dt = 1f / sampleRate;
        // Taken once per block, so a pitch change is heard from the next block on. The right span
        // must be at least as long as the left, whose length drives the loops.
        var f = Frequency * pitch;
        var gl = GainLeft * Velocity;
        var gr = GainRight * Velocity;
        // A new instrument needs its own case ending in EndAfter; without one it is silent and its
        // voice stays active.
        switch (Instrument)
        {
            case Instrument.Kick:
                for (var i = 0; i < left.Length; i++)
                {
                    // Drops from 155 Hz towards 45 Hz, passing about 85 Hz after 35 ms; this fast
                    // fall makes the punch.
                    var sweep = (45f + (110f * MathF.Exp(-time / 0.035f))) * pitch;
                    phase += sweep * dt;
                    var click = White() * MathF.Exp(-time / 0.004f) * 0.25f;
                    var s = (MathF.Sin(MathF.Tau * (float)(phase % 1.0)) * MathF.Exp(-time / 0.3f)) + click;
                    Add(left, right, i, s, gl, gr);
                    time += dt;
                }

                EndAfter(0.9f);
                break;

            case Instrument.Snare:
                for (var i = 0; i < left.Length; i++)
                {
                    phase += 185f * pitch * dt;
                    var white = White();
                    low1 += (white - low1) * 0.25f;
                    var body = MathF.Sin(MathF.Tau * (float)(phase % 1.0)) * MathF.Exp(-time / 0.05f) * 0.5f;
                    // Subtracting the low-passed noise leaves its high part, the hiss of the
                    // snare.
                    var rattle = (white - low1) * MathF.Exp(-time / 0.12f) * 0.7f;
                    Add(left, right, i, body + rattle, gl, gr);
                    time += dt;
                }

                EndAfter(0.6f);
                break;

            case Instrument.Hat:
                for (var i = 0; i < left.Length; i++)
                {
                    var white = White();
                    // A larger step than the snare's: the filter follows the noise more closely,
                    // so what is left after subtracting is thinner and higher.
                    low1 += (white - low1) * 0.6f;
                    Add(left, right, i, (white - low1) * MathF.Exp(-time / 0.03f) * 0.5f, gl, gr);
                    time += dt;
                }

                EndAfter(0.2f);
                break;

            case Instrument.Bass:
                {
                    // Opens at nine times the note's frequency and closes towards twice: 990 Hz
                    // down to 220 for a 110 Hz note. It is set once per block from the time at the
                    // block's start.
                    var cutoff = MathF.Min(f * (2f + (7f * MathF.Exp(-time / 0.1f))), 6000f);
                    var k = Coefficient(cutoff, sampleRate);
                    for (var i = 0; i < left.Length; i++)
                    {
                        phase += f * dt;
                        phase2 += f * 0.5f * dt;
                        var saw = (2f * (float)(phase % 1.0)) - 1f;
                        low1 += (saw - low1) * k;
                        low2 += (low1 - low2) * k;
                        // A sine one octave down, added after the filter so that the closing
                        // cut-off does not weaken it.
                        var sub = MathF.Sin(MathF.Tau * (float)(phase2 % 1.0)) * 0.35f;
                        Add(left, right, i, (low2 + sub) * Envelope(0.004f, 0.25f, 0.6f, 0.07f), gl, gr);
                        time += dt;
                    }

                    EndAfter(Gate + 0.5f);
                    break;
                }

            case Instrument.Pluck:
                for (var i = 0; i < left.Length; i++)
                {
                    phase += f * dt;
                    var square = MathF.Tanh(2.2f * MathF.Sin(MathF.Tau * (float)(phase % 1.0))) * 0.8f;
                    low1 += (square - low1) * 0.35f;
                    // With a sustain of zero the note dies away even while held; the gate only
                    // hastens the end.
                    Add(left, right, i, low1 * Envelope(0.003f, 0.16f, 0f, 0.08f), gl, gr);
                    time += dt;
                }

                EndAfter(Gate + 0.6f);
                break;

            case Instrument.Pad:
                {
                    var k = Coefficient(1500f * pitch, sampleRate);
                    for (var i = 0; i < left.Length; i++)
                    {
                        phase += f * dt;
                        // Slightly sharp and flat copies drift against the first saw: at 220 Hz
                        // they lie about 1.3 Hz above and 1.1 Hz below, giving a slow shimmer.
                        phase2 += f * 1.006f * dt;
                        phase3 += f * 0.995f * dt;
                        // The three fractions sum to 0..3; taking off 1.5 centres them on zero.
                        var saws = ((float)(phase % 1.0) + (float)(phase2 % 1.0) + (float)(phase3 % 1.0) - 1.5f) * 0.45f;
                        low1 += (saws - low1) * k;
                        low2 += (low1 - low2) * k;
                        Add(left, right, i, low2 * Envelope(0.4f, 1.2f, 0.8f, 0.7f), gl, gr);
                        time += dt;
                    }

                    EndAfter(Gate + 3.5f);
                    break;
                }

            case Instrument.Bell:
                for (var i = 0; i < left.Length; i++)
                {
                    phase += f * dt;
                    phase2 += f * 3.5f * dt;
                    // The depth of the phase modulation fades, so the bell starts bright and turns
                    // into a plain sine; after 0.2 s it is down from 1.6 to about 0.59.
                    var index = 1.6f * MathF.Exp(-time / 0.2f);
                    var modulator = MathF.Sin(MathF.Tau * (float)(phase2 % 1.0)) * index;
                    var s = MathF.Sin((MathF.Tau * (float)(phase % 1.0)) + modulator);
                    Add(left, right, i, s * Envelope(0.002f, 0.7f, 0f, 0.3f), gl, gr);
                    time += dt;
                }

                EndAfter(Gate + 1.6f);
                break;

            case Instrument.Lead:
                {
                    var k = Coefficient(3200f * pitch, sampleRate);
                    for (var i = 0; i < left.Length; i++)
                    {
                        // Vibrato waits 0.15 s, so short notes stay steady, then bends the pitch
                        // by 0.5 % either way.
                        var vibrato = time > 0.15f ? 1f + (0.005f * MathF.Sin(MathF.Tau * 5.5f * time)) : 1f;
                        phase += f * vibrato * dt;
                        var x = (float)(phase % 1.0);
                        var tone = ((4f * MathF.Abs(x - 0.5f)) - 1f) * 0.7f + (((2f * x) - 1f) * 0.3f);
                        low1 += (tone - low1) * k;
                        Add(left, right, i, low1 * Envelope(0.01f, 0.2f, 0.7f, 0.12f), gl, gr);
                        time += dt;
                    }

                    EndAfter(Gate + 0.9f);
                    break;
                }
        }
    }

    private static void Add(Span<float> left, Span<float> right, int i, float s, float gl, float gr)
    {
        left[i] += s * gl;
        right[i] += s * gr;
    }

    /// <summary>Attack, decay to a sustain level while held, then release; continuous at the gate.</summary>
    private readonly float Envelope(float attack, float decay, float sustain, float release)
    {
        // The level is frozen at the gate and the release scales it down from there. A pad held
        // 0.2 s with a 0.4 s attack therefore releases from 0.5, without jumping to full level
        // first.
        var held = Level(MathF.Min(time, Gate), attack, decay, sustain);
        return time <= Gate ? held : held * MathF.Exp(-(time - Gate) / release);
    }

    /// <summary>
    /// A straight rise to 1, then an exponential fall to the sustain level. Both parts give 1 where
    /// they meet.
    /// </summary>
    private static float Level(float t, float attack, float decay, float sustain) =>
        t < attack ? t / attack : sustain + ((1f - sustain) * MathF.Exp(-(t - attack) / decay));

    /// <summary>
    /// Runs after a block, so a note can last up to a block longer. Held instruments allow at least
    /// five release times past the gate, when under 1 % of the level is left.
    /// </summary>
    private void EndAfter(float seconds)
    {
        if (time > seconds)
        {
            Active = false;
        }
    }

    private float White()
    {
        // The xorshift state must not be zero or it would stay there; Start makes it odd for that
        // reason.
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>
    /// A level split between the speakers by an equal-power pan (-1 left, 1 right), so a sound keeps its
    /// loudness wherever it sits; in the middle each side gets the level itself.
    /// </summary>
    public static (float Left, float Right) PanGains(float gain, float pan)
    {
        // Maps -1..1 to a quarter turn, with a pan that is not finite treated as the middle. Hard
        // left gives 1.41 times the gain on the left and none on the right; the squares of the two
        // sides add up to the same total at any pan.
        var angle = ((float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f) + 1f) * MathF.PI / 4f;
        return (gain * MathF.Cos(angle) * MathF.Sqrt(2f), gain * MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    /// <summary>The step of a one-pole low-pass at a cut-off frequency.</summary>
    public static float Coefficient(float cutoff, int sampleRate) => 1f - MathF.Exp(-MathF.Tau * MathF.Min(cutoff, sampleRate * 0.45f) / sampleRate);
}
