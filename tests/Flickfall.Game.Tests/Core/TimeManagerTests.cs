/*
 * Checks how TimeManager drives the host's clock, by slowing, holding, stopping and resuming it
 * and reading back the time scale and physics step. Fixture puts a manager into a fresh game and
 * runs a frame, and each test disposes the game it receives. The state the cases turn on is the
 * hold: while it is set, TimeSlow and TimeResume change nothing, but TimeStop, ResumeFromStop and
 * Release still act.
 */
using Flickfall.Game.Core;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Core;

public class TimeManagerTests
{
    private static (TestGame Game, TimeManager Tm) Fixture()
    {
        var game = new TestGame();
        var obj = new SceneObject("TimeManager");
        var tm = obj.AddComponent(new TimeManager());
        game.Host.Scenes.Add(obj);
        game.Step();
        return (game, tm);
    }

    [Fact]
    public void A_slow_down_keeps_the_physics_step_in_proportion_and_tells_the_sound()
    {
        var (game, tm) = Fixture();
        using var _ = game;

        tm.TimeSlow(0.25f);

        Assert.Equal(0.25f, game.Host.Time.TimeScale);
        // The normal step of 0.02 s times the scale: 0.02 × 0.25 = 0.005.
        Assert.Equal(0.005f, game.Host.Time.FixedStep, 6);
        Assert.Equal(0.25f, game.Sound.ParameterOf(TimeManager.AudioParameter));
        // The scale in force before the slow-down is kept here, so 1 and not 0.25.
        Assert.Equal(1f, tm.tempTimeScale);
    }

    [Fact]
    public void A_held_manager_ignores_resume_until_released()
    {
        var (game, tm) = Fixture();
        using var _ = game;
        tm.TimeSlow(0.1f);
        tm.onHold = true;   // the slow power-up holds its setting

        tm.TimeResume();    // the finger's release
        Assert.Equal(0.1f, game.Host.Time.TimeScale);
        // The hold blocks a new slow-down as well as the resume, so 0.1 stays.
        tm.TimeSlow(0.5f);
        Assert.Equal(0.1f, game.Host.Time.TimeScale);

        tm.Release();
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.Equal(0.02f, game.Host.Time.FixedStep, 6);
        Assert.False(tm.onHold);
    }

    [Fact]
    public void Stop_acts_even_when_held_and_leaves_the_sound_parameter()
    {
        var (game, tm) = Fixture();
        using var _ = game;
        tm.TimeSlow(0.5f);
        tm.OnHold();

        tm.TimeStop();

        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.Equal(0f, game.Host.Time.FixedStep);
        Assert.Equal(0.5f, tm.tempTimeScale);
        Assert.Equal(0.5f, game.Sound.ParameterOf(TimeManager.AudioParameter));
        // The hold is still on, so a plain resume cannot start a stopped clock.
        tm.TimeResume();
        Assert.Equal(0f, game.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 1f)]     // normal play: back to normal time
    [InlineData(true, 0.1f)]    // during the slow power-up: back to its slow-down, not stopped
    public void Leaving_a_stop_returns_to_normal_time_or_to_the_held_slow_down(bool held, float expected)
    {
        var (game, tm) = Fixture();
        using var _ = game;
        tm.TimeSlow(0.1f);
        tm.onHold = held;

        tm.TimeStop();
        tm.ResumeFromStop();

        Assert.Equal(expected, game.Host.Time.TimeScale);
        Assert.Equal(0.02f * expected, game.Host.Time.FixedStep, 6);
        // Release ends either case at normal time, whether or not the hold was set.
        tm.Release();
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }
}
