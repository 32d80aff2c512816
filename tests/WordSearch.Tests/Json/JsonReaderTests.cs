/*
 * Pins down the JSON dialect and the node classes by fixed texts: what is accepted, which class
 * and value a token gets, how repeated names and text after the root are handled, and the exact
 * message of a refusal. Most tests go through JToken.Parse or JObject.Parse and index into the
 * result; the last one steps through JsonReader itself. OptParse is checked beside Parse, as both
 * must agree on which texts are malformed. Scalars are wrapped in an array or an object because
 * the root can't be a bare one.
 */
using VPlugin.Data.Json;

namespace WordSearch.Tests.Json;

public class JsonReaderTests
{
    /// <summary>
    /// A point or an exponent makes a number a JFloat if float can hold its magnitude, otherwise a
    /// JDouble, so 1E5 is a JFloat though it is whole. Without either it is a JInt within 32 bits
    /// and a JLong beyond: 2147483648, one above the largest int, is the first positive JLong.
    /// </summary>
    [Theory]
    [InlineData("1.5", typeof(JFloat))]
    [InlineData("1E5", typeof(JFloat))]
    [InlineData("0.0", typeof(JFloat))]
    [InlineData("2", typeof(JInt))]
    [InlineData("-2147483648", typeof(JInt))]
    [InlineData("2147483648", typeof(JLong))]
    [InlineData("-2147483649", typeof(JLong))]
    [InlineData("9223372036854775807", typeof(JLong))]
    [InlineData("-9223372036854775808", typeof(JLong))]
    [InlineData("1e300", typeof(JDouble))]
    [InlineData("3.5e38", typeof(JDouble))]   // beyond float range
    [InlineData("1e-50", typeof(JDouble))]    // would underflow float to zero
    public void NumberRuleChoosesTheNodeClass(string number, Type expected)
    {
        JToken node = JToken.Parse("[" + number + "]")![0];
        Assert.IsType(expected, node);
        Assert.Equal(JType.Number, node.Type);
    }

    [Fact]
    public void Number_values_are_read()
    {
        // The fractions 1.5 and 0.25 are exact in binary, so they can be compared without a
        // tolerance. The last number has no positive counterpart in a long, so the sign has to be
        // taken in together with the digits.
        var obj = JObject.Parse("{\"x\":1.5,\"y\":2,\"z\":2147483648,\"w\":1e300,\"n\":-0.25,\"m\":-9223372036854775808}")!;
        Assert.Equal(1.5f, Assert.IsType<JFloat>(obj["x"]).value);
        Assert.Equal(2, Assert.IsType<JInt>(obj["y"]).value);
        Assert.Equal(2147483648L, Assert.IsType<JLong>(obj["z"]).value);
        Assert.Equal(1e300, Assert.IsType<JDouble>(obj["w"]).value);
        Assert.Equal(-0.25f, obj["n"].AsFloat());
        Assert.Equal(long.MinValue, obj["m"].AsLong());
        Assert.Equal(1e-50, JToken.Parse("[1e-50]")![0].AsDouble());
    }

    [Fact]
    public void Scalars_and_strings_are_read()
    {
        var array = JArray.Parse("[true,false,null,\"a\\\"b\\\\c\\/d\\b\\f\\n\\r\\t\\u00e9\\u00C9\",'it\\'s \"x\"',\"say 'y'\"]")!;
        Assert.True(array[0].AsBool());
        Assert.False(array[1].AsBool());
        Assert.IsType<JNull>(array[2]);
        Assert.Equal("a\"b\\c/d\b\f\n\r\t\u00e9\u00c9", array[3].AsString());
        Assert.Equal("it's \"x\"", array[4].AsString());
        Assert.Equal("say 'y'", array[5].AsString());
    }

    [Fact]
    public void Surrogate_pair_escapes_make_one_character()
    {
        Assert.Equal("\U0001F600", JToken.Parse("[\"\\uD83D\\uDE00\"]")![0].AsString());
    }

    [Fact]
    public void Comments_and_single_quotes_are_accepted()
    {
        string text = "// leading line comment\n{'name': 'value', /* block */ \"n\" : /* inside */ 1 // trailing\n}\n/* after */";
        var obj = JObject.Parse(text)!;
        Assert.Equal(2, obj.Count);
        Assert.Equal("value", obj["name"].AsString());
        Assert.Equal(1, obj["n"].AsInt());
    }

