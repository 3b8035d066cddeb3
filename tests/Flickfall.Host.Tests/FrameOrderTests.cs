/*
 * Runs a GameHost for a set number of frames and checks that hooks from many bodies in one step
 * come in the order the bodies were created. Probes write each hook to a shared log, and the tests
 * filter it by prefix or suffix and compare whole sequences, so a swapped, lost or doubled hook
 * fails. The last two tests feed window time through RunRealTime instead of RunFrames, and check
 * how many game frames come out and how long each is.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

/// <summary>What a frame does does not hang on hash order or on the window's pace.</summary>
public sealed class FrameOrderTests
{
    private const float Frame = 1f / 60;
    private const int Balls = 12;

    public enum Ending
    {
        ZoneMovedAway,
        BallsDestroyedLastFirst,
    }

    [Theory]
    [InlineData(Ending.ZoneMovedAway)]
    [InlineData(Ending.BallsDestroyedLastFirst)]
    public void Many_exits_of_one_step_come_in_creation_order(Ending ending)
    {
        var host = new GameHost();
        var log = new List<string>();
        var zone = Bodies.Zone("Zone", Vector2.Zero, 3).With(new Probe("Z", log) { Quiet = true });
        host.Scenes.Add(zone.GameObject);
        var balls = new List<SceneObject>();
        for (var i = 0; i < Balls; i++)
        {
            // The integer division is wanted: it lays twelve balls in three rows of four, x from
            // -1.5 to 1.5 and y from -1 to 1. The farthest is about 1.8 from the zone's centre.
            var ball = Bodies.Ball($"Ball{i}", new Vector2((i % 4) - 1.5f, (i / 4) - 1f), radius: 0.2f);
            ball.With(new Probe($"B{i}", log) { Quiet = true });
            host.Scenes.Add(ball);
            balls.Add(ball);
        }

        host.RunFrames(5, Frame);
        // Half of them out and back in: the pairs' slots in any hash set are now shuffled.
        var home = balls.ConvertAll(b => b.Position);
        for (var i = 0; i < Balls; i += 2)
        {
            balls[i].Position = new Vector2(-40, i);
        }

        host.RunFrames(3, Frame);
        for (var i = 0; i < Balls; i += 2)
        {
            balls[i].Position = home[i];
        }

        host.RunFrames(3, Frame);
        // Twelve first entries plus six returns make 18, which proves the shuffle took place.
        Assert.Equal(Balls + (Balls / 2), zone.Hooks().Count(h => h.StartsWith("Enter(", StringComparison.Ordinal)));
        // Drops the six exits of the shuffle, so that only those of the ending are compared below.
        log.Clear();

        if (ending == Ending.ZoneMovedAway)
        {
            zone.GameObject.Position = new Vector2(50, 0);
        }
        else
        {
            // Destroyed from last to first, so creation order cannot come about just by following
            // the calls.
            for (var i = balls.Count - 1; i >= 0; i--)
            {
                balls[i].Destroy();
            }
        }

        host.RunFrames(3, Frame);

        var exits = zone.Hooks().FindAll(h => h.StartsWith("Exit(", StringComparison.Ordinal));
        Assert.Equal([.. balls.Select(b => $"Exit({b.Name})")], exits);
        if (ending == Ending.BallsDestroyedLastFirst)
        {
            var destroyed = log.FindAll(e => e.EndsWith(".Destroyed", StringComparison.Ordinal));
            // Three frames ran since the Destroy calls, so FrameCount - 2 is the first of them:
            // each ball must be reported there, not spread over later frames.
            Assert.Equal([.. Enumerable.Range(0, Balls).Select(i => $"{host.Time.FrameCount - 2}:B{i}.Destroyed")], destroyed);
        }
    }

    [Fact]
    public void Many_contacts_of_one_step_come_in_creation_order()
    {
        var host = new GameHost();
        var log = new List<string>();
        var wall = Bodies.Wall("Floor", Vector2.Zero, new Vector2(30, 1)).With(new Probe("F", log) { Quiet = true });
        host.Scenes.Add(wall.GameObject);
        // Made in an order the engine does not find them in: their places shuffled.
        var order = new[] { 7, 2, 10, 0, 5, 11, 3, 8, 1, 9, 4, 6 };
        var names = new List<string>();
        foreach (var slot in order)
        {
            // Names count creations while slots give places: Ball0 takes slot 7 at x = 3, Ball3
            // slot 0 at x = -11. The same height and speed bring them all down together.
            var ball = Bodies.Ball($"Ball{names.Count}", new Vector2((slot * 2f) - 11f, 1.5f), velocity: new Vector2(0, -10), radius: 0.2f);
            host.Scenes.Add(ball);
            names.Add(ball.Name);
        }

        host.RunFrames(10, Frame);

        var contacts = wall.Hooks().FindAll(h => h.StartsWith("Contact(", StringComparison.Ordinal));
        Assert.Equal([.. names.Select(n => $"Contact({n})")], contacts);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(25f)]
    public void The_window_clock_runs_whole_frames_of_the_games_length_whatever_the_windows_rate(float windowRate)
    {
        var host = new GameHost();
        var deltas = new HashSet<float>();
        var probe = new SceneObject("P").With(new Probe("P") { Quiet = true });
        probe.OnTickDo = p => deltas.Add(p.Host.Time.UnscaledDeltaTime);
        host.Scenes.Add(probe.GameObject);
        var drawn = 0;
        host.DrawHook = _ => drawn++;

        var calls = (int)(windowRate * 10);
        var ran = 0;
        for (var i = 0; i < calls; i++)
        {
            // A call may run no frame or several: at 25 calls a second each brings 2.4 frames of
            // time, at 144 less than half a frame.
            ran += host.RunRealTime(1f / windowRate);
        }

        Assert.InRange(host.Time.FrameCount, 599, 600);   // ten seconds at 60 frames a second
        Assert.Equal(host.Time.FrameCount, ran);
        Assert.Equal([Frame], deltas);
        Assert.InRange(drawn, Math.Min(calls, 599) - 1, Math.Min(calls, 600));   // one picture per window frame at most
        Assert.InRange(host.PendingRealTime, 0f, Frame);
    }

    [Fact]
    public void A_stall_of_the_window_counts_no_more_than_the_cap()
    {
        var host = new GameHost();

        var ran = host.RunRealTime(5f);

        // Uncapped, five seconds would be 300 frames at 60 a second.
        Assert.Equal((int)MathF.Round(host.Time.MaximumRealDelta / host.FrameLength), ran);
    }
}
