/*
 * Checks how the run's score, the speed level and the speed of an impact become visible feedback
 * on the orb. With the combo meter on, ComboFX follows the score at each step and sets the level,
 * the bar and the flame; without it, PlayerSpeed.SetSpeedLV decides the flame. Effects fetches the
 * component and its flame emitters, and MeterOn switches the meter on and sets its thresholds,
 * which has to happen before the step that is judged.
 */
using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Tests.Combo;

/// <summary>The combo level and its feedback on the orb: the meter, the flames, the impact burst, the dust and the shake.</summary>
public class ComboEffectsTests
{
    /// <summary>
    /// The first threshold fills the bar to 0.47 and the second to 1, evenly in between: 999 gives
    /// 0.999 × 0.47 = 0.46953, and 3000, halfway from 1000 to 5000, gives 0.47 + 0.53 / 2 = 0.735.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, ComboLV.LV1)]
    [InlineData(999, 0.46953f, ComboLV.LV1)]
    [InlineData(1000, 0.47f, ComboLV.LV2)]
    [InlineData(3000, 0.735f, ComboLV.LV2)]
    [InlineData(5000, 1f, ComboLV.MAX)]
    public void With_the_combo_meter_the_runs_score_sets_the_level_against_two_thresholds(int score, float fill, ComboLV level)
    {
        using var arena = new ArcadeScene();
        var (fx, flames) = Effects(arena);
        MeterOn(arena, fx);
        arena.Gm.bumpScore = score;

        arena.Steps(1);

        Assert.Equal(fill, fx.comboSlider.Value, 4);
        Assert.Equal(level, fx.comboLV);
        // The level doubles as the index into the colours, so the order of ComboLV and that of
        // comboColor must stay in step.
        Assert.Equal(fx.comboColor[(int)level], fx.comboBarImage!.Color);
        // The first flame stays dark at every level: LV1 lights none, LV2 the second and MAX the
        // third.
        Assert.Equal([false, level == ComboLV.LV2, level == ComboLV.MAX], flames.Select(e => e.IsPlaying));
    }

    [Fact]
    public void Below_the_first_threshold_the_meter_leaves_the_flame_of_the_last_speed_level_alone()
    {
        using var arena = new ArcadeScene();
        var (fx, flames) = Effects(arena);
        MeterOn(arena, fx);
        // The score is left unset, so the meter stays at LV1 while the speed level has lit the
        // third flame; several steps give the meter time to put it out if it were to.
        arena.Orb.RequireComponent<PlayerSpeed>().SetSpeedLV(2);

        arena.Steps(3);

        Assert.Equal(ComboLV.LV1, fx.comboLV);
        Assert.True(flames[2].IsPlaying);
    }

    [Fact]
    public void A_flame_already_burning_ends_the_walk_so_the_flames_after_it_are_left_as_they_are()
    {
        using var arena = new ArcadeScene();
        var (_, flames) = Effects(arena);
        var flame = arena.Orb.RequireComponent<ComboFlame>();
        flames[0].Play();
        flames[1].Play();
        flames[2].Play();

        // The walk puts out flame 0, finds flame 1 already burning and ends there, so flame 2 is
        // never reached and burns on.
        flame.FlameOn(1);
        Assert.Equal([false, true, true], flames.Select(e => e.IsPlaying));

        // No flame has the index -1, so nothing ends the walk early and all of them go out.
        flame.FlameOn(-1);
        Assert.All(flames, e => Assert.False(e.IsPlaying));
    }

    // The fixture's speed thresholds are 7 and 16 units a second; a speed on a threshold takes the bigger burst.
    [Theory]
    [InlineData(6.99f, 5)]
    [InlineData(7f, 10)]
    [InlineData(15.99f, 10)]
    [InlineData(16f, 15)]
    public void The_impact_burst_flies_towards_the_meteor_and_grows_with_the_orbs_speed(float speed, int particles)
    {
        using var arena = new ArcadeScene();
        var (fx, _) = Effects(arena);
        fx.spdThreshold = [7f, 16f];
        var burst = fx.impactFX!.RequireComponent<ParticleEmitter>();

        fx.Impact(new Vector2(1f, 0f), speed);

        Assert.Equal(particles, burst.ParticleCount);
        foreach (var p in burst.Particles)
        {
            // An X share above 0.3 keeps each particle within about 72 degrees of the direction
            // given to Impact; a particle at rest would fail too.
            Assert.True(p.Velocity.X > 0.3f * p.Velocity.Length(), "every particle leaves towards the meteor");
        }
    }

    [Fact]
    public void The_speed_level_lights_its_flame_a_flick_puffs_dust_once_per_level_and_a_held_finger_shakes_the_orb()
    {
        using var arena = new ArcadeScene();
        var (fx, flames) = Effects(arena);
        var speed = arena.Orb.RequireComponent<PlayerSpeed>();
        var dust = arena.Orb.FindChild("FlickDust")!.RequireComponent<ParticleEmitter>();
        var shake = arena.Orb.FindChild("PlayerOrb")!.RequireComponent<AnticipationAnimation>();

        speed.SetSpeedLV(1);
        Assert.Equal([false, true, false], flames.Select(e => e.IsPlaying));
        // Level 0 lights no flame, not even the one at index 0.
        speed.SetSpeedLV(0);
        Assert.All(flames, e => Assert.False(e.IsPlaying));

        // The top level is needed for what follows: the shake's second strength and the full three
        // puffs of dust.
        speed.SetSpeedLV(2);
        var game = arena.Game;
        game.Input.Press(new Vector2(900, 500));
        game.Step(30);   // the held finger slows time: a hold takes some frames to count
        // The top level shakes with the second strength, less this frame's decay.
        Assert.InRange(shake.temp_shake_intensity, shake.shake_intensity[1] - shake.shake_decay, shake.shake_intensity[1]);
        game.Input.Release();
        game.Step();
        game.Step(3);   // three puffs, 0.02 s apart

        // Each puff may add up to five particles to the base count, so with a base of 10 the three
        // puffs would give 30 to 45.
        var puff = (int)arena.Orb.RequireComponent<ComboFlame>().flickPrtcls;
        Assert.InRange(dust.ParticleCount, 3 * puff, 3 * (puff + 5));
        // The meter is off in this test, so MAX comes from the speed level and not from the score.
        Assert.Equal(ComboLV.MAX, fx.comboLV);
        Assert.True(flames[2].IsPlaying);
    }

    private static (ComboFX Fx, ParticleEmitter[] Flames) Effects(ArcadeScene arena)
    {
        var flame = arena.Orb.RequireComponent<ComboFlame>();
        // The emitters keep their order, so a position in the returned array is the index that
        // FlameOn takes.
        return (arena.Orb.RequireComponent<ComboFX>(), [.. flame.comboParticle.Select(e => e!)]);
    }

    private static void MeterOn(ArcadeScene arena, ComboFX fx)
    {
        arena.Game.Host.Scenes.FindWithTag(SkillManager.Tag)!.RequireComponent<SkillManager>().comboMeterActivated = true;
        // Reaching the first number gives LV2 and reaching the second gives MAX; the rows of the
        // meter test are worked out from these two.
        fx.comboThreshold = [1000f, 5000f];
    }
}