    /// <summary>
    /// Text without a value is no error, and OptParse gives null rather than the default, which is
    /// kept for null or malformed text. An open block comment simply runs to the end of the input;
    /// inside an open array the same thing raises.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \r\n\t ")]
    [InlineData("// only a comment")]
    [InlineData("/* only */ // comments")]
    [InlineData("/* unclosed comment")]
    public void Text_without_value_gives_null(string text)
    {
        Assert.Null(JToken.Parse(text));
        Assert.Null(JToken.OptParse(text, new JArray()));
    }

    /// <summary>
    /// Once the root is closed the rest is not parsed, so a second value, a stray bracket or loose
    /// words do no harm. It still has to begin with something the reader knows: an x or a lone
    /// slash there raises.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}{\"b\":2}")]
    [InlineData("{\"a\":1}  \n\t ")]
    [InlineData("{\"a\":1} // done")]
    [InlineData("{\"a\":1} /* open")]
    [InlineData("{\"a\":1}]")]
    [InlineData("{\"a\":1}, 5")]
    [InlineData("{\"a\":1} true garbage that is ignored")]
    public void OnlyTheFirstValueIsRead(string text)
    {
        var obj = Assert.IsType<JObject>(JToken.Parse(text));
        Assert.Equal("{\"a\":1}", obj.ToString());
    }

