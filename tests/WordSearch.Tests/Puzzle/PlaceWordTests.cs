/*
 * Exercises the steps BoardCreator uses to build a board: shuffling a list, listing candidate
 * cells and placing one word in a given mode. Scripted draws fix each choice, so the exact
 * sequence of random calls can be compared along with the resulting grid; recorded draws are
 * counted where placement fails. A seeded run over many boards then checks the crossing rule in
 * general. The order and range of the draws are part of what is tested, so a change that leaves
 * the grid right can still fail here.
 */
using Game;

namespace WordSearch.Tests.Puzzle;

public class PlaceWordTests
{
    // A 3 x 3 board whose top row reads "cat".
    private static Board CatBoard()
    {
        // The letters go straight into the grid, so UsedWords and Places stay empty and later hold
        // only what the tested call adds.
        var board = new Board();
        board.Init(3, 3);
        for (var c = 0; c < 3; c++) board.BoardCharacters[0][c] = "cat"[c];
        return board;
    }

    private static string[] Rows(Board board) => board.BoardCharacters.Select(r => new string(r.ToArray())).ToArray();

    /// <summary>
    /// Each answer is an index into the options still untried, and a failed option is removed, so
    /// the same direction can have different numbers. In the Blank case 4 is up and 3 is down-left;
    /// with those two gone, left has moved from 7 to 5. The OverLap case draws left first, from the
    /// full list, as 7. Cells shrink the same way, which is why the second cell draw there is
    /// Next(0,6).
    /// </summary>
    public static TheoryData<PlaceMode, int[], string[], string, string[]> Placements => new()
    {
        // Blank: six empty candidates; (1,2); up leaves the grid, down-left leaves it, left fits.
        {
            PlaceMode.Blank, [2, 4, 3, 5],
            ["Next(0,6)", "Next(0,8)", "Next(0,7)", "Next(0,6)"],
            "(1,2)-(1,0)", ["cat", "aet", "   "]
        },
        // OverLap: empty cells and the 't' (seven); (1,2): left fits but crosses nothing, the other
        // seven leave the grid; then (0,2), the 't': down crosses it.
        {
            PlaceMode.OverLap, [3, 7, 4, 0, 0, 0, 0, 0, 0, 0, 6],
            ["Next(0,7)", "Next(0,8)", "Next(0,7)", "Next(0,6)", "Next(0,5)", "Next(0,4)", "Next(0,3)", "Next(0,2)", "Next(0,1)", "Next(0,6)", "Next(0,8)"],
            "(0,2)-(2,2)", ["cat", "  e", "  a"]
        },
        // OverLapFirstLetter: only the 't' qualifies; down fits.
        {
            PlaceMode.OverLapFirstLetter, [0, 6],
            ["Next(0,1)", "Next(0,8)"],
            "(0,2)-(2,2)", ["cat", "  e", "  a"]
        },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_mode_takes_its_candidates_and_directions_in_order(PlaceMode mode, int[] answers, string[] calls, string line, string[] rows)
    {
        var board = CatBoard();
        var random = new ScriptedRandom(answers);
        // The word is recorded as "te-a" but only "tea" goes into cells, so the placement spans
        // three cells, not four.
        BoardCreator.PlaceWordOnBoard(mode, random, board, "te-a", "tea");

        Assert.Equal(calls, random.Calls);
        Assert.Equal(rows, Rows(board));
        Assert.Equal(["te-a"], board.UsedWords);
        var place = Assert.Single(board.Places);
        Assert.Equal("te-a", place.Word);
        Assert.Equal(line, $"{place.StartPosition}-{place.EndPosition}".Replace(" ", ""));
    }

    /// <summary>
    /// A failed candidate costs nine draws, one for the cell and eight for its directions, so six
    /// candidates cost 54. Empty letters end the call before the first draw.
    /// </summary>
    [Theory]
    [InlineData(PlaceMode.OverLapFirstLetter, "dog", 0)]   // no cell holds 'd': no candidate, no draw
    [InlineData(PlaceMode.OverLap, "dog", 6 * 9)]          // six empty candidates, none can cross a letter
    [InlineData(PlaceMode.Blank, "elephant", 6 * 9)]       // too long in every direction
    [InlineData(PlaceMode.Blank, "", 0)]                   // nothing to place
    public void A_word_that_cannot_be_placed_leaves_the_board_unchanged(PlaceMode mode, string letters, int draws)
    {
        var board = CatBoard();
        var random = new RecordingRandom(5);
        BoardCreator.PlaceWordOnBoard(mode, random, board, letters, letters);
        Assert.Equal(draws, random.Draws);
        Assert.Equal(["cat", "   ", "   "], Rows(board));
        Assert.Empty(board.UsedWords);
        Assert.Empty(board.Places);
    }

    [Fact]
    public void Overlap_placements_always_cross_an_earlier_word_on_an_agreeing_letter()
    {
        string[] words = ["banana", "nab", "ban", "anna", "bana"];
        for (var seed = 0; seed < 100; seed++)
        {
            var random = new Game.Random(seed);
            var board = new Board();
            board.Init(7, 7);
            // The first word needs Blank mode: on an empty board OverLap has no letter to cross
            // and would place nothing.
            BoardCreator.PlaceWordOnBoard(PlaceMode.Blank, random, board, words[0], words[0]);
            var occupied = new HashSet<(int, int)>();
            foreach (var p in board.Places) occupied.UnionWith(Cells(p));
            foreach (var w in words.Skip(1))
            {
                var before = board.Places.Count;
                BoardCreator.PlaceWordOnBoard(PlaceMode.OverLap, random, board, w, w);
                // An unchanged count means the word found no crossing, which is allowed; only
                // words actually placed are checked.
                if (board.Places.Count == before) continue;
                var cells = Cells(board.Places[^1]).ToList();
                Assert.Contains(cells, occupied.Contains);
                Assert.Equal(w, new string(cells.Select(c => board.BoardCharacters[c.R][c.C]).ToArray()));
                // Must follow the check above: adding the new cells first would let each word
                // count as crossing itself.
                occupied.UnionWith(cells);
            }
        }
    }

    private static IEnumerable<(int R, int C)> Cells(WordPlace p)
    {
        // The signs give a step of -1, 0 or 1 per axis, and the longer axis gives the length. For
        // (0,2)-(2,2) the step is (1,0) and n is 3, giving (0,2), (1,2), (2,2). A one-cell word
        // has step (0,0) and n 1.
        int dr = Math.Sign(p.EndPosition.row - p.StartPosition.row), dc = Math.Sign(p.EndPosition.col - p.StartPosition.col);
        var n = Math.Max(Math.Abs(p.EndPosition.row - p.StartPosition.row), Math.Abs(p.EndPosition.col - p.StartPosition.col)) + 1;
        for (var j = 0; j < n; j++) yield return (p.StartPosition.row + j * dr, p.StartPosition.col + j * dc);
    }

    [Theory]
    [InlineData("blank", "(0,1) (1,0) (1,2) (2,2)")]
    [InlineData("word", "(0,0) (1,1)")]
    [InlineData("both", "(0,0) (0,1) (1,0) (1,1) (1,2) (2,2)")]
    public void Candidate_cells_are_listed_row_by_row(string which, string expected)
    {
        // "both" must merge blanks and matches in one row-by-row scan, not append one list to the
        // other, because a drawn index picks from this order. So the match (0,0) comes before the
        // blank (0,1), and the cells with 'b' and 'c' never appear.
        List<List<char>> grid = [['a', ' ', 'b'], [' ', 'a', ' '], ['c', 'b', ' ']];
        var cells = which switch
        {
            "blank" => BoardCreator.GetPossibleBoardIndicesByBlank(grid, 'a'),
            "word" => BoardCreator.GetPossibleBoardIndicesByWord(grid, 'a'),
            _ => BoardCreator.GetPossibleBoardIndices(grid, 'a'),
        };
        Assert.Equal(expected, string.Join(" ", cells.Select(p => $"({p.row},{p.col})")));
    }

    [Fact]
    public void RandomSortList_inserts_each_element_at_a_drawn_index_of_a_new_list()
    {
        List<string> input = ["a", "b", "c", "d"];
        // The bound is the current size plus one, so an element can also land at the end. The list
        // grows as [a], [b a], [b c a], and 3 then appends d.
        var random = new ScriptedRandom(0, 0, 1, 3);
        var sorted = BoardCreator.RandomSortList(input, random);
        Assert.Equal(["Next(1)", "Next(2)", "Next(3)", "Next(4)"], random.Calls);
        Assert.Equal(["b", "c", "a", "d"], sorted);
        Assert.Equal(["a", "b", "c", "d"], input);
        Assert.NotSame(input, sorted);
    }
}
