/*
 * Checks the cameras on hosts advanced by hand, frame by frame: blends between the rig's views,
 * the speed and bounds of the tracking camera, the lens and viewport fitting, and scrolling by
 * touch. Rig and Track build the smallest host each group needs, while other tests set up their
 * own host or a whole game. Most follow the same path: set a state, run a known number of frames,
 * then compare the camera with a value worked out from tuning constants or the test data.
 * Positions and weights therefore depend on the frame counts, which must change together with the
 * blend lengths.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Presentation;
using Flickfall.Game.Tests.Support;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Tests.Presentation;

public class CameraTests
{
    private const float Frame = TestGame.Frame;

    /// <summary>The game's rig alone, past the controller's opening blend.</summary>
    private static (GameHost Host, PresentationContent.Parts Rig) Rig()
    {
        var host = new GameHost(new HostOptions { MissingPartnerPolicy = MissingPartnerPolicy.LetRun });   // the rig alone: no base to track
        var rig = PresentationContent.Build(host);
        // 70 frames of 1/60 s are about 1.17 s; a test starting earlier would mix the opening
        // blend into its own weights.
        host.RunFrames(70, Frame);
        return (host, rig);
    }

    /// <summary>
    /// Slot 0 is the normal view and slot 1 the HQ view; a finished blend leaves 100 in one slot
    /// and 0 in the others.
    /// </summary>
    private static Vector3 Weights(MixingCamera mix) => new(mix.GetWeight(0), mix.GetWeight(1), mix.GetWeight(2));

    [Fact]
    public void A_blend_completes_in_its_length_of_real_time_with_time_stopped()
    {
        var (host, rig) = Rig();
        host.Time.TimeScale = 0f;

        rig.Camera.FocusHQ(0.3f);
        // A 0.3 s blend takes 18 frames, so after 17 it is about 94% done: nearly there, but not
        // finished. Two more frames carry it past the end, where the weights must be exact.
        host.RunFrames(17, Frame);   // 0.283 s
        Assert.InRange(rig.Mix.GetWeight(1), 90f, 99.9f);
        host.RunFrames(2, Frame);

        Assert.Equal(new Vector3(0, 100, 0), Weights(rig.Mix));
        Assert.False(rig.Camera.isLerping);
        Assert.Equal(CameraTuning.HqViewPosition, host.MainCamera.Position);
        Assert.Equal(CameraTuning.HqViewSize, host.MainCamera.OrthographicSize);
    }

    [Fact]
    public void A_blend_of_no_length_snaps_from_the_half_blended_mix()
    {
        var (host, rig) = Rig();
        rig.Camera.FocusHQ(1f);
        host.RunFrames(30, Frame);   // 0.5 s
        Assert.Equal(50f, rig.Mix.GetWeight(0), 1);
        Assert.Equal(50f, rig.Mix.GetWeight(1), 1);
        var halfway = Vector2.Lerp(CameraTuning.NormalPosition, CameraTuning.HqViewPosition, 0.5f);
        Assert.Equal(halfway.Y, host.MainCamera.Position.Y, 2);
        Assert.Equal((CameraTuning.NormalSize + CameraTuning.HqViewSize) / 2, host.MainCamera.OrthographicSize, 2);

        // The call itself stores the current half-blended weights in oldPrior, before any frame
        // runs. The zero length then has to finish on the next frame without dividing its way to a
        // bad weight.
        rig.Camera.NormalMode(0f);
        Assert.Equal(new Vector3(50, 50, 0), rig.Camera.oldPrior, new Vector3Tolerance(0.2f));
        host.RunFrame(Frame);

        Assert.Equal(new Vector3(100, 0, 0), Weights(rig.Mix));
        Assert.Equal(CameraTuning.NormalPosition, host.MainCamera.Position);
        Assert.Equal(CameraTuning.NormalSize, host.MainCamera.OrthographicSize);
    }

    [Fact]
    public void The_game_scene_is_seen_through_the_rig()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step();
        var refManager = RefManager.Find(game.Host.Scenes);
        // The null-conditional makes this one check fail both for a missing manager and for a
        // missing background.
        Assert.NotNull(refManager?.bg);
        Assert.IsType<MixingCamera>(game.Host.CameraRig.LiveSource);
    }

    private static (GameHost Host, CameraTrack Track, SceneObject Orb) Track(Vector2 camera, Vector2 orb)
    {
        var host = new GameHost();
        var orbObj = host.Scenes.Add(new SceneObject("Orb") { LocalPosition = orb });
        var cam = new SceneObject("Cam") { LocalPosition = camera };
        var track = cam.AddComponent(new CameraTrack
        {
            player = orbObj,
            hq = host.Scenes.Add(new SceneObject("HQ")),
            maxSpeed = 10f,
            smoothTime = 0.3f,
            minX = -2f,
            maxX = 2f,
            minY = -1f,
            maxY = 1f,
        });
        // The camera joins the scene last, once its track has its targets and bounds, so no frame
        // can run it half configured.
        host.Scenes.Add(cam);
        return (host, track, orbObj);
    }

    /// <summary>
    /// With maxSpeed 10, 5% is 0.5 and 20% is 2. The last two rows straddle the distance of 12:
    /// with a depth of 10 between camera and orb, 6.5 in the plane gives about 11.93 and 6.7 gives
    /// about 12.04.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 10f)]
    [InlineData(3f, 0f, 3f, 0f, 0.5f)]        // outside: creep back at 5%
    [InlineData(0f, -1.5f, 0f, -1.5f, 0.5f)]
    [InlineData(0f, 0.9f, 0f, 0.9f, 2f)]       // near the top: 20%
    [InlineData(1.8f, 0f, 1.8f, 0f, 2f)]       // near the right: 20%
    [InlineData(-1.8f, 0f, -1.8f, 0f, 10f)]    // the lower edges have no slow zone
    [InlineData(0f, -0.9f, 0f, -0.9f, 10f)]
    [InlineData(3f, 0f, -3.5f, 0f, 0.5f)]      // 6.5 away in the plane: a 3D distance under 12
    [InlineData(3f, 0f, -3.7f, 0f, 10f)]       // 6.7 away: over 12, full speed again
    public void The_speed_limit_follows_the_bounds_and_the_orb(float camX, float camY, float orbX, float orbY, float expected)
    {
        var (host, track, _) = Track(new Vector2(camX, camY), new Vector2(orbX, orbY));
        host.RunFrame(Frame);
        Assert.Equal(expected, track.speed, 4);
    }

    [Fact]
    public void The_camera_creeps_back_slowly_from_outside_and_settles_at_the_bound()
    {
        var (host, track, _) = Track(new Vector2(3f, 0f), new Vector2(9f, 0.2f));
        host.RunFrame(Frame);
        var moved = 3f - track.GameObject.Position.X;
        // The most it may move in one frame is 0.05 × 10 / 60, about 0.008 units; the lower end of
        // the range catches a move away from the bound.
        Assert.InRange(moved, 0f, 0.05f * track.maxSpeed * Frame);

        // Ten seconds are plenty: the one unit back to maxX takes about two seconds at 0.5 units a
        // second, and the rest lets the smoothing settle.
        host.RunFrames(600, Frame);
        Assert.Equal(2f, track.GameObject.Position.X, 2);   // the orb is past the bound: the camera stops there
        Assert.Equal(0.2f, track.GameObject.Position.Y, 2);

        // With time stopped the position must stay exactly equal, so no tolerance is given.
        host.Time.TimeScale = 0f;
        var before = track.GameObject.Position;
        host.RunFrames(5, Frame);
        Assert.Equal(before, track.GameObject.Position);
    }

    [Theory]
    [InlineData(2000, 1000, 1f)]       // a screen wider than the picture: half the picture's height
    [InlineData(1200, 1000, 1.25f)]    // narrower: widened until the sides fit, × 1.5 / 1.2
    [InlineData(1500, 1000, 1f)]       // the same shape: both
    public void The_lens_fits_the_whole_picture(int screenWidth, int screenHeight, float expectedSize)
    {
        var host = new GameHost(new HostOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var picture = new SceneObject("Picture") { LocalScale = new Vector2(2f, 2f) };
        var sprite = picture.AddComponent(new SpriteRenderer { Shape = Shape.Box(1.5f, 1f) });   // 3 × 2 in the world
        var mask = new SceneObject("Mask") { LocalScale = new Vector2(1f, 1f) };
        var maskSprite = mask.AddComponent(new SpriteRenderer { Shape = Shape.Box(4f, 2f) });
        var view = new SceneObject("View").AddComponent(new VirtualCamera());
        var fit = new SceneObject("Fit").AddComponent(new FitScreenWidth { sr = sprite, sm = maskSprite, cm = view, maskHeight = 0.5f, maskWidth = 0.25f });
        host.Scenes.Add(picture);
        host.Scenes.Add(mask);
        host.Scenes.Add(view.GameObject);
        host.Scenes.Add(fit.GameObject);

        // Called directly and with no frame run, so the sizes below come from this one call.
        fit.SetScreen();

        Assert.Equal(expectedSize, view.OrthographicSize, 4);
        // The mask spans half the screen's height and a quarter of its width.
        var aspect = screenWidth / (float)screenHeight;
        // The unscaled mask is 4 × 2, hence the factors on its scale. On the 1200 × 1000 screen
        // the view is 2.5 high and 3 wide, so the mask must be 1.25 high and 0.75 wide: scales of
        // 0.625 and 0.1875.
        Assert.Equal(0.5f * 2 * expectedSize, 2f * mask.LocalScale.Y, 4);
        Assert.Equal(0.25f * 2 * expectedSize * aspect, 4f * mask.LocalScale.X, 4);
    }

    /// <summary>
    /// The viewport is x, y, width and height as shares of the screen. A 4:3 screen showing 16:9
    /// uses (4/3) / (16/9) = 0.75 of its height, and the 0.25 left over is split into two bars of
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 16f, 9f, 0f, 0.125f, 1f, 0.75f)]    // bars above and below
    [InlineData(1920, 1080, 4f, 3f, 0.125f, 0f, 0.75f, 1f)]     // bars at the sides
    [InlineData(1920, 1080, 16f, 9f, 0f, 0f, 1f, 1f)]
    public void The_screen_ratio_letterboxes_the_camera(int screenWidth, int screenHeight, float w, float h, float x, float y, float width, float height)
    {
        var host = new GameHost(new HostOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        host.Scenes.Add(new SceneObject("Cam")).AddComponent(new ScreenRatio { W = w, H = h });
        // No frame has run: the viewport must be set as soon as the component joins the scene.
        Assert.Equal(new Vector4(x, y, width, height), host.MainCamera.Viewport, new Vector4Tolerance(1e-5f));
    }

    [Fact]
    public void A_scrolling_camera_at_its_top_ignores_the_finger_that_would_take_it_higher()
    {
        var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var button = game.Host.Scenes.Add(new SceneObject("Return") { LocalPosition = new Vector2(1f, 2.5f) });
        var cam = new SceneObject("Cam") { LocalPosition = new Vector2(0f, 2f) };
        // The upper end of panRange equals the camera's starting height, so the first step already
        // finds it at the top.
        var scroll = cam.AddComponent(new CameraScrollByTouch { speed = 0.1f, panRange = [-10f, 2f], returnButton = button });
        game.Host.Scenes.Add(cam);
        game.Input.SetTouches((1, new Vector2(500, 500)));
        game.Step();
        Assert.True(scroll.topBoundary);

        game.Input.SetTouches((1, new Vector2(500, 440)));   // finger down: would scroll up
        game.Step();
        Assert.Equal(2f, cam.Position.Y);

        game.Input.SetTouches((1, new Vector2(500, 500)));   // finger up: the page follows, the camera goes down
        game.Step();
        // Speed × 60 pixels × frame time is 0.1 units, so the camera ends at 1.9.
        Assert.Equal(2f - (0.1f * 60 * Frame), cam.Position.Y, 4);
        // The button started at (1, 0.5) from the camera and must keep that offset as the page
        // scrolls.
        Assert.Equal(cam.Position + new Vector2(1f, 0.5f), button.Position);

        // The finger rests for this step, and the flag is checked again with the camera below its
        // limit.
        game.Step();
        Assert.False(scroll.topBoundary);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector4Tolerance(float tolerance) : IEqualityComparer<Vector4>
    {
        /// <summary>
        /// The tolerance is the straight-line distance over all four parts together, not a limit on
        /// each.
        /// </summary>
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector4 v) => 0;
    }
}