    // Objects below and above the size from which members are found through an index, with and
    // without repeated names.
    [Theory]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(9, true)]
    [InlineData(40, true)]
    public void Repeated_member_keeps_its_first_position_and_takes_the_last_value(int distinct, bool repeated)
    {
        var names = Enumerable.Range(0, distinct).Select(i => "m" + i).ToList();
        var members = names.Select((n, i) => $"\"{n}\":{i}").ToList();
        if (repeated)
        {
            members.Add("\"m0\":100");
            members.Add($"\"m{distinct - 1}\":101");
        }
        var obj = JObject.Parse("{" + string.Join(",", members) + "}")!;

        Assert.Equal(names, obj.Keys);
        for (var i = 0; i < distinct; i++)
        {
            var expected = repeated && i == 0 ? 100 : repeated && i == distinct - 1 ? 101 : i;
            Assert.Equal(expected, obj["m" + i].AsInt());
            Assert.Equal("m" + i, obj["m" + i].Name);
        }
        Assert.True(obj["missing"].IsNone);

        // Changes after parsing find the same members.
        obj["m1"] = 7;
        obj["new"] = 8;
        Assert.True(obj.Remove("m0"));
        // Replacing m1 keeps its place, new goes to the end and the removal of m0 moves the rest
        // up, so a lookup that relies on positions has to follow.
        Assert.Equal(names.Skip(1).Append("new"), obj.Keys);
        Assert.Equal(7, obj["m1"].AsInt());
        Assert.Equal(8, obj["new"].AsInt());
        Assert.True(obj["m0"].IsNone);
    }

    [Fact]
    public void Parsed_members_carry_their_names()
    {
        var obj = JObject.Parse("{\"list\":[{\"id\":1}]}")!;
        Assert.Equal("list", obj["list"].Name);
        Assert.Null(obj["list"][0].Name);
        Assert.Equal("id", obj["list"][0]["id"].Name);
    }

    /// <summary>
    /// Three kinds of refusal have their own message: a character that can't start or continue a
    /// token, a complete token in the wrong place or out of range, and input that ends too soon. In
    /// [01] the 0 is already a whole number, so the complaint names the 1; 1e400 is well spelled
    /// but exceeds a double.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}x", "Invalid character 'x' in input string")]
    [InlineData("{\"a\":1} /", "Invalid character '/' in input string")]
    [InlineData("{a:1}", "Invalid character 'a' in input string")]
    [InlineData("[tru]", "Invalid character ']' in input string")]
    [InlineData("[\"\\x\"]", "Invalid character 'x' in input string")]
    [InlineData("[\"\\u12G4\"]", "Invalid character 'G' in input string")]
    [InlineData("[1.]", "Invalid character ']' in input string")]
    [InlineData("[.5]", "Invalid character '.' in input string")]
    [InlineData("[+1]", "Invalid character '+' in input string")]
    [InlineData("[-x]", "Invalid character 'x' in input string")]
    [InlineData("[1e+]", "Invalid character ']' in input string")]
    [InlineData("[1 / 2]", "Invalid character '/' in input string")]
    [InlineData("123", "Invalid token '123' in input string")]
    [InlineData("\"text\"", "Invalid token '\"text\"' in input string")]
    [InlineData("true", "Invalid token 'true' in input string")]
    [InlineData("]", "Invalid token ']' in input string")]
    [InlineData("[1,]", "Invalid token ']' in input string")]
    [InlineData("[1 2]", "Invalid token '2' in input string")]
    [InlineData("[01]", "Invalid token '1' in input string")]
    [InlineData("[,1]", "Invalid token ',' in input string")]
    [InlineData("{1:2}", "Invalid token '1' in input string")]
    [InlineData("{\"a\" 1}", "Invalid token '1' in input string")]
    [InlineData("{\"a\":1,}", "Invalid token '}' in input string")]
    [InlineData("{\"a\":1]", "Invalid token ']' in input string")]
    [InlineData("[1}", "Invalid token '}' in input string")]
    [InlineData("{\"a\"::1}", "Invalid token ':' in input string")]
    [InlineData("[9223372036854775808]", "Invalid token '9223372036854775808' in input string")]
    [InlineData("[1e400]", "Invalid token '1e400' in input string")]
    [InlineData("{", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[1,", "Input doesn't evaluate to proper JSON text")]
    [InlineData("{\"a\"", "Input doesn't evaluate to proper JSON text")]
    [InlineData("{\"a\":", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[\"abc", "Input doesn't evaluate to proper JSON text")]
    [InlineData("['abc\\", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[\"\\u12", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[nul", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[-", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[1 /* comment", "Input doesn't evaluate to proper JSON text")]
    public void MalformedTextRaisesWithTheReadersMessage(string text, string message)
    {
        var error = Assert.Throws<JsonException>(() => JToken.Parse(text));
        Assert.Equal(message, error.Message);
        Assert.Null(JToken.OptParse(text));
        Assert.Same(Fallback, JToken.OptParse(text, Fallback));
    }

    /// <summary>
    /// One shared instance, because Assert.Same compares references and a new JNull would not pass.
    /// </summary>
    private static readonly JToken Fallback = new JNull();

    [Fact]
    public void Null_text_is_an_argument_error()
    {
        // Null is a caller's mistake for Parse and so not a JsonException, which a handler for
        // malformed text would catch. The OptParse methods take it and give the default, or an
        // empty container from JObject and JArray if none is passed.
        Assert.Throws<ArgumentNullException>(() => JToken.Parse(null!));
        var def = new JObject();
        Assert.Same(def, JToken.OptParse(null, def));
        Assert.Same(def, JObject.OptParse(null, def));
        Assert.Empty(JObject.OptParse(null));
        Assert.Empty(JArray.OptParse(null));
    }

    [Fact]
    public void Nesting_is_limited()
    {
        // The limit itself is still allowed and one level more is refused. The longer texts would
        // overflow the stack of a reader that recursed without a limit, and that can't be caught.
        int depth = JsonReader.MaxDepth;
        string deepest = new string('[', depth) + new string(']', depth);
        Assert.Equal(deepest, JToken.Parse(deepest)!.ToString());

        string tooDeep = new string('[', depth + 1) + new string(']', depth + 1);
        Assert.Throws<JsonException>(() => JToken.Parse(tooDeep));
        Assert.Throws<JsonException>(() => JToken.Parse(string.Concat(Enumerable.Repeat("{\"a\":", 100_000))));
        Assert.Throws<JsonException>(() => JToken.Parse(new string('[', 1_000_000)));
    }

    [Fact]
    public void Reader_reports_the_token_stream()
    {
        var reader = new JsonReader("{\"a\":[1,2.5,\"s\",true,null,{}],\"b\":9999999999}");
        var tokens = new List<(JsonToken, object?)>();
        while (reader.Read())
            tokens.Add((reader.Token, reader.Value));
        Assert.True(reader.EndOfInput);
        // Commas and colons give no tokens of their own. Values are compared as boxed objects,
        // which are equal only at the same type: 1 must arrive as an int and 9999999999 as a long.
        Assert.Equal(new (JsonToken, object?)[]
        {
            (JsonToken.ObjectStart, null), (JsonToken.PropertyName, "a"), (JsonToken.ArrayStart, null),
            (JsonToken.Int, 1), (JsonToken.Float, 2.5f), (JsonToken.String, "s"), (JsonToken.Boolean, true),
            (JsonToken.Null, null), (JsonToken.ObjectStart, null), (JsonToken.ObjectEnd, null),
            (JsonToken.ArrayEnd, null), (JsonToken.PropertyName, "b"), (JsonToken.Long, 9999999999L),
            (JsonToken.ObjectEnd, null),
        }, tokens);
    }
}
