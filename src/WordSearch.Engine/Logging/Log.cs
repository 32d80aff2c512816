namespace WordSearch.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain-line logging (placeholder until the file logger lands).</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Logged;
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e, string? context = null) => Write(LogLevel.Error, $"{context}: {e}");
    private static void Write(LogLevel level, string text)
    {
        Console.Error.WriteLine($"[{level}] {text}");
        Logged?.Invoke(level, text);
    }
}
