/*
 * Checks both written forms of a token tree and the rules JsonWriter keeps on the order of calls.
 * Sample ties the form tests together: it is the expected compact text and the source of the
 * indented one, so it has to stay exactly as the writer would write it. The call-order tests drive
 * JsonWriter directly, with a new writer per case, while the others go through the tokens'
 * ToString and ToFormatString.
 */
using VPlugin.Data.Json;

namespace WordSearch.Tests.Json;

public class JsonWriterTests
{
    private const string Sample = "{\"a\":1,\"b\":[true,null,{\"c\":\"x\"},[]],\"d\":{},\"e\":[[1]]}";

    [Fact]
    public void Compact_form_has_no_white_space()
    {
        Assert.Equal(Sample, JToken.Parse(" { \"a\" : 1 ,\n \"b\" : [ true , null , { \"c\" : \"x\" } , [ ] ] , \"d\" : { } , \"e\" : [ [ 1 ] ] } ")!.ToString());
    }

    [Fact]
    public void Indented_form_puts_each_item_on_its_own_line()
    {
        // One tab per level, a line feed whatever the platform, and a space after the colon but
        // not before it. Empty containers are broken over two lines as well, with the closing
        // bracket at the indent of the opening one.
        string expected =
            "{\n" +
            "\t\"a\": 1,\n" +
            "\t\"b\": [\n" +
            "\t\ttrue,\n" +
            "\t\tnull,\n" +
            "\t\t{\n" +
            "\t\t\t\"c\": \"x\"\n" +
            "\t\t},\n" +
            "\t\t[\n" +
            "\t\t]\n" +
            "\t],\n" +
            "\t\"d\": {\n" +
            "\t},\n" +
            "\t\"e\": [\n" +
            "\t\t[\n" +
            "\t\t\t1\n" +
            "\t\t]\n" +
            "\t]\n" +
            "}";
        string indented = JToken.Parse(Sample)!.ToFormatString();
        Assert.Equal(expected, indented);
        Assert.Equal(Sample, JToken.Parse(indented)!.ToString());
        Assert.Equal("[\n]", new JArray().ToFormatString());
    }

    [Fact]
    public void Scalar_cannot_be_written_alone_in_indented_form()
    {
        // The message is the one the writer gives for a value outside a container. ToString of a
        // JString works all the same and gives the bare text, without quotes.
        foreach (JToken scalar in new JToken[] { new JInt(1), new JString("s"), new JBool(true), new JNone(), new JNull() })
        {
            var error = Assert.Throws<JsonException>(() => scalar.ToFormatString());
            Assert.Equal("Can't add a value here", error.Message);
        }
        Assert.Equal("s", new JString("s").ToString());
    }

    /// <summary>
    /// Printable ASCII is written as it is, apart from the quote and the backslash. Control
    /// characters without a short form and the characters from U+007F up become four upper-case hex
    /// digits, and a character beyond U+FFFF becomes two escapes, one per UTF-16 unit.
    /// </summary>
    [Theory]
    [InlineData("\u00e9\n\"", "\"\\u00E9\\n\\\"\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("/'~ !", "\"/'~ !\"")]
    [InlineData("\u0000\u0001\u001f\u007f", "\"\\u0000\\u0001\\u001F\\u007F\"")]
    [InlineData("\u4e2d\u6587", "\"\\u4E2D\\u6587\"")]
    [InlineData("\U0001F600", "\"\\uD83D\\uDE00\"")]
    [InlineData("", "\"\"")]
    public void Strings_are_escaped(string text, string written)
    {
        Assert.Equal("[" + written + "]", new JArray { text }.ToString());
        // Names go through the same escaping as values.
        Assert.Equal("{" + written + ":0}", new JObject { { text, 0 } }.ToString());
        Assert.Equal(text, JToken.Parse("[" + written + "]")![0].AsString());
    }

    /// <summary>
    /// The last call of each sequence is the one that must raise; those before it are legal. A
    /// finished root takes precedence: a property name after a closed array brings the message
    /// about the complete symbol, not the one about properties.
    /// </summary>
    public static TheoryData<Action<JsonWriter>, string> WrongSequences => new()
    {
        { w => { w.WriteObjectStart(); w.WriteObjectEnd(); w.WriteArrayStart(); }, "A complete JSON symbol has already been written" },
        { w => { w.WriteArrayStart(); w.WriteArrayEnd(); w.Write(1); }, "A complete JSON symbol has already been written" },
        { w => { w.WriteArrayStart(); w.WriteArrayEnd(); w.WritePropertyName("a"); }, "A complete JSON symbol has already been written" },
        { w => w.WriteArrayEnd(), "Can't close an array here" },
        { w => { w.WriteObjectStart(); w.WriteArrayEnd(); }, "Can't close an array here" },
        { w => w.WriteObjectEnd(), "Can't close an object here" },
        { w => { w.WriteArrayStart(); w.WriteObjectEnd(); }, "Can't close an object here" },
        { w => { w.WriteObjectStart(); w.WritePropertyName("a"); w.WriteObjectEnd(); }, "Can't close an object here" },
        { w => { w.WriteObjectStart(); w.Write(1); }, "Expected a property" },
        { w => { w.WriteObjectStart(); w.WriteArrayStart(); }, "Expected a property" },
        { w => { w.WriteObjectStart(); w.WritePropertyName("a"); w.Write(1); w.Write(2); }, "Expected a property" },
        { w => w.WritePropertyName("a"), "Can't add a property here" },
        { w => { w.WriteArrayStart(); w.WritePropertyName("a"); }, "Can't add a property here" },
        { w => { w.WriteObjectStart(); w.WritePropertyName("a"); w.WritePropertyName("b"); }, "Can't add a property here" },
        { w => w.Write("s"), "Can't add a value here" },
        { w => w.WriteNull(), "Can't add a value here" },
        { w => w.Write(1.5), "Can't add a value here" },
    };

    [Theory]
    [MemberData(nameof(WrongSequences))]
    public void Writer_checks_the_sequence_of_calls(Action<JsonWriter> calls, string message)
    {
        var error = Assert.Throws<JsonException>(() => calls(new JsonWriter()));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Writer_writes_every_value_kind()
    {
        var writer = new JsonWriter();
        writer.WriteObjectStart();
        writer.WritePropertyName("v");
        writer.WriteArrayStart();
        writer.Write(true);
        writer.Write(-5);
        writer.Write(-5000000000L);
        writer.Write(0.25f);
        writer.Write(1e100);
        writer.Write((string?)null);
        writer.Write("s");
        writer.WriteNull();
        writer.WriteArrayEnd();
        writer.WriteObjectEnd();
        // The double takes the .NET exponent form, 1E+100, and a null string is written like
        // WriteNull, without quotes.
        Assert.Equal("{\"v\":[true,-5,-5000000000,0.25,1E+100,null,\"s\",null]}", writer.ToString());
    }
}
