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
        Assert.Equal(["INFO  first", "WARN  second", "ERROR third"], lines.Select(l => l[24..]));
    }

    [Fact]
    public void Reopening_keeps_the_previous_runs_file()
    {
        string logs = Path.GetDirectoryName(Log.FilePath!)!;
        Log.Info("run one");
        AppPaths.Configure(DataDir);
        Log.Info("run two");

        Assert.EndsWith("run one", Assert.Single(File.ReadAllLines(Path.Combine(logs, "wordsearch.prev.log"))));
        Assert.EndsWith("run two", Assert.Single(File.ReadAllLines(Path.Combine(logs, "wordsearch.log"))));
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
        Action<LogLevel, string> bad = (_, _) => throw new InvalidOperationException("handler");
        Log.Logged += bad;
        try
        {
            Log.Info("still fine");
            Directory.Delete(Path.GetDirectoryName(Log.FilePath!)!, recursive: true);
            Log.Info("after the folder went away");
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
        string blocker = Path.Combine(Root, "blocker");
        File.WriteAllText(blocker, "");
        Assert.False(Log.OpenFile(Path.Combine(blocker, "logs")));
        Assert.Null(Log.FilePath);
        Assert.Contains("cannot write the log file", Assert.Single(LinesOf(LogLevel.Error)));
        Log.Info("console only");
    }
}
