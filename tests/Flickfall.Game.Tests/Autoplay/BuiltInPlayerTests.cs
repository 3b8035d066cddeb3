/*
 * Lets BuiltInPlayer drive the game as its input source and judges it by what changes in the game.
 * One test plays a whole run from the first strike to the restart; the others set up a small arena
 * and look at a single choice, such as which meteor to strike or how long to wait. Each assigns
 * the player to Input.Source and then steps until a condition holds or a frame limit is reached.
 * The seeds are fixed numbers.
 */
using System.Numerics;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Autoplay;

/// <summary>The built-in player plays through the mouse alone, as a person at the window would.</summary>
public class BuiltInPlayerTests
{
    [Fact]
    public void Through_the_mouse_alone_it_starts_the_battle_scores_takes_the_revive_and_restarts_after_its_last_death()
    {
        using var game = new TestGame(seed: 4, scene: GameScenes.Main);
        var player = new BuiltInPlayer(game.Host, seed: 9);
        game.Host.Input.Source = player;
        var scenes = game.Host.Scenes;
        // Kept as the identity of the first run: a restart brings a new GameManager, so the loop
        // ends once the tag no longer leads to this object.
        var firstRun = scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        var battle = false;
        var revived = false;
        var best = 0;
        var frames = 0;
        // The limit is 108,000 frames, half an hour at 60 frames a second, so a player that gets
        // stuck fails the asserts instead of hanging the test.
        for (; frames < 60 * 60 * 30 && scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>() == firstRun; frames++)
        {
            game.Step();
            // Both flags are sampled every frame and latched with |=, because the messenger may be
            // gone by the time the run ends.
            battle |= scenes.FindComponent<MessengerHolder>() is { isBattle: true };
            revived |= firstRun.rebirth;
            best = Math.Max(best, firstRun.bumpScore);
        }

        Assert.True(battle, "the messenger was never struck");
        Assert.True(best > 0, "nothing was scored");
        Assert.True(revived, "the revive was not taken");
        Assert.NotSame(firstRun, scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>());   // restarted
        Assert.True(player.Flicks > 20, $"{player.Flicks} flicks in {frames} frames");
        Assert.InRange(player.Clicks, 3, 20);   // continue, revive, restart, and the taps that skip the deaths' waits
    }

    [Theory]
    [InlineData(-1)]   // the slingshot: the orb flies away from the drag
    [InlineData(1)]    // the player's invert setting: along it
    public void It_strikes_the_meteor_that_will_reach_the_base_first_and_leaves_the_slow_far_one(int flickInvert)
    {
        using var arena = new ArcadeScene();
        arena.Orb.RequireComponent<PlayerSpeed>().flickInvert = flickInvert;
        var player = new BuiltInPlayer(arena.Game.Host, seed: 2);
        arena.Game.Host.Input.Source = player;
        // It falls five times as fast as the far one, 1.5 against 0.3, and starts four units
        // lower, so it is due at the base first.
        var urgent = arena.Spawn(arena.Basic.Regular, new Vector2(5f, 0f), new Vector2(-1.2f, -1.5f));
        var far = arena.Spawn(arena.Basic.Regular, new Vector2(-6f, 4f), new Vector2(0.3f, -0.3f));
        var farMeteor = far.RequireComponent<Meteor>();
        var urgentMeteor = urgent.RequireComponent<Meteor>();

        // Stepping stops at the first strike on either meteor, so the two asserts below tell which
        // one was chosen first.
        Assert.True(arena.StepUntil(() => urgentMeteor.playerBumped || farMeteor.playerBumped, 600), "the orb struck nothing");

        Assert.True(urgentMeteor.playerBumped);
        Assert.False(farMeteor.playerBumped);
        Assert.InRange(player.Flicks, 1, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void A_new_meteor_waits_out_its_reaction_delay_before_the_first_press(float delay)
    {
        using var arena = new ArcadeScene();
        var player = new BuiltInPlayer(arena.Game.Host, seed: 2) { ReactionDelay = delay };
        arena.Game.Host.Input.Source = player;
        arena.Spawn(arena.Basic.Regular, new Vector2(5f, 0f), new Vector2(-1.2f, -1.5f));
        // Taken before any step, so the whole wait is measured: with a delay of 0.8 the first
        // flick must come between 1.75 and 1.85 seconds later.
        var start = arena.Now;

        Assert.True(arena.StepUntil(() => player.Flicks > 0, 600), "it never flicked");

        // It takes a breath before its first look, then the delay.
        Assert.InRange(arena.Now - start, 1f + delay - 0.05f, 1f + delay + 0.05f);
    }

    [Fact]
    public void With_the_base_safe_it_fetches_an_ability_star_lying_on_the_ground()
    {
        using var arena = new ArcadeScene();
        // No meteor is spawned beside the star, so nothing threatens the base and the player is
        // free to go for it.
        var star = arena.Game.Host.Scenes.Instantiate(new Host.Core.Template("Star", Content.PowerContent.BuildAbilityStar), new Vector2(6f, -4.45f));
        arena.Game.Host.Input.Source = new BuiltInPlayer(arena.Game.Host, seed: 5);
        arena.Steps(2);

        // The ability panel coming up is the sign that the orb reached the star; the next assert
        // adds that the star was used up.
        Assert.True(arena.StepUntil(() => arena.Gm.powerUI!.ActiveSelf, 600), "the star was not fetched");
        Assert.False(star.Exists);
    }

    [Fact]
    public void It_takes_a_card_when_the_ability_panel_holds_the_run()
    {
        using var arena = new ArcadeScene();
        arena.Game.Host.Input.Source = new BuiltInPlayer(arena.Game.Host, seed: 3);
        arena.Gm.PowerUP();

        Assert.True(arena.StepUntil(() => !arena.Gm.powerUI!.ActiveSelf, 300), "the panel stayed up");
        // A hidden panel alone is not enough: the time scale must be back at 1, or the run would
        // still be held.
        Assert.Equal(1f, arena.Game.Host.Time.TimeScale);
    }
}
