/*
 * Moves an object by hand, frame by frame, and checks the points its TrailRenderer keeps. One test
 * measures the trail's length at two speeds, the other stops emission and waits for the points to
 * expire.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Host.Tests;

public class TrailTests
{
    /// <summary>
    /// At 1.3 the object moves about 0.022 a frame, under the 0.05 minimum; at 20 it moves about
    /// 0.33.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]   // a slow meteor: less than the minimum distance each frame
    [InlineData(20f)]    // a fast orb
    public void A_moving_object_leaves_a_trail_as_long_as_its_time_whatever_its_speed(float speed)
    {
        var host = new GameHost();
        var obj = host.Scenes.Add(new SceneObject("Mover"));
        var trail = obj.AddComponent(new TrailRenderer { Time = 0.5f, MinVertexDistance = 0.05f });

        for (var i = 0; i < 120; i++)
        {
            obj.Position += new Vector2(speed / 60f, 0);
            host.RunFrame(1f / 60);
        }

        Assert.True(trail.PointCount >= 3, $"{trail.PointCount} points");
        // Point 0 is the newest and must sit on the object itself, even when the last move was
        // below the minimum distance.
        Assert.Equal(obj.Position, trail.GetPoint(0));
        var oldest = trail.GetPoint(trail.PointCount - 1);
        // Half a second of trail is speed * 0.5 long, so at 20 about 10 units; the range accepts 8
        // to 11.
        Assert.InRange(obj.Position.X - oldest.X, speed * 0.4f, speed * 0.55f);
        Assert.InRange(trail.GetAge(trail.PointCount - 1, trail.Now), 0f, 1f);
    }

    [Fact]
    public void A_trail_that_stops_emitting_fades_away()
    {
        var host = new GameHost();
        var obj = host.Scenes.Add(new SceneObject("Mover"));
        var trail = obj.AddComponent(new TrailRenderer { Time = 0.2f });
        for (var i = 0; i < 30; i++)
        {
            obj.Position += new Vector2(0.2f, 0);
            host.RunFrame(1f / 60);
        }

        trail.Emitting = false;
        host.RunFrames(20);

        // The object stands still by now, so only ageing can have removed the points.
        Assert.Equal(0, trail.PointCount);
    }
}
