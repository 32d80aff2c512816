using System.Globalization;
using System.Text;

namespace Game.Cli;

/// <summary>
/// The tools' reading of their input: at most a set number of bytes, counted as they are read
/// (a pipe, a device such as /dev/zero or a FIFO reports no length, or a wrong one), and within
/// <see cref="ReadSeconds"/> for a named file (a FIFO that no one writes to never opens). Every
/// failure is one line naming the tool and the input.
/// </summary>
internal static class BoundedInput
{
    /// <summary>Seconds a named input may take to open and be read to its end.</summary>
    public const int ReadSeconds = 3;

    /// <summary>How a file name reads in a message; standard input for null or "-".</summary>
    public static string NameOf(string? path) => path is null or "-" ? "standard input" : path;

    /// <summary>
    /// The bytes of the file at <paramref name="path"/>, at most <paramref name="limit"/>. False
    /// with the error line ("TOOL: …") when it is missing, a folder, larger, unreadable or slow.
    /// </summary>
    public static bool TryReadFile(string tool, string path, int limit, out byte[] bytes, out string? error)
    {
        bytes = [];
        if (Directory.Exists(path))
        {
            error = $"{tool}: {path} is a folder";
            return false;
        }
        var read = Task.Run(() => ReadAtMost(path, limit));
        try
        {
            if (!read.Wait(TimeSpan.FromSeconds(ReadSeconds)))
            {
                // the worker stays blocked in the system's open or read; the tool ends without it
                error = string.Format(CultureInfo.InvariantCulture, "{0}: {1}: nothing to read within {2} s", tool, path, ReadSeconds);
                return false;
            }
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            error = inner switch
            {
                FileNotFoundException or DirectoryNotFoundException => $"{tool}: file not found: {path}",
                UnauthorizedAccessException => $"{tool}: {path}: permission denied",
                IOException or ArgumentException or NotSupportedException => $"{tool}: cannot read {path}: {inner.Message}",
                _ => throw inner,
            };
            return false;
        }
        if (read.Result is not { } result)
        {
            error = string.Format(CultureInfo.InvariantCulture, "{0}: {1} is larger than {2} bytes", tool, path, limit);
            return false;
        }
        bytes = result;
        error = null;
        return true;
    }

    /// <summary>
    /// The text of <paramref name="path"/> (UTF-8, a byte-order mark dropped), or of
    /// <paramref name="stdin"/> for null or "-", at most <paramref name="limit"/> bytes (characters
    /// from standard input). False with the error line when it cannot be had.
    /// </summary>
    public static bool TryReadText(string tool, string? path, TextReader stdin, int limit, out string text, out string? error)
    {
        text = "";
        if (path is null or "-")
        {
            var buffer = new StringBuilder();
            var chunk = new char[8192];
            int n;
            while ((n = stdin.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Append(chunk, 0, n);
                if (buffer.Length > limit)
                {
                    error = string.Format(CultureInfo.InvariantCulture, "{0}: standard input is larger than {1} characters", tool, limit);
                    return false;
                }
            }
            text = buffer.ToString();
        }
        else
        {
            if (!TryReadFile(tool, path, limit, out byte[] bytes, out error))
                return false;
            text = new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes);
        }
        if (text.StartsWith('\uFEFF'))
            text = text[1..];
        error = null;
        return true;
    }

    /// <summary>"line L, column C" of a character offset in <paramref name="text"/> (both counted from 1).</summary>
    public static string Where(string text, int offset)
    {
        offset = Math.Clamp(offset, 0, text.Length);
        int line = 1, lineStart = 0;
        for (int i = 0; i < offset; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return string.Format(CultureInfo.InvariantCulture, "line {0}, column {1}", line, offset - lineStart + 1);
    }

    // The bytes of the file, or null when there are more than limit.
    private static byte[]? ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit)
                return null;
        }
        return buffer.ToArray();
    }
}
