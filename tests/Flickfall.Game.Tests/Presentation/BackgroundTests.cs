/*
 * Checks time-driven visual effects by stepping frames of a sixtieth of a second: the background's
 * freeze ease and flash, the blinking material, the breathing colour and the anticipation shake.
 * The background tests share a fixture, call Warudo or Flash or set the brightness, step, and read
 * the outcome from two materials and a sound parameter. Some effects count game time and others
 * real time, and two tests stop the time scale to tell them apart.
 */
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Presentation;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Tests.Presentation;

public class BackgroundTests
{
    /// <summary>
    /// One frame runs before the parts are handed out, so a test starts from a rig that has already
    /// updated. The caller owns the game and disposes of it.
    /// </summary>
    private static (TestGame Game, bgBrightness Bg, Material Mat, Material Meteors) Fixture()
    {
        var game = new TestGame();
        var rig = PresentationContent.Build(game.Host);
        game.Step();
        return (game, rig.Background, rig.BackgroundMaterial, rig.MeteorMaterial);
    }

    private static float Freeze(Material mat) => mat.GetFloat(bgBrightness.FreezeProperty);

    /// <summary>
    /// A parameter without a value makes this throw, so a missing report cannot pass for a speed of
    /// 0.
    /// </summary>
    private static float Music(TestGame game) => game.Sound.ParameterOf(bgBrightness.MusicTimeScaleParameter)!.Value;

    [Fact]
    public void A_held_finger_eases_in_over_half_a_second_and_a_release_snaps_back()
    {
        var (game, bg, mat, meteors) = Fixture();
        using var _ = game;
        for (var frame = 1; frame <= 20; frame++)
        {
            bg.Warudo(true);   // the held finger calls in every frame, restarting the ease from where it stands
            game.Step();
        }

        // Twenty frames are a third of a second. A single switch would stand at (20 / 30)², about
        // 0.44, by then; restarting from the current value each frame gets further.
        Assert.InRange(Freeze(mat), 0.9f, 0.99f);
        for (var frame = 0; frame < 11; frame++)
        {
            bg.Warudo(true);
            game.Step();
        }

        // 31 held frames, about 0.52 s, are just past the half second, so the value has to be
        // exactly 1 and not merely close.
        Assert.Equal(1f, Freeze(mat));
        Assert.Equal(1f, meteors.GetFloat(bgBrightness.MeteorTimeProperty));
        Assert.Equal(0.2f, Music(game), 5);

        bg.Warudo(false);
        game.Step();
        // One frame is enough after a hold, whereas a single switch that has run its course takes
        // 0.2 s to ease out.
        Assert.Equal(0f, Freeze(mat));
        Assert.Equal(0f, meteors.GetFloat(bgBrightness.MeteorTimeProperty));
        Assert.Equal(1f, Music(game));
    }

    [Theory]
    [InlineData(true, 15, 0.25f)]    // in over 0.5 s on the square of the time: a quarter of the way at 0.25 s
    [InlineData(true, 30, 1f)]
    [InlineData(false, 6, 0.75f)]    // out over 0.2 s: at 0.1 s a quarter of the way back down
    [InlineData(false, 13, 0f)]
    public void A_single_switch_eases_on_the_square_of_game_time(bool toFrozen, int frames, float expected)
    {
        var (game, bg, mat, _) = Fixture();
        using var _ = game;
        if (!toFrozen)
        {
            // Forty frames are 0.67 s, longer than the 0.5 s ease in, so the way out starts from a
            // full 1. Six frames later it stands at 1 − (0.1 / 0.2)² = 0.75.
            bg.Warudo(true);
            game.Step(40);
        }

        bg.Warudo(toFrozen);
        game.Step(frames);
        Assert.Equal(expected, Freeze(mat), 2);

        game.Host.Time.TimeScale = 0f;   // an ease counts game time: it stands still with time stopped
        game.Step(20);
        Assert.Equal(expected, Freeze(mat), 2);
    }

