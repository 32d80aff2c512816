using Game;

namespace WordSearch.Tests.Puzzle;

public class BoardCreatorTests
{
    private static BoardCreateConfig Config(int rows, int cols, int count, int min, int max) => new(rows, cols, count, min, max);

    private static string Row(Board board, int r) => new(board.BoardCharacters[r].ToArray());

    private static string[] Rows(Board board) => Enumerable.Range(0, board.BoardCharacters.Count).Select(r => Row(board, r)).ToArray();

    private static string Describe(WordPlace p) =>
        $"{p.Word} ({p.StartPosition.row},{p.StartPosition.col})-({p.EndPosition.row},{p.EndPosition.col})";

    // The cells of a placement, first letter to last.
    private static IEnumerable<(int R, int C)> Line(WordPlace p)
    {
        int dr = Math.Sign(p.EndPosition.row - p.StartPosition.row), dc = Math.Sign(p.EndPosition.col - p.StartPosition.col);
        var n = Math.Max(Math.Abs(p.EndPosition.row - p.StartPosition.row), Math.Abs(p.EndPosition.col - p.StartPosition.col)) + 1;
        for (var j = 0; j < n; j++) yield return (p.StartPosition.row + j * dr, p.StartPosition.col + j * dc);
    }

    private static void AssertPlacementsSpellTheirWords(Board board)
    {
        Assert.Equal(board.UsedWords.Count, board.Places.Count);
        Assert.Equal(board.UsedWords.OrderBy(w => w, StringComparer.Ordinal), board.Places.Select(p => p.Word).OrderBy(w => w, StringComparer.Ordinal));
        foreach (var p in board.Places)
        {
            int dr = p.EndPosition.row - p.StartPosition.row, dc = p.EndPosition.col - p.StartPosition.col;
            Assert.True(dr == 0 || dc == 0 || Math.Abs(dr) == Math.Abs(dc), $"{Describe(p)} is not a straight line");
            var cells = Line(p).ToList();
            Assert.All(cells, c => Assert.True(c.R >= 0 && c.R < board.RowSize && c.C >= 0 && c.C < board.ColumnSize, $"{Describe(p)} leaves the grid"));
            Assert.Equal(WordPool.LetterForm(p.Word), new string(cells.Select(c => board.BoardCharacters[c.R][c.C]).ToArray()));
        }
    }

    [Fact]
    public void Draw_order_of_a_small_board_follows_every_step()
    {
        // Pool in insertion order: "cab" (3), "ab" (2), "x" (1). Board 2 x 3, three words wanted.
        //  shuffle        Next(1)=0 [cab], Next(2)=1 [cab ab], Next(3)=1 [cab x ab]
        //  cab, Blank     6 blank candidates: Next(0,6)=2 -> (0,2); direction Next(0,8)=5 -> right, leaves
        //                 the grid; Next(0,7)=6 -> left, fits: row 0 becomes "bac".
        //  x, OverLap     candidates (1,0) (1,1) (1,2); none can cross a letter, so each takes its own
        //                 draw and eight direction draws: Next(0,3), 8, Next(0,2)=1, 8, Next(0,1), 8.
        //  ab, OverLap    candidates (0,1)'a' (1,0) (1,1) (1,2): Next(0,4)=1 -> (1,0); Next(0,8)=1 ->
        //                 up-right, 'b' meets 'a' at (0,1); Next(0,7)=3 -> up, crosses 'b' at (0,0): placed.
        //  fallback       working list without cab and ab: [x], mode Blank: candidates (1,1) (1,2):
        //                 Next(0,2)=1 -> (1,2); Next(0,8)=2 -> down-right, one cell, fits. Three words: stop.
        //  fill           (1,1): Next(0,26)=25 -> 'z'.
        //  UsedWords      [cab ab x]: Next(1)=0, Next(2)=0, Next(3)=2 -> [ab cab x]
        //  Places         [cab ab x]: Next(1)=0, Next(2)=1, Next(3)=0 -> [x cab ab]
        int[] answers =
        [
            0, 1, 1,
            2, 5, 6,
            0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
            1, 1, 3,
            1, 2,
            25,
            0, 0, 2,
            0, 1, 0,
        ];
        var random = new ScriptedRandom(answers);
        var board = BoardCreator.CreateBoard(Pools.Of("cab", "ab", "x"), Config(2, 3, 3, 1, 3), random);

        string[] eightDirections = ["Next(0,8)", "Next(0,7)", "Next(0,6)", "Next(0,5)", "Next(0,4)", "Next(0,3)", "Next(0,2)", "Next(0,1)"];
        var expected = new List<string> { "Next(1)", "Next(2)", "Next(3)", "Next(0,6)", "Next(0,8)", "Next(0,7)" };
        expected.Add("Next(0,3)");
        expected.AddRange(eightDirections);
        expected.Add("Next(0,2)");
        expected.AddRange(eightDirections);
        expected.Add("Next(0,1)");
        expected.AddRange(eightDirections);
        expected.AddRange(["Next(0,4)", "Next(0,8)", "Next(0,7)"]);
        expected.AddRange(["Next(0,2)", "Next(0,8)"]);
        expected.Add("Next(0,26)");
        expected.AddRange(["Next(1)", "Next(2)", "Next(3)", "Next(1)", "Next(2)", "Next(3)"]);

        Assert.Equal(expected, random.Calls);
        Assert.Equal(0, random.Remaining);
        Assert.Equal(["bac", "azx"], Rows(board));
        Assert.Equal(["ab", "cab", "x"], board.UsedWords);
        Assert.Equal(["x (1,2)-(1,2)", "cab (0,2)-(0,0)", "ab (1,0)-(0,0)"], board.Places.Select(Describe));
        Assert.Empty(board.FoundWords);
        Assert.Empty(board.HighLights);
    }

