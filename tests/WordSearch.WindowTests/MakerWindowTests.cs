using System.Globalization;
using System.Text.RegularExpressions;
using UglyToad.PdfPig;

namespace WordSearch.WindowTests;

/// <summary>
/// The puzzle maker in the real window: a player types a title and words (one refused with its
/// reason), makes the puzzle, finds a word with the mouse, and prints it from the pause dialog;
/// the PDF holds the title, every word and every letter of the board; killed, the puzzle comes back
/// from My puzzles with the word found.
/// </summary>
public partial class MakerWindowTests
{
    private const string Title = "Word Search";

    // The main menu's maker button, the maker dialog's fields and buttons and the pause dialog's Print (window pixels at 600 x 900, no banner).
    private static readonly (int X, int Y) MakerButton = (483, 692), TitleField = (300, 136), WordField = (300, 202),
        MakeButton = (208, 620), PrintInPause = (300, 517), MyPuzzlesButton = (208, 688), FirstPuzzlePlay = (188, 319);

    [Fact]
    public void A_player_makes_a_puzzle_plays_a_word_and_prints_it()
    {
        using var s = new WindowSession();
        string home = Path.Combine(s.DataDir, "home");
        Directory.CreateDirectory(Path.Combine(home, "Documents"));
        var environment = new Dictionary<string, string> { ["HOME"] = home };

        // a first start (the first board), then the second one opens on the main menu
        var first = s.Start(environment, "--size", "600x900", "--no-ads", "--frames", "40");
        Assert.Equal(0, first.WaitForExit());
        var game = s.Start(environment, "--trace-input", "--size", "600x900", "--no-ads");
        game.WaitReady();
        var win = s.X.FindWindow(Title);
        s.X.MoveTo(win, 300, 300);
        s.X.Xdo("windowfocus", win);
        Thread.Sleep(300);

        Click(s, win, MakerButton);
        Thread.Sleep(400);
        Click(s, win, TitleField);
        s.X.Xdo("type", "--delay", "20", "Class 2B");
        Click(s, win, WordField);
        s.X.Xdo("type", "--delay", "20", "apple, banana, cherry, ox, grape, lemon");
        s.X.Xdo("key", "Return");
        Thread.Sleep(300);
        Click(s, win, MakeButton);

        var board = ProgressWindowTests.ReadBoard(game, 0);
        SignalWindowTests.WaitForLog(s, "[Maker] made \"Class 2B\": WS1-");
        Assert.Equal(new[] { "apple", "banana", "cherry", "grape", "lemon" }, board.Words.Select(w => w.Word).Order());

        ProgressWindowTests.DragWord(s, win, board, board.Words[0]);
        SignalWindowTests.WaitForLog(s, "found word: " + board.Words[0].Word.ToUpperInvariant());

        s.X.Xdo("key", "Escape");
        SignalWindowTests.WaitForLog(s, "back key: GameBoard");
        Thread.Sleep(600); // the dialog pops in
        Click(s, win, PrintInPause);
        SignalWindowTests.WaitForLog(s, "[Print] saved 1 puzzle(s) to ");
        var saved = SavedLine().Match(SignalWindowTests.ReadLog(s));
        Assert.True(saved.Success);
        string pdfPath = saved.Groups[1].Value;
        Assert.StartsWith(Path.Combine(home, "Documents", "Word Search puzzles"), pdfPath);

        using (var pdf = PdfDocument.Open(pdfPath))
        {
            Assert.Equal(2, pdf.NumberOfPages);
            var page = pdf.GetPage(1);
            Assert.Contains("Class 2B", page.Text);
            var words = page.GetWords().Select(w => w.Text).ToHashSet();
            foreach (var w in board.Words) Assert.Contains(w.Word.ToUpperInvariant(), words);
            string letters = page.Text;
            foreach (var cell in board.Cells.Keys)
                Assert.Contains(game.Lines.First(l => l.StartsWith(string.Create(CultureInfo.InvariantCulture, $"grid cell {cell.R} {cell.C} "), StringComparison.Ordinal)).Split(' ')[^1], letters);
        }

        // killed with the word found: the next start gives the puzzle back from My puzzles with it
        game.Kill();
        var again = s.Start(environment, "--trace-input", "--size", "600x900", "--no-ads");
        again.WaitReady();
        win = s.X.FindWindow(Title);
        s.X.Xdo("windowfocus", win);
        Thread.Sleep(300);
        Click(s, win, MakerButton);
        Thread.Sleep(400);
        Click(s, win, MyPuzzlesButton);
        Thread.Sleep(400);
        Click(s, win, FirstPuzzlePlay);
        SignalWindowTests.WaitForLog(s, "恢复自制谜题 Class 2B 的棋盘，已找到 1 个单词");
        ProgressWindowTests.ReadBoard(again, 0);
        Assert.Contains("\"found_words\":[\"" + board.Words[0].Word + "\"]", SignalWindowTests.ReadLog(s));

        s.X.RequestClose(win);
        Assert.Equal(0, again.WaitForExit());
    }

    private static void Click(WindowSession s, string win, (int X, int Y) at)
    {
        s.X.MoveTo(win, at.X, at.Y);
        Thread.Sleep(80);
        s.X.Xdo("click", "1");
        Thread.Sleep(200);
    }

    [GeneratedRegex(@"\[Print\] saved 1 puzzle\(s\) to (.+?\.pdf)")]
    private static partial Regex SavedLine();
}
