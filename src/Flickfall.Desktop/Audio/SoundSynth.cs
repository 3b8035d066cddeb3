/*
 * Builds each sound as a new float array, once per call, with no state kept between calls. A case
 * of Synthesize sizes a silent array with Buffer, lets Tone, Noise, Swell or Arpeggio add layers
 * on top of one another, and passes the sum through Finish. Start times, lengths and decays are in
 * seconds, and frequencies in hertz. Layers are cut at the end of the array, so the length given
 * to Buffer must cover the latest layer. Noise comes from fixed seeds, so a name yields the same
 * sound on each call.
 */
using Flickfall.Game.Content;

namespace Flickfall.Desktop.Audio;

/// <summary>
/// The game's sound effects, made in code: short tones, sweeps and filtered noise, mixed into mono samples
/// between -1 and 1, pitched in A minor like the music. No sound files ship with the game.
/// </summary>
internal static class SoundSynth
{
    /// <summary>
    /// Ties seconds to array positions in every helper; samples played back at another rate would
    /// change both pitch and length.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Tone has arms for Triangle and Soft and lets anything else fall through to a sine, so a new
    /// member sounds as a sine until it gets its own arm.
    /// </summary>
    private enum Wave
    {
        Sine,
        Triangle,
        Soft,   // a rounded square: brighter than a sine, not harsh
    }

