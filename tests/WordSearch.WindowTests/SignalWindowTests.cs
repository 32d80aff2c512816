using System.Diagnostics;

namespace WordSearch.WindowTests;

/// <summary>
/// The quit signals (the terminal closing, a session's SIGTERM, Ctrl+C) at the awkward moments of
/// a game: the game always quits saved with status 0, whatever is on screen, and logs the signal;
/// started under nohup it keeps running when its terminal goes.
/// </summary>
public class SignalWindowTests
{
    private const string Title = "Word Search";
    private static readonly (int X, int Y) FreeBonusButton = (515, 798);

    public static TheoryData<string, string> Moments => new()
    {
        { "completion", "HUP" },
        { "completion", "TERM" },
        { "completion", "INT" },
        { "pause dialog", "HUP" },
        { "pause dialog", "INT" },
        { "rewarded video", "TERM" },
        { "rewarded video", "HUP" },
        { "minimised", "INT" },
        { "minimised", "HUP" },
        { "unfocused", "TERM" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_quit_signal_ends_the_game_saved_whatever_is_on_screen(string moment, string signal)
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        var win = s.X.FindWindow(Title);
        s.X.MoveTo(win, 300, 300);
        s.X.Xdo("windowfocus", win);
        switch (moment)
        {
            case "completion":
                // the last word's feedback and the completion screen are still animating
                ProgressWindowTests.PlayLevel1(s, game);
                break;
            case "pause dialog":
                s.X.Xdo("key", "Escape");
                WaitForLog(s, "back key: GameBoard");
                break;
            case "rewarded video":
                WaitForLog(s, "video and interstitial ready");
                s.X.MoveTo(win, FreeBonusButton.X, FreeBonusButton.Y);
                Thread.Sleep(80);
                s.X.Xdo("click", "1");
                WaitForLog(s, "video \"hallBoard_freeDiamond\" on screen");
                break;
            case "minimised":
                // no window manager on the test display: unmapping is what iconifying does to a window
                s.X.Xdo("windowunmap", win);
                WaitForLog(s, "window inactive: pausing");
                break;
            case "unfocused":
                s.X.Xdo("windowfocus", s.X.RootWindow());
                WaitForLog(s, "window inactive: pausing");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(moment), moment, null);
        }

        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit());
        string log = ReadLog(s);
        Assert.Contains($"SIG{signal} received: quitting", log);
        Assert.DoesNotContain(" ERROR ", log);
        // the data folder is released and what was played is kept
        Assert.False(File.Exists(Path.Combine(s.DataDir, "prefs.db-wal")) && new FileInfo(Path.Combine(s.DataDir, "prefs.db-wal")).Length > 0,
            "the write-ahead log still holds data after the exit");
        if (moment == "completion") ProgressWindowTests.StartsOnLevel2(s, "--trace-input", "--size", "600x900");
    }

    [Fact]
    public void Started_under_nohup_the_game_outlives_its_terminal_and_still_quits_on_SIGTERM()
    {
        using var s = new WindowSession();
        var game = s.StartIgnoring("HUP", "--trace-input", "--size", "600x900");
        game.WaitReady();
        WaitForLog(s, "started with SIGHUP ignored by the parent process");

        game.Signal("HUP");
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        string log = ReadLog(s);
        Assert.Contains("SIGTERM received: quitting", log);
        Assert.DoesNotContain("SIGHUP received", log);
    }

    private static string LogPath(WindowSession s) => Path.Combine(s.DataDir, "logs", "wordsearch.log");

    internal static string ReadLog(WindowSession s)
    {
        using var stream = new FileStream(LogPath(s), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Waits for a text in the game's log file (which holds every line, whatever reaches the terminal).</summary>
    internal static void WaitForLog(WindowSession s, string text)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < GameProcess.Timeout)
        {
            if (File.Exists(LogPath(s)) && ReadLog(s).Contains(text, StringComparison.Ordinal)) return;
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"the log never held \"{text}\":\n{(File.Exists(LogPath(s)) ? ReadLog(s) : "(no log)")}");
    }
}
