using Flickfall.Desktop.Audio;

namespace Flickfall.Desktop.Tests;

public sealed class SoundTests
{
    public static TheoryData<string> EventNames() => [.. SoundSynth.EventNames];

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Each_game_event_has_a_short_audible_sound_that_never_clips(string eventName)
    {
        var samples = SoundSynth.Synthesize(eventName);

        Assert.NotNull(samples);
        var seconds = samples.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.1f, 2f);
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.01, "audible, not a whisper");
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "ends at rest, without a click");
    }

    [Theory]
    [InlineData("")]
    [InlineData("RingOfWhine")]
    [InlineData("player_dash")]
    public void Other_names_are_silent(string eventName) => Assert.Null(SoundSynth.Synthesize(eventName));

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(4f, 1.25f)]
    public void Slowed_time_lowers_the_pitch_within_bounds(float timeScale, float pitch) =>
        Assert.Equal(pitch, RaylibSound.PitchForTimeScale(timeScale), 4);
}
