using System.Globalization;
using System.Numerics;
using WordSearch.Engine;
using static WordSearch.WindowTests.PlatformWindowTests;

namespace WordSearch.WindowTests;

/// <summary>
/// Play made for the desktop, in the real window: a board left by a kill or by Ctrl+Q comes back
/// as it was (its board logged with the found words), the mouse moving over a board is not idle
/// time, F1 opens How to Play, and a wide window puts the word list beside a board whose letters
/// are measured in the screenshot.
/// </summary>
public class DesktopPlayWindowTests
{
    private const int H = 900;

    // The main menu's play button in the 600 x 900 window (the menu column's first button).
    private static readonly (int X, int Y) PlayButton = (300, 382);

    private sealed record Board(Dictionary<(int R, int C), (int X, int Y)> Cells, List<(string Word, int R1, int C1, int R2, int C2)> Words);

    private static Board ReadBoard(GameProcess game, int readyCount)
    {
        WaitForCount(game, "grid ready 1", readyCount);
        var lines = game.Lines;
        int end = -1, seen = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i] == "grid ready 1" && ++seen == readyCount) { end = i; break; }
        int start = lines.FindLastIndex(end, l => !l.StartsWith("grid ", StringComparison.Ordinal)) + 1;
        var cells = new Dictionary<(int, int), (int, int)>();
        var words = new List<(string, int, int, int, int)>();
        foreach (var line in lines.Skip(start).Take(end - start))
        {
            var f = line.Split(' ');
            int N(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            if (f[1] == "cell") cells[(N(2), N(3))] = (N(4), N(5));
            else if (f[1] == "word") words.Add((f[2], N(3), N(4), N(5), N(6)));
        }
        return new Board(cells, words);
    }

    // Keyboard play: the arrows take the cursor to the word's first letter, Space presses, the
    // arrows stretch the line to its last letter, Space lets go.
    private static void KeyWord(WindowSession s, Board board, (string Word, int R1, int C1, int R2, int C2) w)
    {
        int rows = board.Cells.Keys.Max(k => k.R) + 1, cols = board.Cells.Keys.Max(k => k.C) + 1;
        void Press(string key, int times) { for (int i = 0; i < times; i++) PlatformWindowTests.Key(s, key); }
        Press("Up", 1); // the first key shows the cursor
        Press("Up", rows);
        Press("Left", cols);
        Press("Down", w.R1);
        Press("Right", w.C1);
        Press("space", 1);
        Press(w.R2 > w.R1 ? "Down" : "Up", Math.Abs(w.R2 - w.R1));
        Press(w.C2 > w.C1 ? "Right" : "Left", Math.Abs(w.C2 - w.C1));
        Press("space", 1);
        Thread.Sleep(700);
    }

    // The found words of the last board the log shows, as the log writes every board it opens.
    private static string[] LoggedFoundWords(GameProcess game)
    {
        var line = game.Lines.Last(l => l.Contains("\"found_words\":", StringComparison.Ordinal));
        int at = line.IndexOf("\"found_words\":[", StringComparison.Ordinal) + "\"found_words\":[".Length;
        var list = line[at..line.IndexOf(']', at)];
        return list.Length == 0 ? [] : list.Split(',').Select(w => w.Trim('"')).Order(StringComparer.Ordinal).ToArray();
    }

    private static string Key(string word) => word.Replace("_", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal).Replace("'", "", StringComparison.Ordinal).ToLowerInvariant();

    [Fact]
    public void A_board_left_by_kill_or_ctrl_q_comes_back_with_its_keyboard_found_words_and_a_moving_mouse_brings_no_idle_advert()
    {
        using var s = new WindowSession();
        // a new player lands in level 1's board
        var game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        var win = Focus(s, game);
        var board = ReadBoard(game, 1);
        Assert.Equal(3, board.Words.Count);
        KeyWord(s, board, board.Words[0]);
        game.WaitForLine(l => l.Contains("found word: ", StringComparison.Ordinal), "the first word found");
        Thread.Sleep(300);
        game.Kill();

        // killed: the next start's level 1 board has the word found (the log shows its board)
        game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        win = Focus(s, game);
        Click(s, win, PlayButton.X, PlayButton.Y);
        board = ReadBoard(game, 1);
        Assert.Equal([Key(board.Words[0].Word)], LoggedFoundWords(game));

        KeyWord(s, board, board.Words[1]);
        WaitForCount(game, "found word: ", 1);

        // 75 seconds of the mouse moving over the board: no idle interstitial
        var (cx, cy) = board.Cells[(2, 2)];
        var until = DateTime.UtcNow.AddSeconds(75);
        for (int i = 0; DateTime.UtcNow < until; i++)
        {
            s.X.MoveTo(win, cx + (i % 2 == 0 ? 30 : -30), H - 1 - cy);
            Thread.Sleep(500);
        }
        Assert.DoesNotContain(game.Lines, l => l.Contains("interstitial \"normal_idle\"", StringComparison.Ordinal));

        // Ctrl+Q and a new start: both words found
        PlatformWindowTests.Key(s, "ctrl+q");
        Assert.Equal(0, game.WaitForExit());
        game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        win = Focus(s, game);
        Click(s, win, PlayButton.X, PlayButton.Y);
        ReadBoard(game, 1);
        Assert.Equal(new[] { Key(board.Words[0].Word), Key(board.Words[1].Word) }.Order(StringComparer.Ordinal), LoggedFoundWords(game));
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void F1_opens_how_to_play_and_never_the_developer_panel()
    {
        using var s = new WindowSession();
        // a new player's first board, then F1
        var game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        var win = Focus(s, game);
        ReadBoard(game, 1);
        var before = Screenshot(s, game);
        PlatformWindowTests.Key(s, "F1");
        Thread.Sleep(600);
        var after = Screenshot(s, game);
        // How to Play's backdrop dims the board (the developer panel has none and is not built)
        Assert.True(Luma(At(after, 8, 8)) < Luma(At(before, 8, 8)) - 0.2f, $"{At(before, 8, 8)} -> {At(after, 8, 8)}");
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void A_wide_window_puts_the_word_list_beside_a_board_of_large_letters()
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input", "--size", "1600x900");
        game.WaitReady();
        var win = Focus(s, game);
        var board = ReadBoard(game, 1);
        var shot = Screenshot(s, game);
        Assert.Equal((1600, 900), (shot.Width, shot.Height));

        // the cells span most of the height, and the word list's card stands to the right of the board
        var xs = board.Cells.Values.Select(c => c.X).ToList();
        var ys = board.Cells.Values.Select(c => c.Y).ToList();
        int pitch = (xs.Max() - xs.Min()) / Math.Max(1, board.Cells.Keys.Max(k => k.C));
        Assert.True(pitch >= 80, $"cells {pitch} px apart");
        int rightOfBoard = xs.Max() + pitch;
        Assert.True(Luma(At(shot, rightOfBoard + 60, H - 1 - ys.Min())) > 0.95f, "the word list's white card beside the board");

        // a letter measured in pixels: the dark ink of the last cell's letter (away from the new player's hand), top to bottom
        var (x, y) = board.Cells[(board.Cells.Keys.Max(k => k.R), board.Cells.Keys.Max(k => k.C))];
        int wy = H - 1 - y, top = int.MaxValue, bottom = int.MinValue;
        for (int dy = -pitch / 2; dy <= pitch / 2; dy++)
            for (int dx = -pitch / 3; dx <= pitch / 3; dx++)
                if (Luma(At(shot, x + dx, wy + dy)) < 0.45f) { top = Math.Min(top, dy); bottom = Math.Max(bottom, dy); }
        Assert.True(bottom - top + 1 >= 0.45 * pitch, $"the letter is {bottom - top + 1} px tall in a {pitch} px cell");
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
    }
}

