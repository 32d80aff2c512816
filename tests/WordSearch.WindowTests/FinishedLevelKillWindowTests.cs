namespace WordSearch.WindowTests;

/// <summary>A finished level is on disk as its last word is let go, before its animations.</summary>
public class FinishedLevelKillWindowTests
{
    private const int H = 900;

    [Fact]
    public void Killed_a_tenth_of_a_second_after_the_last_word_the_game_restarts_on_the_next_level()
    {
        using var s = new WindowSession();
        var game = s.Start("--trace-input", "--size", "600x900");
        game.WaitReady();
        var win = s.X.FindWindow("Word Search");
        s.X.Xdo("windowfocus", win);
        var board = ProgressWindowTests.ReadBoard(game, 1);
        foreach (var word in board.Words.SkipLast(1)) ProgressWindowTests.DragWord(s, win, board, word);

        // the last word, let go, and a kill while its feedback has only begun
        var last = board.Words[^1];
        var (x1, y1) = board.Cells[(last.R1, last.C1)];
        var (x2, y2) = board.Cells[(last.R2, last.C2)];
        s.X.MoveTo(win, x1, H - 1 - y1);
        Thread.Sleep(60);
        s.X.Drag(win, (x1, H - 1 - y1), (x2, H - 1 - y2), steps: 6, stepMs: 30, holdMs: 60);
        Thread.Sleep(100);
        game.Kill();

        ProgressWindowTests.StartsOnLevel2(s, "--trace-input", "--size", "600x900");
    }
}
