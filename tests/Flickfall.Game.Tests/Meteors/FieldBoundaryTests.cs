/*
 * Sends bodies across the edges of the field and checks which of them are removed. ZonedGame sets
 * up the layers and the zones, and Meteor places a template meteor in a bumped or untouched state
 * and gives it its course. Each test then steps far enough to cross one edge, at 60 frames a
 * second.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Meteors;

/// <summary>The zones around the field: the cleaner takes bumped meteors that leave it, the outer bound takes every meteor.</summary>
public sealed class FieldBoundaryTests
{
    private static TestGame ZonedGame()
    {
        var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        GameLayers.Configure(game.Host.Physics);
        game.Host.Scenes.Add(MeteorContent.BuildZones());
        return game;
    }

    /// <summary>
    /// The first step runs before the trail and velocity are set, so the meteor's own start-up
    /// cannot undo them.
    /// </summary>
    private static SceneObject Meteor(TestGame game, Vector2 at, Vector2 velocity, bool bumped)
    {
        var obj = game.Host.Scenes.Instantiate(MeteorContent.BuildTemplates().Regular, at);
        game.Step();
        var meteor = obj.RequireComponent<Meteor>();
        if (bumped)
        {
            // What the orb's hit leaves behind: the meteor's ember trail is off.
            meteor.tr.Enabled = false;
        }

        obj.RequireComponent<RigidBody>().Velocity = velocity;
        return obj;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_meteor_leaving_the_field_is_removed_only_when_the_orb_has_bumped_it(bool bumped, bool stays)
    {
        using var game = ZonedGame();
        var meteor = Meteor(game, new Vector2(0f, 4f), new Vector2(12f, 0f), bumped);

        // 90 frames at 12 units a second carry it about 18 units, well between both edges.
        game.Step(90);   // across the cleaner's edge at x = 12, short of the outer bound at 27

        Assert.Equal(stays, meteor.Exists);
        if (stays)
        {
            Assert.InRange(meteor.Position.X, 12.5f, 27f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_meteor_that_reaches_the_outer_bound_is_removed(bool bumped)
    {
        using var game = ZonedGame();
        // One second at 15 units would take it from y = 21 to 36, so it must meet the bound on the
        // way, whether bumped or not.
        var meteor = Meteor(game, new Vector2(0f, 21f), new Vector2(0f, 15f), bumped);

        game.Step(60);

        Assert.False(meteor.Exists);
    }

    [Fact]
    public void The_outer_bound_removes_nothing_but_meteors()
    {
        using var game = ZonedGame();
        var ball = new SceneObject("Ball") { LocalPosition = new Vector2(0f, 21f) };
        // Without gravity, only the bound can keep the ball from reaching y = 36; it has to act as
        // a solid wall here.
        ball.AddComponent(new RigidBody { Velocity = new Vector2(0f, 15f), GravityScale = 0f });
        ball.AddComponent(new CircleCollider { Radius = 0.3f });
        game.Host.Scenes.Add(ball);

        game.Step(60);

        Assert.True(ball.Exists);
        Assert.True(ball.Position.Y < 23f, "the bound stopped it");
    }
}
