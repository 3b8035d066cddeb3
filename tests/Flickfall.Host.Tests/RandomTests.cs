/*
 * Checks the random source: whole-number ranges leave out their upper bound, real ranges include
 * both bounds, and equal seeds give equal draws.
 */
using Flickfall.Host.Core;

namespace Flickfall.Host.Tests;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 3)]
    [InlineData(7, 8)]
    public void A_whole_number_range_excludes_its_upper_bound(int min, int maxExclusive)
    {
        var random = new RandomSource(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            seen.Add(random.Range(min, maxExclusive));
        }

        // Equal sets mean that each value turned up and none outside did. The widest case, -2 to
        // 3, has five values, so 1000 draws miss one with negligible probability.
        Assert.Equal(Enumerable.Range(min, maxExclusive - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(-2f, 3f)]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    public void A_real_range_maps_its_first_and_last_step_onto_its_bounds(float min, float max)
    {
        Assert.Equal(min, RandomSource.RealAt(0, min, max));
        // Exact equality matters, since rounding in a scaled sum could land just beside or beyond
        // the bound.
        Assert.Equal(max, RandomSource.RealAt(RandomSource.RealSteps, min, max));
        Assert.InRange(RandomSource.RealAt(RandomSource.RealSteps - 1, min, max), min, max);
        Assert.InRange(RandomSource.RealAt(RandomSource.RealSteps / 2, min, max), min, max);
    }

    [Fact]
    public void Real_draws_stay_within_their_range()
    {
        var random = new RandomSource(312);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var first = new RandomSource(5);
        var second = new GameHost(new HostOptions { Seed = 5 }).Random;
        for (var i = 0; i < 100; i++)
        {
            // Mixing whole and real draws also shows that both kinds advance the sequence alike.
            Assert.Equal(first.Range(0, 1000), second.Range(0, 1000));
            Assert.Equal(first.Value(), second.Value());
        }
    }
}
