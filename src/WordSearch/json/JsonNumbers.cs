using System.Globalization;
using System.Numerics;

namespace VPlugin.Data.Json;

/// <summary>
/// Number text of the JSON model, independent of the device's culture: "." is always the decimal
/// separator. Floating-point numbers are formatted like the C library's printf conversion "%.7G"
/// (float) and "%.15G" (double): correctly rounded to that many significant digits (ties to even),
/// trailing zeros dropped, scientific notation "d.dddE+XX" when the decimal exponent is below -4
/// or not below the precision.
/// </summary>
internal static class JsonNumbers
{
    public const int FloatPrecision = 7;
    public const int DoublePrecision = 15;

    /// <summary>Enough room for any text <see cref="FormatG"/> produces, plus a ".0" suffix.</summary>
    public const int MaxFormattedLength = 32;

    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;
    private const NumberStyles RealStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    private static readonly ulong[] Pow10 = BuildPow10();
    private static readonly UInt128[] Pow5 = BuildPow5();

    // ----- parsing -----

    /// <summary>"true" or "false" in any letter case, surrounding white space ignored.</summary>
    public static bool TryParseBool(string? text, out bool result)
    {
        ReadOnlySpan<char> span = text.AsSpan().Trim();
        if (span.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            result = true;
            return true;
        }
        result = false;
        return span.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>An optionally signed decimal integer in the range of int.</summary>
    public static bool TryParseInt(string? text, out int result) =>
        int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out result);

