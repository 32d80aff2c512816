using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    // The state runs ahead of the draws: SeedArray[read + 1 .. inext] hold values already made
    // (by one vector pass up to the next wrap of an index) and not drawn yet, so a draw is mostly
    // one read and eight skipped draws one addition. Always read <= inext.
    private int read;

    // True when a subclass may override Next: every draw then goes through the virtual methods so
    // that the subclass sees each one, with the arguments the plain calls would have had.
    private readonly bool _observed;

    /// <summary>A generator seeded with the system's millisecond tick count.</summary>
    public Random() : this(Environment.TickCount)
    {
    }

    public Random(int seed)
    {
        _observed = GetType() != typeof(Random);
        unchecked
        {
            var seedArray = SeedArray;
            var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            var mj = MSEED - subtraction;
            seedArray[55] = mj;
            var mk = 1;
            var ii = 0;
            for (var i = 1; i < 55; i++)
            {
                // ii = (21 * i) mod 55
                ii += 21;
                if (ii >= 55) ii -= 55;
                seedArray[ii] = mk;
                mk = mj - mk;
                mk += (mk >> 31) & MBIG; // add MBIG when negative
                mj = seedArray[ii];
            }
            for (var k = 1; k < 5; k++)
            {
                // seedArray[i] -= seedArray[1 + (i + 30) mod 55] for i = 1..55 in order, split where
                // the index wraps: i + 31 for i < 25, i - 24 from there on. Four at a time is the
                // same computation, since a slot read is never one written less than 24 steps before.
                var i = 1;
                if (Vector128.IsHardwareAccelerated)
                {
                    ref var seed0 = ref MemoryMarshal.GetArrayDataReference(seedArray);
                    var mbig = Vector128.Create(MBIG);
                    for (; i < 25; i += 4) SubtractFour(ref seed0, i, i + 31, mbig);
                    for (; i + 3 < 56; i += 4) SubtractFour(ref seed0, i, i - 24, mbig);
                }
                for (; i < 56; i++)
                {
                    var v = seedArray[i] - seedArray[i < 25 ? i + 31 : i - 24];
                    seedArray[i] = v + ((v >> 31) & MBIG);
                }
            }
        }
        inext = 0;
        inextp = 21;
        read = 0;
    }

    // slots [at, at + 4) -= slots [from, from + 4), then add MBIG where negative.
    private static void SubtractFour(ref int seed0, int at, int from, Vector128<int> mbig)
    {
        ref var slot = ref Unsafe.Add(ref seed0, at);
        var v = Vector128.LoadUnsafe(ref slot) - Vector128.LoadUnsafe(ref Unsafe.Add(ref seed0, from));
        (v + (Vector128.ShiftRightArithmetic(v, 31) & mbig)).StoreUnsafe(ref slot);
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

    /// <summary>The same as <see cref="Next(int)"/>, without the virtual call when no subclass can observe it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int Draw(int max)
    {
        if (_observed || max < 0) return Next(max);
        return (int)(InternalSample() * SampleScale * max);
    }

    /// <summary>The same as <see cref="Next(int, int)"/>, without the virtual call when no subclass can observe it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int Draw(int min, int max)
    {
        if (_observed || min > max || (long)max - min > int.MaxValue) return Next(min, max);
        return (int)(InternalSample() * SampleScale * ((long)max - min)) + min;
    }

    /// <summary>
    /// Takes the draws <c>Next(0, 8)</c>, <c>Next(0, 7)</c>, ..., <c>Next(0, 1)</c> whose values are
    /// not needed (the eight directions of a start cell where none fits).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SkipDirections()
    {
        if (!_observed && inext - read >= 8)
        {
            read += 8;
            return;
        }
        SkipDirectionsSlowly();
    }

    private void SkipDirectionsSlowly()
    {
        if (_observed)
        {
            for (var left = 8; left > 0; left--) Next(0, left);
            return;
        }
        Advance(8);
    }

    /// <summary>
    /// Takes the draws of <paramref name="count"/> start cells none of which fits: for each,
    /// <c>Next(0, n)</c> with n counting down from <paramref name="count"/>, then its eight directions.
    /// </summary>
    internal void SkipCandidates(int count)
    {
        if (_observed)
        {
            for (var n = count; n > 0; n--)
            {
                Next(0, n);
                SkipDirections();
            }
            return;
        }
        Advance(9 * count);
    }

    /// <summary>One raw value in 0..2147483646.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int InternalSample()
    {
        if (read == inext) MakeAhead();
        return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(SeedArray), ++read);
    }

    // Makes the values up to the next wrap of either index (21 or 34 of them, or fewer just after
    // seeding) in one pass, eight or four at a time: the slot read is always 21 ahead of the slot
    // written (not written yet in this pass) or 34 behind it (written at least 34 values ago).
    // Called only when every value made before has been drawn.
    private void MakeAhead()
    {
        var a = inext;
        var b = inextp;
        if (a >= 55) a = 0;
        if (b >= 55) b = 0;
        var run = 55 - Math.Max(a, b);
        ref var seed0 = ref MemoryMarshal.GetArrayDataReference(SeedArray);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var mbig = Vector256.Create(MBIG);
            for (; i + 8 <= run; i += 8)
            {
                ref var slot = ref Unsafe.Add(ref seed0, a + 1 + i);
                var r = Vector256.LoadUnsafe(ref slot) - Vector256.LoadUnsafe(ref Unsafe.Add(ref seed0, b + 1 + i));
                r += Vector256.Equals(r, mbig);
                r += Vector256.ShiftRightArithmetic(r, 31) & mbig;
                r.StoreUnsafe(ref slot);
            }
        }
        if (Vector128.IsHardwareAccelerated)
        {
            var mbig = Vector128.Create(MBIG);
            for (; i + 4 <= run; i += 4) AdvanceFour(ref seed0, a + 1 + i, b + 1 + i, mbig);
        }
        for (; i < run; i++)
        {
            ref var slot = ref Unsafe.Add(ref seed0, a + 1 + i);
            var r = unchecked(slot - Unsafe.Add(ref seed0, b + 1 + i));
            if (r == MBIG) r--;
            r += (r >> 31) & MBIG;
            slot = r;
        }
        read = a;
        inext = a + run;
        inextp = b + run;
    }

    // Takes count raw values that are not needed: first those made ahead, then whole passes.
    private void Advance(int count)
    {
        while (count > 0)
        {
            if (read == inext) MakeAhead();
            var take = Math.Min(count, inext - read);
            read += take;
            count -= take;
        }
    }

    // Four raw values at once: slots [at, at + 4) -= slots [from, from + 4), MBIG becoming
    // MBIG - 1 and MBIG added where negative.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AdvanceFour(ref int seed0, int at, int from, Vector128<int> mbig)
    {
        ref var slot = ref Unsafe.Add(ref seed0, at);
        var r = Vector128.LoadUnsafe(ref slot) - Vector128.LoadUnsafe(ref Unsafe.Add(ref seed0, from));
        r += Vector128.Equals(r, mbig);
        r += Vector128.ShiftRightArithmetic(r, 31) & mbig;
        r.StoreUnsafe(ref slot);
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
