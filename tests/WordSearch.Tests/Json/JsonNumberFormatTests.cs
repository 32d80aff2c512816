/*
 * Checks the text produced for JSON numbers, both inside a container and as a lone node. The case
 * tables feed theories that pass each value through Written and compare exact strings. The
 * remaining tests cover non-finite values, independence from the current culture, and parsing
 * followed by writing.
 */
using System.Globalization;
using VPlugin.Data.Json;

namespace WordSearch.Tests.Json;

/// <summary>
/// Written forms of floating-point numbers. Expected texts are those of C printf "%.7G" (float)
/// and "%.15G" (double) with ".0" appended when the result has neither "." nor "E".
/// </summary>
public class JsonNumberFormatTests
{
    /// <summary>
    /// The value is wrapped in an array because a lone node's ToString omits the ".0" suffix. A
    /// JFloat of 3 is written as "[3.0]", and the range then cuts off the two brackets.
    /// </summary>
    private static string Written(JToken value) => new JArray { value }.ToString()[1..^1];

    public static TheoryData<float, string> FloatCases => new()
    {
        { 0.1f, "0.1" },                 // 0.100000001490116... rounds to 0.1000000
        { 0.3f, "0.3" },
        { 2.7f, "2.7" },
        { 3f, "3.0" },
        { -2.5f, "-2.5" },
        { 0.5f, "0.5" },
        { 100f, "100.0" },
        { 1f / 3f, "0.3333333" },
        { 3.14159265f, "3.141593" },     // 3.14159274... rounds up in the 7th digit
        { 1234567f, "1234567.0" },       // exponent 6 < 7: fixed notation
        { 9999999f, "9999999.0" },
        { 10000000f, "1E+07" },          // exponent 7 = precision: scientific
        { 16777216f, "1.677722E+07" },
        { 123456789f, "1.234568E+08" },  // stored as 123456792
        { 12345675f, "1.234568E+07" },   // exact tie, odd digit rounds up
        { 12345665f, "1.234566E+07" },   // exact tie, even digit stays
        { 1e-5f, "1E-05" },              // 9.99999974e-6 carries into a new leading digit
        { 1e-4f, "0.0001" },             // exponent -4 still fixed
        { 1e20f, "1E+20" },
        { float.MaxValue, "3.402823E+38" },
        { float.Epsilon, "1.401298E-45" },
        { 0f, "0.0" },
        { -0f, "-0.0" },
    };

