using System.Globalization;

namespace Flickfall.Desktop.Audio;

/// <summary>The synthesized instruments the sequencer plays.</summary>
internal enum Instrument
{
    Kick,
    Snare,
    Hat,
    Bass,
    Pluck,
    Pad,
    Bell,
    Lead,
}

/// <summary>One note of a track: where it starts and how long it holds, in sixteenth-note steps.</summary>
internal readonly record struct NoteEvent(int Step, int Length, int Midi, float Velocity);

/// <summary>One instrument's part of a loop, with its level and its place between the speakers (-1 left, 1 right).</summary>
internal sealed class Track
{
    public Track(Instrument instrument, float gain, float pan, string pattern)
    {
        Instrument = instrument;
        Gain = gain;
        Pan = Math.Clamp(pan, -1f, 1f);
        (Events, Steps) = Pattern.Parse(pattern);
    }

    public Instrument Instrument { get; }

    public float Gain { get; }

    public float Pan { get; }

    /// <summary>The notes in the order they start.</summary>
    public NoteEvent[] Events { get; }

    /// <summary>The pattern's length in steps; a shorter pattern repeats through the loop.</summary>
    public int Steps { get; }
}

/// <summary>
/// A loop of music as data: a tempo and a few tracks of note patterns, four sixteenth-note steps to a beat and
/// four beats to a bar. The hits are indexed by step so the player finds a step's notes without searching.
/// </summary>
internal sealed class MusicLoop
{
    public const int StepsPerBeat = 4;
    public const int StepsPerBar = 16;

    private readonly int[] firstHit;
    private readonly Hit[] hits;

    public MusicLoop(string name, float bpm, int bars, params Track[] tracks)
    {
        Name = name;
        Bpm = bpm;
        Steps = bars * StepsPerBar;
        Tracks = tracks;

        var all = new List<Hit>();
        for (var t = 0; t < tracks.Length; t++)
        {
            var track = tracks[t];
            if (track.Steps <= 0 || Steps % track.Steps != 0)
            {
                throw new FormatException($"The loop '{name}' lasts {Steps} steps; a {track.Instrument} pattern of {track.Steps} steps does not divide it.");
            }

            for (var repeat = 0; repeat < Steps; repeat += track.Steps)
            {
                foreach (var note in track.Events)
                {
                    all.Add(new Hit(t, note with { Step = note.Step + repeat }));
                }
            }
        }

        all.Sort((a, b) => a.Note.Step != b.Note.Step ? a.Note.Step.CompareTo(b.Note.Step) : a.Track.CompareTo(b.Track));
        hits = [.. all];
        firstHit = new int[Steps + 1];
        var h = 0;
        for (var step = 0; step <= Steps; step++)
        {
            while (h < hits.Length && hits[h].Note.Step < step)
            {
                h++;
            }

            firstHit[step] = h;
        }
    }

    public string Name { get; }

    public float Bpm { get; }

    /// <summary>The loop's length in sixteenth-note steps.</summary>
    public int Steps { get; }

    public int Bars => Steps / StepsPerBar;

    public IReadOnlyList<Track> Tracks { get; }

    /// <summary>The loop's length in seconds at its own tempo.</summary>
    public double Seconds => Steps * 60.0 / (Bpm * StepsPerBeat);

    /// <summary>The notes that start on a step (0 to <see cref="Steps"/> - 1).</summary>
    public ReadOnlySpan<Hit> HitsAt(int step) => hits.AsSpan(firstHit[step], firstHit[step + 1] - firstHit[step]);

    internal readonly record struct Hit(int Track, NoteEvent Note);
}

/// <summary>
/// Reads a track's pattern: one token a step, separated by spaces ("|" between bars is only for the eye).
/// A token is a rest ".", a drum hit "x" (soft: "o"), a note such as "A2" or "C#4" or a chord "A3+C4+E4";
/// "-" holds the note before it one more step, and "/n" after a token makes it last n steps.
/// </summary>
internal static class Pattern
{
    public static (NoteEvent[] Events, int Steps) Parse(string text)
    {
        var events = new List<NoteEvent>();
        var lastStart = -1;
        var step = 0;
        foreach (var raw in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|")
            {
                continue;
            }

            var token = raw;
            var length = 1;
            var slash = token.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0)
            {
                if (!int.TryParse(token.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out length) || length < 1)
                {
                    throw new FormatException($"The pattern token '{raw}' has no step count after '/'.");
                }

                token = token[..slash];
            }

            switch (token)
            {
                case ".":
                    lastStart = -1;
                    break;
                case "-":
                    if (lastStart < 0)
                    {
                        throw new FormatException($"The pattern holds a note at step {step} that was never struck.");
                    }

                    for (var i = lastStart; i < events.Count; i++)
                    {
                        events[i] = events[i] with { Length = events[i].Length + length };
                    }

                    break;
                case "x":
                case "o":
                    lastStart = events.Count;
                    events.Add(new NoteEvent(step, length, 0, token == "x" ? 1f : 0.5f));
                    break;
                default:
                    lastStart = events.Count;
                    foreach (var name in token.Split('+'))
                    {
                        events.Add(new NoteEvent(step, length, Midi(name), 1f));
                    }

                    break;
            }

            step += length;
        }

        return ([.. events], step);
    }

    /// <summary>The MIDI number of a note name such as "A4" (69) or "Bb2".</summary>
    public static int Midi(string name)
    {
        int semitone = name.Length > 0 ? name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        } : -1;
        var rest = name.AsSpan(Math.Min(1, name.Length));
        if (rest.Length > 0 && (rest[0] == '#' || rest[0] == 'b'))
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }

        if (semitone < -1 || name.Length == 0 || "CDEFGAB".IndexOf(name[0], StringComparison.Ordinal) < 0
            || !int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 9)
        {
            throw new FormatException($"'{name}' is not a note (a letter A to G, maybe # or b, and an octave).");
        }

        return (12 * (octave + 1)) + semitone;
    }

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
