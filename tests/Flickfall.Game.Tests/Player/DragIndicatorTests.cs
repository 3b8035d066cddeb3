/*
 * Checks what the player sees while aiming: the drag line, the tap marker and the guide sprite
 * that turns with the aim. Fixture builds a DragIndicator by hand with its line, marker, guide and
 * a PlayerSpeed, and steps once before a test touches it. The indicator tests then call
 * TouchStart, TouchUpdate and TouchEnd directly, in that order, with screen positions. The last
 * two tests build an orb and LookForward sprites instead, and step the game to let the sprites
 * turn.
 */
using System.Numerics;
using Flickfall.Game.Player;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Tests.Player;

public class DragIndicatorTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool recording = false)
        {
            // The PlayerSpeed sits on its own object and enters the scene before the indicator
            // that refers to it.
            var speedObj = new SceneObject("Speed");
            Speed = speedObj.AddComponent(new PlayerSpeed { flickRange = [30, 600] });
            Game.Host.Scenes.Add(speedObj);
            var obj = new SceneObject(DragIndicator.ObjectName);
            Line = obj.AddComponent(new LineRenderer());
            var tap = obj.AddChild(new SceneObject("Tap"));
            var guideObj = obj.AddChild(new SceneObject("Guide"));
            Guide = guideObj.AddComponent(new SpriteRenderer());
            Indicator = obj.AddComponent(new DragIndicator { lr = Line, playerSpeed = Speed, tapIndicator = tap, guide = Guide, aimLength = 4f, isRecording = recording });
            Game.Host.Scenes.Add(obj);
            Game.Step();
        }

        /// <summary>
        /// This initializer runs before the constructor's body, so the body can already add objects
        /// to the game's scenes.
        /// </summary>
        public TestGame Game { get; } = new(missingPartners: MissingPartnerPolicy.LetRun);

        public PlayerSpeed Speed { get; }

        public LineRenderer Line { get; }

        public SpriteRenderer Guide { get; }

        public DragIndicator Indicator { get; }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The drag counts in full from 300 pixels: 150 is half of that and fills 0.5 × 0.5 = 0.25,
    /// while 500 is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, 0.25f)]
    [InlineData(300f, 1f)]
    [InlineData(500f, 1f)]
    public void The_fill_grows_with_the_square_of_the_drag(float drag, float expectedFill)
    {
        using var f = new Fixture();
        var start = new Vector2(900, 500);

        f.Indicator.TouchStart(start);
        f.Indicator.TouchUpdate(start + new Vector2(drag, 0));

        Assert.Equal(expectedFill, f.Indicator.Fill, 4);
        // Only the guide's height follows the fill: 0.5 with no drag, 0.6 at a quarter and 0.9
        // when full. The width stays at 0.5.
        Assert.Equal(new Vector2(0.5f, 0.5f + (0.4f * expectedFill)), f.Guide.GameObject.LocalScale);
        var length = Vector2.Distance(f.Line.Points[0], f.Line.Points[1]);
        Assert.Equal(expectedFill * 4f, length, 3);
        // With no drag there is no direction, and normalising a zero vector would give NaN; the
        // row with 0 guards that case.
        Assert.False(float.IsNaN(f.Line.Points[0].X));
        // The line's colour shows the shot's strength: weak at no drag, strong at full.
        Assert.Equal(Color.Lerp(f.Indicator.weakColor, f.Indicator.strongColor, expectedFill), f.Line.StartColor);
    }

    [Fact]
    public void The_line_runs_from_the_marker_toward_the_finger_and_vanishes_at_release()
    {
        using var f = new Fixture();
        var start = new Vector2(900, 500);

        f.Indicator.TouchStart(start);
        f.Indicator.TouchUpdate(start + new Vector2(400, 0));   // finger dragged to the right

        Assert.True(f.Line.Enabled);
        Assert.True(f.Indicator.tapIndicator!.ActiveSelf);
        // Point 1 stays where the touch began, converted from screen to world, and point 0 is the
        // end on the finger's side.
        Assert.Equal(f.Game.Host.MainCamera.ScreenToWorld(start), f.Line.Points[1]);
        Assert.True(f.Line.Points[0].X > f.Line.Points[1].X);

        f.Indicator.TouchEnd();
        Assert.False(f.Line.Enabled);
        Assert.False(f.Guide.Enabled);
        Assert.False(f.Indicator.tapIndicator.ActiveSelf);
    }

    [Fact]
    public void Capture_mode_shows_only_the_guide_and_never_rescales_it()
    {
        using var f = new Fixture(recording: true);
        var before = f.Guide.GameObject.LocalScale;
        // The line is switched off by hand first, so finding it on afterwards could only mean that
        // the indicator enabled it.
        f.Line.Enabled = false;

        f.Indicator.TouchStart(new Vector2(900, 500));
        f.Indicator.TouchUpdate(new Vector2(1300, 500));

        Assert.True(f.Guide.Enabled);
        Assert.False(f.Line.Enabled);
        Assert.False(f.Indicator.tapIndicator!.ActiveSelf);
        Assert.Equal(before, f.Guide.GameObject.LocalScale);
    }

    /// <summary>
    /// The two angles are half a turn apart, as inverting the flick reverses the direction the
    /// guide has to show.
    /// </summary>
    [Theory]
    [InlineData(-1, -120f)]
    [InlineData(1, 60f)]
    public void The_tutorial_pins_the_guide_by_the_invert_setting(int invert, float angle)
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var orb = new SceneObject("Orb", PlayerControl.Tag);
        var pc = orb.AddComponent(new PlayerControl());
        var ps = orb.AddComponent(new PlayerSpeed { flickInvert = invert });
        game.Host.Scenes.Add(orb);
        var guideObj = new SceneObject("Guide");
        var look = guideObj.AddComponent(new LookForward { pc = pc, ps = ps, isGuide = true });
        game.Host.Scenes.Add(guideObj);
        game.Step();

        look.TutorialHold(true);
        game.Step();

        Assert.Equal(angle, guideObj.Rotation);
    }

    [Fact]
    public void A_stand_alone_sprite_keeps_its_rotation_in_slowed_time_while_a_guide_turns()
    {
        using var game = new TestGame(missingPartners: MissingPartnerPolicy.LetRun);
        var orb = new SceneObject("Orb", PlayerControl.Tag);
        var pc = orb.AddComponent(new PlayerControl());
        var ps = orb.AddComponent(new PlayerSpeed());
        game.Host.Scenes.Add(orb);
        var standAlone = new SceneObject("Sprite");
        standAlone.AddComponent(new LookForward { pc = pc, ps = ps });
        var guide = new SceneObject("Guide");
        guide.AddComponent(new LookForward { pc = pc, ps = ps, isGuide = true });
        game.Host.Scenes.Add(standAlone);
        game.Host.Scenes.Add(guide);
        game.Step();

        // The slowed time is set after a first step at normal speed, so both sprites start settled
        // and only the next step can tell them apart.
        game.Host.Time.TimeScale = 0.1f;
        pc.startPos = new Vector2(0, 0);
        // The finger went 10 to the left, so start minus end points right, and the guide shows
        // that as a rotation of 90 degrees. The sprite without isGuide must stay at 0.
        pc.endPos = new Vector2(-10, 0);
        game.Step();

        Assert.Equal(0f, standAlone.Rotation);
        Assert.Equal(90f, guide.Rotation, 3);
    }
}
