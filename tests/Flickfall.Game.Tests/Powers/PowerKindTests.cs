/*
 * Runs each kind of power-up in a full arcade scene and checks its effect while active and after
 * it ends. The nested Fixture owns the scene and finds the power manager; its Start forces one
 * kind, produces a star with a single kill and triggers the power at once. RunOut then steps the
 * scene until the manager's powerCounter reaches zero. Most tests follow that order of start,
 * inspect, run out and inspect again, and some take one more step where the clean-up is checked.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Powers;

/// <summary>The six power-up kinds of the game scene, each started through a caught star and left to run out.</summary>
public class PowerKindTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Property initializers run before the constructor body, so Arena already exists when the
        /// manager is looked up in it.
        /// </summary>
        public Fixture() => Apm = Arena.Game.Host.Scenes.FindWithTag(ArcadePowerManager.Tag)!.RequireComponent<ArcadePowerManager>();

        public ArcadeScene Arena { get; } = new();

        public ArcadePowerManager Apm { get; }

        public GameTime Time => Arena.Game.Host.Time;

        public TimeManager Tm => RefManager.Find(Arena.Game.Host.Scenes)!.tm!;

        /// <summary>A star offering only this kind, caught at once.</summary>
        public T Start<T>() where T : PowerUp
        {
            // Testing mode makes the manager offer the kind at testIndex rather than a drawn one,
            // which keeps these tests independent of chance.
            Apm.isTesting = true;
            // The index is found by type, so the order of powerList does not matter; a kind
            // missing from the list gives -1 and the return below throws.
            Apm.testIndex = Array.FindIndex(Apm.powerList, k => k is T);
            // One kill is left on the countdown, so the single kill reported on the next line
            // brings out the star.
            Apm.spawnCounter = 1;
            Arena.Style.EnemySlained(new Vector2(3f, 2f));
            // The catch is triggered directly, without moving the orb, so a test's own orb
            // placement stays untouched.
            Apm.TriggerPower();
            return (T)Apm.powerList[Apm.testIndex];
        }

        public void RunOut() => Assert.True(Arena.StepUntil(() => Apm.powerCounter <= 0, 5000), "the power runs out");

        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void Phantoms_burst_from_the_orb_each_its_own_way_and_all_go_at_the_end()
    {
        using var f = new Fixture();
        f.Arena.MoveOrb(new Vector2(0f, 0f), Vector2.Zero);
        var kind = f.Start<PowerUp_Phantom>();

        Assert.Equal(kind.phantomNum, f.Arena.CountTagged(Phantom.Tag));
        // No step has run yet, so all phantoms must still lie on the orb, which was put at the
        // origin.
        Assert.All(f.Arena.Tagged(Phantom.Tag), p => Assert.Equal(Vector2.Zero, p.Position));
        f.Arena.Steps(3);
        // Since the phantoms start from the origin, the angle of each position is its direction of
        // travel. Angles are rounded to 0.01 radian before duplicates are dropped, so two phantoms
        // going the same way would lower the count.
        var directions = f.Arena.Tagged(Phantom.Tag).Select(p => MathF.Round(MathF.Atan2(p.Position.Y, p.Position.X), 2)).Distinct().Count();
        Assert.Equal(kind.phantomNum, directions);

        f.RunOut();
        f.Arena.Steps(1);
        Assert.Equal(0, f.Arena.CountTagged(Phantom.Tag));
    }

    [Fact]
    public void A_phantom_bumps_and_arms_a_meteor_as_the_orb_does()
    {
        using var f = new Fixture();
        var meteor = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(2f, 1f));
        // The phantom is set up fully before it is added to the scene, so that its spawn speed is
        // already zero when the scene starts it.
        var phantom = PowerContent.BuildPhantom();
        phantom.RequireComponent<Phantom>().spawnSpd = 0f;   // aimed by hand instead of a random push
        phantom.LocalPosition = new Vector2(0f, 1f);
        f.Arena.Game.Host.Scenes.Add(phantom);
        phantom.RequireComponent<RigidBody>().Velocity = new Vector2(8f, 0f);

        Assert.True(f.Arena.StepUntil(() => meteor.RequireComponent<Meteor>().playerBumped, 60));
        Assert.True(meteor.RequireComponent<Meteor>().explodeState!.ActiveSelf);
        // The hit sound must be played on the phantom, which shows that it and not the orb struck
        // the meteor.
        Assert.Contains(f.Arena.Game.Sound.Calls, c => c.Name == "Hit_Meteor_Regular" && c.On == phantom);
    }

    [Fact]
    public void Embiggen_grows_the_orb_and_at_the_end_gives_it_its_resting_mass_whatever_it_weighed_before()
    {
        using var f = new Fixture();
        // An unusual mass is set first to tell a fixed resting mass from a saved one: had the
        // power restored what it found, the orb would end at 3.
        f.Arena.OrbBody.Mass = 3f;
        var kind = f.Start<PowerUp_Embiggen>();
        f.Arena.Steps(1);
        // The one-argument Vector2 constructor puts the same value in both components, so the orb
        // grows evenly.
        Assert.Equal(new Vector2(kind.biggenSize), f.Arena.Orb.LocalScale);
        Assert.Equal(kind.biggenMass, f.Arena.OrbBody.Mass, 4);

        f.RunOut();
        f.Arena.Steps(1);
        Assert.Equal(Vector2.One, f.Arena.Orb.LocalScale);
        Assert.Equal(kind.restMass, f.Arena.OrbBody.Mass, 4);
        Assert.Equal(OrbTuning.Mass, f.Arena.OrbBody.Mass, 4);
    }

    [Fact]
    public void Clear_sends_a_ring_from_the_orb_and_ends_without_a_sound()
    {
        using var f = new Fixture();
        var meteor = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(5f, 3f));
        f.Arena.MoveOrb(new Vector2(-2f, 0f), Vector2.Zero);
        f.Start<PowerUp_Clear>();
        Assert.Equal(1, f.Arena.Game.Sound.EventCount("Power_Up"));
        var ring = f.Arena.Game.Host.Scenes.Find(ExplosionContent.RingName);
        Assert.NotNull(ring);
        // The ring starts where the orb is, which is why the orb was moved off the origin before
        // the power started.
        Assert.Equal(new Vector2(-2f, 0f), ring!.Position);

        f.RunOut();
        // The ring needs time to spread to the meteor, about 7.6 units from the orb, and then to
        // remove itself.
        f.Arena.Steps(200);
        Assert.False(meteor.Exists);
        Assert.Null(f.Arena.Game.Host.Scenes.Find(ExplosionContent.RingName));
        Assert.Equal(0, f.Arena.Game.Sound.EventCount("Power_Down"));
    }

    [Fact]
    public void Explosive_widens_the_blasts_and_each_armed_fuse_cuts_its_time_to_a_quarter()
    {
        using var f = new Fixture();
        f.Start<PowerUp_Explosion>();
        Assert.True(f.Apm.isExpPow);
        // The full time is read before anything is armed, because each arming shortens the counter
        // immediately, without a step in between.
        var full = f.Apm.powerCounter;

        var first = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(-4f, 2f));
        ArcadeScene.Arm(first);
        Assert.Equal(full * 0.25f, f.Apm.powerCounter, 4);
        var fuse = first.GetComponentInChildren<ExplosionCountdown>()!;
        Assert.Equal(ExplosionCountdown.PoweredBlastRadius, fuse.cc!.Radius);
        Assert.Equal(ExplosionCountdown.PoweredBlastScale, fuse.lastBlast!.LocalScale);
        var second = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(4f, 2f));
        ArcadeScene.Arm(second);
        // The cuts multiply: 0.25 × 0.25 = 0.0625, so a counter of 8 would go to 2 and then to
        // 0.5.
        Assert.Equal(full * 0.0625f, f.Apm.powerCounter, 4);

        f.RunOut();
        Assert.False(f.Apm.isExpPow);
        // A fresh meteor is armed after the power has ended, because the radius is checked on a
        // fuse that armed under ordinary conditions.
        var after = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(0f, 3f));
        ArcadeScene.Arm(after);
        Assert.Equal(ExplosionCountdown.BlastRadius, after.GetComponentInChildren<ExplosionCountdown>()!.cc!.Radius);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_explosive_blast_takes_a_meteor_far_beyond_the_reach_of_an_ordinary_one(bool powered, bool survives)
    {
        using var f = new Fixture();
        if (powered)
        {
            f.Start<PowerUp_Explosion>();
        }

        var armed = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(-4f, 1f));
        // The two meteors are 5 units apart, a distance that the widened blast covers and the
        // ordinary one does not.
        var far = f.Arena.Spawn(f.Arena.Basic.Regular, new Vector2(1f, 1f));
        f.Arena.Steps(1);
        ArcadeScene.Arm(armed);
        var fuse = armed.GetComponentInChildren<ExplosionCountdown>()!;

        Assert.True(f.Arena.StepUntil(() => fuse.isExploded, 200));
        f.Arena.Steps(2);
        Assert.Equal(survives, far.Exists);
    }

    [Fact]
    public void Slow_time_holds_a_tenth_against_the_finger_and_a_pause_and_ends_at_normal_time()
    {
        using var f = new Fixture();
        f.Start<PowerUp_Slow>();
        Assert.Equal(0.1f, f.Time.TimeScale);
        // The physics step shrinks with the time scale, 0.02 × 0.1 = 0.002, so the number of steps
        // per frame of real time stays the same.
        Assert.Equal(0.002f, f.Time.FixedStep, 6);

        // Resuming would normally bring back full speed; while the slow power holds time, it must
        // leave the scale at a tenth.
        f.Tm.TimeResume();   // the finger lifted after a held aim
        Assert.Equal(0.1f, f.Time.TimeScale);
        f.Tm.TimeStop();     // paused ...
        f.Arena.Steps(30);
        f.Tm.ResumeFromStop();   // ... and unpaused
        Assert.Equal(0.1f, f.Time.TimeScale);
        Assert.Equal(0.002f, f.Time.FixedStep, 6);

        f.RunOut();
        Assert.Equal(1f, f.Time.TimeScale);
        Assert.Equal(0.02f, f.Time.FixedStep, 6);
        // The hold must be released at the end, or later resumes would keep falling back to slow
        // time.
        Assert.False(f.Tm.onHold);
    }

    [Fact]
    public void Speed_raises_the_top_flick_speed_to_the_highest_level_and_drops_it_to_the_first()
    {
        using var f = new Fixture();
        var speed = f.Arena.Orb.RequireComponent<PlayerSpeed>();
        f.Start<PowerUp_Speed>();
        // Of the speed levels, index 2 applies during the power and index 0 afterwards, whatever
        // level the orb had before it.
        Assert.Equal(speed.lvSpeed[2], speed.maxSpeed);

        f.RunOut();
        Assert.Equal(speed.lvSpeed[0], speed.maxSpeed);
    }

    [Fact]
    public void Every_kind_shows_its_own_glyph_and_colour_on_the_star()
    {
        using var f = new Fixture();
        var looks = f.Apm.powerList.Select(k => k.sprite!).ToList();

        // Comparing the distinct counts with the full count of six proves that no two kinds share
        // a colour, a glyph or a name.
        Assert.Equal(6, looks.Count);
        Assert.Equal(6, looks.Select(s => s.Color).Distinct().Count());
        Assert.Equal(6, looks.Select(s => s.Glyph).Distinct().Count());
        Assert.Equal(6, f.Apm.powerList.Select(k => k.name).Distinct().Count());
    }
}
