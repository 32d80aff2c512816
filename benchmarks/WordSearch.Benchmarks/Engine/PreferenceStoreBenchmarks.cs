using BenchmarkDotNet.Attributes;
using WordSearch.Engine;

namespace WordSearch.Benchmarks.Engine;

/// <summary>
/// The preference store on a real file: a durable write (one committed, fully synced
/// transaction; target under 2 ms median) and cached reads (target under 20 µs).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PreferenceStoreBenchmarks
{
    private string _folder = "";
    private PreferenceStore _store = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "ws-prefs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new PreferenceStore(Path.Combine(_folder, "prefs.db"));
        if (!_store.IsPersistent)
            throw new InvalidOperationException("the benchmark store did not open on its file");
        // A store the size a player's would reach: a few hundred keys.
        for (int i = 0; i < 300; i++)
            _store.SetString("key" + i, new string('v', 44));
        _store.SetInt("diamondNum", 300);
        _store.SetString("game_data", new string('x', 2000));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    [Benchmark]
    public bool WriteInt() => _store.SetInt("diamondNum", ++_counter);

    [Benchmark]
    public bool WriteString() => _store.SetString("key7", (++_counter & 1) == 0 ? "first value of 24 chars." : "second value, 24 chars..");

    [Benchmark]
    public int ReadInt() => _store.GetInt("diamondNum", 300);

    [Benchmark]
    public string ReadString() => _store.GetString("game_data");
}
