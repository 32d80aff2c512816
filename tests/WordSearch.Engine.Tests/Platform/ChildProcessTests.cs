/*
 * Runs real Unix programs through ChildProcess.Run and checks the round trip: arguments and
 * environment going in, output, exit code and the timeout flag coming out. The tests need printf,
 * head, sh, printenv and sleep on the path.
 */
using System.Diagnostics;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Platform;

public class ChildProcessTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData("two words")]
    [InlineData("$HOME `id` $(id)")]
    [InlineData("\"quoted\" 'single' back\\slash")]
    [InlineData("; touch /nonexistent/x && echo y | cat")]
    [InlineData("中文 – ünïcödé")]
    [InlineData("")]
    public void Each_argument_reaches_the_program_as_it_stands(string argument)
    {
        // printf repeats its format for each argument left, so an empty argument gives
        // []\n[next]\n; if it were dropped on the way, the first line would be missing.
        var result = ChildProcess.Run("printf", ["[%s]\n", argument, "next"], Limit);
        Assert.Equal($"[{argument}]\n[next]\n", result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.False(result.TimedOut);
    }

    [Fact]
    public void The_exit_status_and_output_longer_than_a_pipe_holds_come_back()
    {
        // 300000 bytes overfill a pipe, so output has to be read while the program runs, or both
        // sides would wait for each other.
        var big = ChildProcess.Run("head", ["-c", "300000", "/dev/zero"], Limit);
        Assert.Equal(300000, big.Output.Length);
        Assert.Equal(0, big.ExitCode);

        // what goes to standard error is not mixed into the output
        var failed = ChildProcess.Run("sh", ["-c", "echo out; echo err >&2; exit 3"], Limit);
        Assert.Equal("out\n", failed.Output);
        Assert.Equal(3, failed.ExitCode);
    }

    [Fact]
    public void A_variable_set_in_this_process_reaches_the_program()
    {
        const string name = "WORDSEARCH_CHILD_PROCESS_PROBE";
        Environment.SetEnvironmentVariable(name, "value 1");
        try
        {
            Assert.Equal("value 1\n", ChildProcess.Run("printenv", [name], Limit).Output);
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Fact]
    public void A_program_past_its_time_is_killed_with_what_it_wrote_so_far()
    {
        var clock = Stopwatch.StartNew();
        // exec puts sleep in the shell's own process, so killing that one process also closes the
        // output pipe.
        var result = ChildProcess.Run("sh", ["-c", "echo started; exec sleep 30"], TimeSpan.FromMilliseconds(300));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        Assert.True(result.TimedOut);
        Assert.Equal(-1, result.ExitCode);
        Assert.Equal("started\n", result.Output);
    }

    [Fact]
    public void A_program_that_does_not_exist_is_an_error()
    {
        var e = Assert.Throws<IOException>(() => ChildProcess.Run("no-such-program-wordsearch", [], Limit));
        Assert.Contains("no-such-program-wordsearch", e.Message);
        // Program arguments end at the first NUL, so a\0b could not arrive whole.
        Assert.Throws<ArgumentException>(() => ChildProcess.Run("printf", ["a\0b"], Limit));
    }
}