    public static TheoryData<int, int, int, int, int> Configurations => new()
    {
        { 6, 6, 6, 3, 6 },      // Easy
        { 9, 9, 9, 3, 9 },      // Medium
        { 11, 11, 12, 3, 10 },  // Hard
        { 5, 8, 7, 2, 8 },      // not square
        { 3, 3, 4, 1, 3 },      // crowded
        { 1, 1, 3, 1, 13 },     // one cell
        { 12, 12, 0, 1, 13 },   // no stop: everything that fits in the first pass
        { 10, 10, 100, 0, 13 }, // more wanted than the pool holds
        { 0, 5, 3, 3, 6 },      // no rows
        { 4, 0, 3, 3, 6 },      // no columns
        { 6, 6, 6, 20, 30 },    // no admitted word
        { 8, 16, 10, 2, 13 },   // exactly 128 cells
        { 11, 12, 12, 3, 10 },  // just over 128 cells
        { 1, 20, 5, 1, 13 },    // one row
        { 20, 1, 5, 1, 13 },    // one column
        { 1, 128, 5, 1, 13 },   // one row of 128 cells
        { 12, 12, 12, 3, 12 },  // bit boards of 64-cell words from here on
        { 15, 15, 15, 3, 13 },
        { 20, 20, 40, 2, 13 },
        { 30, 30, 30, 3, 13 },
        { 7, 41, 20, 2, 13 },   // not square, rows cut across words
        { 1, 200, 8, 1, 13 },   // one row
        { 200, 1, 8, 1, 13 },   // one column
        { 64, 64, 60, 1, 13 },  // the largest grid searched as bit boards
        { 65, 64, 10, 3, 13 },  // one row more: cell by cell
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Boards_equal_those_of_the_plain_step_by_step_generator(int rows, int cols, int count, int min, int max)
    {
        // A spaces-only line lands under length 0; it is admitted when min is 0 and must be skipped.
        var pool = WordPool.Parse(Pools.Kitchen + "\n   \n");
        foreach (var seed in new[] { 0, 1, 7, 42, 1234, -5, 99999, int.MaxValue, int.MinValue })
        foreach (var observed in new[] { false, true })
        {
            // The plain generator, and one whose draws go through its overridable methods.
            var random = observed ? new RecordingRandom(seed) : new Game.Random(seed);
            var board = BoardCreator.CreateBoard(pool, Config(rows, cols, count, min, max), random);
            var platform = new System.Random(seed);
            var expected = ReferenceGenerator.Create(Pools.AsPairs(pool), rows, cols, count, min, max, platform);

            Assert.Equal(expected.Grid.Select(r => new string(r)), Rows(board));
            Assert.Equal(expected.Used, board.UsedWords);
            Assert.Equal(expected.Places.Select(p => $"{p.Word} ({p.R0},{p.C0})-({p.R1},{p.C1})"), board.Places.Select(Describe));
            // Both consumed the same number of draws.
            Assert.Equal(platform.Next(1_000_000), random.Next(1_000_000));
        }
    }

    [Fact]
    public void Same_seed_pool_and_configuration_give_the_same_board_every_time()
    {
        var config = Config(11, 11, 12, 3, 10);
        var first = BoardCreator.CreateBoard(Pools.KitchenPool(), config, new Game.Random(2718));
        for (var run = 0; run < 3; run++)
        {
            var again = BoardCreator.CreateBoard(Pools.KitchenPool(), config, new Game.Random(2718));
            Assert.Equal(Rows(first), Rows(again));
            Assert.Equal(first.UsedWords, again.UsedWords);
            Assert.Equal(first.Places.Select(Describe), again.Places.Select(Describe));
        }
        var other = BoardCreator.CreateBoard(Pools.KitchenPool(), config, new Game.Random(2719));
        Assert.NotEqual(Rows(first), Rows(other));
    }

    [Theory]
    [InlineData(6, 6, 6, 3, 6)]
    [InlineData(9, 9, 9, 3, 9)]
    [InlineData(11, 11, 12, 3, 10)]
    public void Theme_boards_hold_at_most_their_word_count_each_word_on_a_line_inside_the_grid(int size, int _, int count, int min, int max)
    {
        var pool = Pools.KitchenPool();
        for (var seed = 0; seed < 200; seed++)
        {
            var board = BoardCreator.CreateBoard(pool, Config(size, size, count, min, max), new Game.Random(seed));
            Assert.Equal(size, board.BoardCharacters.Count);
            Assert.All(board.BoardCharacters, row => Assert.Equal(size, row.Count));
            Assert.InRange(board.UsedWords.Count, 1, count);
            Assert.Equal(board.UsedWords.Count, board.UsedWords.Distinct().Count());
            Assert.All(board.UsedWords, w => Assert.InRange(WordPool.LengthKey(w), min, max));
            AssertPlacementsSpellTheirWords(board);
            // The whole pool is far larger than the board: every board is full.
            Assert.Equal(count, board.UsedWords.Count);
        }
    }

    [Fact]
    public void Filled_cells_hold_lower_case_letters_and_no_blank_remains()
    {
        var pool = Pools.KitchenPool();
        var letters = new HashSet<char>();
        for (var seed = 0; seed < 50; seed++)
        {
            var board = BoardCreator.CreateBoard(pool, Config(9, 9, 9, 3, 9), new Game.Random(seed));
            var wordCells = board.Places.SelectMany(Line).ToHashSet();
            for (var r = 0; r < 9; r++)
            for (var c = 0; c < 9; c++)
            {
                var ch = board.BoardCharacters[r][c];
                Assert.InRange(ch, 'a', 'z');
                if (!wordCells.Contains((r, c))) letters.Add(ch);
            }
        }
        // Fill letters come from the whole alphabet, not only from the words.
        Assert.Equal(26, letters.Count);
    }

    [Fact]
    public void A_pool_with_no_admitted_word_gives_random_letters_one_draw_per_cell()
    {
        var random = new RecordingRandom(3);
        var board = BoardCreator.CreateBoard(Pools.KitchenPool(), Config(4, 5, 6, 20, 30), random);
        Assert.Empty(board.UsedWords);
        Assert.Empty(board.Places);
        Assert.Equal(20, random.Draws);
        var plain = new System.Random(3);
        Assert.Equal(Enumerable.Range(0, 4).Select(_ => new string(Enumerable.Range(0, 5).Select(_ => (char)('a' + plain.Next(0, 26))).ToArray())), Rows(board));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 0)]
    [InlineData(-2, 4)]
    public void A_board_without_cells_holds_no_word_and_takes_only_the_shuffle_draws(int rows, int cols)
    {
        var random = new RecordingRandom(8);
        var pool = Pools.Of("cat", "dog", "owl");
        var board = BoardCreator.CreateBoard(pool, Config(rows, cols, 3, 3, 3), random);
        Assert.Empty(board.UsedWords);
        Assert.Equal(Math.Max(rows, 0), board.BoardCharacters.Count);
        Assert.All(board.BoardCharacters, Assert.Empty);
        Assert.Equal(3, random.Draws);
    }