    /// <summary>The samples of an event's sound, or null for a name without one.</summary>
    public static float[]? Synthesize(string eventName)
    {
        switch (eventName)
        {
            case SoundNames.PlayerDash:
                {
                    var s = Buffer(0.24f);
                    Noise(s, 0f, 0.24f, 700f, 2600f, 0.5f, 0.09f, attack: 0.03f, seed: 11);
                    Tone(s, 0f, 0.2f, 260f, 620f, 0.18f, 0.08f, Wave.Sine);
                    return Finish(s);
                }

            case SoundNames.HitMeteorRegular:
                {
                    // The thump falls from 190 to 70 Hz, while the noise with its 18 ms decay is
                    // heard only as the snap of the impact.
                    var s = Buffer(0.2f);
                    Tone(s, 0f, 0.2f, 190f, 70f, 0.6f, 0.05f, Wave.Sine);
                    Noise(s, 0f, 0.08f, 3000f, 900f, 0.35f, 0.018f, seed: 23);
                    return Finish(s);
                }

            case SoundNames.HitMeteorPinata:
                {
                    // The partials stand at about 1.51 and 2.67 times 660 Hz. Ratios that are not
                    // whole numbers make the hit ring like metal rather than sound like one note.
                    var s = Buffer(0.45f);
                    Tone(s, 0f, 0.45f, 660f, 660f, 0.3f, 0.14f, Wave.Sine);
                    Tone(s, 0f, 0.45f, 997f, 997f, 0.18f, 0.1f, Wave.Sine);
                    Tone(s, 0f, 0.3f, 1760f, 1760f, 0.1f, 0.05f, Wave.Sine);
                    Noise(s, 0f, 0.05f, 4000f, 2000f, 0.15f, 0.012f, seed: 31);
                    return Finish(s);
                }

            case SoundNames.ComboBreak:
                {
                    var s = Buffer(0.45f);
                    Tone(s, 0f, 0.45f, 520f, 170f, 0.3f, 0.2f, Wave.Soft, vibrato: 9f);
                    Tone(s, 0.02f, 0.4f, 260f, 90f, 0.2f, 0.18f, Wave.Triangle);
                    return Finish(s);
                }

            case SoundNames.ExplosionRegular:
                {
                    var s = Buffer(0.75f);
                    Noise(s, 0f, 0.75f, 2200f, 180f, 0.6f, 0.2f, seed: 41);
                    Tone(s, 0f, 0.6f, 95f, 38f, 0.5f, 0.15f, Wave.Sine);
                    return Finish(s);
                }

            case SoundNames.ExplosionMega:
                {
                    var s = Buffer(1.5f);
                    Noise(s, 0f, 1.5f, 1600f, 110f, 0.65f, 0.45f, seed: 43);
                    Tone(s, 0f, 1.3f, 70f, 28f, 0.6f, 0.4f, Wave.Sine);
                    // The brighter second burst starts 50 ms late and has its own seed; with the
                    // same seed both layers would filter the same random sequence.
                    Noise(s, 0.05f, 0.4f, 5000f, 1500f, 0.2f, 0.08f, seed: 47);
                    return Finish(s);
                }

            case SoundNames.CoinAcquired:
                {
                    var s = Buffer(0.3f);
                    Tone(s, 0f, 0.08f, 988f, 988f, 0.28f, 0.05f, Wave.Soft);
                    // Starts 10 ms before the first note ends, exactly over that note's closing
                    // fade, so the two notes join without a gap.
                    Tone(s, 0.07f, 0.23f, 1319f, 1319f, 0.3f, 0.08f, Wave.Soft);
                    return Finish(s);
                }

            case SoundNames.Defeated:
                {
                    var s = Buffer(1.35f);
                    Tone(s, 0f, 0.4f, 440f, 430f, 0.3f, 0.25f, Wave.Triangle);
                    Tone(s, 0.35f, 0.4f, 349f, 340f, 0.3f, 0.25f, Wave.Triangle);
                    // Each note begins 50 ms before the previous one stops, and this last one ends
                    // at 0.7 + 0.65 = 1.35 s, the full length of the buffer.
                    Tone(s, 0.7f, 0.65f, 262f, 240f, 0.32f, 0.35f, Wave.Triangle);
                    Noise(s, 0f, 1.3f, 300f, 120f, 0.15f, 0.6f, seed: 53);
                    return Finish(s);
                }

            case SoundNames.LastLight:
                {
                    var s = Buffer(1.1f);
                    // The three swells stand at 2:3:4, a root with its fifth and octave, and get
                    // quieter as they get higher.
                    Swell(s, 1.1f, 330f, 0.14f);
                    Swell(s, 1.1f, 495f, 0.1f);
                    Swell(s, 1.1f, 660f, 0.07f);
                    return Finish(s);
                }

            case SoundNames.PlayerBirth:
                {
                    var s = Buffer(0.7f);
                    Tone(s, 0f, 0.7f, 220f, 880f, 0.25f, 0.35f, Wave.Sine, attack: 0.08f);
                    Tone(s, 0.15f, 0.55f, 1320f, 1760f, 0.08f, 0.2f, Wave.Sine, vibrato: 14f);
                    return Finish(s);
                }

            case SoundNames.PowerUp:
                {
                    var s = Buffer(0.55f);
                    Arpeggio(s, [523.3f, 659.3f, 784f, 1046.5f], 0.09f, 0.22f);
                    return Finish(s);
                }

            case SoundNames.PowerDown:
                {
                    var s = Buffer(0.55f);
                    Arpeggio(s, [784f, 659.3f, 523.3f, 392f], 0.09f, 0.22f);
                    return Finish(s);
                }

            case SoundNames.RingOfAnn:
                {
                    var s = Buffer(1.25f);
                    Tone(s, 0f, 1.25f, 880f, 880f, 0.16f, 0.5f, Wave.Sine, attack: 0.02f);
                    // Four hertz above the previous tone, so the pair drifts in and out of step
                    // and the ring throbs about four times a second.
                    Tone(s, 0f, 1.25f, 884f, 884f, 0.12f, 0.5f, Wave.Sine, attack: 0.02f);
                    Tone(s, 0f, 1.25f, 1318f, 1318f, 0.1f, 0.4f, Wave.Sine, attack: 0.02f);
                    Tone(s, 0f, 0.9f, 110f, 55f, 0.3f, 0.3f, Wave.Sine);
                    return Finish(s);
                }

            case SoundNames.RingOfEnd:
                {
                    // The ring closes: a bright crash over a deep boom.
                    var s = Buffer(1.4f);
                    Noise(s, 0f, 1.4f, 9000f, 400f, 0.55f, 0.35f, seed: 61);
                    Tone(s, 0f, 1.2f, 110f, 36f, 0.6f, 0.35f, Wave.Sine);
                    Tone(s, 0f, 0.9f, 1760f, 1720f, 0.1f, 0.3f, Wave.Sine, vibrato: 7f);
                    Tone(s, 0f, 0.9f, 2637f, 2600f, 0.07f, 0.25f, Wave.Sine, vibrato: 9f);
                    return Finish(s);
                }

            case SoundNames.RingOfWhine:
                {
                    // The ring's power drains away: a falling, wavering whine.
                    var s = Buffer(1.3f);
                    Tone(s, 0f, 1.3f, 1760f, 220f, 0.22f, 0.6f, Wave.Triangle, attack: 0.03f, vibrato: 6f);
                    // The gap to the first layer shrinks from 12 Hz to 4 Hz as both fall, so the
                    // beating between them slows along with the pitch.
                    Tone(s, 0f, 1.3f, 1772f, 224f, 0.12f, 0.6f, Wave.Sine, attack: 0.03f, vibrato: 6.5f);
                    Noise(s, 0f, 0.6f, 2500f, 300f, 0.12f, 0.25f, attack: 0.05f, seed: 67);
                    return Finish(s);
                }

            default:
                // A null name also ends up here, so callers must be ready for a null result.
                return null;
        }
    }

    /// <summary>The bell played with each meteor hit, at A5; the combo's step raises its pitch.</summary>
    public static float[] ComboChime()
    {
        // The two upper partials are octaves of 880 Hz and decay faster the higher they are, so
        // the strike is bright and the ring that remains is nearly pure.
        var s = Buffer(0.5f);
        Tone(s, 0f, 0.5f, 880f, 880f, 0.35f, 0.16f, Wave.Sine);
        Tone(s, 0f, 0.3f, 1760f, 1760f, 0.12f, 0.07f, Wave.Sine);
        Tone(s, 0f, 0.2f, 3520f, 3520f, 0.05f, 0.03f, Wave.Triangle);
        return Finish(s);
    }

