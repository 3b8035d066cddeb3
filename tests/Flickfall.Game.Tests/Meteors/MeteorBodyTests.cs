/*
 * Checks a meteor's motion under slowing and frost, its removal by age or by zone, and what the
 * orb's touch leaves of it. The motion tests take a meteor and its body from FlyingMeteor, change
 * its time scale and compare velocity and mass through AssertMotion. The bump tests use a
 * StyleFixture, which touches meteors with the orb and counts bumps, and the zone tests use
 * ZonedGame. Waits are counted in frames of 1/60 s.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Meteors;

/// <summary>A meteor's own time scale, its bump by the orb, and the zones that remove meteors.</summary>
public class MeteorBodyTests
{
    private const float Tolerance = 1e-4f;
    private static readonly Vector2 Flight = new(3f, -4f);

    [Fact]
    public void A_time_scale_of_a_half_halves_the_velocity_and_doubles_the_mass_and_one_restores_both()
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var (meteor, body) = FlyingMeteor(game);
        var mass = body.Mass;
        var spin = body.AngularVelocity;

        // Takes effect at once, without a step. Velocity goes from (3, -4) to (1.5, -2) while the
        // mass doubles, so the momentum stays the same.
        meteor.timeScale = 0.5f;
        AssertMotion(body, Flight * 0.5f, mass * 2f);
        // The 2 is a number of decimal places, not a tolerance; spin is compared more loosely than
        // velocity and mass.
        Assert.Equal(spin * 0.5f, body.AngularVelocity, 2);

        meteor.timeScale = 1f;
        AssertMotion(body, Flight, mass);
        Assert.Equal(spin, body.AngularVelocity, 2);
    }

    [Fact]
    public void A_slowed_meteor_frosted_by_half_moves_at_three_tenths_and_returns_to_its_slowed_speed()
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var (meteor, body) = FlyingMeteor(game);
        var mass = body.Mass;

        // Slowing by 0.4 leaves 0.6 of the speed, and frost halves that to 0.3. When the frost
        // ends, only its own factor is taken back, so 0.6 remains and not 1.
        meteor.Slowed(0.4f);
        meteor.Frosted(0.5f, 1f);
        AssertMotion(body, Flight * 0.3f, mass / 0.3f);
        Assert.True(meteor.frostMask!.ActiveSelf);

        game.Step(55);   // 0.92 s of game time
        Assert.True(meteor.isFrosted);
        game.Step(10);
        Assert.False(meteor.isFrosted);
        Assert.False(meteor.frostMask.ActiveSelf);
        AssertMotion(body, Flight * 0.6f, mass / 0.6f);
    }

    [Fact]
    public void A_second_frost_restarts_the_count_with_the_first_length_and_slows_no_further()
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var (meteor, body) = FlyingMeteor(game);
        var mass = body.Mass;
        meteor.Frosted(0.5f, 1f);
        game.Step(48);   // 0.8 s

        // The second call's strength of 0.9 and length of 10 s are both ignored; only the clock
        // starts again.
        meteor.Frosted(0.9f, 10f);
        AssertMotion(body, Flight * 0.5f, mass / 0.5f);

        // This is 1.7 s after the first frost, so a count that had not restarted would be over.
        // Twelve frames more make 1.1 s since the second, past the kept length of 1 s.
        game.Step(54);   // 0.9 s after the second frost
        Assert.True(meteor.isFrosted);
        game.Step(12);
        Assert.False(meteor.isFrosted);
        AssertMotion(body, Flight, mass);
    }

    /// <summary>
    /// A strength of 1 would leave a scale of 0 and 1.5 a negative one. Mass is divided by the
    /// scale, so both are held at the minimum, which keeps the mass finite and lets the old motion
    /// be restored.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_full_stop_keeps_a_sliver_of_time_so_that_it_can_be_undone(float strength)
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var (meteor, body) = FlyingMeteor(game);
        var mass = body.Mass;

        meteor.Slowed(strength);
        Assert.Equal(Meteor.MinimumTimeScale, meteor.timeScale);
        Assert.True(float.IsFinite(body.Mass));

        meteor.timeScale = 1f;
        AssertMotion(body, Flight, mass);
    }

    /// <summary>
    /// Both conditions are needed: the second case is old but too near, the third far but too
    /// young. The distance counts from the base at (0, -4.5).
    /// </summary>
    [Theory]
    [InlineData(30f, 25f, true)]
    [InlineData(30f, 20f, false)]
    [InlineData(29f, 25f, false)]
    public void An_old_meteor_far_from_the_base_is_removed(float age, float distance, bool removed)
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var meteor = game.Host.Scenes.Instantiate(MeteorContent.BuildTemplates().Regular, new Vector2(0f, -4.5f) + new Vector2(distance, 0f));
        meteor.RequireComponent<Meteor>().sdCounter = age;

        game.Step();

        Assert.Equal(removed, !meteor.Exists);
    }

    [Fact]
    public void A_jumbo_meteor_counts_two_orb_contacts_within_a_tenth_of_a_second_as_one_bump()
    {
        using var f = new StyleFixture();
        var jumbo = f.AddMeteor();
        jumbo.RequireComponent<Meteor>().amJumbo = true;

        f.Touch(jumbo);
        f.Touch(jumbo);   // 0.04 s later
        Assert.Equal(1, f.Bumps());

        // These steps take the third touch out of the tenth of a second that began with the first
        // bump.
        f.Step(3);
        f.Touch(jumbo);
        Assert.Equal(2, f.Bumps());
        Assert.Equal(1, f.Style.textQue.First(e => e.text == " ").score);
        // A jumbo stays enabled after its bumps and can be hit again, unlike the ordinary meteor
        // in the next test.
        Assert.True(jumbo.RequireComponent<Meteor>().Enabled);
    }

    [Fact]
    public void A_bumped_meteor_is_disarmed_once_and_flies_on_as_a_plain_body()
    {
        using var f = new StyleFixture();
        var obj = f.AddMeteor(f.Templates.Fast);
        var meteor = obj.RequireComponent<Meteor>();
        var alert = obj.RequireComponent<MeteorSpeed>().alert!;

        f.Touch(obj);

        Assert.True(meteor.playerBumped);
        Assert.False(meteor.Enabled);
        Assert.False(meteor.tr.Enabled);
        Assert.False(meteor.trail!.ActiveSelf);
        Assert.True(meteor.explodeState!.ActiveSelf);
        Assert.False(alert.Exists);

        // The wait rules out a short contact window as the reason: the second touch does not count
        // because the meteor has already been bumped.
        f.Step(10);
        f.Touch(obj);
        Assert.Equal(1, f.Bumps());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Leaving_the_play_area_removes_a_meteor_only_once_bumped(bool bumped, bool removed)
    {
        using var game = ZonedGame();
        var (meteor, body) = FlyingMeteor(game, new Vector2(8f, 0f), new Vector2(6f, 0f));
        meteor.tr.Enabled = !bumped;   // a bump switches the trail off, which is how the cleaner knows

        game.Step(60);   // well past the zone's edge at x = 12

        // Proves that the meteor got past the edge or was removed; without it, one that never
        // arrived would pass as "not removed". One second at 6 units takes it from x = 8 to about
        // 14.
        Assert.True(body.Position.X > 13f || !meteor.GameObject.Exists);
        Assert.Equal(removed, !meteor.GameObject.Exists);
    }

    [Fact]
    public void The_outer_boundary_removes_any_meteor_that_touches_it()
    {
        using var game = ZonedGame();
        // It starts beyond the cleaner's edge at x = 12 with its trail still on, so only the outer
        // bound at 27 can remove it. Fifty frames at 12 units a second would bring it to about 30.
        var (meteor, _) = FlyingMeteor(game, new Vector2(20f, 0f), new Vector2(12f, 0f));

        game.Step(50);

        Assert.False(meteor.GameObject.Exists);
    }

    [Fact]
    public void A_fast_meteor_loses_its_warning_marker_once_it_flies_into_view()
    {
        using var game = ZonedGame();
        var obj = game.Host.Scenes.Instantiate(MeteorContent.BuildTemplates().Fast, new Vector2(0f, 9f));
        var body = obj.RequireComponent<RigidBody>();
        body.Velocity = new Vector2(0f, -6f);
        game.Step();
        var alert = obj.RequireComponent<MeteorSpeed>().alert!;
        Assert.True(alert.Exists);

        // At a steady 6 units a second the meteor is near y = 7 after these frames and near y = 3
        // after the next forty, so the view's top edge lies in between.
        game.Step(20);   // still above the view's top edge
        Assert.True(alert.Exists);

        game.Step(40);
        Assert.False(alert.Exists);
    }

    private static TestGame ZonedGame()
    {
        var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        GameLayers.Configure(game.Host.Physics);
        game.Host.Scenes.Add(MeteorContent.BuildZones());
        return game;
    }

    /// <summary>
    /// The default start at y = 40 lies beyond the outer bound, so tests with zones must pass their
    /// own position. The step lets the meteor start up before it is measured.
    /// </summary>
    private static (Meteor Meteor, RigidBody Body) FlyingMeteor(TestGame game, Vector2? at = null, Vector2? velocity = null)
    {
        var obj = game.Host.Scenes.Instantiate(MeteorContent.BuildTemplates().Regular, at ?? new Vector2(0f, 40f));
        var body = obj.RequireComponent<RigidBody>();
        body.Velocity = velocity ?? Flight;
        game.Step();
        body.Velocity = velocity ?? Flight;   // the step moved it; start from a known velocity
        return (obj.RequireComponent<Meteor>(), body);
    }

    /// <summary>
    /// The tolerance is absolute and applies to each component, so a mismatch names the axis that
    /// is off.
    /// </summary>
    private static void AssertMotion(RigidBody body, Vector2 velocity, float mass)
    {
        Assert.Equal(velocity.X, body.Velocity.X, Tolerance);
        Assert.Equal(velocity.Y, body.Velocity.Y, Tolerance);
        Assert.Equal(mass, body.Mass, Tolerance);
    }
}
