using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace WordSearch.Engine;

/// <summary>
/// Runs a short-lived helper program through <see cref="Process"/> and reads what it writes to
/// its standard output. The program gets its arguments as a list (no shell, so no argument is
/// ever parsed or expanded); its standard input is closed at once and its standard error read
/// and dropped, so nothing of it reaches the game's terminal.
/// </summary>
public static class ChildProcess
{
    /// <summary>What a finished (or stopped) run gave.</summary>
    /// <param name="Output">Everything the program wrote to its standard output, as UTF-8 text.</param>
    /// <param name="ExitCode">Its exit status, or -1 when it was killed past its time.</param>
    /// <param name="TimedOut">True when it ran past the time limit and was killed.</param>
    public readonly record struct Result(string Output, int ExitCode, bool TimedOut);

    /// <summary>
    /// Starts <paramref name="program"/> (looked up on PATH when it has no slash) with
    /// <paramref name="arguments"/>, reads its output to the end and waits for it; a program still
    /// running after <paramref name="timeout"/> is killed and what it wrote so far is returned.
    /// Throws <see cref="IOException"/> when it cannot be started (not installed, for one) and
    /// <see cref="ArgumentException"/> for an argument holding a NUL character (no program could
    /// receive it).
    /// </summary>
    public static Result Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        ArgumentNullException.ThrowIfNull(arguments);
        if (program.Contains('\0') || arguments.Any(a => a is null || a.Contains('\0')))
            throw new ArgumentException("a program's name and arguments cannot hold a NUL character", nameof(arguments));

        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);

        using var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch (Win32Exception e)
        {
            throw new IOException($"cannot start {program}: {e.Message}", e);
        }
        process.StandardInput.Close();
        var output = new MemoryStream();
        var reading = ReadAll(process.StandardOutput.BaseStream, output);
        var draining = process.StandardError.BaseStream.CopyToAsync(Stream.Null);

        bool timedOut = !process.WaitForExit(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout);
        if (timedOut)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // it ended between the wait and the kill
            }
            process.WaitForExit();
        }
        // The streams end when the last writer closes them; a grandchild left holding them is not
        // waited for long.
        Task.WaitAll([reading.ContinueWith(_ => { }), draining.ContinueWith(_ => { })], TimeSpan.FromSeconds(1));
        string text;
        lock (output)
            text = Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        return new Result(text, timedOut ? -1 : process.ExitCode, timedOut);
    }

    // Each read is appended under the stream's lock, so what was read so far can be taken while
    // a stray writer still holds the pipe.
    private static async Task ReadAll(Stream source, MemoryStream into)
    {
        byte[] buffer = new byte[16 * 1024];
        int n;
        while ((n = await source.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            lock (into)
                into.Write(buffer, 0, n);
        }
    }
}
