using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using WordSearch.Engine;

namespace WordSearch.WindowTests;

/// <summary>
/// The desktop side of the platform in the real game window, driven from outside: the back key
/// through the screens (pause dialog, the quit question), the advertisement stand-in (a rewarded
/// video closed early and watched), the leaderboard dialog, sharing to the system clipboard, and a
/// fresh start that contacts nothing. Positions are those of the default 600 x 900 window, where
/// the 1080 x 1920 design canvas is scaled by 900 / 1920 around the window's centre.
/// </summary>
public class PlatformWindowTests
{
    private const string Title = "Word Search";
    private const float Scale = 900f / 1920f;

    // The main menu's round buttons (leaderboard, share) and the play screen's free-bonus button, in window pixels.
    // A point of the play screen's background: beside the pause button, above the board's card.
    private static readonly (int X, int Y) Background = (160, 50);

    internal static readonly (int X, int Y) RankButton = (208, 692), ShareButton = (391, 692), FreeBonusButton = (515, 798);

    // The advertisement card (1320 design units high): its big button 70 below 1120 from the top, its
    // close button 84 in and 80 down from the top right corner of the 880 wide card.
    private static readonly (int X, int Y) MainButton = Window(new Vector2(0, 660 - 1120 - 70)), CloseButton = Window(new Vector2(440 - 84, 660 - 80));

    private static readonly Dictionary<string, string> MenuOnly = new() { ["WORDSEARCH_DEV_HALL"] = "menu" };

    /// <summary>A design point (from the canvas centre, y up) as a window point (from the top left).</summary>
    private static (int X, int Y) Window(Vector2 design) => ((int)MathF.Round(300 + design.X * Scale), (int)MathF.Round(450 - design.Y * Scale));

