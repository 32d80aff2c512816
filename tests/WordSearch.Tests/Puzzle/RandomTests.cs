/*
 * Checks Game.Random draw by draw against two references: PlainSubtractive, a separate subtractive
 * generator kept here, and the platform's seeded System.Random. The seeded comparisons start the
 * generators from the same seed and call them in the same order, so a result depends on how many
 * raw values earlier calls used as well as on the arguments. That is why several tests follow an
 * edge case with an ordinary draw: a missing or extra raw value shifts it.
 */
namespace WordSearch.Tests.Puzzle;

public class RandomTests
{
    /// <summary>
    /// The subtractive generator written out plainly from its definition, with 64-bit arithmetic
    /// folded back to 32 bits, as an oracle independent of the production code.
    /// </summary>
    private sealed class PlainSubtractive
    {
        private const long M = 2147483647;
        private readonly long[] _s = new long[56];
        private int _a;
        private int _b = 21;

        public PlainSubtractive(int seed)
        {
            // int.MinValue has no positive int counterpart, so it is mapped to M, the same start
            // value that int.MinValue + 1 reaches through Math.Abs.
            long sub = seed == int.MinValue ? M : Math.Abs((long)seed);
            long mj = Wrap(161803398 - sub);
            _s[55] = mj;
            long mk = 1;
            for (var i = 1; i <= 54; i++)
            {
                // 21 and 55 share no factor, so i = 1, 2, 3 gives slots 21, 42, 8 and the loop
                // fills slots 1 to 54 once each; slot 0 stays unused.
                var ii = 21 * i % 55;
                _s[ii] = mk;
                mk = Wrap(mj - mk);
                if (mk < 0) mk += M;
                // Must follow the update of mk: it picks up the value just stored, which is the mk
                // from before the subtraction.
                mj = _s[ii];
            }
            for (var round = 0; round < 4; round++)
            {
                for (var i = 1; i <= 55; i++)
                {
                    // The partner index runs from 32 (i = 1) to 55 (i = 24) and then restarts at
                    // 1, so from i = 25 on it reads slots already changed in this round.
                    _s[i] = Wrap(_s[i] - _s[1 + (i + 30) % 55]);
                    if (_s[i] < 0) _s[i] += M;
                }
            }
        }

        // Two's complement wrap of a 64-bit intermediate to 32 bits.
        private static long Wrap(long v) => (int)(v & 0xFFFFFFFFL);

        public long Raw()
        {
            _a = _a == 55 ? 1 : _a + 1;
            _b = _b == 55 ? 1 : _b + 1;
            var r = Wrap(_s[_a] - _s[_b]);
            // Keeps the result below M, so that scaling by 1/M stays under one; the next line
            // folds negatives, for example -5 to 2147483642.
            if (r == M) r = M - 1;
            if (r < 0) r += M;
            _s[_a] = r;
            return r;
        }

        /// <summary>
        /// The raw value is taken even for a max of 0 or 1. The order of the multiplications
        /// matters, because regrouping them can round differently.
        /// </summary>
        public int Next(int max) => (int)(Raw() * (1.0 / M) * max);

        public int Next(int min, int max)
        {
            var range = (long)max - min;
            if (range <= M) return (int)(Raw() * (1.0 / M) * range) + min;
            // Wide ranges: the first raw value, negated when the second is even, mapped onto [0, 1).
            double first = Raw();
            if (Raw() % 2 == 0) first = -first;
            // The sum spans 0 to 4294967292, so the quotient stays below one.
            return (int)((long)((first + 2147483646.0) / 4294967293.0 * range) + min);
        }
    }

    /// <summary>
    /// 161803398 and its negative make the first difference zero, which sends the fill straight
    /// into its negative branch.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 0, 1, -1, 42, 12345, -987654, 161803398, -161803398, int.MaxValue, int.MinValue, int.MinValue + 1 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Sequence_matches_the_plain_definition_and_the_platforms_seeded_generator(int seed)
    {
        var sut = new Game.Random(seed);
        var plain = new PlainSubtractive(seed);
        var platform = new System.Random(seed);
        int[] maxima = [1, 2, 3, 7, 8, 26, 121, 1000, int.MaxValue];
        for (var i = 0; i < 2000; i++)
        {
            var max = maxima[i % maxima.Length];
            // The nine maxima repeat in step with this test, so Next(max) gets 1, 7 and 121 and
            // the other six go to the two-argument form.
            if (i % 3 == 0)
            {
                var expected = plain.Next(max);
                Assert.Equal(expected, platform.Next(max));
                Assert.Equal(expected, sut.Next(max));
            }
            else
            {
                // With int.MaxValue, a min of 0 still takes one raw value, while -50 makes the
                // range wider than M and takes two.
                var min = i % 2 == 0 ? 0 : -50;
                var expected = plain.Next(min, max);
                Assert.Equal(expected, platform.Next(min, max));
                Assert.Equal(expected, sut.Next(min, max));
            }
        }
    }

    [Fact]
    public void Seed_zero_starts_with_the_recorded_values()
    {
        // Recorded from the platform's seeded subtractive generator: new System.Random(0).Next(0, 100) x 10.
        int[] recorded = [72, 81, 76, 55, 20, 55, 90, 44, 97, 27];
        var sut = new Game.Random(0);
        Assert.Equal(recorded, Enumerable.Range(0, recorded.Length).Select(_ => sut.Next(0, 100)));
    }

    [Fact]
    public void Next_of_one_returns_zero_but_still_consumes_a_draw()
    {
        var withOnes = new Game.Random(7);
        var without = new Game.Random(7);
        var a = new List<int>();
        var b = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(0, withOnes.Next(1));
            a.Add(withOnes.Next(1000));
            b.Add(without.Next(1000));
        }
        var plain = new PlainSubtractive(7);
        // Keeps the second, fourth and later draws, since the first of each pair went to Next(1).
        var expected = Enumerable.Range(0, 40).Select(_ => plain.Next(1000)).Where((_, i) => i % 2 == 1);
        Assert.Equal(expected, a);
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(-3, -3)]
    public void Empty_range_returns_min_and_consumes_a_draw(int min, int max)
    {
        var sut = new Game.Random(99);
        var plain = new PlainSubtractive(99);
        Assert.Equal(min, sut.Next(min, max));
        // Skips the raw value that the empty range used up.
        plain.Raw();
        Assert.Equal(plain.Next(100), sut.Next(100));
        Assert.Equal(0, sut.Next(0));
        plain.Raw();
        Assert.Equal(plain.Next(100), sut.Next(100));
    }

    [Fact]
    public void Range_wider_than_int_max_uses_two_raw_values()
    {
        var sut = new Game.Random(2024);
        var platform = new System.Random(2024);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(platform.Next(int.MinValue, int.MaxValue), sut.Next(int.MinValue, int.MaxValue));
            // Fails if the wide draw before it took one raw value instead of two.
            Assert.Equal(platform.Next(10), sut.Next(10));
        }
    }

    [Fact]
    public void Bad_arguments_are_rejected()
    {
        var sut = new Game.Random(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => sut.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => sut.Next(5, 4));
    }

    [Fact]
    public void Unseeded_generator_draws_within_range()
    {
        var sut = new Game.Random();
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(sut.Next(26), 0, 25);
            Assert.InRange(sut.Next(-5, 5), -5, 4);
        }
    }
}
