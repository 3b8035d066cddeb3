/*
 * Checks a particle emitter's repeated burst by counting live particles after each frame of a
 * hosted game. SetBurst asks for 4 to 6 particles, three times, 0.1 s apart.
 */
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Host.Tests;

public class ParticleTests
{
    [Fact]
    public void A_burst_of_several_cycles_releases_a_count_in_its_range_at_each_interval_in_game_time()
    {
        var host = new GameHost();
        var obj = host.Scenes.Add(new SceneObject("Emitter"));
        // Lifetimes of 5 s outlast the 0.3 s run, so differences between counts are releases
        // alone, and 64 slots hold the largest total, 3 * 6 = 18.
        var emitter = obj.AddComponent(new ParticleEmitter(64) { Duration = 0.01f, MinLifetime = 5f, MaxLifetime = 5f });
        emitter.SetBurst(4, 6, 3, 0.1f);

        emitter.Play();
        var counts = new List<int> { emitter.ParticleCount };
        for (var i = 0; i < 12; i++)
        {
            host.RunFrame(0.025f);
            counts.Add(emitter.ParticleCount);
        }

        Assert.InRange(counts[0], 4, 6);                  // the first at once
        Assert.Equal(counts[0], counts[3]);               // nothing more before the interval
        Assert.InRange(counts[4] - counts[0], 4, 6);      // the second after 0.1 s
        Assert.InRange(counts[8] - counts[4], 4, 6);      // the third after 0.2 s
        Assert.Equal(counts[8], counts[12]);              // and no fourth
        Assert.False(emitter.IsPlaying);
    }
}
