/*
 * Tests how the host's camera rig picks a view for the main camera and adds shakes to it. Rig()
 * builds the shared scene of a mixing camera with three child views, and the tests then change
 * weights, priorities or activity. Most results appear on MainCamera only after a frame has run,
 * so each change is followed by RunFrame before the assertions. Shakes reach the camera as a
 * separate ShakeOffset, which leaves its Position alone.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class CameraRigTests
{
    private const float Frame = 1f / 60;

    /// <summary>A mixing camera over three views: (0, 0) size 6, (0, −4) size 4, (4, 2) size 8.</summary>
    private static (GameHost Host, MixingCamera Mix, VirtualCamera[] Views) Rig()
    {
        var host = new GameHost();
        var root = new SceneObject("Rig");
        var mix = root.With(new MixingCamera());
        (Vector2 Position, float Size)[] views = [(new(0, 0), 6f), (new(0, -4), 4f), (new(4, 2), 8f)];
        var cameras = new VirtualCamera[views.Length];
        // The order in which the children are added fixes the index that SetWeight uses: weight 0
        // belongs to View0, and so on.
        for (var i = 0; i < views.Length; i++)
        {
            var child = root.AddChild(new SceneObject("View" + i));
            child.LocalPosition = views[i].Position;
            cameras[i] = child.With(new VirtualCamera { OrthographicSize = views[i].Size });
        }

        host.Scenes.Add(root);
        return (host, mix, cameras);
    }

    /// <summary>
    /// Position and size are mixed alike. Weights 25, 0 and 75 give x = 0.75 * 4 = 3, y = 0.75 * 2
    /// = 1.5 and size = 0.25 * 6 + 0.75 * 8 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f, 0f, 0f, 6f)]
    [InlineData(50f, 50f, 0f, 0f, -2f, 5f)]
    [InlineData(0f, 0f, 100f, 4f, 2f, 8f)]
    [InlineData(25f, 0f, 75f, 3f, 1.5f, 7.5f)]
    [InlineData(10f, 10f, 0f, 0f, -2f, 5f)]      // only the ratio of the weights counts
    [InlineData(-50f, 100f, 0f, 0f, -4f, 4f)]    // below 0 counts as 0
    public void The_main_camera_shows_the_weighted_mean_of_the_views(float w0, float w1, float w2, float x, float y, float size)
    {
        var (host, mix, _) = Rig();
        mix.SetWeight(0, w0);
        mix.SetWeight(1, w1);
        mix.SetWeight(2, w2);

        host.RunFrame(Frame);

        Assert.Equal(x, host.MainCamera.Position.X, 4);
        Assert.Equal(y, host.MainCamera.Position.Y, 4);
        Assert.Equal(size, host.MainCamera.OrthographicSize, 4);
    }

    [Fact]
    public void An_inactive_view_leaves_the_mix_and_every_weight_at_zero_keeps_the_last_view()
    {
        var (host, mix, views) = Rig();
        var untouched = host.MainCamera.Position;
        host.RunFrame(Frame);
        Assert.Equal(untouched, host.MainCamera.Position);   // no weight yet: the mixed children never drive alone

        mix.SetWeight(0, 50);
        mix.SetWeight(1, 50);
        // The inactive view keeps its weight but no longer counts, so view 0 alone sets the
        // picture. Once active again it takes its half back without a new SetWeight.
        views[1].GameObject.SetActive(false);
        host.RunFrame(Frame);
        Assert.Equal(Vector2.Zero, host.MainCamera.Position);
        Assert.Equal(6f, host.MainCamera.OrthographicSize);

        views[1].GameObject.SetActive(true);
        host.RunFrame(Frame);
        Assert.Equal(new Vector2(0, -2), host.MainCamera.Position);

        mix.SetWeight(0, 0);
        mix.SetWeight(1, 0);
        // Moving a view that has no weight shows that the camera really holds its last picture,
        // (0, -2) at size 5, and does not go on following the views.
        views[0].GameObject.LocalPosition = new Vector2(9, 9);
        host.RunFrames(3, Frame);
        Assert.Equal(new Vector2(0, -2), host.MainCamera.Position);
        Assert.Equal(5f, host.MainCamera.OrthographicSize);
    }

    [Fact]
    public void The_live_source_of_highest_priority_drives()
    {
        var (host, mix, _) = Rig();
        // Without a weight the mix would not drive the camera, and there would be nothing to fall
        // back to when the close-up is switched off.
        mix.SetWeight(0, 100);
        var close = new SceneObject("Close") { LocalPosition = new Vector2(-3, 1) };
        var closeUp = close.With(new VirtualCamera { OrthographicSize = 2, Priority = 20 });
        host.Scenes.Add(close);

        host.RunFrame(Frame);
        Assert.Same(closeUp, host.CameraRig.LiveSource);
        Assert.Equal(new Vector2(-3, 1), host.MainCamera.Position);

        closeUp.Enabled = false;
        host.RunFrame(Frame);
        Assert.Same(mix, host.CameraRig.LiveSource);
        Assert.Equal(Vector2.Zero, host.MainCamera.Position);
    }

    [Fact]
    public void A_shake_runs_in_real_time_and_dies_away_to_nothing()
    {
        const float strength = 0.5f;
        const float duration = 0.5f;
        var host = new GameHost(new HostOptions { Seed = 3 });
        var source = new SceneObject("Hit").With(new CameraImpulseSource { Strength = strength, Duration = duration, Frequency = 12 });
        host.Scenes.Add(source.GameObject);
        host.Time.TimeScale = 0f;   // a shake fired with time stopped still plays out

        source.GenerateImpulse();
        var moved = false;
        // Thirty frames of 1/60 s fill the duration of 0.5 s exactly.
        for (var frame = 0; frame < 30; frame++)
        {
            host.RunFrame(Frame);
            // The bound falls with the square of the time left: 0.5 at frame 0, and 0.5 * 0.5² =
            // 0.125 at frame 15. The first frame after the impulse shows the shake at age zero.
            // Each axis is held to the bound on its own, so the length of the offset may exceed
            // it.
            var envelope = strength * MathF.Pow(1f - (frame * Frame / duration), 2);
            var offset = host.MainCamera.ShakeOffset;
            Assert.InRange(MathF.Abs(offset.X), 0f, envelope + 1e-5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, envelope + 1e-5f);
            // An offset stuck at zero would pass both range checks, so the shake must also be seen
            // to move.
            moved |= offset.Length() > 0.05f;
        }

        Assert.True(moved);
        host.RunFrames(2, Frame);   // past the duration, whichever way the frame times round
        Assert.Equal(Vector2.Zero, host.MainCamera.ShakeOffset);
        Assert.Equal(0, host.CameraRig.ActiveShakeCount);

        // The shakes took no draws from the game's random numbers.
        Assert.Equal(new GameHost(new HostOptions { Seed = 3 }).Random.Value(), host.Random.Value());
    }

    [Fact]
    public void Shakes_add_up_and_the_live_source_scales_them()
    {
        var (host, mix, _) = Rig();
        mix.SetWeight(0, 100);
        host.CameraRig.AddImpulse(0.3f, 1f, 9f);
        // ShakeSum is read with no frame in between, so both sums are taken at age zero and differ
        // only by the second impulse.
        var one = host.CameraRig.ShakeSum();
        host.CameraRig.AddImpulse(0.2f, 1f, 9f);
        var both = host.CameraRig.ShakeSum();
        Assert.NotEqual(one, both);

        mix.ImpulseGain = 0.5f;
        // The first frame shows the shakes before they age, which is why the exact sum times the
        // gain can be expected.
        host.RunFrame(Frame);
        Assert.Equal(both * 0.5f, host.MainCamera.ShakeOffset);

        // An impulse with a strength that is not a number, or with no duration, is dropped, so the
        // count stays at the two valid ones.
        host.CameraRig.AddImpulse(float.NaN, 1f, 9f);
        host.CameraRig.AddImpulse(1f, 0f, 9f);
        Assert.Equal(2, host.CameraRig.ActiveShakeCount);
    }
}
