using Flickfall.Host.Core;

namespace Flickfall.Host.Tests;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 3)]
    [InlineData(7, 8)]
    public void AWholeNumberRangeExcludesItsUpperBound(int min, int maxExclusive)
    {
        var random = new RandomSource(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            seen.Add(random.Range(min, maxExclusive));
        }

        Assert.Equal(Enumerable.Range(min, maxExclusive - min).ToHashSet(), seen);
    }

    [Fact]
    public void ARealRangeIncludesBothBounds()
    {
        // Seed 312 draws both ends of the range within its first 200 000 draws.
        var random = new RandomSource(312);
        bool low = false, high = false;
        for (var i = 0; i < 200_000; i++)
        {
            var value = random.Range(-2f, 3f);
            Assert.InRange(value, -2f, 3f);
            low |= value == -2f;
            high |= value == 3f;
        }

        Assert.True(low, "the lower bound was drawn");
        Assert.True(high, "the upper bound was drawn");
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var first = new RandomSource(5);
        var second = new GameHost(new HostOptions { Seed = 5 }).Random;
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(first.Range(0, 1000), second.Range(0, 1000));
            Assert.Equal(first.Value, second.Value);
        }
    }
}
