/*
 * Fires a fast, weightless ball at the arena's side walls and ceiling in the real main scene and
 * follows it for 90 frames. During the flight its centre may enter a wall but must not pass the
 * far side; at the end it must be back within the inner faces. Only these three sides are checked,
 * as no lower limit is set on its height.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Core;

public sealed class ArenaTests
{
    [Theory]
    [InlineData(5f, 3f, 1f, 0f)]    // into the right wall
    [InlineData(-5f, 3f, -1f, 0f)]  // into the left wall
    [InlineData(3f, 2f, 0.3f, 1f)]  // into the ceiling
    public void The_walls_hold_a_fast_body(float x, float y, float dx, float dy)
    {
        using var game = new TestGame(scene: GameScenes.Main);
        var ball = new SceneObject("FastBall") { Layer = GameLayers.Player, LocalPosition = new Vector2(x, y) };
        // At 35 units a second and a fixed step of 0.02 s the ball moves 0.7 units a step, more
        // than its own width of 0.4.
        ball.AddComponent(new RigidBody { Velocity = Vector2.Normalize(new Vector2(dx, dy)) * 35f, GravityScale = 0f, Mass = 0.1f });
        ball.AddComponent(new CircleCollider { Radius = 0.2f, Material = new PhysicsMaterial("bouncy", 1f, 0f) });
        game.Host.Scenes.Add(ball);

        // Without continuous collision it may dip into a wall for a step, never through it.
        const float farSide = ArenaTuning.WallThickness;
        for (var frame = 0; frame < 90; frame++)
        {
            game.Step();
            var p = ball.Position;
            Assert.True(MathF.Abs(p.X) < ArenaTuning.WallX + farSide && p.Y < ArenaTuning.Ceiling + farSide, $"the ball went through a wall to {p} on frame {frame}");
        }

        Assert.True(MathF.Abs(ball.Position.X) < ArenaTuning.WallX && ball.Position.Y < ArenaTuning.Ceiling, $"the ball ended outside the arena at {ball.Position}");
    }
}
