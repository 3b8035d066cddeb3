// The one place the game's logic draws from System.Random: always seeded, and every draw counted.
#pragma warning disable RS0030

namespace Flickfall.Host.Core;

/// <summary>Seedable random numbers. A whole number in a range excludes the upper bound; a real includes both.</summary>
public sealed class RandomSource
{
    /// <summary>How many equal steps a real range is cut into.</summary>
    internal const int RealSteps = 1 << 24;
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
        return RealAt(random.Next(0, RealSteps + 1), min, maxInclusive);
    }

    /// <summary>
    /// The real of a drawn step from 0 to <see cref="RealSteps"/>, both included: step 0 is min and the last step
    /// is max exactly, which is why a real range includes both bounds.
    /// </summary>
    internal static float RealAt(int step, float min, float maxInclusive) =>
        step == RealSteps ? maxInclusive : min + ((maxInclusive - min) * (step / (float)RealSteps));

    /// <summary>
    /// A real from 0 up to but not including 1, in double precision, as System.Random draws it: for what its
    /// draws have always shaped and must keep shaping alike (the meteors' outlines, the built-in player's hand).
    /// </summary>
    public double Fraction()
    {
        Draws++;
        return random.NextDouble();
    }

    /// <summary>A real from 0 to 1, both included. A method, not a property: each call draws a number.</summary>
    public float Value() => Range(0f, 1f);
}
