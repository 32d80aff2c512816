/*
 * Checks the static Log through its outlets: the file, the Logged event and the console. The
 * sandbox base class has already opened a log file under a fresh data folder and records each
 * event in Lines, so a test starts with an empty record and compares it with the file. Tests that
 * change static state, such as handlers or console settings, put it back in a finally block,
 * because it would otherwise leak into later tests.
 */
using System.Text.RegularExpressions;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

public class LogTests : EngineSandbox
{
    [Fact]
    public void Lines_reach_the_file_and_the_event_with_timestamp_and_level()
    {
        Log.Info("first");
        Log.Warning("second");
        Log.Error("third");

        Assert.Equal([(LogLevel.Info, "first"), (LogLevel.Warning, "second"), (LogLevel.Error, "third")], Lines);
        // Read while the file is still open: every line is flushed as it is written.
        var lines = File.ReadAllLines(Log.FilePath!);
        Assert.Equal(3, lines.Length);
        var shape = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) (.*)$");
        Assert.All(lines, l => Assert.Matches(shape, l));
        // The timestamp takes 23 characters and a space follows, so index 24 is where the level
        // starts. Levels are padded to five characters, which gives INFO and WARN two spaces
        // before the text.
        Assert.Equal(["INFO  first", "WARN  second", "ERROR third"], lines.Select(l => l[24..]));
    }

    [Fact]
    public void Reopening_keeps_the_files_of_the_last_five_runs_before()
    {
        string logs = Path.GetDirectoryName(Log.FilePath!)!;
        Log.Info("run 1");
        for (int run = 2; run <= 8; run++)
        {
            // Each Configure on the same folder reopens the log and so counts as a new run, moving
            // the earlier files back by one.
            AppPaths.Configure(DataDir);
            Log.Info("run " + run);
        }

        // the run that crashed (7) is still there after a restart or two
        Assert.EndsWith("run 8", Assert.Single(File.ReadAllLines(Path.Combine(logs, "wordsearch.log"))));
        Assert.EndsWith("run 7", Assert.Single(File.ReadAllLines(Path.Combine(logs, "wordsearch.prev.log"))));
        // With five runs kept, back goes from 2 to 5 and expects runs 6, 5, 4 and 3. Runs 1 and 2
        // have been dropped, which the file count below confirms.
        for (int back = 2; back <= Log.KeptEarlierRuns; back++)
            Assert.EndsWith("run " + (8 - back), Assert.Single(File.ReadAllLines(Path.Combine(logs, Log.EarlierFileName(back)))));
        Assert.Equal(1 + Log.KeptEarlierRuns, Directory.GetFiles(logs).Length);
    }

    /// <summary>
    /// Line breaks include U+2028 and U+0085, which some viewers treat as new lines although
    /// File.ReadAllLines does not. Printable text outside ASCII must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("update info: new words\n2026-12-25 08:00:00.000 ERROR forged", "update info: new words\\n2026-12-25 08:00:00.000 ERROR forged")]
    [InlineData("a\r\nb\tc\0d\u001be\u2028f\u0085g", "a\\r\\nb\\tc\\u0000d\\u001be\\u2028f\\u0085g")]
    [InlineData("plain text, 中文 and ünïcödé", "plain text, 中文 and ünïcödé")]
    public void Control_characters_in_logged_text_are_escaped_so_no_text_starts_a_line_of_its_own(string text, string logged)
    {
        Log.Warning("server says: " + text);

        Assert.Equal("server says: " + logged, Assert.Single(Lines).Text);
        var line = Assert.Single(File.ReadAllLines(Log.FilePath!));
        Assert.EndsWith("WARN  server says: " + logged, line);
    }

    [Fact]
    public void An_exception_message_from_outside_is_escaped_and_its_stack_continues_on_indented_lines()
    {
        // The exception is really thrown, not just constructed, because only a thrown one carries
        // a stack trace.
        try
        {
            throw new InvalidOperationException("outer", new FormatException("bad reply\n2026-12-25 08:00:00.000 INFO forged"));
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading\nthe reply");
        }
        var lines = File.ReadAllLines(Log.FilePath!);
        // Breaks inside the context and the messages appear as \\n, so the whole header stays on
        // one line, inner exception included. Only the stack may add real lines.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ERROR reading\\nthe reply: System.InvalidOperationException: outer ---> System.FormatException: bad reply\\n2026-12-25 08:00:00.000 INFO forged$", lines[0]);
        Assert.True(lines.Length > 1);
        // The indent is what lets a reader tell a stack line from a new entry, which starts with a
        // timestamp.
        Assert.All(lines.Skip(1), l => Assert.StartsWith("    ", l));
        Assert.Contains(lines, l => l.Contains(nameof(An_exception_message_from_outside_is_escaped_and_its_stack_continues_on_indented_lines), StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_is_logged_as_an_error_with_its_context_type_message_and_stack()
    {
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "loading the level");
        }
        var (level, text) = Assert.Single(Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("loading the level: System.InvalidOperationException: boom", text);
        Assert.Contains(nameof(An_exception_is_logged_as_an_error_with_its_context_type_message_and_stack), text);
    }

    [Fact]
    public void A_throwing_handler_or_a_lost_file_does_not_stop_logging()
    {
        // An exception from a subscriber must stay inside Log, or a plain Log.Info would throw at
        // its caller.
        Action<LogLevel, string> bad = (_, _) => throw new InvalidOperationException("handler");
        Log.Logged += bad;
        try
        {
            Log.Info("still fine");
            Directory.Delete(Path.GetDirectoryName(Log.FilePath!)!, recursive: true);
            Log.Info("after the folder went away");
            // A null text is logged as an empty string, the third entry expected below.
            Log.Write(LogLevel.Info, null);
        }
        finally
        {
            Log.Logged -= bad;
        }
        Assert.Equal(["still fine", "after the folder went away", ""], Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_leaves_the_console_only()
    {
        // A regular file stands where a parent folder is needed, so creating the folder fails
        // whatever the user's permissions.
        string blocker = Path.Combine(Root, "blocker");
        File.WriteAllText(blocker, "");
        Assert.False(Log.OpenFile(Path.Combine(blocker, "logs")));
        // The sandbox had a file open before this call, so a failed OpenFile must also leave that
        // one behind.
        Assert.Null(Log.FilePath);
        Assert.Contains("cannot write the log file", Assert.Single(LinesOf(LogLevel.Error)));
        Log.Info("console only");
    }

    [Fact]
    public void The_console_gets_warnings_and_errors_unless_verbose_and_the_file_every_line_since_the_start()
    {
        // With the file closed and early lines kept, Log holds what is written from here until
        // OpenFile, which must put it in the file ahead of newer lines.
        Log.CloseFile();
        Log.KeepEarlyLines();
        var console = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(console);
        Log.ConsoleEnabled = true;
        try
        {
            Log.Info("before the file");
            Log.Warning("a warning");
            // ConsoleLevel is the lowest level shown, so Info lets this one line through before
            // the level goes back up.
            Log.ConsoleLevel = LogLevel.Info; // --verbose
            Log.Info("verbose");
            Log.ConsoleLevel = LogLevel.Warning;
            Log.Error("an error");
            Assert.True(Log.OpenFile(Path.Combine(Root, "late")));
            Log.Info("after");
        }
        finally
        {
            Console.SetError(stderr);
            Log.ConsoleEnabled = false;
            Log.ConsoleLevel = LogLevel.Warning;
        }

        // "before the file" and "after" are missing here since both were Info lines logged while
        // the level was Warning. The file below has all five in order.
        Assert.Equal(["WARN  a warning", "INFO  verbose", "ERROR an error"],
            console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')[24..]));
        Assert.Equal(["INFO  before the file", "WARN  a warning", "INFO  verbose", "ERROR an error", "INFO  after"],
            File.ReadAllLines(Log.FilePath!).Select(l => l[24..]));
    }
}
