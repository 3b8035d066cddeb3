/*
 * Covers the power manager's cycle: kills count down to a star, the star flickers between kinds, a
 * catch starts the kind shown, and counting resumes when the power or the star is gone. Fixture
 * sets the countdown to three and reports kills straight to the style manager, so most tests need
 * no meteors. RecordingKind replaces the real powers where draws, starts and ends have to be
 * counted. The manager's standby flag marks the span in which kills are ignored.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Powers;

/// <summary>The kill countdown, the power star's flicker and catch, and the power's run with its name on screen.</summary>
public class PowerStarTests
{
    private static readonly Vector2 KillAt = new(2f, 2f);

    /// <summary>A kind that records what the manager asks of it.</summary>
    private sealed class RecordingKind(string kindName, float length) : PowerUp
    {
        public int draws;
        public int starts;
        public int ends;

        public RecordingKind Named()
        {
            // The constructor just captures its parameters; the inherited name and length are set
            // here, so a kind must go through Named before the manager uses it.
            name = kindName;
            powerLength = length;
            return this;
        }

        public override void Initialized(ArcadePowerManager apm, MeteorPowerSpawn mps)
        {
            // The base call keeps the manager's normal set-up of a drawn kind, and the counter
            // then records one draw for each call.
            base.Initialized(apm, mps);
            draws++;
        }

        public override void TriggerPowerUp() => starts++;

        public override void TriggerPowerEnd() => ends++;
    }

    private sealed class Fixture : IDisposable
    {
        public Fixture(params PowerUp[] kinds)
        {
            Apm = Arena.Game.Host.Scenes.FindWithTag(ArcadePowerManager.Tag)!.RequireComponent<ArcadePowerManager>();
            if (kinds.Length > 0)
            {
                // Without arguments the scene's own kinds stay in place, which suits the tests
                // that look at the countdown and not at the power.
                Apm.powerList = kinds;
            }

            Apm.spawnCounter = 3;
        }

        public ArcadeScene Arena { get; } = new();

        public ArcadePowerManager Apm { get; }

        public SceneObject? Star => Arena.Game.Host.Scenes.Find(PowerContent.StarName);

        public void Kill(int times = 1)
        {
            for (var i = 0; i < times; i++)
            {
                Arena.Style.EnemySlained(KillAt);
            }
        }

        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void Kills_count_down_to_a_star_where_the_last_one_died_and_kills_while_it_is_out_do_not_count()
    {
        using var f = new Fixture();

        f.Kill(2);
        Assert.Equal(1, f.Apm.spawnCounter);
        Assert.Null(f.Star);

        f.Kill();
        Assert.NotNull(f.Star);
        Assert.Equal(KillAt, f.Star!.Position);
        Assert.True(f.Apm.standby);
        // The counter is refilled as the star appears, not when the star is caught, so it already
        // holds the full countdown while kills are being ignored.
        Assert.Equal(f.Apm.spawnCountdown, f.Apm.spawnCounter);

        f.Kill(5);
        Assert.Equal(f.Apm.spawnCountdown, f.Apm.spawnCounter);
        Assert.Equal(1, f.Arena.Game.Host.Scenes.Roots.Count(o => o.Name == PowerContent.StarName));
    }

    [Fact]
    public void A_blast_counts_its_meteor_and_each_one_it_takes_and_the_star_comes_where_it_went_off()
    {
        using var f = new Fixture();
        var armed = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(-3f, 1f));
        f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(-2f, 1f));
        f.Arena.Steps(1);
        // The position is taken after one step, and the comparison below is to one decimal, which
        // leaves room for slight movement before the blast.
        var blastAt = armed.Position;
        // Two kills remain, one for the armed meteor and one for its neighbour, so a star appears
        // only if the blast counts both.
        f.Apm.spawnCounter = 2;

        ArcadeScene.Arm(armed);
        Assert.True(f.Arena.StepUntil(() => f.Star != null, 200), "the two kills bring a star");

        Assert.Equal(blastAt.X, f.Star!.Position.X, 1);
        Assert.Equal(blastAt.Y, f.Star.Position.Y, 1);
    }

    [Fact]
    public void In_tutorial_mode_no_kill_counts_and_no_star_comes()
    {
        using var f = new Fixture();
        f.Arena.Style.isTutorial = true;

        f.Kill(10);

        Assert.Equal(3, f.Apm.spawnCounter);
        Assert.Null(f.Star);
    }

    [Fact]
    public void The_battle_start_sets_the_countdown_to_ten()
    {
        using var run = new TestGame(scene: GameScenes.Main);
        run.Step();
        var apm = run.Host.Scenes.FindWithTag(ArcadePowerManager.Tag)!.RequireComponent<ArcadePowerManager>();
        // Before the battle starts the counter holds its idle value, so the ten found afterwards
        // must come from StartBattle.
        Assert.Equal(ArcadePowerManager.IdleCounter, apm.spawnCounter);

        run.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();

        Assert.Equal(10, apm.spawnCounter);
    }

    [Fact]
    public void At_four_a_second_the_offered_kind_is_drawn_again_every_quarter_second()
    {
        var a = new RecordingKind("A", 1f).Named();
        var b = new RecordingKind("B", 1f).Named();
        using var f = new Fixture(a, b);
        f.Apm.refreshRate = 4f;
        f.Kill(3);
        // The kill that brings the star also makes the first draw, before any frame has passed.
        Assert.Equal(1, a.draws + b.draws);

        // Frames of 0.02 s: the timer restarts on the frame it runs out, so each redraw comes 13 frames after the last.
        for (var redraw = 2; redraw <= 8; redraw++)
        {
            // A quarter of a second is 12.5 frames of 0.02 s, so after 12 frames the count must be
            // unchanged and the 13th brings the next draw.
            f.Arena.Steps(12);
            Assert.Equal(redraw - 1, a.draws + b.draws);
            f.Arena.Steps(1);
            Assert.Equal(redraw, a.draws + b.draws);
        }

        Assert.True(a.draws > 0 && b.draws > 0, "both kinds come up");
    }

    [Fact]
    public void The_orb_catching_the_star_starts_the_kind_it_shows_with_its_name_on_screen_exactly_while_it_runs()
    {
        var a = new RecordingKind("ALPHA", 1f).Named();
        var b = new RecordingKind("BETA", 1f).Named();
        using var f = new Fixture(a, b);
        var text = f.Apm.powerText!;
        var bar = f.Apm.powerTime!;
        f.Kill(3);
        f.Arena.Steps(20);
        // The kind on show is noted before the orb moves, because the test has to prove that the
        // catch starts this one and not a new draw.
        var shown = f.Apm.powerList[f.Apm.powerIndex];
        Assert.Equal("", text.Text);

        f.Arena.MoveOrb(f.Star!.Position, Vector2.Zero);
        f.Arena.Steps(2);

        Assert.Null(f.Star);
        Assert.Equal(1, a.starts + b.starts);
        Assert.Equal(1, ((RecordingKind)shown).starts);
        Assert.Equal(shown.name, text.Text);
        Assert.True(bar.GameObject.ActiveSelf);
        f.Arena.Steps(25);
        // The power lasts 1 s; 25 frames take 0.5 s, and the steps around the catch may take a
        // little more, so the bar stands at or just under a half.
        Assert.InRange(bar.Value, 0.4f, 0.5f);   // about half of the second-long power is left
        Assert.Equal(f.Apm.powerCounter / f.Apm.powerLength, bar.Value, 4);
        var draws = a.draws + b.draws;

        Assert.True(f.Arena.StepUntil(() => text.Text == "", 100));
        // The counter may overshoot zero by at most one frame of 0.02 s; the extra 0.001 covers
        // rounding.
        Assert.InRange(f.Apm.powerCounter, -0.021f, 0f);
        Assert.Equal(1, ((RecordingKind)shown).ends);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.Equal(draws, a.draws + b.draws);   // no flicker once caught
        Assert.False(f.Apm.standby);

        // A further kill lowers the counter by one, which shows that the end of the power also
        // ended the standby.
        f.Kill();
        Assert.Equal(f.Apm.spawnCountdown - 1, f.Apm.spawnCounter);
    }

    [Fact]
    public void A_star_lost_without_a_catch_stops_its_flicker_and_counting_resumes()
    {
        var a = new RecordingKind("A", 1f).Named();
        using var f = new Fixture(a);
        f.Kill(3);
        f.Star!.Destroy();   // say, the ring of annihilation swept it away
        f.Arena.Steps(20);

        Assert.False(f.Apm.standby);
        // A negative refresh timer is the stopped state; together with the single draw below, it
        // shows that the flicker ended along with the star.
        Assert.True(f.Apm.refreshTimer < 0);
        Assert.Equal(1, a.draws);
        Assert.Equal(0, a.starts);
        f.Kill();
        Assert.Equal(f.Apm.spawnCountdown - 1, f.Apm.spawnCounter);
    }
}
