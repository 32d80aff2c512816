using System.Globalization;
using System.Text;

namespace WordSearch.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The process log: plain lines "timestamp LEVEL text" written to wordsearch.log in the log
/// folder once it is opened (appended and flushed per line; the lines logged before it opened are
/// written first), and those of <see cref="ConsoleLevel"/> and above to the console (standard
/// error, so that tool output on standard output stays clean): warnings and errors unless the
/// game runs with --verbose. The files of the earlier runs are kept:
/// the previous run's as wordsearch.prev.log, older ones as wordsearch.prev.2.log up to
/// wordsearch.prev.<see cref="KeptEarlierRuns"/>.log. Control characters in the logged text
/// (line breaks included) are written escaped (<see cref="Escape"/>), so text that came from
/// outside cannot start a line of its own; only an exception's stack continues on indented
/// lines. Safe from any thread and never throws.
/// </summary>
public static class Log
{
    public const string FileName = "wordsearch.log";
    public const string PreviousFileName = "wordsearch.prev.log";

    /// <summary>How many earlier runs' files are kept besides the current one.</summary>
    public const int KeptEarlierRuns = 5;

    private static readonly object _gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>
    /// Raised for every line with its level and text (no timestamp), on the thread that logged
    /// it. A handler that throws is ignored.
    /// </summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>Whether lines go to the console; tests switch it off to keep their output quiet.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The least level written to the console (the file takes every line).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>How many lines logged before the log file opens are kept for it.</summary>
    public const int MaxEarlyLines = 1000;

    // Lines logged before the first OpenFile, written at its start; null once a file was opened.
    private static List<string>? _early = [];

    /// <summary>Full path of the open log file, or null when lines go to the console only.</summary>
    public static string? FilePath
    {
        get { lock (_gate) return _filePath; }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    // Interpolated lines are formatted with the invariant culture (numbers read "0.25" everywhere).
    public static void Info(InvariantText text) => Write(LogLevel.Info, text.ToStringAndClear());

    public static void Warning(InvariantText text) => Write(LogLevel.Warning, text.ToStringAndClear());

    public static void Error(InvariantText text) => Write(LogLevel.Error, text.ToStringAndClear());

    /// <summary>
    /// Logs an error naming what was being done, the exception's type and message (with those of
    /// its inner exceptions), and then its stack on indented lines.
    /// </summary>
    public static void Exception(Exception? ex, string? context = null)
    {
        string head = string.IsNullOrEmpty(context) ? "" : context + ": ";
        if (ex is null)
        {
            Write(LogLevel.Error, head + "(no exception)");
            return;
        }
        var text = new StringBuilder(Escape(head));
        var chain = new List<Exception>();
        for (var e = ex; e is not null && chain.Count < 16; e = e.InnerException)
        {
            if (chain.Count > 0)
                text.Append(" ---> ");
            text.Append(e.GetType().FullName).Append(": ").Append(Escape(e.Message));
            chain.Add(e);
        }
        // the innermost stack first, as the runtime prints it
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (string frame in (chain[i].StackTrace ?? "").Split('\n'))
            {
                string trimmed = frame.Trim();
                if (trimmed.Length > 0)
                    text.Append('\n').Append("    ").Append(Escape(trimmed));
            }
            if (i > 0 && !string.IsNullOrEmpty(chain[i].StackTrace))
                text.Append('\n').Append("    --- End of inner exception stack trace ---");
        }
        WriteEscaped(LogLevel.Error, text.ToString());
    }

    /// <summary>
    /// The text with every control character written as an escape: a backslash and n, r or t for
    /// a line feed, carriage return or tab, a backslash, u and four hex digits for the others and
    /// for the Unicode line and paragraph separators.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
            return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    public static void Write(LogLevel level, string? text) => WriteEscaped(level, Escape(text));

    // Writes text whose control characters are already escaped (line breaks only before indented lines).
    private static void WriteEscaped(LogLevel level, string text)
    {
        try
        {
            string line = Format(DateTime.Now, level, text);
            lock (_gate)
            {
                if (ConsoleEnabled && level >= ConsoleLevel)
                {
                    try { Console.Error.WriteLine(line); } catch { /* a closed console must not stop the game */ }
                }
                if (_early is not null && _early.Count < MaxEarlyLines)
                    _early.Add(line);
                if (_file is not null)
                {
                    try
                    {
                        _file.WriteLine(line);
                        _file.Flush();
                    }
                    catch
                    {
                        // The disk went away or filled up: keep logging to the console only.
                        CloseFileLocked();
                    }
                }
            }
        }
        catch
        {
            // Formatting or locking failed; logging must never take the caller down.
        }

        var handlers = Logged;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<LogLevel, string>)handler)(level, text); } catch { }
        }
    }

    /// <summary>
    /// Starts writing to <paramref name="folder"/>/wordsearch.log, after moving a file left by
    /// the previous run to wordsearch.prev.log (and the earlier runs' files one step further
    /// back, the oldest beyond <see cref="KeptEarlierRuns"/> dropped). Returns false (and logs to
    /// the console) when the folder or file cannot be written.
    /// </summary>
    public static bool OpenFile(string folder)
    {
        string? failure = null;
        lock (_gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, FileName);
                if (File.Exists(path))
                {
                    for (int run = KeptEarlierRuns - 1; run >= 1; run--)
                    {
                        string older = Path.Combine(folder, EarlierFileName(run));
                        if (File.Exists(older))
                            File.Move(older, Path.Combine(folder, EarlierFileName(run + 1)), overwrite: true);
                    }
                    File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
                }
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(false));
                _filePath = path;
                if (_early is not null)
                {
                    foreach (string line in _early)
                        _file.WriteLine(line);
                    _file.Flush();
                    _early = null;
                }
            }
            catch (Exception ex)
            {
                CloseFileLocked();
                failure = $"cannot write the log file in {folder}: {ex.Message}; logging to the console only";
            }
        }
        if (failure is not null)
        {
            Error(failure);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The file name of the run <paramref name="runsBack"/> runs before the current one:
    /// wordsearch.prev.log for 1, wordsearch.prev.2.log for 2 and so on.
    /// </summary>
    public static string EarlierFileName(int runsBack) =>
        runsBack <= 1 ? PreviousFileName : "wordsearch.prev." + runsBack.ToString(CultureInfo.InvariantCulture) + ".log";

    /// <summary>As at the start of the process: the lines logged from now on are kept for the next file opened.</summary>
    internal static void KeepEarlyLines()
    {
        lock (_gate)
            _early = [];
    }

    /// <summary>Forgets the lines kept for a file not opened yet: the next file starts empty.</summary>
    internal static void DropEarlyLines()
    {
        lock (_gate)
            _early = null;
    }

    /// <summary>Stops writing to the log file (console logging goes on).</summary>
    public static void CloseFile()
    {
        lock (_gate)
            CloseFileLocked();
    }

    internal static string Format(DateTime time, LogLevel level, string text)
    {
        string tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        return time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + tag + " " + text;
    }

    private static void CloseFileLocked()
    {
        try { _file?.Dispose(); } catch { }
        _file = null;
        _filePath = null;
    }
}