    /// <summary>An optionally signed decimal integer in the range of long.</summary>
    public static bool TryParseLong(string? text, out long result) =>
        long.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out result);

    /// <summary>A decimal number with optional fraction and exponent whose value is a finite float.</summary>
    public static bool TryParseFloat(string? text, out float result) =>
        float.TryParse(text, RealStyle, CultureInfo.InvariantCulture, out result) && float.IsFinite(result);

    /// <summary>A decimal number with optional fraction and exponent whose value is a finite double.</summary>
    public static bool TryParseDouble(string? text, out double result) =>
        double.TryParse(text, RealStyle, CultureInfo.InvariantCulture, out result) && double.IsFinite(result);

    // ----- formatting -----

    /// <summary>"%.7G" of the value; "NaN", "Infinity" or "-Infinity" for a value that is not finite.</summary>
    public static string FormatFloat(float value) => Format(value, FloatPrecision);

    /// <summary>"%.15G" of the value; "NaN", "Infinity" or "-Infinity" for a value that is not finite.</summary>
    public static string FormatDouble(double value) => Format(value, DoublePrecision);

    private static string Format(double value, int precision)
    {
        if (!double.IsFinite(value))
            return value.ToString(CultureInfo.InvariantCulture);
        Span<char> buffer = stackalloc char[MaxFormattedLength];
        int length = FormatG(value, precision, buffer);
        return new string(buffer[..length]);
    }

    /// <summary>
    /// Writes printf "%.{precision}G" of a finite <paramref name="value"/> into <paramref name="destination"/>
    /// (at least <see cref="MaxFormattedLength"/> chars) and returns the number of chars written.
    /// </summary>
    public static int FormatG(double value, int precision, Span<char> destination)
    {
        int pos = 0;
        if (double.IsNegative(value))
        {
            destination[pos++] = '-';
            value = -value;
        }
        if (value == 0)
        {
            destination[pos++] = '0';
            return pos;
        }

        ulong rounded = RoundToSignificant(value, precision, out int exponent);
        Span<char> digits = stackalloc char[20];
        for (int i = precision - 1; i >= 0; i--)
        {
            digits[i] = (char)('0' + (int)(rounded % 10));
            rounded /= 10;
        }
        int count = precision;
        while (count > 1 && digits[count - 1] == '0')
            count--;

        if (exponent < -4 || exponent >= precision)
        {
            destination[pos++] = digits[0];
            if (count > 1)
            {
                destination[pos++] = '.';
                for (int i = 1; i < count; i++)
                    destination[pos++] = digits[i];
            }
            destination[pos++] = 'E';
            destination[pos++] = exponent < 0 ? '-' : '+';
            int magnitude = Math.Abs(exponent);
            if (magnitude >= 100)
                destination[pos++] = (char)('0' + magnitude / 100);
            destination[pos++] = (char)('0' + magnitude / 10 % 10);
            destination[pos++] = (char)('0' + magnitude % 10);
        }
        else if (exponent >= 0)
        {
            int integerDigits = exponent + 1;
            for (int i = 0; i < integerDigits; i++)
                destination[pos++] = i < count ? digits[i] : '0';
            if (count > integerDigits)
            {
                destination[pos++] = '.';
                for (int i = integerDigits; i < count; i++)
                    destination[pos++] = digits[i];
            }
        }
        else
        {
            destination[pos++] = '0';
            destination[pos++] = '.';
            for (int i = -1; i > exponent; i--)
                destination[pos++] = '0';
            for (int i = 0; i < count; i++)
                destination[pos++] = digits[i];
        }
        return pos;
    }

    /// <summary>
    /// Rounds a positive finite value to <paramref name="precision"/> significant digits. Returns the
    /// digits as an integer of exactly that many digits and the decimal exponent of the first digit.
    /// </summary>
    private static ulong RoundToSignificant(double value, int precision, out int exponent)
    {
        long bits = BitConverter.DoubleToInt64Bits(value);
        int biased = (int)(bits >> 52) & 0x7FF;
        ulong mantissa = (ulong)bits & ((1UL << 52) - 1);
        int binaryExponent;
        if (biased == 0)
        {
            binaryExponent = -1074;
        }
        else
        {
            mantissa |= 1UL << 52;
            binaryExponent = biased - 1075;
        }

        // value = mantissa * 2^binaryExponent exactly. The logarithm only gives a first guess of the
        // decimal exponent; the loop settles it on the truncated digits, and rounding comes after, so
        // that a value just below a power of ten is not taken for that power.
        int guess = (int)Math.Floor(Math.Log10(value));
        ulong low = Pow10[precision - 1];
        ulong high = Pow10[precision];
        while (true)
        {
            UInt128 truncated = Scale(mantissa, binaryExponent, precision - 1 - guess, out int remainderVersusHalf);
            if (truncated >= high)
            {
                guess++;
            }
            else if (truncated < low)
            {
                guess--;
            }
            else
            {
                ulong digits = (ulong)truncated;
                if (remainderVersusHalf > 0 || (remainderVersusHalf == 0 && (digits & 1) != 0))
                    digits++;
                if (digits == high)
                {
                    // 9.99...95 rounds up into the next power of ten.
                    digits = low;
                    guess++;
                }
                exponent = guess;
                return digits;
            }
        }
    }

    /// <summary>
    /// mantissa * 2^binaryExponent * 10^scale truncated to an integer, computed exactly: with 128-bit
    /// integers when they are wide enough, otherwise with big integers. <paramref name="remainderVersusHalf"/>
    /// compares the dropped fraction with one half (-1, 0 or 1).
    /// </summary>
    private static UInt128 Scale(ulong mantissa, int binaryExponent, int scale, out int remainderVersusHalf)
    {
        // 10^scale = 5^scale * 2^scale, so the value is (mantissa * 5^n5 * 2^n2) / (5^d5 * 2^d2).
        int twos = binaryExponent + scale;
        int n5 = Math.Max(scale, 0), d5 = Math.Max(-scale, 0);
        int n2 = Math.Max(twos, 0), d2 = Math.Max(-twos, 0);

        int numeratorBits = 64 - BitOperations.LeadingZeroCount(mantissa) + Pow5Bits(n5) + n2;
        int denominatorBits = Pow5Bits(d5) + d2;
        if (n5 < Pow5.Length && d5 < Pow5.Length && numeratorBits <= 127 && denominatorBits <= 126)
        {
            UInt128 numerator = ((UInt128)mantissa * Pow5[n5]) << n2;
            if (d5 == 0)
            {
                if (d2 == 0)
                {
                    remainderVersusHalf = -1;
                    return numerator;
                }
                UInt128 remainder = numerator & ((UInt128.One << d2) - 1);
                remainderVersusHalf = remainder.CompareTo(UInt128.One << (d2 - 1));
                return numerator >> d2;
            }
            UInt128 denominator = Pow5[d5] << d2;
            UInt128 quotient = numerator / denominator;
            UInt128 rest = numerator - quotient * denominator;
            remainderVersusHalf = (rest << 1).CompareTo(denominator);
            return quotient;
        }

        BigInteger bigNumerator = (new BigInteger(mantissa) * BigInteger.Pow(5, n5)) << n2;
        BigInteger bigDenominator = BigInteger.Pow(5, d5) << d2;
        BigInteger bigQuotient = BigInteger.DivRem(bigNumerator, bigDenominator, out BigInteger bigRemainder);
        remainderVersusHalf = (bigRemainder << 1).CompareTo(bigDenominator);
        return (UInt128)bigQuotient;
    }

    /// <summary>An upper bound of the bit length of 5^k.</summary>
    private static int Pow5Bits(int k) => (int)((k * 2321929L) / 1000000L) + 1;

    private static ulong[] BuildPow10()
    {
        var table = new ulong[20];
        table[0] = 1;
        for (int i = 1; i < table.Length; i++)
            table[i] = table[i - 1] * 10;
        return table;
    }

    private static UInt128[] BuildPow5()
    {
        // 5^55 is the largest power of five below 2^128.
        var table = new UInt128[56];
        table[0] = UInt128.One;
        for (int i = 1; i < table.Length; i++)
            table[i] = table[i - 1] * 5;
        return table;
    }
}
