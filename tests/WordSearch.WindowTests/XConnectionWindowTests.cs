using System.Diagnostics;

namespace WordSearch.WindowTests;

/// <summary>
/// The X side going away under the game: another client destroying its window (xdotool
/// windowclose) or killing its connection (xkill). The game quits as a close does: saved, the
/// data folder released, one log line, status 0.
/// </summary>
public class XConnectionWindowTests
{
    private const string Title = "Word Search";

    [Theory]
    [InlineData("windowclose", "the window was destroyed by another X client: quitting")]
    [InlineData("xkill", "the connection to the X server was lost: quitting")]
    public void Losing_the_window_or_the_X_connection_quits_saved_with_status_0(string how, string line)
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        var win = s.X.FindWindow(Title);
        s.X.MoveTo(win, 300, 300);
        s.X.Xdo("windowfocus", win);
        // the level is finished on disk as its last word is let go
        ProgressWindowTests.PlayLevel1(s, game);

        if (how == "windowclose")
            s.X.Xdo("windowclose", win);
        else
            Run("xkill", "-display", s.Display.Display, "-id", win);

        int code = game.WaitForExit();
        Assert.True(code == 0, $"exit status {code}:\n{string.Join("\n", game.Lines.TakeLast(15))}");
        string log = File.ReadAllText(Path.Combine(s.DataDir, "logs", "wordsearch.log"));
        Assert.Single(log.Split('\n'), l => l.EndsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.False(File.Exists(Path.Combine(s.DataDir, "wordsearch.lock")), "the lock file is left behind");
        ProgressWindowTests.StartsOnLevel2(s, "--trace-input", "--size", "600x900");
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        Assert.True(p.WaitForExit(10_000), program + " hung");
    }
}