/// <summary>The theme list in the real window: Tab reaches its last tile, and the wheel moves it a line a notch.</summary>
public class ThemeListWindowTests
{
    private static readonly string[] ThemeNames = Directory.GetFiles(Path.Combine(GameProcess.GameDir, "content", "Theme"), "*.png")
        .Select(Path.GetFileNameWithoutExtension).Select(n => n!).ToArray();

    private static List<string> FocusedTiles(GameProcess game) => game.Lines
        .Where(l => l.Contains("[Focus] ThemeItem: ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("[Focus] ThemeItem: ", StringComparison.Ordinal) + "[Focus] ThemeItem: ".Length)..].Trim())
        .ToList();

    // Presses Tab until a tile is focused for the (count + 1)th time; returns its name.
    private static string TabToTile(WindowSession s, GameProcess game, int count)
    {
        for (int i = 0; i < 20 && FocusedTiles(game).Count <= count; i++) PlatformWindowTests.Key(s, "Tab");
        Assert.True(FocusedTiles(game).Count > count, "no tile took the focus");
        return FocusedTiles(game)[count];
    }

    [Fact]
    public void Tab_reaches_every_theme_tile_and_one_wheel_notch_scrolls_one_line()
    {
        using var s = new WindowSession();
        var game = s.Start("--scene", "dev-themes", "--size", "600x900", "--trace-input");
        game.WaitReady();
        var win = Focus(s, game);
        Thread.Sleep(1500);

        // Tab from the top: every tile is reached in the list's order, the last one included
        TabToTile(s, game, 0);
        for (int i = 0; i < 2 * ThemeNames.Length && FocusedTiles(game).Distinct().Count() < ThemeNames.Length; i++)
            PlatformWindowTests.Key(s, "Tab");
        var order = FocusedTiles(game).Distinct().ToList();
        Assert.True(ThemeNames.All(order.Contains), "not reached: " + string.Join(", ", ThemeNames.Where(n => !order.Contains(n))));

        // back to the top, one wheel notch over the list: the first line has left the view, so the
        // first tile Tab reaches is the first of the second line (three tiles a line)
        PlatformWindowTests.Key(s, "Home");
        s.X.MoveTo(win, 300, 500);
        Thread.Sleep(300);
        s.X.Xdo("click", "5");
        Thread.Sleep(800);
        int seen = FocusedTiles(game).Count;
        Assert.Equal(order[3], TabToTile(s, game, seen));
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
    }
}
