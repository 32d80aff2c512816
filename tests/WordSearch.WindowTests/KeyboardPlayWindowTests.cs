using System.Diagnostics;
using System.Text.Json;

namespace WordSearch.WindowTests;

/// <summary>A new player's first level played with the keyboard alone, in the real window.</summary>
public class KeyboardPlayWindowTests
{
    private const string Title = "Word Search";

    /// <summary>The words of level 1 and their first and last cells, as the game's own level command prints them.</summary>
    private static List<(string Word, int R0, int C0, int R1, int C1)> LevelOnePlaces()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(GameProcess.GameDir, "WordSearch.Dev.dll"), "level", "1" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var json = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("places").EnumerateArray().Select(e => (
            e.GetProperty("word").GetString()!,
            e.GetProperty("start_position").GetProperty("row").GetInt32(), e.GetProperty("start_position").GetProperty("col").GetInt32(),
            e.GetProperty("end_position").GetProperty("row").GetInt32(), e.GetProperty("end_position").GetProperty("col").GetInt32())).ToList();
    }

    /// <summary>The arrow keys that move the cursor from one cell to another.</summary>
    private static IEnumerable<string> Arrows(int r0, int c0, int r1, int c1) =>
        Enumerable.Repeat(r1 > r0 ? "Down" : "Up", Math.Abs(r1 - r0)).Concat(Enumerable.Repeat(c1 > c0 ? "Right" : "Left", Math.Abs(c1 - c0)));

    [Fact]
    public void Level_one_is_played_to_the_end_with_the_arrow_keys_and_space()
    {
        var places = LevelOnePlaces();
        using var s = new WindowSession();
        var game = s.Start();
        var win = s.X.FindWindow(Title);
        // a new player starts on the first board
        game.WaitForLine(l => l.Contains("first frame after", StringComparison.Ordinal), "the first frame");
        Thread.Sleep(2000); // the board's opening animation
        s.X.Xdo("windowfocus", "--sync", win);

        var keys = new List<string> { "Right" }; // the first key shows the cursor on the top-left cell
        int row = 0, col = 0;
        foreach (var p in places)
        {
            keys.AddRange(Arrows(row, col, p.R0, p.C0));
            keys.Add("space");
            keys.AddRange(Arrows(p.R0, p.C0, p.R1, p.C1));
            keys.Add("space");
            (row, col) = (p.R1, p.C1);
        }
        foreach (var key in keys)
        {
            s.X.Xdo("key", "--window", win, key);
            Thread.Sleep(key == "space" ? 400 : 60);
        }
        foreach (var p in places)
            game.WaitForLine(l => l.Contains("found word: " + p.Word.ToUpperInvariant(), StringComparison.Ordinal), "the word " + p.Word);

        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
    }
}