    [Fact]
    public void An_unfit_first_word_blocks_the_first_pass_and_the_fallback_places_the_rest()
    {
        // "elephants" cannot lie in a 4 x 4 grid. The seed is chosen so that the shuffle puts it
        // first: of Next(1), Next(2), Next(3), Next(4) the last one (the long word's) gives 0.
        var pool = Pools.Of("cat", "dog", "owl", "elephants");
        var seed = Enumerable.Range(0, 1000).First(s =>
        {
            var r = new System.Random(s);
            r.Next(1); r.Next(2); r.Next(3);
            return r.Next(4) == 0;
        });
        var config = Config(4, 4, 3, 3, 9);

        var random = new RecordingRandom(seed);
        var board = BoardCreator.CreateBoard(pool, config, random);
        Assert.Equal(["cat", "dog", "owl"], board.UsedWords.Order());
        AssertPlacementsSpellTheirWords(board);

        // The first pass: every word scans all 16 empty cells, each with its eight directions, and
        // places nothing (the long word does not fit, the others would need a crossing). The
        // fallback then starts on the same 16 empty cells.
        for (var word = 0; word < 4; word++)
        {
            var start = 4 + word * 16 * 9;
            for (var cell = 0; cell < 16; cell++)
                Assert.Equal($"Next(0,{16 - cell})", random.Calls[start + cell * 9]);
        }
        Assert.Equal("Next(0,16)", random.Calls[4 + 4 * 16 * 9]);

        // A word count of 0 does not end the first pass after the unplaced first word: every word
        // is tried (and none fits without a crossing), then only the fill draws.
        var unstopped = new RecordingRandom(seed);
        var empty = BoardCreator.CreateBoard(pool, config with { WordCount = 0 }, unstopped);
        Assert.Empty(empty.UsedWords);
        Assert.Equal(4 + 4 * 16 * 9 + 16, unstopped.Draws);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_first_pass_stops_as_soon_as_the_word_count_is_reached(int count)
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var board = BoardCreator.CreateBoard(Pools.KitchenPool(), Config(11, 11, count, 3, 10), new Game.Random(seed));
            Assert.Equal(count, board.UsedWords.Count);
        }
    }

    [Fact]
    public void Without_a_word_count_the_first_pass_places_every_word_that_crosses_an_earlier_one()
    {
        var pool = Pools.KitchenPool();
        for (var seed = 0; seed < 100; seed++)
        {
            var board = BoardCreator.CreateBoard(pool, Config(12, 12, 0, 3, 12), new Game.Random(seed));
            Assert.True(board.UsedWords.Count > 12, $"seed {seed}: only {board.UsedWords.Count} words");
            AssertPlacementsSpellTheirWords(board);
            // Every word shares a cell with another one: each later word crosses an earlier one,
            // and the first word is crossed by the second. Agreeing letters follow from the spelling check.
            var lines = board.Places.Select(p => Line(p).ToHashSet()).ToList();
            for (var i = 0; i < lines.Count; i++)
                Assert.Contains(lines.Where((_, j) => j != i), other => other.Overlaps(lines[i]));
        }
    }

    [Fact]
    public void Words_with_spaces_hyphens_and_apostrophes_take_only_their_letters()
    {
        string[] words = ["ice cream", "t-shirt", "don't", "rock 'n' roll"];
        for (var seed = 0; seed < 30; seed++)
        {
            var board = BoardCreator.CreateBoard(Pools.Of(words), Config(11, 11, 4, 3, 10), new Game.Random(seed));
            Assert.Equal(words.Order(), board.UsedWords.Order());
            AssertPlacementsSpellTheirWords(board);
            Assert.Equal([8, 6, 4, 9], words.Select(w => Line(board.Places.Single(p => p.Word == w)).Count()));
        }
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("-'-")]
    public void A_pool_entry_without_letters_is_skipped(string noLetters)
    {
        var pool = Pools.Of(noLetters, "cat", "dog");
        Assert.True(pool.ContainsKey(0));
        for (var seed = 0; seed < 20; seed++)
        {
            var board = BoardCreator.CreateBoard(pool, Config(5, 5, 3, 0, 5), new Game.Random(seed));
            Assert.DoesNotContain(noLetters, board.UsedWords);
            Assert.Equal(["cat", "dog"], board.UsedWords.Order());
            AssertPlacementsSpellTheirWords(board);
        }
    }

    [Fact]
    public void Words_too_long_for_the_grid_are_skipped()
    {
        var board = BoardCreator.CreateBoard(Pools.Of("hippopotamus", "ant", "rhinoceros"), Config(4, 9, 3, 3, 12), new Game.Random(11));
        Assert.Equal(["ant"], board.UsedWords);
    }
}
