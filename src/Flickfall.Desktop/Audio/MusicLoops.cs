/*
 * Writes the score of the three loops as plain data: each method returns a new MusicLoop whose
 * tracks parse their pattern strings as they are constructed. AudioEngine calls each method once,
 * keeps the result and hands it to MusicPlayer, which compares loops by reference, so building a
 * loop again for each request would restart the music instead of letting it carry on. A pattern
 * must divide its loop's 128 steps (8 bars of 16), or the MusicLoop constructor throws. Bar lines
 * are skipped unchecked, so a step lost in one bar and gained in another passes but shifts the
 * notes between.
 */
namespace Flickfall.Desktop.Audio;

/// <summary>
/// The game's music, all in A minor so the loops and the effects' chimes sit together: a calm loop for home and
/// the menus, a driving battle loop and a darker, faster boss loop. One token a sixteenth-note step (see
/// <see cref="Pattern"/>), "|" between bars.
/// </summary>
internal static class MusicLoops
{
    /// <summary>
    /// Lasts 128 * 60 / (84 * 4), about 22.9 seconds. The kick (8 + 4 + 4) and the hat fill one bar
    /// and repeat eight times; the other parts are written out in full. Joined strings need the
    /// space at the seam: without it "|" would stick to the next token, which then fails to parse
    /// as a note.
    /// </summary>
    public static MusicLoop Calm() => new(
        "Calm",
        84f,
        8,
        new Track(Instrument.Pad, 0.13f, 0f,
            "A3+C4+E4+B4/16 | F3+A3+C4+E4/16 | G3+C4+E4+G4/16 | G3+B3+D4+E4/16 |"
            + " D3+F3+A3+C4/16 | A3+C4+E4+G4/16 | F3+A3+C4+G4/16 | G3+B3+D4+E4/8 E3+G#3+B3+D4/8"),
        new Track(Instrument.Bell, 0.1f, 0.35f,
            "A4/2 E5/2 B5/2 C6/2 B5/2 E5/2 C5/2 E5/2 | F4/2 C5/2 A5/2 E5/2 G5/2 C5/2 A4/2 C5/2 |"
            + " C5/2 G5/2 E5/2 G5/2 C6/2 G5/2 E5/2 D5/2 | G4/2 D5/2 B4/2 D5/2 E5/2 D5/2 B4/2 G4/2 |"
            + " D4/2 A4/2 C5/2 F5/2 E5/2 C5/2 A4/2 C5/2 | A4/2 E5/2 C5/2 E5/2 A5/2 E5/2 C5/2 B4/2 |"
            + " F4/2 C5/2 G5/2 A5/2 G5/2 C5/2 A4/2 G4/2 | G4/2 D5/2 B4/2 D5/2 E4/2 B4/2 G#4/2 B4/2"),
        new Track(Instrument.Bass, 0.26f, 0f,
            "A2/6 A2/2 E2/8 | F2/6 F2/2 C3/8 | C3/6 C3/2 G2/8 | G2/6 G2/2 D3/8 |"
            + " D2/6 D2/2 A2/8 | A2/6 A2/2 E2/8 | F2/6 F2/2 C3/8 | G2/6 G2/2 E2/8"),
        new Track(Instrument.Kick, 0.3f, 0f, "x/8 ./4 o/4"),
        new Track(Instrument.Hat, 0.07f, -0.3f, "./2 o/2 ./2 o/2 ./2 o/2 ./2 o/2"),
        new Track(Instrument.Lead, 0.08f, -0.2f,
            "./8 E5/4 D5/4 | C5/6 B4/2 A4/8 | ./8 G4/4 A4/4 | B4/12 ./4 |"
            + " ./4 A4/4 C5/4 D5/4 | E5/12 ./4 | C5/4 A4/4 G4/4 A4/4 | E4/12 ./4"));

    /// <summary>
    /// Lasts exactly 15 seconds. Snare, bass, pluck and pad are four bars long and play twice,
    /// while the lead spans all eight, so its second half falls on the same harmony as its first.
    /// Changing a chord in bar 2 therefore also changes what sounds under the lead in bar 6.
    /// </summary>
    public static MusicLoop Battle() => new(
        "Battle",
        128f,
        8,
        new Track(Instrument.Kick, 0.42f, 0f, "x/4 x/4 x/4 x/4"),
        new Track(Instrument.Snare, 0.26f, 0.05f,
            "./4 x/4 ./4 x/4 | ./4 x/4 ./4 x/4 | ./4 x/4 ./4 x/4 | ./4 x/4 x/2 o o x o o x"),
        new Track(Instrument.Hat, 0.09f, 0.3f, "o o x o o o x o o o x o o o x o"),
        new Track(Instrument.Bass, 0.24f, 0f,
            "A2/2 A2/2 A3/2 A2/2 A2/2 A3/2 A2/2 G2/2 | F2/2 F2/2 F3/2 F2/2 F2/2 F3/2 F2/2 E2/2 |"
            + " G2/2 G2/2 G3/2 G2/2 G2/2 G3/2 G2/2 B2/2 | E2/2 E2/2 E3/2 E2/2 E2/2 E3/2 G#2/2 B2/2"),
        new Track(Instrument.Pluck, 0.08f, -0.35f,
            "A4 C5 E5 A5 E5 C5 A4 C5 A4 C5 E5 A5 E5 C5 A4 E4 | F4 A4 C5 F5 C5 A4 F4 A4 F4 A4 C5 F5 C5 A4 F4 C4 |"
            + " G4 B4 D5 G5 D5 B4 G4 B4 G4 B4 D5 G5 D5 B4 G4 D4 | E4 G#4 B4 E5 B4 G#4 E4 G#4 E4 G#4 B4 E5 B4 G#4 E4 B3"),
        new Track(Instrument.Pad, 0.08f, 0f, "A3+C4+E4/16 | F3+A3+C4/16 | G3+B3+D4/16 | G#3+B3+E4/16"),
        new Track(Instrument.Lead, 0.09f, 0.15f,
            "E5/4 ./2 A5/2 G5/2 E5/2 C5/4 | F5/6 E5/2 C5/8 | D5/4 G5/4 B5/4 A5/2 G5/2 | G#5/12 ./4 |"
            + " A5/4 ./2 G5/2 E5/4 C5/4 | D5/4 C5/2 A4/2 F4/8 | G4/2 B4/2 D5/2 G5/2 F5/4 D5/4 | E5/4 B4/4 G#4/4 E4/4"));

