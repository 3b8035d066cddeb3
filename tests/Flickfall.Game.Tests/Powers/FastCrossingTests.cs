using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Powers;

/// <summary>
/// A body that crosses one of the game's small zones within a single physics step, starting and ending clear of
/// it, is still seen by the zone.
/// </summary>
public class FastCrossingTests
{
    /// <summary>Just under 2 units in one 0.02 s step, the most the engine moves a body.</summary>
    private static readonly Vector2 Crossing = new(99.5f, 0f);
    private static readonly Vector2 HalfStep = Crossing * 0.01f;

    [Fact]
    public void An_orb_flashing_through_a_coin_in_the_atmosphere_collects_it()
    {
        using var arena = new ArcadeScene();
        var coin = arena.Spawn(arena.Coins.coin!, new Vector2(0f, -2f));
        var drop = coin.RequireComponent<CoinDrop>();
        arena.Steps(2);
        Assert.True(drop.isAtmos);
        var money = arena.Gm.playerMoney;

        CrossWithOrb(arena, coin.Position);

        Assert.Equal(money + 1, arena.Gm.playerMoney);
    }

    [Fact]
    public void An_orb_flashing_through_the_weakness_pops_it()
    {
        using var arena = new ArcadeScene();
        var weakness = arena.Spawn(arena.Boss.Weakness, new Vector2(2f, 0f));
        arena.Steps(2);

        CrossWithOrb(arena, weakness.Position);

        Assert.Equal(0, weakness.RequireComponent<MeteorPinata>().hp);
    }

    [Fact]
    public void A_meteor_flashing_through_an_armed_mini_without_touching_its_rock_still_sets_it_off()
    {
        using var arena = new ArcadeScene();
        // Two bodies that are not bullets pass through each other at this speed; the sensor still sees it.
        var mini = arena.Spawn(arena.Variants.Mini, new Vector2(0f, 0f));
        mini.RequireComponent<MeteorMini>().Enabled = false;
        var fuse = mini.GetComponentInChildren<ExplosionCountdown>(includeInactive: true)!;
        ArcadeScene.Arm(mini);
        var dart = arena.Spawn(arena.Basic.Fast, mini.Position - HalfStep);
        arena.Steps(1);
        Assert.False(fuse.isExploded);

        dart.RequireComponent<RigidBody>().Velocity = Crossing;
        arena.Steps(1);

        Assert.True(dart.Position.X > 0.77f, $"the dart passed clean through, to {dart.Position}");
        Assert.True(fuse.isExploded);
        arena.Steps(1);
        Assert.False(dart.Exists);
    }

    /// <summary>Sets the orb half a step to the left of a zone of radius under 0.65 and lets it flash past in one step.</summary>
    private static void CrossWithOrb(ArcadeScene arena, Vector2 target)
    {
        arena.MoveOrb(target - HalfStep, Vector2.Zero);
        arena.Steps(1);
        arena.OrbBody.Velocity = Crossing;
        arena.Steps(1);
        Assert.True(arena.Orb.Position.X > target.X + 0.96f, "the orb passed the zone within the step");
        arena.ParkOrb();
        arena.Steps(1);
    }
}
