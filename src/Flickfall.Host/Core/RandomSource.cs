namespace Flickfall.Host.Core;

/// <summary>Seedable random numbers. A whole number in a range excludes the upper bound; a real includes both.</summary>
public sealed class RandomSource
{
    private const int RealSteps = 1 << 24;
    private Random random;

    public RandomSource(int seed) => random = new Random(seed);

    /// <summary>Numbers drawn since the last seeding: a cheap witness of whether two runs drew alike.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        random = new Random(seed);
        Draws = 0;
    }

    /// <summary>A whole number from min up to but not including max; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        Draws++;
        return random.Next(min, maxExclusive);
    }

    /// <summary>A real from min to max, both included.</summary>
    public float Range(float min, float maxInclusive)
    {
        Draws++;
        var t = random.Next(0, RealSteps + 1) / (float)RealSteps;
        return min + ((maxInclusive - min) * t);
    }

    /// <summary>A real from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}