    /// <summary>
    /// Lasts about 13.7 seconds. The kick strikes steps 0, 3, 6, 8 and 12 of each bar, and the
    /// two-bar snare plays four times. Each note of a lead chord such as "A4+C5+E5" becomes a hit
    /// with its own voice at the track's full gain, so adding a note makes the chord louder and
    /// uses up more of the player's 96 voices.
    /// </summary>
    public static MusicLoop Boss() => new(
        "Boss",
        140f,
        8,
        new Track(Instrument.Kick, 0.45f, 0f, "x/2 . x ./2 x/2 x/2 ./2 x/2 ./2"),
        new Track(Instrument.Snare, 0.28f, 0f, "./4 x/4 ./4 x/4 | ./4 x/4 ./4 x/2 o o"),
        new Track(Instrument.Hat, 0.1f, -0.3f, "x o o o x o o o x o o o x o x o"),
        new Track(Instrument.Bass, 0.26f, 0f,
            "A2 A2 A3 A2 A2 A2 A3 A2 A2 A2 A3 A2 C3 C3 B2 B2 | Bb2 Bb2 Bb3 Bb2 Bb2 Bb2 Bb3 Bb2 Bb2 Bb2 Bb3 Bb2 D3 D3 C3 C3 |"
            + " A2 A2 A3 A2 A2 A2 A3 A2 A2 A2 A3 A2 C3 C3 B2 B2 | E2 E2 E3 E2 E2 E2 E3 E2 E2 E2 E3 E2 G#2 G#2 B2 B2 |"
            + " D2 D2 D3 D2 D2 D2 D3 D2 D2 D2 D3 D2 F2 F2 E2 E2 | Bb2 Bb2 Bb3 Bb2 Bb2 Bb2 Bb3 Bb2 Bb2 Bb2 Bb3 Bb2 D3 D3 C3 C3 |"
            + " A2 A2 A3 A2 A2 A2 A3 A2 A2 A2 A3 A2 C3 C3 B2 B2 | E2 E2 E3 E2 E2 E2 E3 E2 E2 E2 E3 E2 G#2 G#2 B2 D3"),
        new Track(Instrument.Lead, 0.07f, 0.1f,
            "A4+C5+E5/2 ./2 A4+C5+E5/2 ./6 A4+C5+E5/2 ./2 | Bb4+D5+F5/2 ./2 Bb4+D5+F5/2 ./6 Bb4+D5+F5/2 ./2 |"
            + " A4+C5+E5/2 ./2 A4+C5+E5/2 ./6 A4+C5+E5/2 ./2 | G#4+B4+E5/2 ./2 G#4+B4+E5/2 ./2 G#4+B4+E5/4 B4+D5+F5/4 |"
            + " D5+F5+A5/2 ./2 D5+F5+A5/2 ./2 D5+F5+A5/2 ./2 C5+E5+A5/4 | Bb4+D5+F5/2 ./2 Bb4+D5+F5/2 ./6 Bb4+D5+F5/2 ./2 |"
            + " A4+C5+E5/2 ./2 A4+C5+E5/2 ./2 A4+C5+E5/2 ./2 A4+C5+E5/2 ./2 | G#4+B4+E5/4 G#4+B4+E5/4 B4+D5+F5/4 B4+D5+G#5/4"),
        new Track(Instrument.Bell, 0.07f, 0.4f,
            "E6/8 ./8 | F6/8 ./8 | E6/8 ./8 | G#5/4 B5/4 ./8 |"
            + " A5/4 D6/4 F6/8 | F6/4 D6/4 Bb5/8 | E6/4 C6/4 A5/8 | G#5/4 B5/4 D6/4 E6/4"),
        new Track(Instrument.Pad, 0.07f, 0f,
            "A3+E4/16 | Bb3+F4/16 | A3+E4/16 | G#3+E4/16 | D3+A3/16 | Bb3+F4/16 | A3+E4/16 | G#3+E4/16"));
}
