/*
 * Follows a power meteor's star through a stepped arena scene: the orb strikes the meteor, the
 * thrown star falls, lands and is picked up. Both tests get their star from StrikePowerMeteor,
 * then wait for the drop's m_powered flag, which must turn true before the star can be collected.
 * The orb is moved or parked between phases, so a phase depends on where the previous one left it.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Powers;

/// <summary>The power meteor's ability star: thrown to the ground on the meteor's side, picked up once it lies there.</summary>
public class AbilityStarTests
{
    private static SceneObject? StarIn(ArcadeScene arena) => arena.Game.Host.Scenes.Find(PowerContent.AbilityStarName);

    /// <summary>Strikes a power meteor with the orb and returns the star it throws.</summary>
    private static SceneObject StrikePowerMeteor(ArcadeScene arena, Vector2 at)
    {
        var meteor = arena.Spawn(arena.Basic.Power, at);
        // Starting 1.2 units to the left at 10 units a second, the orb reaches the meteor's centre
        // in about 0.12 s, well inside the 60 steps allowed.
        arena.MoveOrb(at - new Vector2(1.2f, 0f), new Vector2(10f, 0f));
        Assert.True(arena.StepUntil(() => !meteor.Exists, 60), "the struck power meteor goes");
        return StarIn(arena)!;
    }

    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(-4f, 2f)]
    public void A_struck_power_meteor_throws_its_star_to_the_ground_on_its_own_side_and_the_star_lies_there(float x, float y)
    {
        using var arena = new ArcadeScene();
        var star = StrikePowerMeteor(arena, new Vector2(x, y));
        var drop = star.RequireComponent<PowerDrop>();
        var body = star.RequireComponent<RigidBody>();
        Assert.Equal(3f, body.Velocity.Length(), 3);
        Assert.True(body.Velocity.Y < 0);
        Assert.True(drop.trail!.ActiveSelf);
        Assert.False(drop.cTrail!.ActiveSelf);

        arena.ParkOrb();
        Assert.True(arena.StepUntil(() => drop.m_powered, 400), "the star lands");
        // Thirty more steps after landing let the checks below prove that the star stays at rest,
        // not just that it touched down.
        arena.Steps(30);

        Assert.InRange(star.Position.Y, -4.5f, PowerDrop.GroundHeight);
        Assert.Equal(MathF.Sign(x), MathF.Sign(star.Position.X));
        Assert.InRange(MathF.Abs(star.Position.X), PowerTuning.DropNearX - 0.1f, ArenaTuning.WallX - 1f);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(body.FreezeRotation);
        Assert.True(drop.cTrail.ActiveSelf);
    }

    [Fact]
    public void The_orb_passes_a_falling_star_and_picking_up_a_landed_one_stops_time_and_opens_the_card_choice()
    {
        using var arena = new ArcadeScene();
        var panel = arena.Game.Host.Scenes.Add(new SceneObject("CardPanel"));
        // Closed beforehand, so finding it active at the end proves that the pickup opened it.
        panel.SetActive(false);
        arena.Gm.powerUI = panel;
        var star = StrikePowerMeteor(arena, new Vector2(4f, 2f));
        var drop = star.RequireComponent<PowerDrop>();

        // The orb is put right on the falling star; three steps of overlap must neither collect it
        // nor stop time.
        arena.MoveOrb(star.Position, Vector2.Zero);
        arena.Steps(3);
        Assert.True(star.Exists);
        Assert.Equal(1f, arena.Game.Host.Time.TimeScale);

        arena.ParkOrb();
        Assert.True(arena.StepUntil(() => drop.m_powered, 400));
        arena.MoveOrb(star.Position, Vector2.Zero);
        arena.Steps(2);

        Assert.False(star.Exists);
        Assert.Equal(0f, arena.Game.Host.Time.TimeScale);
        Assert.Equal(0f, arena.Game.Host.Time.FixedStep);
        Assert.True(panel.ActiveSelf);
        Assert.False(arena.Orb.RequireComponent<PlayerControl>().Enabled);
    }
}
