/*
 * Runs each sample text through JsonText.Parse and JsonDocument.Parse and demands the same verdict
 * and the same content from both. The theory parses every text strictly and then relaxed; a
 * refusal becomes null, and an accepted text becomes a string written by one of the two Dump
 * overloads, so one comparison covers kinds, values and source ranges. The overloads must
 * therefore keep the same format. The fact beneath them covers nesting depth and number
 * conversion.
 */
using System.Text;
using System.Text.Json;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Json;

/// <summary>The engine's JSON reader checked against System.Text.Json on the same texts.</summary>
public class JsonTextTests
{
    /// <summary>
    /// System.Text.Json supplies the expected result at run time, so a new text needs no expected
    /// value here.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "{}", "[]", "0", "-0", "12", "-3.25", "1e5", "1E+05", "2.5e-3", "true", "false", "null", "\"\"",
        " { \"a\" : 1 , \"b\" : [ true , false , null ] } ",
        "{\"border\":[4,5,6,7],\"pivot\":[0.25,0.75]}",
        "{\"width\":600,\"height\":900}\n",
        "{\"a\":1,\"a\":2}",
        "{\"s\":\"tab\\there \\\"q\\\" back\\\\slash \\/ \\b\\f\\n\\r\"}",
        "{\"u\":\"\\u00e9\\u4E2D\\ud83d\\ude00\"}",
        "{\"raw\":\"中文 ünï 😀\"}",
        "{\"nested\":{\"x\":[1,[2,{\"y\":\"z\"}]]},\"after\":1.50}",
        // not JSON
        "", "   ", "{", "}", "[1,2", "{\"a\"}", "{\"a\":}", "{a:1}", "{'a':1}", "[1 2]", "{\"a\":1 \"b\":2}",
        "01", "1.", ".5", "+1", "1e", "-", "0x10", "NaN", "tru", "nul", "[1]x", "{} {}",
        "\"unterminated", "\"bad \\x escape\"", "\"\\u12\"", "\"\\ud83d alone\"", "\"\\ude00\"", "\"tab\tinside\"",
        // comments and trailing commas: only when relaxed
        "{\"a\":1,}", "[1,2,]", "{,}", "[,]", "{\"a\":1,,}", "// note\n{\"a\":1}", "{\"a\": /* one */ 1}",
        "{\"a\":1} // end", "{\"a\":1 /* open", "/* only */",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_what_System_Text_Json_reads_and_refuses_what_it_refuses(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        foreach (bool relaxed in new[] { false, true })
        {
            var options = relaxed
                ? new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }
                : new JsonDocumentOptions();
            string? expected;
            try
            {
                using var doc = JsonDocument.Parse(bytes, options);
                // The dump stays inside the try because a lone surrogate escape passes Parse and
                // makes GetString throw InvalidOperationException, which has to count as a refusal
                // too.
                expected = Dump(doc.RootElement);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
            {
                expected = null;
            }
            string? actual;
            try
            {
                actual = Dump(JsonText.Parse(bytes, relaxed), bytes);
            }
            catch (InvalidDataException)
            {
                actual = null;
            }
            Assert.True(expected == actual, $"relaxed={relaxed}: System.Text.Json {expected ?? "refuses"}, JsonText {actual ?? "refuses"}");
        }
    }

    [Fact]
    public void Containers_nest_only_so_deep_and_numbers_read_as_the_callers_ask()
    {
        // 64 is the default depth limit of System.Text.Json, so 64 open brackets pass and 100 are
        // refused.
        Assert.Throws<InvalidDataException>(() => JsonText.Parse(Encoding.ASCII.GetBytes(new string('[', 100) + new string(']', 100))));
        JsonText.Parse(Encoding.ASCII.GetBytes(new string('[', 64) + new string(']', 64)));

        var v = JsonText.Parse("[600,600.0,6e2,2147483648,-7,1e400]"u8).Items!;
        // An int is given for plain whole-number text in range: 600.0 and 6e2 are refused though
        // their value is 600, and 2147483648 is one above int.MaxValue. As doubles they pass;
        // 1e400 is beyond the largest double and fails both.
        Assert.Equal([true, false, false, false, true, false], v.Select(x => x.TryGetInt32(out _)));
        Assert.Equal([true, true, true, true, true, false], v.Select(x => x.TryGetDouble(out _)));
        Assert.True(v[4].TryGetInt32(out int n) && n == -7);
        Assert.False(JsonText.Parse("\"5\""u8).TryGetDouble(out _));
    }

    // kind, then the decoded text or raw number and the raw text of every value
    private static string Dump(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Select(m => Quote(m.Name) + ":" + Dump(m.Value))) + "}" + Raw(e.GetRawText()),
        JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Dump)) + "]" + Raw(e.GetRawText()),
        JsonValueKind.String => "S" + Quote(e.GetString()!) + Raw(e.GetRawText()),
        JsonValueKind.Number => "N" + e.GetRawText(),
        _ => e.ValueKind.ToString(),
    };

    private static string Dump(JsonValue v, byte[] source)
    {
        // Start and End count bytes of the UTF-8 source, not characters, so the slice is cut
        // before decoding; an é moves later offsets by two.
        string raw = Raw(Encoding.UTF8.GetString(source, v.Start, v.End - v.Start));
        return v.Kind switch
        {
            JsonKind.Object => "{" + string.Join(",", v.Members!.Select(m => Quote(m.Key) + ":" + Dump(m.Value, source))) + "}" + raw,
            JsonKind.Array => "[" + string.Join(",", v.Items!.Select(i => Dump(i, source))) + "]" + raw,
            JsonKind.String => "S" + Quote(v.Text!) + raw,
            JsonKind.Number => "N" + v.Text,
            _ => v.Kind.ToString(),
        };
    }

    private static string Quote(string s) => "<" + string.Join(" ", s.Select(c => ((int)c).ToString("x"))) + ">";
    private static string Raw(string s) => "(" + s + ")";
}
