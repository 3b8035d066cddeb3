/*
 * Checks what a scene load keeps, discards and starts, and that an unknown scene name leaves the
 * current scene alone. Probes write frame-stamped hook names to a shared log, so the tests can
 * tell both the order of the hooks and the frame they ran in. LoadSceneNow loads at once, while
 * LoadScene leaves a request for the end of the frame.
 */
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.Tests.Support;

namespace Flickfall.Host.Tests;

public sealed class SceneLoadTests
{
    private const float Frame = 1f / 60;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_keeps_the_kept_object_and_discards_the_rest(bool requestedInAFrame)
    {
        var log = new List<string>();
        var host = new GameHost();
        Probe keeper = null!, plain = null!, child = null!;
        host.Scenes.Register("One", h =>
        {
            keeper = new SceneObject("Keeper").With(new Probe("K", log));
            // The request to be kept is made in Start, so a frame has to run before the second
            // load; otherwise Keeper would be discarded with the rest.
            keeper.OnStartDo = p => p.Host.Scenes.KeepAcrossLoads(p.GameObject);
            plain = new SceneObject("Plain").With(new Probe("P", log));
            child = plain.GameObject.AddChild(new SceneObject("Child")).With(new Probe("C", log));
            h.Scenes.Add(keeper.GameObject);
            h.Scenes.Add(plain.GameObject);
        });
        host.Scenes.Register("Two", h => h.Scenes.Add(new SceneObject("Fresh").With(new Probe("F", log)).GameObject));
        host.Scenes.LoadSceneNow("One");
        host.RunFrames(2, Frame);

        if (requestedInAFrame)
        {
            plain.OnTickDo = p => p.Host.Scenes.LoadScene("Two");
            host.RunFrame(Frame);   // the load happens at the end of this frame
        }
        else
        {
            host.Scenes.LoadSceneNow("Two");
        }

        // Read before the next frame, so it is the frame of the load: 2 for the immediate load, 3
        // for the requested one.
        var loadedIn = host.Time.FrameCount;
        host.RunFrame(Frame);

        Assert.Equal("Two", host.Scenes.ActiveSceneName);
        Assert.Equal(["Keeper", "Fresh"], [.. host.Scenes.Roots.Select(r => r.Name)]);
        // Only the last two hooks are compared, since the number of ticks before them depends on
        // how the load was asked for.
        Assert.Equal(["Disable", "Destroyed"], plain.Hooks()[^2..]);
        Assert.Equal(["Disable", "Destroyed"], child.Hooks()[^2..]);
        Assert.DoesNotContain("Destroyed", keeper.Hooks());
        Assert.Equal(1, keeper.Count("Start"));
        Assert.Contains($"{loadedIn + 1}:K.Tick", log);
        // The new scene is created and enabled in the frame of the load but starts one frame
        // later, for example in 2 and 3.
        Assert.Equal([$"{loadedIn}:F.Create", $"{loadedIn}:F.Enable", $"{loadedIn + 1}:F.Start"], log.FindAll(e => e.Contains(":F.", StringComparison.Ordinal)).GetRange(0, 3));
        Assert.False(plain.GameObject.Exists);
        Assert.True(keeper.GameObject.Exists);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_ignored()
    {
        var log = new HostLog();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        var host = new GameHost(new HostOptions { Log = log });
        host.Scenes.Register("One", h => h.Scenes.Add(new SceneObject("Stays")));
        host.Scenes.LoadSceneNow("One");

        host.Scenes.LoadScene("Nowhere");
        // The request is taken up only in a frame, so the error could not be expected before this
        // one.
        host.RunFrame(Frame);

        Assert.Equal("One", host.Scenes.ActiveSceneName);
        Assert.NotNull(host.Scenes.Find("Stays"));
        Assert.Contains(lines.Errors, line => line.Contains("'Nowhere'", StringComparison.Ordinal));
    }
}
