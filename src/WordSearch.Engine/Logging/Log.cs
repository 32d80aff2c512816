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
/// The process log: plain lines "timestamp LEVEL text" written to the console (standard error,
/// so that tool output on standard output stays clean) and, once a log folder is opened, to
/// wordsearch.log in it (appended and flushed per line; the previous run's file is kept as
/// wordsearch.prev.log). Safe from any thread and never throws.
/// </summary>
public static class Log
{
    public const string FileName = "wordsearch.log";
    public const string PreviousFileName = "wordsearch.prev.log";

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

    /// <summary>Logs an error line naming what was being done, the exception's type and message, and its stack.</summary>
    public static void Exception(Exception? ex, string? context = null)
    {
        string head = string.IsNullOrEmpty(context) ? "" : context + ": ";
        Write(LogLevel.Error, ex is null ? head + "(no exception)" : head + ex);
    }

    public static void Write(LogLevel level, string? text)
    {
        text ??= "";
        try
        {
            string line = Format(DateTime.Now, level, text);
            lock (_gate)
            {
                if (ConsoleEnabled)
                {
                    try { Console.Error.WriteLine(line); } catch { /* a closed console must not stop the game */ }
                }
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
    /// the previous run to wordsearch.prev.log. Returns false (and logs to the console) when the
    /// folder or file cannot be written.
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
                    File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(false));
                _filePath = path;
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