    [Fact]
    public void A_flash_holds_the_background_bright_and_the_death_look_overrides_while_idle()
    {
        var (game, bg, mat, meteors) = Fixture();
        using var _ = game;
        bg.Warudo(true);
        game.Step(40);
        bg.Flash(true);
        game.Step(10);
        // The flash ends the freeze instead of covering it: frozen is false and the music is back
        // at full speed. That is why the value goes to 0, not back to 1, once the flash is over.
        Assert.Equal(bgBrightness.FlashValue, Freeze(mat));
        Assert.Equal(1f, Music(game));
        Assert.False(bg.frozen);

        bg.Flash(false);
        game.Step(20);
        Assert.Equal(0f, Freeze(mat));

        bg.Warudo(true);
        game.Step(40);
        // A brightness other than 0 replaces the value on the background material only. The freeze
        // keeps its state, so setting brightness back to 0 brings the 1 back without another call
        // to Warudo.
        bg.brightness = -0.5f;   // the orb's death
        game.Step();
        Assert.Equal(-0.5f, Freeze(mat));
        Assert.Equal(1f, meteors.GetFloat(bgBrightness.MeteorTimeProperty));   // still frozen underneath

        bg.brightness = 0f;      // rebirth
        game.Step();
        Assert.Equal(1f, Freeze(mat));
    }

    [Fact]
    public void A_material_flash_tints_then_blinks_in_game_time()
    {
        using var game = new TestGame();
        var manager = game.Host.Scenes.Add(new SceneObject("Anim")).AddComponent(new AnimationManager());
        var mat = new Material("Ring");
        var red = new Color(1, 0, 0);

        // With a blink count of 0 the colour is written, before any frame has run, but the flash
        // level is never touched.
        manager.StartSequence(manager.Flash(mat, red, 0.1f, 0.1f, 0));
        Assert.Equal(red, mat.GetColor(AnimationManager.FlashColorProperty));
        Assert.False(mat.HasFloat(AnimationManager.FlashProperty));

        manager.StartSequence(manager.Flash(mat, red, 0.1f, 0.2f, 2));
        var lit = new List<bool>();
        for (var frame = 0; frame < 48; frame++)
        {
            // Sampled before the step, so lit[0] is the state straight after the start. 0.1 s is 6
            // frames and 0.2 s is 12; the indexes asserted below leave room for a change that
            // lands a frame late.
            lit.Add(mat.GetFloat(AnimationManager.FlashProperty) == 1f);
            game.Step();
        }

        // On 0.1 s, off 0.2 s, on 0.1 s, then off for good.
        Assert.True(lit[0] && lit[5] && !lit[8] && !lit[16] && lit[21] && lit[22] && !lit[28] && !lit[47]);
    }

    [Fact]
    public void A_breath_takes_its_ratio_of_the_length_in_and_the_whole_length_out_in_real_time()
    {
        using var game = new TestGame();
        var from = new Color(0, 0, 0);
        var to = new Color(1, 1, 1);
        var obj = game.Host.Scenes.Add(new SceneObject("Glow"));
        var sprite = obj.AddComponent(new SpriteRenderer());
        obj.AddComponent(new BreatheAnimation { sr = sprite, length = 1f, ratio = 0.5f, breatheColors = [from, to] });
        game.Host.Time.TimeScale = 0f;

        game.Step(15);
        // The way in lasts 0.5 × 1 s, or 30 frames, and the way out 60. Frame 15 is therefore
        // halfway up, 30 the peak, 60 halfway down and 90 the start again.
        Assert.Equal(0.5f, sprite.Color.R, 2);
        game.Step(15);
        Assert.Equal(1f, sprite.Color.R, 2);
        game.Step(30);
        Assert.Equal(0.5f, sprite.Color.R, 1);
        game.Step(30);
        Assert.Equal(0f, sprite.Color.R, 1);
    }

    [Fact]
    public void An_anticipation_shake_stays_within_its_amplitude_and_comes_to_rest()
    {
        using var game = new TestGame();
        var obj = game.Host.Scenes.Add(new SceneObject("Orb"));
        var shake = obj.AddComponent(new AnticipationAnimation { shake_intensity = [0.02f, 0.05f, 0.1f], shake_decay = 0.002f });
        game.Step();

        // Level 1 picks the middle intensity, 0.05, which bounds each axis separately.
        shake.Shake(1);
        game.Step();
        Assert.NotEqual(Vector2.Zero, obj.LocalPosition);
        Assert.InRange(MathF.Abs(obj.LocalPosition.X), 0f, 0.05f);
        Assert.InRange(MathF.Abs(obj.LocalPosition.Y), 0f, 0.05f);

        // 0.05 / 0.002 is 25 frames. One has already run, so this leaves one to spare.
        game.Step(25);   // 0.05 at 0.002 a frame
        Assert.Equal(Vector2.Zero, obj.LocalPosition);
    }
}
