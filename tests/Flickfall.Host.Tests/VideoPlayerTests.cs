/*
 * Drives a VideoPlayer through one host: it plays and loops a clip, switches to another, then
 * clears the clip, checking the playing state after each step.
 */
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Host.Tests;

public sealed class VideoPlayerTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void A_clip_loops_on_real_time_while_game_time_stands_and_a_switch_starts_the_next_clip_stopped()
    {
        var host = new GameHost();
        var obj = new SceneObject("Screen");
        var video = obj.AddComponent(new VideoPlayer { Length = 2f });
        host.Scenes.Add(obj);
        // With game time stopped, only real time can move the clip on.
        host.Time.TimeScale = 0f;

        video.SwitchClip("FlickDemo");
        video.Play();
        host.RunFrames(150, Frame);   // 2.5 s: once round and half a second into the next loop

        Assert.True(video.IsPlaying);
        // 2.5 s less one 2 s loop leaves 0.5; the tolerance is just over one frame.
        Assert.Equal(0.5f, video.Time, 0.02f);

        video.SwitchClip("HoldDemo");
        host.RunFrames(30, Frame);
        // Time is still 0 after 30 more frames, so the new clip waits for its own Play.
        Assert.Equal(("HoldDemo", false, 0f), (video.Clip, video.IsPlaying, video.Time));

        video.SwitchClip("");
        video.Play();
        Assert.False(video.IsPlaying);   // nothing to play
    }
}
