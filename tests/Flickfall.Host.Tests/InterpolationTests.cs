/*
 * Compares where a flying ball is drawn with where physics last put it. Flying builds the scene,
 * the tests advance it with RunRealTime or RunFrame, and DrawnX then asks PhysicsWorld.DrawPose
 * for the blended position.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

/// <summary>Bodies are drawn between their last two physics steps, so their motion looks even at any screen rate.</summary>
public sealed class InterpolationTests
{
    private const float Speed = 6f;

    private static (GameHost Host, SceneObject Ball, SceneObject Rider) Flying()
    {
        var host = new GameHost();
        var ball = Bodies.Ball("Ball", new Vector2(-8, 0), velocity: new Vector2(Speed, 0), radius: 0.2f);
        var rider = new SceneObject("Halo") { LocalPosition = new Vector2(0, 1) };
        ball.AddChild(rider);
        host.Scenes.Add(ball);
        return (host, ball, rider);
    }

    /// <summary>
    /// DrawStepsBehind belongs to the frame last run, so the result holds for that moment only.
    /// </summary>
    private static float DrawnX(GameHost host, SceneObject obj)
    {
        PhysicsWorld.DrawPose(obj, host.DrawStepsBehind, out var position, out _);
        return position.X;
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    [InlineData(144f)]
    public void A_body_at_a_steady_speed_is_drawn_moving_evenly_at_the_screens_rate_while_its_steps_come_unevenly(float screenRate)
    {
        var (host, ball, rider) = Flying();
        // Two frames cover 0.033 s, enough for one physics step of 0.02 s before samples are
        // taken.
        host.RunRealTime(1f / 60);
        host.RunRealTime(1f / 60);
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (var i = 0; i < (int)screenRate; i++)
        {
            host.RunRealTime(1f / screenRate);
            drawn.Add(DrawnX(host, ball));
            stepped.Add(ball.Position.X);
            Assert.Equal(DrawnX(host, ball), DrawnX(host, rider), 4);   // what rides on the body goes with it
        }

        // At 60 frames a second this is 0.1, while a physics step moves the ball 6 / 50 = 0.12.
        // That exceeds 0.1 * 1.15 = 0.115, so the stepped positions count as uneven.
        var even = Speed / screenRate;
        for (var i = 1; i < drawn.Count; i++)
        {
            Assert.InRange(drawn[i] - drawn[i - 1], even - 0.004f, even + 0.004f);
        }

        // The steps themselves: 50 a second, so some screen frames see none and some see a jump.
        Assert.Contains(stepped.Zip(stepped.Skip(1)), p => p.Second - p.First > even * 1.15f || p.Second == p.First);
    }

    [Fact]
    public void A_body_moved_by_hand_is_drawn_where_it_was_put_at_once()
    {
        var (host, ball, _) = Flying();
        host.RunFrames(10, 1f / 60);

        // No frame runs before the next check, so a blend with the old position would show at
        // once.
        ball.Position = new Vector2(5, 0);

        Assert.Equal(5f, DrawnX(host, ball));
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame(1f / 60);
            // Five frames last 0.083 s, about 0.5 of travel, within the 0.6 allowed. The lower
            // bound catches any pull back towards the old place.
            Assert.InRange(DrawnX(host, ball), 5f, 5f + (Speed * 0.1f));
        }
    }

    [Fact]
    public void Time_that_stands_and_runs_again_never_draws_a_body_going_back()
    {
        var (host, ball, _) = Flying();
        host.RunFrames(7, 1f / 60);
        var last = DrawnX(host, ball);
        for (var frame = 0; frame < 60; frame++)
        {
            // For 20 frames both the time scale and the fixed step are zero; the risky moments are
            // the change into this state and the one out of it.
            var stands = frame is >= 10 and < 30;
            host.Time.TimeScale = stands ? 0f : 1f;
            host.Time.FixedStep = stands ? 0f : GameTime.DefaultFixedStep;
            host.RunFrame(1f / 60);
            var x = DrawnX(host, ball);
            // Standing still is allowed, and the small margin covers float rounding.
            Assert.True(x >= last - 1e-5f, $"frame {frame}: drawn at {x} after {last}");
            last = x;
        }
    }
}
