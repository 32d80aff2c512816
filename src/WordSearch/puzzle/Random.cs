namespace Game;

/// <summary>
/// The seeded pseudo-random generator of the board generator: a subtractive generator with
/// 55 words of state. Boards of numbered levels are rebuilt from their seed every time they are
/// played, so the sequence this produces for a seed must never change.
/// Every <see cref="Next(int)"/> and <see cref="Next(int, int)"/> call consumes exactly one raw
/// value, including <c>Next(1)</c>, which always returns 0.
/// </summary>
/// <remarks>
/// The two <c>Next</c> methods are virtual so that a caller can observe or script the draws.
/// </remarks>
public class Random
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;
    private const double SampleScale = 1.0 / MBIG;

    // Index 0 is never used; the state lives in 1..55.
    private readonly int[] SeedArray = new int[56];
    private int inext;
    private int inextp;

    /// <summary>A generator seeded with the system's millisecond tick count.</summary>
    public Random() : this(Environment.TickCount)
    {
    }

    public Random(int seed)
    {
        unchecked
        {
            var seedArray = SeedArray;
            var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            var mj = MSEED - subtraction;
            seedArray[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                seedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += MBIG;
                mj = seedArray[ii];
            }
            for (var k = 1; k < 5; k++)
            {
                for (var i = 1; i < 56; i++)
                {
                    seedArray[i] -= seedArray[1 + (i + 30) % 55];
                    if (seedArray[i] < 0) seedArray[i] += MBIG;
                }
            }
        }
        inext = 0;
        inextp = 21;
    }

    /// <summary>An int in 0..<paramref name="max"/>-1 (0 when <paramref name="max"/> is 0 or 1).</summary>
    public virtual int Next(int max)
    {
        if (max < 0) throw new ArgumentOutOfRangeException(nameof(max), max, "max must not be negative");
        return (int)(InternalSample() * SampleScale * max);
    }

    /// <summary>An int in <paramref name="min"/>..<paramref name="max"/>-1 (<paramref name="min"/> when they are equal).</summary>
    public virtual int Next(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min), min, "min must not be greater than max");
        var range = (long)max - min;
        if (range <= int.MaxValue) return (int)(InternalSample() * SampleScale * range) + min;
        return (int)((long)(LargeRangeSample() * range) + min);
    }

    /// <summary>One raw value in 0..2147483646.</summary>
    private int InternalSample()
    {
        var locINext = inext + 1;
        if (locINext >= 56) locINext = 1;
        var locINextp = inextp + 1;
        if (locINextp >= 56) locINextp = 1;

        var seedArray = SeedArray;
        var retVal = unchecked(seedArray[locINext] - seedArray[locINextp]);
        if (retVal == MBIG) retVal--;
        if (retVal < 0) retVal += MBIG;
        seedArray[locINext] = retVal;

        inext = locINext;
        inextp = locINextp;
        return retVal;
    }

    // A sample in [0, 1) with the resolution needed for ranges wider than int.MaxValue.
    private double LargeRangeSample()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += 2147483646.0;
        d /= 4294967293.0;
        return d;
    }
}
