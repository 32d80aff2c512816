using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VPlugin.Data.Json;

namespace WordSearch.Benchmarks.Json;

/// <summary>
/// The game's JSON model beside System.Text.Json's <see cref="JsonDocument"/> on the documents of
/// the JSON figures: the shipped text table (about 11 KB), the shipped configuration (47 KB) and
/// generated game data of 1 MB and 10 MB. Parsing starts from the text as a string (JsonDocument
/// transcodes it to UTF-8 first); writing makes the compact text as a string (the model's
/// <c>ToString</c>; <see cref="JsonDocument.WriteTo"/> into a UTF-8 buffer, then the string).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonFigureBenchmarks
{
    public static IEnumerable<string> Documents => ["text table", "configuration", "1 MB", "10 MB"];

    [ParamsSource(nameof(Documents))]
    public string Document { get; set; } = "";

    private string _text = "";
    private JToken _model = null!;
    private JsonDocument _document = null!;
    private readonly ArrayBufferWriter<byte> _buffer = new();

    [GlobalSetup]
    public void Setup()
    {
        _text = Text(Document);
        _model = JToken.Parse(_text)!;
        _document = JsonDocument.Parse(_text);
    }

    [GlobalCleanup]
    public void Cleanup() => _document.Dispose();

    public static string Text(string document)
    {
        var content = Path.Combine(Repository.Root(), "src", "WordSearch", "content");
        return document switch
        {
            "text table" => File.ReadAllText(Path.Combine(content, "en", "LumoText.json")),
            "configuration" => File.ReadAllText(Path.Combine(content, "Config", "config.json")),
            "1 MB" => JsonBenchmarks.BuildDocument(1_000_000),
            "10 MB" => JsonBenchmarks.BuildDocument(10_000_000),
            _ => throw new ArgumentException(document),
        };
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public JsonDocument JsonDocumentParse()
    {
        var document = JsonDocument.Parse(_text);
        document.Dispose();
        return document;
    }

    [Benchmark, BenchmarkCategory("Parse")]
    public JToken ModelParse() => JToken.Parse(_text)!;

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public string JsonDocumentWriteTo()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer))
            _document.WriteTo(writer);
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    [Benchmark, BenchmarkCategory("Write")]
    public int JsonDocumentWriteToBytes()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer))
            _document.WriteTo(writer);
        return _buffer.WrittenCount;
    }

    [Benchmark, BenchmarkCategory("Write")]
    public string ModelWrite() => _model.ToString();
}
