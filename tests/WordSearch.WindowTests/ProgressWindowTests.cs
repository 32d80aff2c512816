using System.Globalization;

namespace WordSearch.WindowTests;

/// <summary>
/// The game in its real window, played with the mouse through xdotool, and its data folder: a
/// kill right after a level keeps the level, and a second game on the same folder is refused.
/// The game's --trace-input writes the cells of each board once it has settled and the level
/// the player is on.
/// </summary>
public class ProgressWindowTests
{
    private const string Title = "Word Search";
    private const int H = 900;

    internal sealed record Board(int Level, Dictionary<(int R, int C), (int X, int Y)> Cells, List<(string Word, int R1, int C1, int R2, int C2)> Words, (int X, int Y) Centre);

    // Reads the board reported before "grid ready <level>".
    internal static Board ReadBoard(GameProcess game, int level)
    {
        game.WaitForLine(l => l == "grid ready " + level.ToString(CultureInfo.InvariantCulture), $"the board of level {level}");
        var lines = game.Lines;
        int end = lines.IndexOf("grid ready " + level.ToString(CultureInfo.InvariantCulture));
        int start = lines.FindLastIndex(end, l => !l.StartsWith("grid ", StringComparison.Ordinal)) + 1;
        var cells = new Dictionary<(int, int), (int, int)>();
        var words = new List<(string, int, int, int, int)>();
        (int, int) centre = default;
        foreach (var line in lines.Skip(start).Take(end - start))
        {
            var f = line.Split(' ');
            int N(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            switch (f[1])
            {
                case "cell": cells[(N(2), N(3))] = (N(4), N(5)); break;
                case "word": words.Add((f[2], N(3), N(4), N(5), N(6))); break;
                case "centre": centre = (N(2), N(3)); break;
            }
        }
        Assert.NotEmpty(words);
        return new Board(level, cells, words, centre);
    }

    // A press on the first letter, a drag through the line and a release on the last.
    internal static void DragWord(WindowSession s, string win, Board board, (string Word, int R1, int C1, int R2, int C2) w)
    {
        var (x1, y1) = board.Cells[(w.R1, w.C1)];
        var (x2, y2) = board.Cells[(w.R2, w.C2)];
        s.X.MoveTo(win, x1, H - 1 - y1);
        Thread.Sleep(60);
        s.X.Drag(win, (x1, H - 1 - y1), (x2, H - 1 - y2), steps: 6, stepMs: 30, holdMs: 60);
        Thread.Sleep(150);
    }

    private static string FirstProgress(GameProcess game) =>
        game.WaitForLine(l => l.StartsWith("progress level ", StringComparison.Ordinal), "the level it starts on");

    /// <summary>Focuses the game's window and finds every word of level 1 with the mouse, up to the move to level 2; returns the window and the board.</summary>
    internal static (string Win, Board Board) PlayLevel1(WindowSession s, GameProcess game)
    {
        var win = s.X.FindWindow(Title);
        s.X.Xdo("windowfocus", win);
        var board = ReadBoard(game, 1);
        foreach (var word in board.Words) DragWord(s, win, board, word);
        game.WaitForLine(l => l == "progress level 2", "the move to level 2 after the last word");
        return (win, board);
    }

    /// <summary>Starts the game again with <paramref name="args"/>: it starts on level 2, and closing its window ends it cleanly.</summary>
    internal static void StartsOnLevel2(WindowSession s, params string[] args)
    {
        var game = s.Start(args);
        game.WaitReady();
        Assert.Equal("progress level 2", FirstProgress(game));
        s.X.RequestClose(s.X.FindWindow(Title));
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void Level_1_played_with_the_mouse_then_on_to_level_2_and_killed_restarts_on_level_2()
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        Assert.Equal("progress level 1", FirstProgress(game));
        // a new player lands in level 1
        var (win, board) = PlayLevel1(s, game);

        // tap on until the next board is there
        var deadline = DateTime.UtcNow + GameProcess.Timeout;
        while (!game.Lines.Contains("grid ready 2") && DateTime.UtcNow < deadline)
        {
            s.X.MoveTo(win, board.Centre.X, H - 1 - board.Centre.Y);
            s.X.Xdo("click", "1");
            Thread.Sleep(400);
        }
        ReadBoard(game, 2);

        game.Kill();
        Assert.True(game.HasExited);

        StartsOnLevel2(s, "--trace-input", "--size", "600x900");
    }

    [Fact]
    public void Closing_the_terminal_saves_and_exits_and_prefs_db_alone_then_holds_the_progress()
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        PlayLevel1(s, game);

        // the terminal that started the game goes away: SIGHUP
        using (var hup = System.Diagnostics.Process.Start("kill", ["-HUP", game.Id.ToString(CultureInfo.InvariantCulture)])) hup.WaitForExit();
        Assert.Equal(0, game.WaitForExit());

        // a player who backs up only prefs.db has everything
        string prefs = Path.Combine(s.DataDir, "prefs.db");
        Assert.False(File.Exists(prefs + "-wal") && new FileInfo(prefs + "-wal").Length > 0, "the write-ahead log still holds data after the exit");
        string copyDir = Path.Combine(s.DataDir, "copy");
        Directory.CreateDirectory(copyDir);
        File.Copy(prefs, Path.Combine(copyDir, "prefs.db"));
        StartsOnLevel2(s, "--trace-input", "--size", "600x900", "--data-dir", copyDir);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_with_a_message_and_the_first_plays_on_untouched()
    {
        using var s = new WindowSession();
        var first = s.Start("--trace-input", "--size", "600x900");
        first.WaitReady();
        ReadBoard(first, 1);
        var firstWin = s.X.FindWindow(Title);
        string log = Path.Combine(s.DataDir, "logs", "wordsearch.log");
        string prevLog = Path.Combine(s.DataDir, "logs", "wordsearch.prev.log");
        string firstLine = File.ReadLines(log).First();
        var names = Entries(s.DataDir);
        string? prevBefore = File.Exists(prevLog) ? File.ReadAllText(prevLog) : null;

        var second = s.Start("--trace-input");
        string refusal = second.WaitForLine(l => l.StartsWith("wordsearch: ", StringComparison.Ordinal), "its refusal on standard error");
        Assert.Contains(s.DataDir, refusal);
        Assert.Contains("in use", refusal);
        var messageWin = s.X.FindWindow("Word Search is already running");
        second.WaitReady();
        s.X.RequestClose(messageWin);
        Assert.Equal(3, second.WaitForExit());
        Assert.DoesNotContain(second.Lines, l => l.StartsWith("progress ", StringComparison.Ordinal));

        // the same refusal, pictured
        string png = Path.Combine(Path.GetTempPath(), "ws-busy-" + Guid.NewGuid().ToString("N") + ".png");
        var pictured = s.Start("--screenshot", png, "--frames", "3");
        Assert.Equal(3, pictured.WaitForExit());
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.Equal((520, 240), (image.Width, image.Height));
            Assert.True(image.Data.Distinct().Count() > 8, "the message window is blank");
        }
        finally
        {
            File.Delete(png);
        }

        // nothing of the folder was touched: same files, the log neither rotated nor restarted
        Assert.False(first.HasExited);
        Assert.Equal(names, Entries(s.DataDir));
        Assert.Equal(firstLine, File.ReadLines(log).First());
        Assert.Equal(prevBefore, File.Exists(prevLog) ? File.ReadAllText(prevLog) : null);
        Assert.DoesNotContain(File.ReadAllLines(log), l => l.Contains("ws-", StringComparison.Ordinal) && l.Contains("in use", StringComparison.Ordinal));

        // and the first game plays on (the message window had the focus: give it back first)
        s.X.Xdo("windowfocus", firstWin);
        var deadline = DateTime.UtcNow + GameProcess.Timeout;
        for (int x = 200; !first.Lines.Contains($"input move {x - 1} 699") && DateTime.UtcNow < deadline; x++)
        {
            s.X.MoveTo(firstWin, x, 200);
            Thread.Sleep(100);
        }
        first.WaitForLine(l => l.StartsWith("input move ", StringComparison.Ordinal) && l.EndsWith(" 699", StringComparison.Ordinal), "a move in the first game");
        s.X.RequestClose(firstWin);
        Assert.Equal(0, first.WaitForExit());
    }

    private static List<string> Entries(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
}