    /// <summary>
    /// Fifteen digits hide binary noise: 0.1 + 0.2 is stored as 0.30000000000000004 but written as
    /// 0.3. The price is that a written double does not always read back as the same value.
    /// </summary>
    public static TheoryData<double, string> DoubleCases => new()
    {
        { 0.1, "0.1" },
        { 0.1 + 0.2, "0.3" },
        { 1.0 / 3, "0.333333333333333" },
        { 2.0 / 3, "0.666666666666667" },
        { Math.PI, "3.14159265358979" },
        { Math.E, "2.71828182845905" },
        { 0.5, "0.5" },
        { 100d, "100.0" },
        { 12345.678, "12345.678" },
        { 123456789d, "123456789.0" },
        { 1e14, "100000000000000.0" },   // exponent 14 < 15: fixed
        { 1e15, "1E+15" },
        { 1e20, "1E+20" },
        { 1e21, "1E+21" },
        { 123456789012345678d, "1.23456789012346E+17" },
        { 999999999999999.5, "1E+15" },  // exact tie, odd digit rounds up and carries
        { 999999999999998.5, "999999999999998.0" }, // exact tie, even digit stays
        { 0.0001, "0.0001" },
        { 1e-5, "1E-05" },
        { 1.5e-5, "1.5E-05" },
        { 5e-5, "5E-05" },
        { -1.5e-7, "-1.5E-07" },
        { 123.456e-10, "1.23456E-08" },
        { 1.5e300, "1.5E+300" },
        { 1e-300, "1E-300" },
        { double.MaxValue, "1.79769313486232E+308" },
        { double.Epsilon, "4.94065645841247E-324" },
        { 0d, "0.0" },
        { -0d, "-0.0" },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_is_written_with_seven_significant_digits(float value, string expected)
    {
        Assert.Equal(expected, Written(new JFloat(value)));
    }

    [Theory]
    [MemberData(nameof(DoubleCases))]
    public void Double_is_written_with_fifteen_significant_digits(double value, string expected)
    {
        Assert.Equal(expected, Written(new JDouble(value)));
    }

    [Fact]
    public void Scalar_text_has_no_decimal_suffix()
    {
        // A whole float loses its ".0" when asked for its own text, so 3 as a float and 3 as an
        // int look alike here but differ inside a container.
        Assert.Equal("3", new JFloat(3f).ToString());
        Assert.Equal("1.234568E+08", new JFloat(123456789f).ToString());
        Assert.Equal("0.333333333333333", new JDouble(1.0 / 3).OptString("x"));
        Assert.Equal("3", new JInt(3).ToString());
        Assert.Equal("3", Written(new JInt(3)));
        Assert.Equal("-9223372036854775808", Written(new JLong(long.MinValue)));
    }

    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Non_finite_numbers_are_written_as_null(float value, string text)
    {
        // JSON has no literal for these values, so containers write null and the number is lost on
        // reading back. The node's own text still names the value. Widening to double keeps NaN
        // and the infinities intact.
        Assert.Equal("null", Written(new JFloat(value)));
        Assert.Equal("null", Written(new JDouble(value)));
        Assert.Equal(text, new JFloat(value).ToString());
        Assert.Equal(text, new JDouble(value).ToString());
    }

    [Fact]
    public void Number_text_ignores_the_current_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is altered. Its separator and signs
        // differ from those of JSON, which makes any culture-dependent parsing or formatting
        // visible.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.PositiveSign = "#";
        try
        {
            CultureInfo.CurrentCulture = odd;
            // Parsing happens while the odd culture is active, so reading is tested as well as
            // writing.
            var obj = JObject.Parse("{\"f\":-1.5,\"d\":-1.5e300,\"i\":-7,\"l\":-2147483649}")!;
            Assert.Equal(-1.5f, obj["f"].AsFloat());
            Assert.Equal(-1.5e300, obj["d"].AsDouble());
            Assert.Equal("{\"f\":-1.5,\"d\":-1.5E+300,\"i\":-7,\"l\":-2147483649}", obj.ToString());
            Assert.Equal("-1.5", obj["f"].ToString());
            Assert.Equal("-7", obj["i"].OptString(null));
            Assert.Equal(2.5, new JString("2.5").OptDouble(0));
            Assert.Equal(-3, new JString("-3").OptInt(0));
            // The comma is the current culture's decimal separator, yet "2,5" is still refused and
            // the default 0 comes back.
            Assert.Equal(0, new JString("2,5").OptDouble(0));
        }
        finally
        {
            // Restored even when an assertion throws, so the altered culture does not leak into
            // code that runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Written text is normalised rather than preserved: 2.50 loses its trailing zero and the
    /// exponent gains an upper-case E and a sign. Negative zero keeps its sign. 1e300 is beyond
    /// single precision and still survives, so large values are held as doubles.
    /// </summary>
    [Theory]
    [InlineData("0.1", "0.1")]
    [InlineData("1.5", "1.5")]
    [InlineData("1e300", "1E+300")]
    [InlineData("2.50", "2.5")]
    [InlineData("1.0", "1.0")]
    [InlineData("-0.0", "-0.0")]
    [InlineData("0.333333333333333", "0.3333333")] // decimal fractions are held at single precision
    public void NumberTextReadAndWrittenBack(string text, string written)
    {
        Assert.Equal("[" + written + "]", JToken.Parse("[" + text + "]")!.ToString());
    }
}
