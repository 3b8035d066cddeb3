/*
 * Drives AudioEngine with the states, parameters, volumes and events a game sends, renders samples
 * into arrays and measures them. The sound moves on only as samples are rendered, so the order of
 * calls and Render lengths in a test is its timeline, and a Render whose result is dropped just
 * lets time pass. Levels gives loudness, Crossings and StrongestAbove600Hz give pitch, and
 * Brightness gives the share of high frequencies. Other tests call SoundSynth, MusicPlayer and
 * Pattern directly, and one plays a whole game into the engine.
 */
using Flickfall.Desktop.Audio;
using Flickfall.Desktop.Startup;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Tests;

/// <summary>The sound rendered offline to samples, with no device: effects, music loops, time, mutes and the mix.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// Samples a second for one channel; the engine's buffers interleave left and right, so a
    /// second there is twice as many floats.
    /// </summary>
    private const int Rate = AudioEngine.SampleRate;

    public static TheoryData<string> EventNames() => [.. SoundNames.Events];

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Each_game_event_has_a_short_audible_sound_that_never_clips(string eventName)
    {
        var samples = SoundSynth.Synthesize(eventName);

        Assert.NotNull(samples);
        // A synthesized effect is a single channel, so its length is divided by Rate alone.
        var seconds = samples.Length / (float)Rate;
        Assert.InRange(seconds, 0.1f, 2f);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        var (peak, rms) = Levels(samples);
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(rms > 0.01, "audible, not a whisper");
        // A jump from a larger last sample to silence would be heard as a click.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "ends at rest, without a click");
    }

    /// <summary>
    /// Names match exactly: "player_dash" differs from a real event only in case, and "Hit_Meteor"
    /// is only the start of one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("player_dash")]
    [InlineData("Hit_Meteor")]
    public void Names_outside_the_list_are_silent(string eventName)
    {
        Assert.Null(SoundSynth.Synthesize(eventName));
        var engine = new AudioEngine();
        engine.PostEvent(eventName, null);
        Assert.All(Render(engine, 0.2), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData("CombatPhase", "Home", "Calm")]
    [InlineData("Browse", "MainMenu", "Calm")]
    [InlineData("CombatPhase", "Basic", "Battle")]
    [InlineData("CombatPhase", "Boss", "Boss")]
    public void Each_state_plays_its_loop_audible_and_within_full_scale(string group, string state, string loop)
    {
        var engine = new AudioEngine();
        engine.SetState(group, state);
        Assert.Equal(loop, engine.Music.Target?.Name);

        // The first pass starts from silence, without notes ringing over from the loop's end, so
        // it is dropped and the second is measured.
        Render(engine, engine.Music.Target!.Seconds);
        var samples = Render(engine, engine.Music.Target!.Seconds);   // the second pass, with the first one's tails
        var (peak, rms) = Levels(samples);
        // The count has to stay below the limit, since at the limit itself a further note may
        // already have been cut.
        Assert.True(engine.Music.MostVoices < MusicPlayer.MaxVoices, $"{engine.Music.MostVoices} voices at once: notes were cut short");
        Assert.InRange(peak, 0.1f, 0.95f);
        Assert.True(rms > 0.03, $"the loop is heard (rms {rms})");
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void None_stops_the_music_into_exact_silence_and_the_last_state_set_decides()
    {
        var engine = new AudioEngine();
        // Both groups steer the same music target, so a None set earlier in one group does not
        // hold back a later state in the other.
        engine.SetState("CombatPhase", "None");
        engine.SetState("Browse", "MainMenu");
        Assert.Same(engine.Calm, engine.Music.Target);
        engine.SetState("Browse", "MainGame");   // entering the game: the menu's music plays on until the phase comes
        Assert.Same(engine.Calm, engine.Music.Target);
        engine.SetState("CombatPhase", "Basic");
        Assert.Same(engine.Battle, engine.Music.Target);
        engine.SetState("Browse", "MainMenu");
        Assert.Same(engine.Calm, engine.Music.Target);
        engine.SetState("CombatPhase", "Basic");
        Render(engine, 2);

        engine.SetState("CombatPhase", "None");
        Render(engine, 4);   // the stop and the tails of its notes
        Assert.All(Render(engine, 0.5), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_change_of_state_starts_on_a_beat_and_reaches_the_new_loop_within_a_bar()
    {
        var engine = new AudioEngine();
        engine.SetState("CombatPhase", "Home");
        Render(engine, 1.3);   // somewhere between two beats
        engine.SetState("CombatPhase", "Basic");
        Assert.True(engine.Music.LevelOf(engine.Calm) > 0.99f, "no cut");

        // Four beats of 60 / Bpm seconds each; at 120 beats a minute that would be 2 seconds.
        var bar = 60.0 / engine.Calm.Bpm * 4;
        // 64 frames of two channels. Levels are read only between blocks, so the block has to be
        // short for the start to be placed closely.
        var block = new float[64 * 2];
        double? startedAt = null;
        double? reachedAt = null;
        for (var t = 0.0; t < bar && reachedAt == null; t += 64.0 / Rate)
        {
            // Read before rendering, because the change begins somewhere inside the block.
            var stepBefore = engine.Music.CurrentStep;
            engine.Render(block);
            if (startedAt == null && engine.Music.LevelOf(engine.Battle) > 0f)
            {
                startedAt = t;
                // The step has a fraction. Just after a beat the remainder is near 0, just before
                // one it is near StepsPerBeat, so both ends count as on the beat.
                var offBeat = stepBefore % MusicLoop.StepsPerBeat;
                Assert.True(offBeat < 0.1 || offBeat > MusicLoop.StepsPerBeat - 0.1, $"began on a beat, not at step {stepBefore}");
            }

            // The change is complete only when the new loop is at full level and the old one is
            // silent.
            if (engine.Music.LevelOf(engine.Battle) >= 1f && engine.Music.LevelOf(engine.Calm) <= 0f)
            {
                reachedAt = t;
            }
        }

        Assert.NotNull(startedAt);
        Assert.True(startedAt > 0.01, "the change waited for the beat");
        Assert.NotNull(reachedAt);
    }

    [Fact]
    public void Slowed_time_drags_the_music_lowers_its_pitch_and_darkens_it()
    {
        // One held note: its rendered pitch is measured by zero crossings.
        var note = new MusicLoop("Note", 120f, 1, new Track(Instrument.Lead, 0.5f, 0f, "A4/16"));
        var (normalPitch, normalSteps) = HeldNote(note, 1f);
        var (slowPitch, slowSteps) = HeldNote(note, 0.1f);
        // A4 is 440 Hz, which checks the measuring itself before the slowed pitch is compared as a
        // ratio.
        Assert.InRange(normalPitch, 430, 450);
        Assert.InRange(slowPitch / normalPitch, MusicPlayer.PitchFor(0.1f) - 0.04, MusicPlayer.PitchFor(0.1f) + 0.04);
        Assert.True(slowSteps < normalSteps * 0.5, $"the tempo drags ({slowSteps} steps against {normalSteps})");

        // The whole mix through the engine's parameter: less high-frequency energy when slowed.
        var engine = new AudioEngine();
        engine.SetState("CombatPhase", "Basic");
        var normal = Brightness(Render(engine, 3));
        engine.SetParameter("BGM_TimeScale", 0.2f);
        // Half a second is rendered and dropped so that the filter and tempo are measured after
        // the change, not during it.
        Render(engine, 0.5);
        var dark = Brightness(Render(engine, 3));
        Assert.True(dark < normal * 0.5, $"darker when slowed ({dark} against {normal})");
    }

    [Fact]
    public void A_time_scale_of_a_tenth_lowers_the_effects_and_the_music()
    {
        var engine = new AudioEngine();
        engine.PostEvent("Coin_Acquired", null);
        var normal = Crossings(Render(engine, 0.3));
        engine.SetParameter("Audio_TimeScale", 0.1f);
        engine.PostEvent("Coin_Acquired", null);
        // Crossings divides by the whole buffer, silence included. At half speed the same sound
        // needs twice the time, so the window doubles from 0.3 to 0.6 seconds and the ratio comes
        // out near 0.5.
        var slow = Crossings(Render(engine, 0.6));
        Assert.InRange(slow / normal, 0.45, 0.55);   // the effects' floor: an octave down

        engine.SetState("CombatPhase", "Basic");
        Render(engine, 0.5);
        // One parameter reaches both: the effects above and, after half a second of rendering, the
        // music's slowness.
        Assert.True(engine.Music.Slowness <= 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Muting_gives_exact_silence_at_once(bool asParameters)
    {
        var engine = new AudioEngine();
        engine.SetState("CombatPhase", "Boss");
        engine.PostEvent("Explosion_Mega", null);
        // Leaves the music and the explosion both sounding, so the silence below comes from the
        // muting and not from there being nothing to hear.
        Render(engine, 0.5);

        Mute(engine, "SFX_On", asParameters);
        Mute(engine, "Music_On", asParameters);
        engine.PostEvent("Explosion_Regular", null);
        // Compared with exactly 0 from the first sample, so even a short fade would fail.
        Assert.All(Render(engine, 0.5), s => Assert.Equal(0f, s));

        // Turned back on by parameter in both cases, so a mute made through a state must be undone
        // by the parameter too.
        engine.SetParameter("Music_On", 1f);
        Assert.True(Levels(Render(engine, 0.5)).Rms > 0.01, "the music comes back");
    }

    [Theory]
    [InlineData(0, 100, 100, 100, 100, 0f)]     // the master at 0: exact silence
    [InlineData(50, 100, 100, 100, 100, 0.5f)]  // at half: every sample exactly half
    [InlineData(100, 0, 0, 100, 100, 0f)]       // music and effects at 0
    [InlineData(100, 50, 0, 100, 0, 0.5f)]      // the music alone, halved
    [InlineData(100, 0, 50, 0, 100, 0.5f)]      // the effects alone, halved
    public void A_volume_at_0_is_exact_silence_and_at_50_percent_halves_the_gain(int master, int music, int effects, int referenceMusic, int referenceEffects, float ratio)
    {
        // The reference plays the same calls at full volume. Where a case turns one kind of sound
        // off, the reference does as well, so what is left differs only by the ratio.
        var reference = new AudioEngine();
        reference.SetVolumes(100, referenceMusic, referenceEffects);
        var engine = new AudioEngine();
        engine.SetVolumes(master, music, effects);
        foreach (var e in new[] { reference, engine })
        {
            e.SetState("CombatPhase", "Basic");
            e.PostEvent("Coin_Acquired", null);
        }

        var full = Render(reference, 0.5);
        var turned = Render(engine, 0.5);

        // Against a silent reference every comparison below would hold as 0 = 0.
        Assert.True(Levels(full).Rms > 0.01);
        for (var i = 0; i < full.Length; i++)
        {
            // Comparing sample by sample works because both engines get the same calls in the same
            // order and render the same length.
            Assert.Equal(full[i] * ratio, turned[i], 6);
        }
    }

    [Fact]
    public void Music_off_leaves_the_effects_and_effects_off_leaves_the_music()
    {
        var engine = new AudioEngine();
        engine.SetParameter("Music_On", 0f);
        engine.SetState("CombatPhase", "Basic");
        engine.PostEvent("Coin_Acquired", null);
        Assert.True(Levels(Render(engine, 0.3)).Rms > 0.01);
        Assert.All(Render(engine, 0.3), s => Assert.Equal(0f, s));   // the coin is over; the music stays off

        engine.SetParameter("Music_On", 1f);
        engine.SetParameter("SFX_On", 0f);
        // Gives the music time to come back before its loudness is taken as the measure.
        Render(engine, 0.5);
        var musicOnly = Render(engine, 1);
        var reference = new AudioEngine();
        reference.SetState("CombatPhase", "Basic");
        Render(reference, 1.1);
        engine.PostEvent("Explosion_Mega", null);   // ignored while effects are off
        Assert.True(Levels(musicOnly).Rms > 0.02);
        // The two seconds hold different notes of the loop, so the loudness may differ by 30
        // percent; an explosion let through would add to it.
        Assert.InRange(Levels(Render(engine, 1)).Rms, Levels(musicOnly).Rms * 0.7, Levels(musicOnly).Rms * 1.3);
    }

    [Fact]
    public void Many_overlapping_events_never_clip_the_master()
    {
        var engine = new AudioEngine();
        engine.SetState("CombatPhase", "Boss");
        Render(engine, 1);
        // Every event three times with no rendering between, so that they all begin together on
        // top of the boss music.
        for (var round = 0; round < 3; round++)
        {
            foreach (var name in SoundNames.Events)
            {
                engine.PostEvent(name, null);
            }
        }

        var (peak, _) = Levels(Render(engine, 1.5));
        // The lower bound shows the mix really was loud, so that staying under 0.9 means
        // something.
        Assert.InRange(peak, 0.5f, 0.9f);
    }

    [Fact]
    public void A_played_run_goes_from_home_to_battle_to_silence_and_its_sound_stays_in_bounds()
    {
        // The whole chain offline: the game, played by the built-in player, posting into the engine frame by
        // frame, with a sixtieth of a second rendered after each frame.
        var folder = Path.Combine(Path.GetTempPath(), "flickfall-sound-" + Guid.NewGuid().ToString("N"));
        var engine = new AudioEngine();
        // The fixed seed keeps the run the same each time, and passing the engine as Sound lets
        // the game itself post the events and states.
        var host = new GameHost(new HostOptions { Seed = 1, DataDirectory = folder, Log = new HostLog(), Sound = engine });
        var autoplay = new Autoplay(host, forPictures: true);
        host.Input.Source = autoplay.Player;
        // Scenes have to be registered before the main one can be loaded by name.
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        try
        {
            var heard = new List<string?>();
            // One sixtieth of a second in two channels, matching the step given to RunFrame, so
            // sound and game keep the same time.
            var frame = new float[Rate / 60 * 2];
            var peak = 0f;
            var audibleFrames = 0;
            // At 60 frames a second, 7200 frames are two minutes; a run that has not finished by
            // then fails the first assertion.
            for (var i = 0; i < 7200 && !autoplay.ResultsShown; i++)
            {
                host.RunFrame(1f / 60f);
                autoplay.AfterFrame(host);
                engine.Render(frame);
                var (framePeak, frameRms) = Levels(frame);
                peak = MathF.Max(peak, framePeak);
                audibleFrames += frameRms > 0.01 ? 1 : 0;
                var loop = engine.Music.Target?.Name;
                // Adds the loop only when it differs from the last one, so the list is the order
                // of changes; null stands for no music.
                if (heard.Count == 0 || heard[^1] != loop)
                {
                    heard.Add(loop);
                }
            }

            Assert.True(autoplay.ResultsShown);
            Assert.Equal(["Calm", "Battle", null], heard);
            Assert.InRange(peak, 0.2f, 0.9f);
            // 600 frames are ten seconds of audible sound.
            Assert.True(audibleFrames > 600, $"{audibleFrames} audible frames");
            // Rate * 2 * 3 floats are three seconds of both channels, left for the last notes to
            // die away; only the fourth second has to be silent.
            Assert.All(Render(engine, 4).Skip(Rate * 2 * 3), s => Assert.Equal(0f, s));   // the results are quiet
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_loud_effect_pushes_the_music_back_and_lets_it_return()
    {
        var engine = new AudioEngine();
        engine.SetState("CombatPhase", "Basic");
        Render(engine, 1);
        // A duck of 1 leaves the music at its full level; smaller values push it back.
        Assert.Equal(1f, engine.MusicDuck, 3);

        engine.PostEvent("Explosion_Mega", null);
        Render(engine, 0.1);
        Assert.InRange(engine.MusicDuck, 0.6f, 0.8f);

        Render(engine, 3);
        Assert.Equal(1f, engine.MusicDuck, 2);
    }

    [Fact]
    public void Harder_hits_are_louder_and_brighter_stronger_flicks_louder_and_combo_steps_climb()
    {
        var soft = HitAt(speed: 0.1f, step: 1);
        var hard = HitAt(speed: 1f, step: 1);
        Assert.True(Levels(hard).Rms > Levels(soft).Rms * 1.5);
        Assert.True(Brightness(hard) > Brightness(soft) * 1.2, $"{Brightness(hard)} {Brightness(soft)}");

        // The chime rings high over the low thud: its pitch is the strongest frequency above 600 Hz once the
        // hit's noise has died away.
        var pitches = new[] { 1, 2, 4, 8 }.Select(step => StrongestAbove600Hz(HitAt(1f, step).AsSpan(2 * Rate * 8 / 100, 2 * Rate / 10))).ToArray();
        // Each chime is compared with the next in the list and must be more than a tenth higher.
        // It is measured over a tenth of a second, starting 0.08 seconds into the hit.
        Assert.True(pitches.Zip(pitches.Skip(1)).All(p => p.Second > p.First * 1.1), string.Join(", ", pitches));

        Assert.True(Levels(EventAt("Player_FlickPower", 1f, "Player_Dash")).Rms > Levels(EventAt("Player_FlickPower", 0f, "Player_Dash")).Rms * 1.4);
    }

    [Fact]
    public void An_effect_leans_toward_the_side_of_the_picture_it_happens_on()
    {
        var engine = new AudioEngine();
        // The event's place comes from the object it is posted on; x = 9 lies to the right.
        engine.PostEvent("Coin_Acquired", new SceneObject("coin") { Position = new System.Numerics.Vector2(9f, 0f) });
        var samples = Render(engine, 0.3);
        double left = 0, right = 0;
        for (var i = 0; i < samples.Length; i += 2)
        {
            left += samples[i] * samples[i];
            right += samples[i + 1] * samples[i + 1];
        }

        // Four times the energy is twice the amplitude.
        Assert.True(right > left * 4, $"right {right}, left {left}");
        Assert.True(left > 0, "not hard to one side");
    }

    /// <summary>
    /// The expected text is step:length:midi for each event. In the first pattern A4 takes step 0
    /// and the dot rests on step 1; the chord strikes two notes at step 2, and the dash holds them
    /// to length 2. Then x/3 lasts from step 4 to 6 and o falls on step 7, making 8 steps. Drum
    /// strokes have midi 0. The bar sign in the second pattern takes no step.
    /// </summary>
    [Theory]
    [InlineData("A4 . C#5+E5 - x/3 o", "0:1:69 2:2:73 2:2:76 4:3:0 7:1:0", 8)]
    [InlineData("Bb2/4 | -/4 . ", "0:8:46", 9)]
    [InlineData("C0 B9", "0:1:12 1:1:131", 2)]
    public void Patterns_read_notes_chords_holds_and_lengths(string pattern, string expected, int steps)
    {
        var (events, length) = Pattern.Parse(pattern);
        Assert.Equal(expected, string.Join(" ", events.Select(e => $"{e.Step}:{e.Length}:{e.Midi}")));
        Assert.Equal(steps, length);
    }

    /// <summary>
    /// A hold needs a note right before it, so it fails both at the start and after a rest; a
    /// length after the slash must be a number above 0.
    /// </summary>
    [Theory]
    [InlineData("H4", "'H4' is not a note")]
    [InlineData("A", "'A' is not a note")]
    [InlineData("- A4", "never struck")]
    [InlineData(". - ", "never struck")]
    [InlineData("A4/0", "no step count")]
    [InlineData("x/y", "no step count")]
    public void A_pattern_with_a_fault_says_where(string pattern, string message)
    {
        var error = Assert.Throws<FormatException>(() => Pattern.Parse(pattern));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pattern_that_does_not_divide_its_loop_is_refused()
    {
        // Six steps do not go into the loop's length a whole number of times, and that is found
        // when the loop is built, before anything plays.
        var error = Assert.Throws<FormatException>(() => new MusicLoop("Odd", 100f, 1, new Track(Instrument.Kick, 1f, 0f, "x . . x . .")));
        Assert.Contains("does not divide", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The pitch is held between 0.5 and 1.25: 0.25, 0.01 and 0 all give 0.5, and 4 gives 1.25. NaN
    /// counts as the slowest, so it cannot spread into the samples.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(4f, 1.25f)]
    public void Slowed_time_lowers_the_effects_within_bounds(float timeScale, float pitch) =>
        Assert.Equal(pitch, AudioEngine.EffectPitchFor(timeScale), 4);

    /// <summary>
    /// The switches can be set by two routes, a parameter of 0 or a state named "0", and both have
    /// to work alike.
    /// </summary>
    private static void Mute(AudioEngine engine, string name, bool asParameter)
    {
        if (asParameter)
        {
            engine.SetParameter(name, 0f);
        }
        else
        {
            engine.SetState(name, "0");
        }
    }

    private static float[] HitAt(float speed, int step)
    {
        // A new engine for each hit, with no music and no earlier sounds, so the samples hold that
        // hit alone. The parameters are set first so that they are in force when the event starts.
        var engine = new AudioEngine();
        engine.SetParameter("Collision_Speed", speed);
        engine.SetParameter("Combo_Step", step);
        engine.PostEvent("Hit_Meteor_Regular", null);
        return Render(engine, 0.4);
    }

    private static float[] EventAt(string parameter, float value, string eventName)
    {
        var engine = new AudioEngine();
        engine.SetParameter(parameter, value);
        engine.PostEvent(eventName, null);
        return Render(engine, 0.3);
    }

    private static (double Pitch, double Steps) HeldNote(MusicLoop loop, float slowness)
    {
        var music = new MusicPlayer(Rate, 256);
        music.Slowness = slowness;
        music.Play(loop);
        var left = new float[256];
        var right = new float[256];
        var samples = new List<float>();
        // Rate / 256 blocks of 256 samples make about one second.
        for (var i = 0; i < Rate / 256; i++)
        {
            music.Render(left, right);
            if (i > Rate / 256 / 2)
            {
                foreach (var s in left)
                {
                    // Each sample is added twice because Crossings expects interleaved pairs and
                    // reads every other value.
                    samples.Add(s);   // the second half second, past the glide and the attack, as both channels
                    samples.Add(s);
                }
            }
        }

        // After the same second of rendering, the step reached shows the tempo: fewer steps mean
        // slower music.
        return (Crossings([.. samples]), music.CurrentStep);
    }

    private static float[] Render(AudioEngine engine, double seconds)
    {
        // The frames are cut to a whole number before doubling, so the buffer always ends on a
        // complete pair.
        var samples = new float[(int)(seconds * Rate) * 2];
        engine.Render(samples);
        return samples;
    }

    private static (float Peak, double Rms) Levels(float[] samples)
    {
        // Both channels go into one figure; the energy is summed as a double so that long buffers
        // keep their precision.
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        return (peak, Math.Sqrt(energy / samples.Length));
    }

    /// <summary>Upward zero crossings a second of one channel (interleaved pairs count as one channel's frames).</summary>
    private static double Crossings(float[] samples)
    {
        var count = 0;
        // Starts at the second frame, since each sample is compared with the one before it in the
        // same channel, two places back.
        for (var i = 2; i < samples.Length; i += 2)
        {
            // Counting only the way up gives one crossing per cycle, and silence gives none.
            if (samples[i - 2] < 0 && samples[i] >= 0)
            {
                count++;
            }
        }

        // Half the floats are frames, and frames over Rate are seconds: 220 crossings in half a
        // second give 440.
        return count / (samples.Length / 2.0 / Rate);
    }

    /// <summary>The frequency (600 to 5000 Hz, in 5 Hz steps) with the most energy in one channel, by Goertzel's filter.</summary>
    private static double StrongestAbove600Hz(ReadOnlySpan<float> samples)
    {
        var best = 0.0;
        var bestPower = -1.0;
        for (var f = 600.0; f <= 5000; f += 5)
        {
            // The recurrence below resonates at f, so its two running values grow most when the
            // samples hold that frequency.
            var coefficient = 2 * Math.Cos(2 * Math.PI * f / Rate);
            double s1 = 0, s2 = 0;
            for (var i = 0; i < samples.Length; i += 2)
            {
                var s0 = samples[i] + (coefficient * s1) - s2;
                s2 = s1;
                s1 = s0;
            }

            // The power follows from the last two values alone and does not depend on the phase at
            // which the tone began.
            var power = (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2);
            // The start of -1 lets the first frequency in, even for silence; on a tie the lower
            // one stays.
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }

        return best;
    }

    /// <summary>The share of the energy in the sample-to-sample changes: more for brighter sound.</summary>
    private static double Brightness(float[] samples)
    {
        // The tiny starting total turns silence into 0 instead of 0 / 0.
        double change = 0, total = 1e-12;
        for (var i = 2; i < samples.Length; i += 2)
        {
            var d = samples[i] - samples[i - 2];
            change += d * d;
            total += samples[i] * samples[i];
        }

        // Dividing by the energy takes out the loudness, so a soft and a hard hit can be compared.
        // A steady value gives 0, and one that flips between 1 and -1 on each frame gives nearly
        // 4.
        return change / total;
    }
}