    /// <summary>Closing the window ends the game with exit code 0, and it logged no error.</summary>
    private static void ClosesCleanly(WindowSession s, string win, GameProcess game)
    {
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_dialog_and_the_game_keeps_running()
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input");
        game.WaitReady();
        var win = Focus(s, game);

        // A new player is in level 1: the back key opens the pause dialog, as the pause button does.
        Key(s, "Escape");
        game.WaitForLine(l => l.EndsWith("back key: GameBoard", StringComparison.Ordinal), "the play screen taking the back key");
        var paused = Screenshot(s, game);
        // The mouse's back button (X button 8) is the back key too.
        s.X.Xdo("click", "8");
        game.WaitForLine(l => l.EndsWith("back key: CloseBtn of PauseDialog", StringComparison.Ordinal), "the pause dialog closing through its close button");
        var playing = Screenshot(s, game);

        // The dialog dims the screen around its white card; once closed the play screen is back undimmed.
        Assert.True(Luma(At(paused, Background.X, Background.Y)) < Luma(At(playing, Background.X, Background.Y)) - 0.2f, $"dimmed {At(paused, Background.X, Background.Y)} vs {At(playing, Background.X, Background.Y)}");
        Assert.Equal(Color.White.ToBytes(), At(paused, 116, 450).ToBytes()); // the card beside its rows
        Assert.True(Luma(At(playing, Background.X, Background.Y)) > 0.8f, $"the play screen's background after closing: {At(playing, Background.X, Background.Y)}");
        // The game runs on: frames are still drawn and the window still answers.
        Screenshot(s, game);
        Assert.False(game.HasExited, "the back key must not quit while playing");
        ClosesCleanly(s, win, game);
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_to_quit_No_keeps_playing_and_Yes_quits()
    {
        using var s = new WindowSession();
        var game = s.Start(MenuOnly, "--scene", "dev-hall", "--trace-input");
        game.WaitReady();
        var win = Focus(s, game);

        Key(s, "Escape");
        game.WaitForLine(l => l.EndsWith("back key: HallBoard", StringComparison.Ordinal), "the main menu asking");
        var asked = Screenshot(s, game);
        Assert.Equal(Color.White.ToBytes(), At(asked, 110, 470).ToBytes());   // the question's card
        Assert.True(Luma(At(asked, 60, 800)) < 0.6f, $"the menu is dimmed under the question: {At(asked, 60, 800)}");

        // No: the question goes, the game goes on.
        Click(s, win, 208, 539);
        game.WaitForLine(l => l.StartsWith("input up 0 208 ", StringComparison.Ordinal), "the press on No");
        var menu = Screenshot(s, game);
        Assert.True(Luma(At(menu, 60, 800)) > 0.8f, $"the menu after No: {At(menu, 60, 800)}");
        Assert.False(game.HasExited, "No must keep the game running");

        // Asked again, the back key answers as No does.
        Key(s, "Escape");
        WaitForCount(game, "back key: HallBoard", 2);
        Key(s, "Escape");
        game.WaitForLine(l => l.EndsWith("back key: NoBtn of QuitDialog", StringComparison.Ordinal), "the back key answering No");
        Assert.False(game.HasExited);

        // Yes quits, saving as closing the window does.
        Key(s, "Escape");
        WaitForCount(game, "back key: HallBoard", 3);
        Thread.Sleep(300);
        Click(s, win, 392, 539);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.Contains("quit asked by the player", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_video_closed_early_grants_nothing_and_one_watched_to_the_end_grants()
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input");
        game.WaitReady();
        var win = Focus(s, game);
        game.WaitForLine(l => l.Contains("video and interstitial ready", StringComparison.Ordinal), "the stand-in's first video");

        // Closed early: skipped while the countdown runs.
        Click(s, win, FreeBonusButton.X, FreeBonusButton.Y);
        game.WaitForLine(l => l.Contains("video \"hallBoard_freeDiamond\" on screen", StringComparison.Ordinal), "the video on screen");
        var counting = Screenshot(s, game);
        Assert.Equal(Color.White.ToBytes(), At(counting, 108, 450).ToBytes());                        // the card
        Assert.True(Luma(At(counting, 40, 450)) < 0.3f, $"the window around the card is dark: {At(counting, 40, 450)}");
        Assert.True(Luma(At(counting, CloseButton.X, CloseButton.Y)) < 0.99f, "the countdown, not yet the close button");
        Click(s, win, MainButton.X, MainButton.Y);
        game.WaitForLine(l => l.Contains("[RewardedVideo] hallBoard_freeDiamond: no reward", StringComparison.Ordinal), "no reward for a skipped video");
        Assert.Contains(game.Lines, l => l.Contains("video \"hallBoard_freeDiamond\" closed early", StringComparison.Ordinal));

        // Watched: the countdown runs out, the close button comes, the reward is collected.
        Thread.Sleep(2500); // the stand-in loads its next video
        Click(s, win, FreeBonusButton.X, FreeBonusButton.Y);
        WaitForCount(game, "video \"hallBoard_freeDiamond\" on screen", 2);
        Thread.Sleep(5500); // the packaged video runs 5 s
        var done = Screenshot(s, game);
        Assert.Equal(Color.FromHex("#EDF1FF").ToBytes(), At(done, CloseButton.X - 16, CloseButton.Y).ToBytes());
        Click(s, win, MainButton.X, MainButton.Y);
        game.WaitForLine(l => l.Contains("[RewardedVideo] hallBoard_freeDiamond: reward granted", StringComparison.Ordinal), "the reward of a watched video");
        Assert.Contains(game.Lines, l => l.Contains("video \"hallBoard_freeDiamond\" watched", StringComparison.Ordinal));
        var after = Screenshot(s, game);
        Assert.True(Luma(At(after, Background.X, Background.Y)) > 0.8f, "the advertisement is gone");
        ClosesCleanly(s, win, game);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_dialog_of_the_best_result_kept_on_this_computer()
    {
        using var s = new WindowSession();
        // What the platform side kept from earlier games.
        Directory.CreateDirectory(Path.Combine(s.DataDir, "native"));
        File.WriteAllText(Path.Combine(s.DataDir, "native", "leaderboard.json"),
            "{\"MaxLevel\":{\"last\":\"11\",\"count\":11,\"best\":11,\"bestTime\":1798160000000}}");
        var game = s.Start(MenuOnly, "--scene", "dev-hall", "--trace-input");
        game.WaitReady();
        var win = Focus(s, game);

        Click(s, win, RankButton.X, RankButton.Y);
        game.WaitForLine(l => l.Contains("LeaderboardDialog: best 11", StringComparison.Ordinal), "the leaderboard dialog with the kept best");
        var shot = Screenshot(s, game);
        Assert.Equal(Color.White.ToBytes(), At(shot, 110, 600).ToBytes()); // the dialog's card
        Key(s, "Escape");
        game.WaitForLine(l => l.EndsWith("back key: CloseBtn of LeaderboardDialog", StringComparison.Ordinal), "the back key closing it");
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void Share_puts_the_text_on_the_system_clipboard_and_Ctrl_Q_quits_saving()
    {
        using var s = new WindowSession();
        var xclip = Tools.Require("xclip", "xclip");
        var game = s.Start(MenuOnly, "--scene", "dev-hall", "--trace-input");
        game.WaitReady();
        var win = Focus(s, game);

        Click(s, win, ShareButton.X, ShareButton.Y);
        game.WaitForLine(l => l.Contains("copied to the clipboard", StringComparison.Ordinal), "the share going to the clipboard");
        // Read back while the game still owns the selection.
        Assert.Equal("Word Search is awesome, let's play together.", Run(xclip, s.Display.Display, "-o", "-selection", "clipboard"));

        // Ctrl+Q quits at once, and the game is saved on the way out.
        int saves = game.Lines.Count(l => l.Contains("\"current_level\"", StringComparison.Ordinal));
        s.X.Xdo("key", "ctrl+q");
        Assert.Equal(0, game.WaitForExit());
        Assert.True(game.Lines.Count(l => l.Contains("\"current_level\"", StringComparison.Ordinal)) > saves, "no save record written on the way out");
    }

    [Fact]
    public async Task A_fresh_start_with_the_shipped_configuration_logs_no_error_and_opens_no_connection()
    {
        using var s = new WindowSession();
        // The old packaged configuration sent every service to port 80 of this machine. Other
        // programs on the machine may connect there too: only the game's own sockets count.
        TcpListener? listener = null;
        try
        {
            listener = new TcpListener(IPAddress.Loopback, 80);
            listener.Start();
        }
        catch (SocketException)
        {
            listener = null; // not allowed here (no privilege, or the port is taken): the socket scan below still runs
        }
        var fromGame = new List<string>();
        GameProcess? game = null;
        using var stop = new CancellationTokenSource();
        var accepting = listener == null ? Task.CompletedTask : Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (OperationCanceledException) { return; }
                catch (SocketException) { return; }
                using (client)
                {
                    int port = ((IPEndPoint)client.Client.RemoteEndPoint!).Port;
                    if (game != null && TcpSocketsOf(game.Id).Any(l => LocalPort(l) == port))
                        lock (fromGame) fromGame.Add($"connection from the game's port {port}");
                }
            }
        });
        try
        {
            game = s.Start("--trace-input");
            var tcp = new List<string>();
            var deadline = DateTime.UtcNow.AddSeconds(6);
            while (DateTime.UtcNow < deadline && !game.HasExited)
            {
                tcp.AddRange(TcpSocketsOf(game.Id));
                Thread.Sleep(20);
            }
            game.WaitReady();
            Assert.Empty(tcp);
            lock (fromGame) Assert.Empty(fromGame);
            Assert.Contains(game.Lines, l => l.Contains("no update service configured", StringComparison.Ordinal));
            ClosesCleanly(s, s.X.FindWindow(Title), game);
        }
        finally
        {
            stop.Cancel();
            listener?.Stop();
            await accepting.WaitAsync(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>The local port of a /proc/net/tcp line ("sl local_address:port ...", hexadecimal).</summary>
    private static int LocalPort(string line)
    {
        var local = line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        return int.Parse(local[(local.LastIndexOf(':') + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    // ---- helpers ----

    internal static string Focus(WindowSession s, GameProcess game)
    {
        var win = s.X.FindWindow(Title);
        s.X.MoveTo(win, 300, 300);
        s.X.Xdo("windowfocus", win);
        Thread.Sleep(400);
        // The window may see a late focus change of its own start; it must end up focused.
        if (game.Lines.LastOrDefault(l => l.Contains("window inactive", StringComparison.Ordinal) || l.Contains("window active", StringComparison.Ordinal)) is { } last
            && last.Contains("inactive", StringComparison.Ordinal))
        {
            s.X.Xdo("windowfocus", win);
            game.WaitForLine(l => l.Contains("window active: resuming", StringComparison.Ordinal), "the window getting the focus");
        }
        return win;
    }

    internal static void Key(WindowSession s, string key)
    {
        s.X.Xdo("key", key);
        Thread.Sleep(150);
    }

    internal static void Click(WindowSession s, string win, int x, int y)
    {
        s.X.MoveTo(win, x, y);
        Thread.Sleep(80);
        s.X.Xdo("click", "1");
        Thread.Sleep(150);
    }

    /// <summary>Saves the frame on screen with F12 and loads it.</summary>
    internal static Shot Screenshot(WindowSession s, GameProcess game)
    {
        int before = game.Lines.Count(l => l.Contains("screenshot saved to ", StringComparison.Ordinal));
        Thread.Sleep(400); // let tweens (dialog pop-in, fades) finish
        s.X.Xdo("key", "F12");
        var line = game.WaitForLine(l => l.Contains("screenshot saved to ", StringComparison.Ordinal) && game.Lines.Count(x => x.Contains("screenshot saved to ", StringComparison.Ordinal)) > before, "a screenshot");
        var saved = game.Lines.Last(l => l.Contains("screenshot saved to ", StringComparison.Ordinal));
        return Shot.Load(saved[(saved.IndexOf("screenshot saved to ", StringComparison.Ordinal) + "screenshot saved to ".Length)..]);
    }

    internal static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>A pixel of a screenshot by window position (from the top left).</summary>
    internal static Color At(Shot shot, int x, int y) => shot.At(new Vector2(x, shot.Height - 1 - y));

    internal static void WaitForCount(GameProcess game, string text, int count) =>
        game.WaitForLine(_ => game.Lines.Count(l => l.Contains(text, StringComparison.Ordinal)) >= count, $"{count} lines with '{text}'");

    /// <summary>The TCP sockets (IPv4 and IPv6) the process holds open now.</summary>
    private static IEnumerable<string> TcpSocketsOf(int pid)
    {
        var inodes = new HashSet<string>();
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{pid}/fd"))
            {
                var target = new FileInfo(fd).LinkTarget;
                if (target != null && target.StartsWith("socket:[", StringComparison.Ordinal)) inodes.Add(target[8..^1]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break; // the process is gone
        }
        if (inodes.Count == 0) yield break;
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            if (!File.Exists(table)) continue;
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var cols = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (cols.Length > 9 && inodes.Contains(cols[9])) yield return line.Trim();
            }
        }
    }

    private static string Run(string exe, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); throw new Xunit.Sdk.XunitException($"{exe} hung"); }
        return output.Result;
    }
}
