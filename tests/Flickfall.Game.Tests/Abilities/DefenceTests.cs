/*
 * Checks the defences of the base in play: the shield that blasts a meteor back, the wider epic
 * save it gives, and the last wind that slows time before a strike. Skills are granted through the
 * bought argument of ArcadeScene, and meteors are then spawned on a chosen course. An alert runs
 * in a fixed order: a meteor is listed in inMeteors, isAlerted is raised when its time to the
 * shield's reach is short enough, and isCD follows when the alert ends. Last wind tests that need
 * the skill start from WithLastWind, which turns off the shield's own collider.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Game.Tests.Abilities;

public sealed class ShieldTests
{
    private static Shield ShieldOf(ArcadeScene a) => a.Game.Host.Scenes.Find(Shield.ObjectName)!.RequireComponent<Shield>();

    /// <summary>A regular meteor falling straight at the base from above it.</summary>
    private static SceneObject Incoming(ArcadeScene a, float height = 4f, float speed = 4f) =>
        a.Spawn(a.Basic.Regular, a.Hq.Position + new Vector2(0f, height), new Vector2(0f, -speed));

    [Fact]
    public void Bought_in_the_tree_the_shield_blasts_the_first_free_meteor_and_is_used_up_until_raised_again()
    {
        using var a = new ArcadeScene(bought: SkillType.Shield);
        var shield = ShieldOf(a);
        Assert.True(shield.GameObject.ActiveInHierarchy);
        var meteor = Incoming(a);

        // forceCol is enabled just while the blast lasts, so it serves as the sign of one.
        var force = shield.forceCol!;
        Assert.True(a.StepUntil(() => force.Enabled, 200), "no blast");
        Assert.True(shield.blast!.ActiveSelf);
        a.Steps(20);   // the blast's 0.3 s

        Assert.False(force.Enabled);
        Assert.False(shield.IsUp);
        Assert.False(shield.sr!.Enabled);
        Assert.False(shield.shCD!.ActiveSelf);
        Assert.True(meteor.RequireComponent<RigidBody>().Velocity.Y > 0f, "the meteor was not thrown back");
        a.Steps(100);
        Assert.Equal(0, a.Game.Sound.EventCount("Defeated"));

        // ShieldUp brings back the state, the look and the shCD object together, and the second
        // meteor shows that the blast returns with them.
        shield.ShieldUp();
        Assert.True(shield.IsUp && shield.sr.Enabled && shield.shCD.ActiveSelf);
        Incoming(a);
        Assert.True(a.StepUntil(() => force.Enabled, 200), "a raised shield blasts again");
    }

    [Fact]
    public void Without_the_skill_there_is_no_shield_and_the_meteor_ends_the_run()
    {
        using var a = new ArcadeScene();
        Assert.False(ShieldOf(a).GameObject.ActiveInHierarchy);
        Incoming(a);

        Assert.True(a.StepUntil(() => a.Game.Sound.EventCount("Defeated") > 0, 200));
    }

    [Fact]
    public void A_meteor_the_orb_has_bumped_strikes_the_shield_without_a_blast()
    {
        using var a = new ArcadeScene(bought: SkillType.Shield);
        var shield = ShieldOf(a);
        var meteor = Incoming(a, speed: 6f);
        meteor.RequireComponent<Meteor>().playerBumped = true;
        var sawBlast = false;

        // A blast lasts only briefly, so it is looked for after each step; a single check at the
        // end would miss it.
        for (var i = 0; i < 80; i++)
        {
            a.Steps(1);
            sawBlast |= shield.forceCol!.Enabled;
        }

        Assert.False(sawBlast);
        Assert.True(shield.IsUp);
    }
}

public sealed class EpicSaveShieldTests
{
    // The shield widens the epic-save radius from 1.5 to 2.5; its blast takes the save for itself.
    [Theory]
    [InlineData(false, false, 2f, false)]
    [InlineData(true, false, 2f, true)]
    [InlineData(true, false, 2.7f, false)]
    [InlineData(true, true, 1f, false)]
    public void The_shield_widens_the_epic_save_and_its_blast_takes_it(bool shieldShown, bool blasting, float distanceFromBase, bool saved)
    {
        // Against those radii, 2 is out of reach alone but within it with the shield, 2.7 is
        // beyond both, and 1 is inside both yet gives no save while the blast is on.
        using var f = new StyleFixture();
        // A bare shield is enough: its sprite's Enabled stands for shown and the force collider's
        // Enabled for blasting.
        var obj = new SceneObject(Shield.ObjectName);
        var look = obj.AddComponent(new Host.Drawing.SpriteRenderer());
        var force = obj.AddChild(new SceneObject("Force")).AddComponent(new CircleCollider { Radius = 0.1f, IsTrigger = true });
        var shield = obj.AddComponent(new Shield { sr = look, forceCol = force });
        f.Game.Host.Scenes.Add(obj);
        f.Style.awards.sh = shield;
        f.Step();
        look.Enabled = shieldShown;
        force.Enabled = blasting;
        var point = StyleFixture.HqPosition + new Vector2(0f, distanceFromBase);
        // The flick starts where the orb will touch, so it covers no distance and its length plays
        // no part.
        f.Style.flickStartPos = StyleFixture.OrbTouchPosition(point);

        f.Touch(f.AddMeteor(), point);
        f.Wait(0.2f);

        Assert.Equal(saved ? 1 : 0, f.Awards().Count(t => t == "Epic Save! +50"));
    }
}

public sealed class LastWindTests
{
    private static LastWind LastWindOf(ArcadeScene a) => a.Game.Host.Scenes.Find("LastWind")!.RequireComponent<LastWind>();

    private static ArcadeScene WithLastWind()
    {
        // The caller owns the returned scene and disposes it. The shield is bought too because the
        // last wind measures to its reach.
        var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.Lastwind]);
        // The shield stays shown (its reach counts) but lets meteors through, so only the last wind acts.
        a.Game.Host.Scenes.Find(Shield.ObjectName)!.RequireComponent<Shield>().selfCol!.Enabled = false;
        return a;
    }

    /// <summary>A meteor at a distance from the base whose course is turned from straight in by an angle.</summary>
    private static SceneObject Toward(ArcadeScene a, float distance, float angle, float speed = 4f, float side = 0f)
    {
        // side moves the start around the base and angle bends the course. With distance 6, speed
        // 4 and both angles 0 the meteor starts 6 above the base and gets the velocity (0, -4).
        var from = a.Hq.Position + SceneObject.Rotate(new Vector2(0f, distance), side);
        var inward = Vector2.Normalize(a.Hq.Position - from);
        return a.Spawn(a.Basic.Regular, from, SceneObject.Rotate(inward, angle) * speed);
    }

    [Fact]
    public void Bought_in_the_tree_the_last_wind_slows_time_and_turns_the_camera_to_the_base_for_a_meteor_about_to_strike()
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        var pc = a.Orb.RequireComponent<PlayerControl>();
        var camera = a.Game.Host.Scenes.FindComponent<CinemaCamController>()!;
        Assert.True(lw.Enabled);
        Toward(a, 6f, 0f);   // (6 − 2) / 4 = 1 s from the shield's reach

        Assert.True(a.StepUntil(() => lw.isAlerted, 20), "no alert");
        Assert.Equal(pc.timeScale, a.Game.Host.Time.TimeScale);
        Assert.Equal(CinemaCamController.HqWeights, camera.newPrior);
        Assert.True(lw.lwWave!.IsPlaying);

        // The bar under the orb shows the slow motion the alert has left.
        var bar = a.Game.Host.Scenes.FindComponent<FreezeBar>()!;
        a.Game.Step(30);
        Assert.True(bar.slider!.Enabled);
        Assert.InRange(bar.slider.Value, 0.05f, 0.99f);
        // The bar lives in UI coordinates and the orb in the world, so both are turned into screen
        // points. The X values must agree to a whole pixel, and the smaller Y puts the bar below
        // the orb.
        var barAt = a.Game.Host.Ui.ToScreen(bar.GetComponent<UiRect>()!.Box.Centre);
        var orbAt = a.Game.Host.MainCamera.WorldToScreen(a.Orb.Position);
        Assert.Equal(orbAt.X, barAt.X, 0);
        Assert.True(barAt.Y < orbAt.Y);

        Assert.True(a.StepUntil(() => !lw.isAlerted, 2000));
        a.Game.Step();
        Assert.False(bar.slider.Enabled);
        Assert.Equal(1f, a.Game.Host.Time.TimeScale);
        Assert.Equal(CinemaCamController.NormalWeights, camera.newPrior);
        Assert.True(lw.isCD);
    }

    [Fact]
    public void A_flick_released_during_the_alert_keeps_time_slowed_and_the_raised_values_until_the_alert_ends()
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        var speed = a.Orb.RequireComponent<PlayerSpeed>();
        var meteor = Toward(a, 6f, 0f);
        Assert.True(a.StepUntil(() => lw.isAlerted, 20));
        meteor.Destroy();

        a.Game.Flick(new Vector2(900, 500), new Vector2(1000, 500));

        // Must still hold, or the slowed time and the raised value below would prove nothing about
        // the release.
        Assert.True(lw.isAlerted);
        Assert.Equal(a.Orb.RequireComponent<PlayerControl>().timeScale, a.Game.Host.Time.TimeScale);
        // During the alert the value in force is ten times its base; the last assertion wants the
        // base again.
        Assert.Equal(10f * speed.flickMult, speed._flickMult);
        Assert.True(a.StepUntil(() => !lw.isAlerted, 2000));
        Assert.Equal(1f, a.Game.Host.Time.TimeScale);
        Assert.Equal(speed.flickMult, speed._flickMult);
    }

    [Fact]
    public void The_death_keeps_its_own_slow_motion_whatever_the_last_wind_sees()
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        var first = Toward(a, 6f, 0f);
        Assert.True(a.StepUntil(() => lw.isAlerted, 20));
        first.Destroy();
        lw.Reset();   // an alert that ends as the run does
        // No cool-down may be left as the reason for silence, and the next meteor, (4 − 2) / 4 =
        // 0.5 s away, would raise an alert in a live run.
        lw.lwCD = 0f;
        a.Gm.GameOver();
        Toward(a, 4f, 0f);

        var normalTime = false;
        for (var i = 0; i < 300; i++)
        {
            a.Steps(1);
            normalTime |= a.Game.Host.Time.TimeScale >= 1f;
            Assert.False(lw.isAlerted);
        }

        Assert.False(normalTime);
    }

    [Fact]
    public void Without_the_skill_the_last_wind_runs_no_ticks()
    {
        using var a = new ArcadeScene(bought: SkillType.Shield);
        var lw = LastWindOf(a);
        Toward(a, 6f, 0f);
        a.Steps(30);

        Assert.False(lw.Enabled);
        Assert.False(lw.isAlerted);
        Assert.Empty(lw.inMeteors);   // nor does it keep a list no tick will ever empty
        Assert.Equal(1f, a.Game.Host.Time.TimeScale);
    }

    /// <summary>
    /// The limit is a time to the shield's reach of 2 units: at distance 4 and speed 4 it is 0.5 s,
    /// well under 1.3 s.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, false, true)]
    [InlineData(4f, 30f, false, true)]
    [InlineData(4f, -40f, false, false)]   // more than about 35° off: never, however close it passes
    [InlineData(4f, 0f, true, false)]      // bumped by the orb before it came in
    [InlineData(1.8f, 0f, false, false)]   // already inside the reach: a negative time
    [InlineData(7.5f, 0f, false, false)]   // (7.5 − 2) / 4 = 1.4 s is not yet below the alert time
    public void Which_meteors_raise_the_alert(float distance, float angle, bool bumped, bool alerts)
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        var meteor = Toward(a, distance, angle);
        meteor.RequireComponent<Meteor>().playerBumped = bumped;

        var alerted = false;
        // Few steps on purpose: the meteor at 7.5 starts at 1.375 s and would itself fall below
        // 1.3 s within a few more.
        for (var i = 0; i < 3; i++)
        {
            a.Steps(1);
            alerted |= lw.isAlerted;
        }

        Assert.Equal(alerts, alerted);
    }

    // A meteor the orb bumps inside the zone cannot end the run any more, so it raises no alert; a jumbo still can.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_meteor_bumped_inside_the_zone_raises_no_alert_unless_it_is_a_jumbo(bool jumbo, bool alerts)
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        var meteor = Toward(a, 7.9f, 0f, speed: 1f).RequireComponent<Meteor>();   // (7.9 − 2) / 1 s away: not yet
        a.Steps(2);
        Assert.Single(lw.inMeteors);
        // Bumped only once it is already in the list, so the check has to be made at alert time
        // and not just on entry.
        meteor.playerBumped = true;
        meteor.amJumbo = jumbo;
        meteor.rb!.Velocity = new Vector2(0f, -4f);   // (7.9 − 2) / 4 = 1.5 s, soon below 1.3

        Assert.Equal(alerts, a.StepUntil(() => lw.isAlerted, 30));
    }

    /// <summary>
    /// Five times 0.1 gives 0.5 s; five times 0.5 would give 2.5 s and is cut to 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.5f, 0.8f)]
    public void The_alert_lasts_five_freeze_lengths_and_never_more_than_0_8_s(float freezeLength, float expected)
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        a.Orb.RequireComponent<PlayerControl>().freezeLength = freezeLength;
        var time = a.Game.Host.Time;
        // At speed 1 the alert comes with about 1.3 s to go, longer than the longest alert, so the
        // base is not struck while it is measured.
        Toward(a, 6f, 0f, speed: 1f);
        Assert.True(a.StepUntil(() => lw.isAlerted, 2000));
        var from = time.GameSeconds;

        while (lw.isAlerted)
        {
            a.Game.Host.RunFrame(0.01f);
        }

        Assert.InRange(time.GameSeconds - from, expected - 0.02, expected + 0.02);
    }

    [Fact]
    public void One_meteor_per_alert_none_during_the_cool_down_and_the_rest_again_after_it()
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        lw.lwCD = 0.3f;
        var first = Toward(a, 4f, 0f);
        var second = Toward(a, 6.5f, 0f, speed: 2.5f, side: 20f);   // (6.5 − 2) / 2.5 = 1.8 s: not yet
        Assert.True(a.StepUntil(() => lw.isAlerted, 20));
        first.Destroy();
        // The meteor that raised the alert has left the list, and the later one waits in it.
        Assert.Single(lw.inMeteors);

        Assert.True(a.StepUntil(() => !lw.isAlerted, 2000));
        var alertedInCoolDown = false;
        // The waiting meteor keeps falling during this loop, so it is due as soon as isCD clears,
        // hence the limit of five steps.
        while (lw.isCD)
        {
            a.Steps(1);
            alertedInCoolDown |= lw.isAlerted;
        }

        Assert.False(alertedInCoolDown);
        Assert.True(a.StepUntil(() => lw.isAlerted, 5), "the meteor left in the list is not taken after the cool-down");
        Assert.Empty(lw.inMeteors);
        second.Destroy();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_shields_look_returns_after_the_cool_down_only_while_the_shield_is_up(bool shieldUp, bool looksNormal)
    {
        using var a = WithLastWind();
        var lw = LastWindOf(a);
        var hqLook = a.Hq.RequireComponent<Host.Drawing.SpriteRenderer>();
        var meteor = Toward(a, 4f, 0f);
        Assert.True(a.StepUntil(() => lw.isAlerted, 20));
        meteor.Destroy();
        Assert.True(a.StepUntil(() => lw.isCD, 2000));
        a.Steps(2);
        // During the cool-down the shield and the particles show their second look: shCDSr in
        // place of shSr and particle_CD in place of particle.
        Assert.True(lw.shCDSr!.Enabled);
        Assert.False(lw.shSr!.Enabled);
        Assert.False(lw.particle!.ActiveSelf);
        Assert.True(lw.particle_CD!.ActiveSelf);
        if (!shieldUp)
        {
            lw.shCDSr.GameObject.SetActive(false);   // as a blast leaves it
        }

        Assert.True(a.StepUntil(() => !lw.isCD, 2000));

        // Whether the shCDSr object is active decides the outcome: if it is not, shSr stays off
        // and the sprites are not swapped back, while the base's colour and particles return in
        // both cases.
        Assert.Equal(looksNormal, lw.shSr.Enabled);
        Assert.Equal(!looksNormal, lw.shCDSr.Enabled);
        Assert.Equal(lw.hqColor, hqLook.Color);
        Assert.True(lw.particle.ActiveSelf);
        Assert.False(lw.particle_CD.ActiveSelf);
    }
}
