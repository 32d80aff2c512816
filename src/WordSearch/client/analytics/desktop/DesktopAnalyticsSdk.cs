using System.Text;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The analytics SDK on the desktop: every call becomes one JSON line appended to
/// &lt;data&gt;/analytics/events.jsonl and one log line. Each line has "time" (Unix
/// milliseconds), "kind" ("start", "end", "account", "accountName" or "event") and the call's
/// values; events carry the current "session" number, "account" and their "params" with numbers
/// kept as numbers. Without a data folder the lines only go to the log. The file is kept to
/// about <see cref="MAX_FILE_BYTES"/>: a line that would take it beyond moves it to
/// <see cref="PreviousFileName"/> (replacing the one there) and starts it afresh. Safe from any
/// thread.
/// </summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const string PreviousFileName = "events.1.jsonl";

    /// <summary>The size beyond which the events file starts afresh.</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly string? _path;
    private int _session;
    private bool _inSession;
    private string _account = "";
    private bool _reportedWriteFailure;

    private readonly long _maxFileBytes;

    public DesktopAnalyticsSdk(string? dataDir) : this(dataDir, MAX_FILE_BYTES) { }

    /// <summary>An SDK whose events file starts afresh beyond <paramref name="maxFileBytes"/> (tests use a small size).</summary>
    internal DesktopAnalyticsSdk(string? dataDir, long maxFileBytes)
    {
        _path = dataDir is null ? null : Path.Combine(dataDir, FolderName, FileName);
        _maxFileBytes = Math.Max(1, maxFileBytes);
    }

    /// <summary>The events file, or null when lines only go to the log.</summary>
    public string? FilePath => _path;

    public void OnStart(string appId, string channel)
    {
        lock (_gate)
        {
            if (_inSession)
                Write(new JObject { ["kind"] = "end", ["session"] = _session, ["reason"] = "restarted" });
            _session++;
            _inSession = true;
            Write(new JObject { ["kind"] = "start", ["session"] = _session, ["appId"] = appId, ["channel"] = channel });
        }
    }

    public void OnEnd()
    {
        lock (_gate)
        {
            if (!_inSession)
                return;
            _inSession = false;
            Write(new JObject { ["kind"] = "end", ["session"] = _session });
        }
    }

    public void SetAccount(string id)
    {
        lock (_gate)
        {
            _account = id ?? "";
            Write(new JObject { ["kind"] = "account", ["account"] = _account });
        }
    }

    public void SetAccountName(string name)
    {
        lock (_gate)
            Write(new JObject { ["kind"] = "accountName", ["account"] = _account, ["name"] = name ?? "" });
    }

    public void OnEvent(string id, IReadOnlyDictionary<string, object>? param)
    {
        lock (_gate)
        {
            var line = new JObject
            {
                ["kind"] = "event",
                ["session"] = _session,
                ["account"] = _account,
                ["id"] = id,
            };
            if (param is not null)
            {
                var values = new JObject();
                foreach (var (key, value) in param)
                    values[key] = Value(value);
                line["params"] = values;
            }
            Write(line);
        }
    }

    private static JToken Value(object value) => value switch
    {
        string s => s,
        int or long or float or double => JToken.Create(value),
        sbyte or byte or short or ushort => (int)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        uint u => (long)u,
        ulong l when l <= long.MaxValue => (long)l,
        ulong or decimal => new JDouble(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    // Compact JSON that keeps non-ASCII text (the event names are Chinese) readable in the file
    // and the log; quotes, backslashes and control characters are still escaped.
    internal static string Readable(JToken token)
    {
        var writer = new JsonWriter(new StringBuilder(), prettyPrint: false, readableText: true);
        token.Write(writer);
        return writer.ToString();
    }

    private void Write(JObject line)
    {
        var record = new JObject { ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() };
        foreach (string key in line.Keys.ToArray())
            record[key] = line[key];
        string text = Readable(record);
        Log.Info("[Analytics] " + text);
        if (_path is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string entry = text + "\n";
            var file = new FileInfo(_path);
            if (file.Exists && file.Length > 0 && file.Length + Encoding.UTF8.GetByteCount(entry) > _maxFileBytes)
                File.Move(_path, Path.Combine(Path.GetDirectoryName(_path)!, PreviousFileName), overwrite: true);
            File.AppendAllText(_path, entry, new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_reportedWriteFailure)
            {
                _reportedWriteFailure = true;
                Log.Error($"[Analytics] cannot write {_path}: {ex.Message}");
            }
        }
    }
}
