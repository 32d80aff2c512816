using System.Globalization;
using WordSearch.Engine;

namespace WordSearch.WindowTests;

/// <summary>
/// The play screen in the game's own scene, played with the mouse on a private X server: the
/// "hud-test" scene in its "lastword" state leaves the last word of a level to the mouse and
/// writes where the words lie and what the board does.
/// </summary>
public class PlayWindowTests
{
    private const string Title = "Word Search";
    private const int H = DesktopHostOptions.DefaultHeight;

    private static readonly Dictionary<string, string> LastWord = new() { ["WORDSEARCH_HUD"] = "lastword" };

    /// <summary>The numbers after a line's prefix ("hud board 3 10 20 30 40" after "hud board 3").</summary>
    private static int[] Numbers(string line, string prefix) =>
        line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void A_press_right_after_the_last_word_held_past_the_invitation_then_a_quick_tap_leaves_the_next_board_playable()
    {
        using var s = new WindowSession();
        var game = s.Start(LastWord, "--scene", "hud-test", "--trace-input");
        game.WaitReady();
        var win = s.X.FindWindow(Title);
        var word = Numbers(game.WaitForLine(l => l.StartsWith("hud last-word ", StringComparison.Ordinal), "the last word's place"), "hud last-word ");

        // drag the last word and release it on its last letter, then press that cell again a
        // twentieth of a second later (in one xdotool run, so the delay is xdotool's) and hold
        Drag(s, win, game, word, release: false);
        s.X.Xdo("mouseup", "1", "sleep", "0.05", "mousedown", "1");
        game.WaitForLine(l => l == "hud complete", "the end of the board");
        var lines = game.Lines;
        int secondPress = lines.FindLastIndex(l => l.StartsWith("input down 0 ", StringComparison.Ordinal));
        Assert.True(secondPress >= 0 && secondPress < lines.IndexOf("hud complete"),
            $"the second press should have ended the last word's feedback:\n{game.Output}");

        // held until "Tap to continue" works, released, and the tap to continue at once
        var tap = Numbers(game.WaitForLine(l => l.StartsWith("hud continue ", StringComparison.Ordinal), "the invitation to go on"), "hud continue ");
        s.X.Xdo("mouseup", "1");
        s.X.MoveTo(win, tap[0], H - 1 - tap[1]);
        s.X.Xdo("click", "1");

        // the next board takes a drag
        var next = game.WaitForLine(l => l.StartsWith("hud board ", StringComparison.Ordinal), "the next board");
        var nextWord = Numbers(next, "hud board ")[1..];
        int found = game.Lines.Count(l => l.StartsWith("hud found ", StringComparison.Ordinal));
        Drag(s, win, game, nextWord);
        game.WaitForLine(l => l.StartsWith("hud found ", StringComparison.Ordinal) && game.Lines.Count(x => x.StartsWith("hud found ", StringComparison.Ordinal)) > found,
            "a word found on the next board");

        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>Presses the first letter and moves to the last in steps, as a hand would, and releases there unless told not to.</summary>
    private static void Drag(WindowSession s, string win, GameProcess game, int[] ends, bool release = true)
    {
        int x0 = ends[0], y0 = ends[1], x1 = ends[2], y1 = ends[3];
        s.X.MoveTo(win, x0, H - 1 - y0);
        game.WaitForLine(l => l == $"input move {x0} {y0}", "the move onto the first letter");
        s.X.Drag(win, (x0, H - 1 - y0), (x1, H - 1 - y1), steps: 6, release: release);
    }
}
