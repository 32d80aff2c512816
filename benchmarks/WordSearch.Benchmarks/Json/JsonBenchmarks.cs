/*
 * Builds one large JSON text from a fixed seed and times parsing and writing it, each with both
 * JSON libraries. Setup runs first and fills the three fields. The parse benchmarks then read only
 * the text, and the write benchmarks only the tree their own library made from it, so parsing
 * stays out of the write figures. No benchmark assigns a field, so invocations share the same
 * input.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VPlugin.Data.Json;

namespace WordSearch.Benchmarks.Json;

/// <summary>
/// Reading and writing a document of about 1 MB with the game's JSON model, side by side with
/// System.Text.Json's JsonNode on the same text. Each category's baseline is System.Text.Json.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonBenchmarks
{
    private string _text = "";
    private JToken _model = null!;
    private JsonNode _node = null!;

    [GlobalSetup]
    public void Setup()
    {
        _text = BuildDocument(1_000_000);
        _model = JToken.Parse(_text)!;
        _node = JsonNode.Parse(_text)!;
    }

    /// <summary>
    /// The result is returned so that BenchmarkDotNet consumes it; otherwise the JIT could drop the
    /// work as unused.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public JsonNode SystemTextJsonParse() => JsonNode.Parse(_text)!;

    [Benchmark, BenchmarkCategory("Parse")]
    public JToken ModelParse() => JToken.Parse(_text)!;

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public string SystemTextJsonWrite() => _node.ToJsonString();

    [Benchmark, BenchmarkCategory("Write")]
    public string ModelWrite() => _model.ToString();

    /// <summary>
    /// A deterministic document resembling the game's data (levels with word lists, letter grids,
    /// numbers of every kind, flags and texts with escapes), at least <paramref name="size"/> chars long.
    /// </summary>
    public static string BuildDocument(int size)
    {
        // The fixed seed makes the content depend on the order of the draws: adding, removing or
        // moving a random call changes what is drawn after it, and earlier figures no longer
        // compare.
        var random = new Random(1234);
        // The last level starts below size and runs past it; the spare 4096 chars hold it without
        // growing the buffer.
        var text = new StringBuilder(size + 4096);
        // The last two entries carry JSON escapes, not the characters themselves, so a parser has
        // to unescape them.
        string[] words = { "apple", "banana", "cherry", "grape", "lemon", "mango", "olive", "peach", "pear", "plum", "caf\\u00e9", "na\\\"ive" };
        text.Append("{\"version\":3,\"levels\":[");
        for (int level = 0; text.Length < size; level++)
        {
            if (level > 0)
                text.Append(',');
            text.Append("{\"id\":").Append(level + 1);
            text.Append(",\"name\":\"Level ").Append(level + 1).Append(" \\u2014 chapter ").Append(level / 20 + 1).Append('"');
            // At least 2^40, so the value never fits a 32-bit integer.
            text.Append(",\"seed\":").Append(random.NextInt64(1L << 40, 1L << 50));
            text.Append(",\"ratio\":").Append((random.NextDouble() * 10).ToString("0.####", CultureInfo.InvariantCulture));
            // Exponent notation: 0.00042 is written as 4.2E-4.
            text.Append(",\"scale\":").Append((random.NextDouble() * 1e-3).ToString("0.###E+0", CultureInfo.InvariantCulture));
            text.Append(",\"interstitial\":").Append(random.Next(4) == 0 ? "true" : "false");
            text.Append(",\"reward\":").Append(random.Next(3) == 0 ? "null" : (random.Next(50) * 10).ToString(CultureInfo.InvariantCulture));
            text.Append(",\"words\":[");
            int count = 4 + random.Next(6);
            for (int i = 0; i < count; i++)
            {
                if (i > 0)
                    text.Append(',');
                text.Append('"').Append(words[random.Next(words.Length)]).Append('"');
            }
            text.Append("],\"grid\":[");
            // The side is 6, 9 or 12.
            int side = 6 + random.Next(3) * 3;
            for (int row = 0; row < side; row++)
            {
                if (row > 0)
                    text.Append(',');
                text.Append('[');
                for (int col = 0; col < side; col++)
                {
                    if (col > 0)
                        text.Append(',');
                    text.Append('"').Append((char)('a' + random.Next(26))).Append('"');
                }
                text.Append(']');
            }
            text.Append("],\"places\":[");
            // One place per word, with coordinates from 0 to side - 1; they are random and do not
            // locate the word in the grid.
            for (int i = 0; i < count; i++)
            {
                if (i > 0)
                    text.Append(',');
                text.Append("{\"start\":{\"row\":").Append(random.Next(side)).Append(",\"col\":").Append(random.Next(side))
                    .Append("},\"end\":{\"row\":").Append(random.Next(side)).Append(",\"col\":").Append(random.Next(side)).Append("}}");
            }
            text.Append("]}");
        }
        text.Append("]}");
        return text.ToString();
    }
}
