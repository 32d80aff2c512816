/*
 * Compares ProcessClock with the Process class for this process, and feeds StartTicks sample lines
 * laid out like Linux's /proc stat.
 */
using System.Diagnostics;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Platform;

public class ProcessClockTests
{
    [Fact]
    public void The_time_since_start_is_the_one_the_process_class_reports()
    {
        using var self = Process.GetCurrentProcess();
        double expected = (DateTime.Now - self.StartTime).TotalMilliseconds;
        double? actual = ProcessClock.MillisecondsSinceStart();
        Assert.NotNull(actual);
        Assert.InRange(actual.Value, expected - 100, expected + 100);
    }

    /// <summary>
    /// The start time is the twentieth field after the last closing parenthesis, since a program
    /// name may itself hold spaces and parentheses, as in the second row. Too few fields give -1.
    /// </summary>
    [Theory]
    [InlineData("4242 (WordSearch) S 1 4242 4242 0 -1 4194560 1 0 0 0 5 2 0 0 20 0 48 0 987654 123 456", 987654)]
    [InlineData("7 (a) b (c) d) R 1 7 7 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 31 9 9", 31)]
    [InlineData("7 (short) R 1 7", -1)]
    [InlineData("no parenthesis", -1)]
    public void The_start_field_is_counted_from_the_end_of_the_program_name(string stat, long ticks)
    {
        Assert.Equal(ticks, ProcessClock.StartTicks(stat));
    }
}
