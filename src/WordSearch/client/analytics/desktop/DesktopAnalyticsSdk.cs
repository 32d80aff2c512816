using System.Globalization;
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
    // and the log. Numbers are written by the game's JSON writer; in text, quotes, backslashes,
    // control characters, separators other than the plain space, unassigned and private-use
    // characters, the byte-order mark and characters beyond the Basic Multilingual Plane are
    // escaped, and half a surrogate pair becomes U+FFFD.
    internal static string Readable(JToken token)
    {
        var text = new StringBuilder();
        AppendToken(text, token);
        return text.ToString();
    }

    private static void AppendToken(StringBuilder text, JToken token)
    {
        switch (token)
        {
            case JObject obj:
                text.Append('{');
                bool first = true;
                foreach (string key in obj.Keys)
                {
                    if (!first) text.Append(',');
                    first = false;
                    AppendString(text, key);
                    text.Append(':');
                    AppendToken(text, obj[key]);
                }
                text.Append('}');
                break;
            case JArray array:
                text.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0) text.Append(',');
                    AppendToken(text, array[i]);
                }
                text.Append(']');
                break;
            case JString when token.AsString() is { } str:
                AppendString(text, str);
                break;
            case JBool:
                text.Append(token.AsBool() ? "true" : "false");
                break;
            case { IsNumber: true }:
                text.Append(token.ToString());
                break;
            default:
                text.Append("null");
                break;
        }
    }

    private static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                {
                    AppendEscape(text, c);
                    AppendEscape(text, value[++i]);
                }
                else
                {
                    AppendEscape(text, '\uFFFD');
                }
                continue;
            }
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\t': text.Append("\\t"); break;
                case '\n': text.Append("\\n"); break;
                case '\f': text.Append("\\f"); break;
                case '\r': text.Append("\\r"); break;
                default:
                    if (NeedsEscape(c)) AppendEscape(text, c);
                    else text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }

    private static bool NeedsEscape(char c)
    {
        if (c < 0x7F) return c < 0x20;
        if (c == '\uFEFF') return true;
        return char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.PrivateUse or UnicodeCategory.SpaceSeparator
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }

    private static void AppendEscape(StringBuilder text, char c)
    {
        const string hex = "0123456789ABCDEF";
        text.Append("\\u").Append(hex[c >> 12]).Append(hex[(c >> 8) & 0xF]).Append(hex[(c >> 4) & 0xF]).Append(hex[c & 0xF]);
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
