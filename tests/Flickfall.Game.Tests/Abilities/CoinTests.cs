/*
 * Follows a coin from a kill to its end: released by SpawnCoin, it flies until the atmosphere sets
 * isAtmos and enables its pickup collider, then the orb's touch pays one unit of money and score,
 * while a coin that misses bursts on the ground. The tests stand in for play by placing the orb on
 * the coin with MoveOrb and taking it off with ParkOrb. The spawner's phase matters at both ends,
 * since the boss phase stops new coins and also the payment for old ones.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Abilities;

public class CoinTests
{
    [Theory]
    [InlineData(MeteorSpawn.Phase.INTRO, false, 3)]
    [InlineData(MeteorSpawn.Phase.MAIN, false, 3)]
    [InlineData(MeteorSpawn.Phase.BOSS, false, 0)]
    [InlineData(MeteorSpawn.Phase.MAIN, true, 0)]
    public void Kills_pay_a_coin_per_unit_of_worth_except_while_the_boss_is_out_or_in_the_tutorial(MeteorSpawn.Phase phase, bool tutorial, int coins)
    {
        using var arena = new ArcadeScene();
        arena.Spawner.currentPhase = phase;
        arena.Coins.isTutorial = tutorial;

        // Only the first call can add coins; a worth of 0 or -2 must leave the count at 3 and not
        // fail.
        arena.Coins.SpawnCoin(3, new Vector2(2f, 1f));
        arena.Coins.SpawnCoin(0, new Vector2(2f, 1f));
        arena.Coins.SpawnCoin(-2, new Vector2(2f, 1f));

        Assert.Equal(coins, arena.CountTagged(CoinDrop.Tag));
    }

    [Fact]
    public void A_coin_flies_to_the_atmosphere_where_the_orb_collects_it_once()
    {
        using var arena = new ArcadeScene();
        arena.Coins.SpawnCoin(1, new Vector2(6f, 2f));
        var coin = arena.Tagged(CoinDrop.Tag)[0];
        var drop = coin.RequireComponent<CoinDrop>();
        var pickup = coin.RequireComponent<CircleCollider>();
        var money = arena.Gm.playerMoney;
        var score = arena.Gm.bumpScore;

        Assert.False(pickup.Enabled);
        Assert.True(arena.StepUntil(() => drop.isAtmos, 400));
        Assert.True(pickup.Enabled);
        Assert.True(coin.Position.Y > CoinDrop.GroundY);
        // One more step passes before the speed is read; inside the atmosphere the limit is a
        // tenth of MaxSpeed, with 0.001 for rounding.
        arena.Steps(1);
        Assert.True(coin.RequireComponent<RigidBody>().Velocity.Length() <= (CoinTuning.MaxSpeed * 0.1f) + 0.001f);

        // In, out and in again: one coin is one coin.
        arena.MoveOrb(coin.Position, Vector2.Zero);
        arena.Steps(2);
        // Three units away is far enough to end the contact, so the next move is a fresh touch
        // that must not pay again.
        arena.MoveOrb(coin.Position + new Vector2(3f, 0f), Vector2.Zero);
        arena.Steps(2);
        arena.MoveOrb(coin.Position, Vector2.Zero);
        arena.Steps(2);
        arena.ParkOrb();

        Assert.Equal(money + 1, arena.Gm.playerMoney);
        Assert.Equal(score + 1, arena.Gm.bumpScore);
        Assert.Equal(1, arena.Game.Sound.EventCount("Coin_Acquired"));
        Assert.True(arena.StepUntil(() => !coin.Exists, 20));
    }

    [Fact]
    public void A_coin_collected_while_the_boss_is_out_shows_its_effect_but_adds_nothing()
    {
        using var arena = new ArcadeScene();
        arena.Coins.SpawnCoin(1, new Vector2(-4f, 1f));
        var coin = arena.Tagged(CoinDrop.Tag)[0];
        var drop = coin.RequireComponent<CoinDrop>();
        Assert.True(arena.StepUntil(() => drop.isAtmos, 400));

        // The phase changes only now because SpawnCoin releases nothing during the boss phase.
        arena.Spawner.currentPhase = MeteorSpawn.Phase.BOSS;
        var money = arena.Gm.playerMoney;
        var score = arena.Gm.bumpScore;
        arena.MoveOrb(coin.Position, Vector2.Zero);
        arena.Steps(2);

        Assert.Equal(1, arena.Game.Sound.EventCount("Coin_Acquired"));
        Assert.True(drop.acquired!.IsPlaying);
        Assert.False(drop.sr!.Enabled);
        Assert.Equal(money, arena.Gm.playerMoney);
        Assert.Equal(score, arena.Gm.bumpScore);
    }

    [Fact]
    public void A_coin_that_never_comes_within_reach_of_the_atmosphere_cannot_be_caught_and_bursts_on_the_ground()
    {
        using var arena = new ArcadeScene();
        // Near the wall, thrown straight down with no pull: its whole fall stays over 16.1 units from the atmosphere.
        var coin = arena.Spawn(arena.Coins.coin!, new Vector2(10.2f, 1f));
        var drop = coin.RequireComponent<CoinDrop>();
        drop.startForce = Vector2.Zero;
        drop.guidingForce = 0f;
        var pickup = coin.RequireComponent<CircleCollider>();
        var money = arena.Gm.playerMoney;

        // FreezeRotation marks the landing, but a collected coin has it set too, so the checks on
        // isAtmos, money and sound are needed to tell the two apart.
        var landed = arena.StepUntil(() =>
        {
            arena.MoveOrb(coin.Position, Vector2.Zero);   // the orb sits on the coin all the way down
            return drop.rb!.FreezeRotation;
        }, 400);
        arena.ParkOrb();

        Assert.True(landed);
        Assert.False(drop.isAtmos);
        Assert.False(pickup.Enabled);
        Assert.True(coin.Position.Y < CoinDrop.GroundY);
        Assert.True(drop.burst!.IsPlaying);
        Assert.Equal(money, arena.Gm.playerMoney);
        Assert.Equal(0, arena.Game.Sound.EventCount("Coin_Acquired"));

        // A landed coin is frozen for good: never pulled, grounded or collected again, and gone after a second.
        var frozenAt = coin.Position;
        // A pull this strong would visibly move a coin that still answered to it, so an unchanged
        // position shows that it does not.
        drop.guidingForce = 100f;
        arena.Steps(20);
        Assert.Equal(frozenAt, coin.Position);
        Assert.True(arena.StepUntil(() => !coin.Exists, 60));
    }

    [Fact]
    public void The_speed_cap_holds_while_a_coin_is_being_collected()
    {
        using var arena = new ArcadeScene();
        arena.Coins.SpawnCoin(1, new Vector2(1f, 0f));
        var coin = arena.Tagged(CoinDrop.Tag)[0];
        var drop = coin.RequireComponent<CoinDrop>();
        Assert.True(arena.StepUntil(() => drop.isAtmos, 400));
        // Collects the coin first: FreezeRotation then shows it is held in its collected state,
        // not yet destroyed.
        arena.MoveOrb(coin.Position, Vector2.Zero);
        arena.Steps(1);
        arena.ParkOrb();
        Assert.True(drop.rb!.FreezeRotation);

        // The speed is forced far above the cap, and the short frame shows that the frame tick,
        // not the physics step, cuts it back to maxSpd.
        drop.rb.Velocity = new Vector2(30f, 0f);
        arena.Game.Host.RunFrame(0.001f);   // a frame tick without a physics step
        Assert.Equal(drop.maxSpd, drop.rb.Velocity.Length(), 3);
    }
}
