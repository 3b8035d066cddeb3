/*
 * Checks how a host turns measured frame lengths into real time, scaled game time and fixed
 * physics steps. Each test sets the time scale, step or cap on a new GameHost before running
 * frames, then compares the clock values with the physics step count.
 */
using Flickfall.Host.Core;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class TimeTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Sixty frames make one real second, so the expected count is time scale / fixed step: 1 /
    /// 0.02 = 50, 0.1 / 0.002 = 50, 0.5 / 0.02 = 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.1f, 0.002f, 50)]    // the step follows the time scale: same rate, slower motion
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0f, 0.02f, 0)]
    [InlineData(0f, 0f, 0)]           // a step of 0 stands physics still instead of looping for ever
    public void Physics_steps_follow_the_fixed_step_in_game_time(float timeScale, float fixedStep, int expectedSteps)
    {
        var host = new GameHost();
        var ticks = 0;
        // A set keeps distinct values only, so a single entry proves that DeltaTime read the same
        // fixed step in every physics tick.
        var stepLengths = new HashSet<float>();
        var probe = new SceneObject("P").With(new Probe("P") { Quiet = true });
        probe.OnPhysicsTickDo = p =>
        {
            ticks++;
            stepLengths.Add(p.Host.Time.DeltaTime);
        };
        host.Scenes.Add(probe.GameObject);
        host.Time.TimeScale = timeScale;
        host.Time.FixedStep = fixedStep;

        host.RunFrames(60, Frame);   // the first frame holds less than a step, so every step is ticked

        Assert.Equal(expectedSteps, host.Physics.StepCount);
        Assert.Equal(expectedSteps, ticks);
        Assert.Equal(expectedSteps == 0 ? [] : [fixedStep], stepLengths);
    }

    [Fact]
    public void A_long_frame_runs_no_more_than_the_cap_and_the_dropped_time_is_not_replayed()
    {
        var host = new GameHost();
        host.Time.MaxPhysicsStepsPerFrame = 5;

        host.RunFrame(1f / 4);   // 12.5 steps of time
        Assert.Equal(5, host.Physics.StepCount);

        host.RunFrames(60, Frame);
        // One further second adds 50 steps, or 51 with a part step left over; replaying the 7
        // whole steps dropped above would give about 57.
        Assert.InRange(host.Physics.StepCount - 5, 50, 51);
    }

    /// <summary>
    /// A measured 5 s is cut to 1/3 s, while negative and NaN lengths count as 0; at half scale the
    /// cut frame advances game time by 1/6 s.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 3)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_real_delta_is_clamped_and_scaled(float measured, float expectedReal)
    {
        var host = new GameHost();
        host.Time.TimeScale = 0.5f;

        host.RunFrame(measured);

        Assert.Equal(expectedReal, host.Time.UnscaledDeltaTime, 6);
        Assert.Equal(expectedReal * 0.5f, host.Time.DeltaTime, 6);
        Assert.Equal(expectedReal, host.Time.RealSeconds, 6);
        Assert.Equal(expectedReal * 0.5f, host.Time.GameSeconds, 6);
        // The frame is counted even when its length came out as 0.
        Assert.Equal(1, host.Time.FrameCount);
    }

    [Fact]
    public void A_time_scale_below_zero_stops_time()
    {
        var host = new GameHost();
        host.Time.TimeScale = -2;

        host.RunFrames(10, Frame);

        // Exactly 0 also rules out game time running backwards.
        Assert.Equal(0, host.Time.GameSeconds);
        Assert.Equal(0, host.Physics.StepCount);
    }
}
