using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Player;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Player;

public class PlayerSpeedTests
{
    private static (TestGame Game, PlayerSpeed Speed, RigidBody Body) Fixture()
    {
        var game = new TestGame();
        var orb = new SceneObject("Orb", PlayerControl.Tag);
        var body = orb.AddComponent(new RigidBody { Mass = 2f, GravityScale = 0 });
        orb.AddComponent(new CircleCollider { Radius = 0.3f });
        var speed = orb.AddComponent(new PlayerSpeed
        {
            maxSpeed = 40,
            flickMult = 5,
            flickRange = [30, 600],
            _minSpeed = 4,
            criticalSpd = 50,
            flickInvert = -1,
            flickVolume = 1,
            rb = body,
            // The speed level's flames are not looked at here: effects with no flames to light.
            comboFX = new ComboFX { comboFlame = new ComboFlame() },
        });
        game.Host.Scenes.Add(orb);
        game.Step();
        return (game, speed, body);
    }

    [Theory]
    [InlineData(100f, false, 30f)]   // inside the band: 0.3 × the drag
    [InlineData(250f, false, 40f)]   // 750 > 600: clamped to the working maximum
    [InlineData(5f, false, 4f)]      // 15 < 30: raised to the minimum
    [InlineData(5f, true, 60f)]      // critical: maximum × 1.5 whatever the length
    [InlineData(0f, false, 0f)]      // no drag: no push, no NaN
    public void Flick_strength_follows_the_band(float dragPixels, bool critical, float expectedStrength)
    {
        var (game, speed, _) = Fixture();
        using var _ = game;

        speed.FlickPower(new Vector2(dragPixels, 0), critical);

        Assert.Equal(expectedStrength, game.Sound.ParameterOf("Player_FlickPower")!.Value, 3);
        var force = speed.LastForce;
        Assert.False(float.IsNaN(force.X) || float.IsNaN(force.Y));
        // A drag of 100 gives strength 30 and so a force of 30 × 5 × 2 = 300; with no drag both
        // sides are 0.
        Assert.Equal(expectedStrength * 5 * 2, force.Length(), 2);   // × flickMult × mass
    }

    [Theory]
    [InlineData(-1, 1f)]   // slingshot: travels from the release point toward the touch point
    [InlineData(1, -1f)]
    public void The_push_is_a_one_step_force_whose_direction_follows_the_invert_setting(int invert, float expectedSign)
    {
        var (game, speed, body) = Fixture();
        using var _ = game;
        speed.flickInvert = invert;

        // touch-down minus release = (-100, 0): the finger was dragged to the right
        speed.FlickPower(new Vector2(-100, 0), false);
        game.Step();

        // Δv = v × flickMult × step = 30 × 5 × 0.02 = 3, toward -x for the slingshot
        Assert.Equal(-3f * expectedSign, body.Velocity.X, 2);
        var after = body.Velocity;
        game.Step(5);
        Assert.Equal(after, body.Velocity);   // no lingering force
    }

    [Fact]
    public void A_new_speed_level_waits_for_the_next_refresh()
    {
        var (game, speed, _) = Fixture();
        using var _ = game;
        speed.lvSpeed = [40, 50, 70];

        speed.SetSpeedLV(2);
        Assert.Equal(70f, speed.maxSpeed);
        Assert.Equal(40f, speed._maxSpeed);

        speed.WarudoSpeed(true);
        // Raised values are 70 × 2 = 140 and 5 × 10 = 50; the call with false goes back to the
        // configured values, the new level included.
        Assert.Equal(140f, speed._maxSpeed);
        Assert.Equal(50f, speed._flickMult);
        speed.WarudoSpeed(false);
        Assert.Equal(70f, speed._maxSpeed);
        Assert.Equal(5f, speed._flickMult);
    }

    [Fact]
    public void The_slow_power_up_hold_keeps_the_raised_values()
    {
        var (game, speed, _) = Fixture();
        using var _ = game;

        speed.SetOnHold(true);
        speed.WarudoSpeed(true);
        speed.WarudoSpeed(false);
        // With the hold set, the call with false leaves 40 × 2 = 80 in place; the hold must be
        // released before another such call restores 40.
        Assert.Equal(80f, speed._maxSpeed);

        speed.SetOnHold(false);
        speed.WarudoSpeed(false);
        Assert.Equal(40f, speed._maxSpeed);
    }
}