    /// <summary>
    /// The new array is all zeros, which the helpers rely on because they only add to it. A
    /// fraction of a sample is dropped.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Adds a tone gliding from f0 to f1 (exponentially) with a quick attack and an exponential decay.</summary>
    private static void Tone(float[] s, float start, float duration, float f0, float f1, float amplitude, float decay, Wave wave, float attack = 0.004f, float vibrato = 0f)
    {
        // The start must not be negative, or the first write falls before the array. A start past
        // the end makes the count negative and the loop adds nothing.
        var first = (int)(start * SampleRate);
        var count = Math.Min(s.Length - first, (int)(duration * SampleRate));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var progress = t / duration;
            // Equal times give equal pitch ratios: 220 to 880 Hz passes 440 Hz halfway, not 550.
            // Both frequencies must be above zero, since they are divided and raised to a power.
            var frequency = f0 * MathF.Pow(f1 / f0, progress);
            if (vibrato > 0)
            {
                // The vibrato argument is the speed of the wobble in hertz; its depth is fixed at
                // 2 % either way.
                frequency *= 1f + (0.02f * MathF.Sin(MathF.Tau * vibrato * t));
            }

            // Phase is summed step by step because the frequency changes; computing it as
            // frequency times t would give the wrong pitch during a glide. It counts whole cycles,
            // and only the fraction picks the point in the wave.
            phase += frequency / SampleRate;
            var x = (float)(phase % 1.0);
            var value = wave switch
            {
                Wave.Triangle => (4f * MathF.Abs(x - 0.5f)) - 1f,
                Wave.Soft => MathF.Tanh(3f * MathF.Sin(MathF.Tau * x)) * 0.8f,
                _ => MathF.Sin(MathF.Tau * x),
            };
            s[first + i] += value * amplitude * Envelope(t, duration, attack, decay);
        }
    }

    /// <summary>Adds noise through a low-pass filter whose cut-off sweeps from c0 to c1.</summary>
    private static void Noise(float[] s, float start, float duration, float c0, float c1, float amplitude, float decay, float attack = 0.002f, uint seed = 1)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min(s.Length - first, (int)(duration * SampleRate));
        // The lowest bit is forced on because a xorshift generator that reaches zero stays at
        // zero, which would leave a constant instead of noise.
        var state = seed * 2654435761u | 1u;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state / (float)uint.MaxValue * 2f) - 1f;
            var t = i / (float)SampleRate;
            var cutoff = c0 * MathF.Pow(c1 / c0, t / duration);
            // The filter step is worked out for each sample because the cut-off moves. At 700 Hz
            // it is about 0.095 and at 9000 Hz about 0.72; the nearer to 1, the more high noise
            // passes.
            var k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            low += (white - low) * k;
            s[first + i] += low * amplitude * 1.6f * Envelope(t, duration, attack, decay);
        }
    }

    /// <summary>A soft pad tone that rises and falls with a slow tremolo.</summary>
    private static void Swell(float[] s, float duration, float frequency, float amplitude)
    {
        var count = Math.Min(s.Length, (int)(duration * SampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // Half a sine wave, zero at both ends and full in the middle, so this helper needs no
            // Envelope to avoid clicks.
            var shape = MathF.Sin(MathF.PI * t / duration);
            var tremolo = 0.8f + (0.2f * MathF.Sin(MathF.Tau * 6f * t));
            s[i] += MathF.Sin(MathF.Tau * frequency * t) * amplitude * shape * tremolo;
        }
    }

    /// <summary>
    /// Plays the notes in turn, each overlapping the next by 40 % of a step. With four notes and a
    /// step of 0.09 s, the longer last note starts at 0.27 s and ends at 0.52 s, inside the 0.55 s
    /// buffers used here.
    /// </summary>
    private static void Arpeggio(float[] s, ReadOnlySpan<float> notes, float step, float amplitude)
    {
        for (var n = 0; n < notes.Length; n++)
        {
            var last = n == notes.Length - 1;
            Tone(s, n * step, last ? 0.25f : step * 1.4f, notes[n], notes[n], amplitude, last ? 0.12f : 0.06f, Wave.Soft);
        }
    }

    /// <summary>
    /// The decay runs from the start of the sound, not from the end of the attack, so a slow attack
    /// lowers the peak: with an attack of 0.03 and a decay of 0.09 it reaches only about 0.72.
    /// </summary>
    private static float Envelope(float t, float duration, float attack, float decay)
    {
        var rise = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        var fall = decay > 0 ? MathF.Exp(-t / decay) : 1f;
        var tail = MathF.Min(1f, (duration - t) / 0.01f);   // the last 10 ms fade so nothing clicks
        return rise * fall * MathF.Max(0f, tail);
    }

    /// <summary>Keeps every sample inside -1..1 with a soft knee, so stacked layers never clip hard.</summary>
    private static float[] Finish(float[] s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            // Works in place on the summed layers. Quiet samples hardly change while loud ones are
            // squeezed: 0.5 becomes about 0.46 and 1.5 about 0.91.
            s[i] = MathF.Tanh(s[i]);
        }

        return s;
    }
}
