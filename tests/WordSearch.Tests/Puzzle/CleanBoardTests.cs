/*
 * Checks board cleanliness at two levels: hand-made boards go through the flaw finder, and
 * generated boards go through the draw that retries seeds. Make builds the hand-made boards from
 * text, so each case states its letters, word places and expected flaw text together. The drawing
 * tests rebuild the same seed directly with BoardCreator and compare JSON, which ties the accepted
 * board to exactly one seed. FillMadeString picks a blocked string out of a board's own fill
 * letters, so a chosen first seed is certain to be refused. Parsing of the blocked list is tested
 * in between, since its normalised strings are what the finder matches.
 */
using Game;

namespace WordSearch.Tests.Puzzle;

/// <summary>
/// Clean boards: no blocked string read outside one listed word, every listed word read exactly
/// once, and the clean draw that re-draws with the next seed up to a bound.
/// </summary>
public sealed class CleanBoardTests
{
    // A board from rows of letters and places "word r0 c0 r1 c1".
    private static Board Make(string[] rows, params string[] places)
    {
        var board = new Board();
        // The first row sets the width, so rows must be equally long: a longer one would index
        // past the board and a shorter one would leave blanks at its end.
        board.Init(rows.Length, rows[0].Length);
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                board.BoardCharacters[r][c] = rows[r][c];
        foreach (var place in places)
        {
            // The last four tokens are the coordinates and whatever precedes them is the word, so
            // a phrase keeps its spaces: "ice cream 0 0 0 7" gives "ice cream" from (0, 0) to (0,
            // 7).
            var p = place.Split(' ');
            var n = p[^4..].Select(int.Parse).ToArray();
            var word = string.Join(' ', p[..^4]);
            board.Places.Add(new WordPlace(word, new Position(n[0], n[1]), new Position(n[2], n[3])));
            board.UsedWords.Add(word);
        }
        return board;
    }

    /// <summary>
    /// Positions are (row, column) and run in reading direction, so a backwards match has its
    /// larger column first. In the crossing case, "cat" runs down column 1 and lends only the "a"
    /// of row "bab"; each "b" is outside it, so both readings of "ba" are flaws. Several flaws are
    /// joined with ", ", which makes their order part of the expectation.
    /// </summary>
    public static TheoryData<string, string[], string[], string, string> Boards => new()
    {
        // what, rows, places, blocked, the flaws expected ("" for a clean board)
        { "fill letters spell it forwards", ["xabx", "qqqq", "catq"], ["cat 2 0 2 2"], "ab", "Blocked ab (0, 1)->(0, 2)" },
        { "fill letters spell it backwards", ["xbax", "qqqq", "catq"], ["cat 2 0 2 2"], "ab", "Blocked ab (0, 2)->(0, 1)" },
        { "down a column", ["axyz", "bcat", "zzzz"], ["cat 1 1 1 3"], "ab", "Blocked ab (0, 0)->(1, 0)" },
        { "up a diagonal", ["zzbz", "zazz", "catz"], ["cat 2 0 2 2"], "ab", "Blocked ab (1, 1)->(0, 2)" },
        { "down the other diagonal", ["zzzb", "zzaz", "catz"], ["cat 2 0 2 2"], "ba", "Blocked ba (0, 3)->(1, 2)" },
        { "inside one listed word", ["glass", "zzzzz"], ["glass 0 0 0 4"], "ass", "" },
        { "inside one listed word, read backwards", ["ssalg", "zzzzz"], ["glass 0 4 0 0"], "ass", "" },
        { "across two words that meet", ["cabz", "zzez", "zzdz"], ["ca 0 0 0 1", "bed 0 2 2 2"], "ab", "Blocked ab (0, 1)->(0, 2)" },
        { "half in a word, half fill", ["catb", "zzzz"], ["cat 0 0 0 2"], "tb", "Blocked tb (0, 2)->(0, 3)" },
        { "a word crossing the line does not cover it", ["zcz", "bab", "ztz"], ["cat 0 1 2 1"], "ba", "Blocked ba (1, 0)->(1, 1), Blocked ba (1, 2)->(1, 1)" },
        { "upper-case letters on a stored board", ["XABX", "QQQQ", "CATQ"], ["cat 2 0 2 2"], "ab", "Blocked ab (0, 1)->(0, 2)" },
        { "a listed word read twice", ["pigz", "zzzz", "zgip"], ["pig 0 0 0 2"], "", "Repeated pig" },
        { "a listed word read twice on crossing lines", ["pigz", "izzz", "gzzz"], ["pig 0 0 0 2"], "", "Repeated pig" },
        { "a palindrome is read once", ["kayak", "zzzzz"], ["kayak 0 0 0 4"], "", "" },
        { "a phrase compares by its letters", ["icecream", "zzzzzzzz"], ["ice cream 0 0 0 7"], "", "" },
        { "a stored place that does not spell its word", ["dogz", "zzzz"], ["cat 0 0 0 2"], "", "Missing cat" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Finds_the_flaws_a_player_could_see(string what, string[] rows, string[] places, string blocked, string expected)
    {
        var list = blocked.Length == 0 ? BlockedStrings.Empty : BlockedStrings.Of(blocked);
        var flaws = CleanBoard.FindFlaws(Make(rows, places), list);
        // Assert.True is used for its message, which names the failing case and prints the flaws
        // actually found.
        Assert.True(expected == string.Join(", ", flaws), $"{what}: {string.Join(", ", flaws)}");
        // IsClean has to agree with FindFlaws, and gets a newly built board so nothing carries
        // over from the first call.
        Assert.Equal(expected == "", CleanBoard.IsClean(Make(rows, places), list));
    }

    [Fact]
    public void The_list_is_read_normalised_with_comments_and_blank_lines_left_out()
    {
        // Case, spaces, hyphens and apostrophes drop out, so "rude-word" and "rude word" both
        // become "rudeword" and are kept once, at the first one's position. Its 8 letters are the
        // longest entry.
        var list = BlockedStrings.Parse("# a comment\r\nBlow Job\n\n  rude-word \nrude word\nab's\n");
        Assert.Equal(["blowjob", "rudeword", "abs"], list.Strings);
        Assert.Equal(8, list.Longest);
    }

    [Theory]
    [InlineData("fine\nx\n", 2)]
    [InlineData("fine\nnot 2 letters\n", 2)]
    [InlineData("# head\nfine\nsmörgås\n", 3)]
    public void A_line_that_is_not_a_string_of_letters_is_a_content_error_naming_the_line(string text, int line)
    {
        var e = Assert.Throws<ContentException>(() => BlockedStrings.Parse(text));
        Assert.Contains($"第 {line} 行", e.Message);
    }

    [Fact]
    public void The_shipped_list_loads_and_holds_the_short_fragments()
    {
        var list = BlockedStrings.LoadShipped();
        Assert.True(list.Strings.Count > 300, $"{list.Strings.Count} strings");
        // Assert.Subset takes the superset first, so this demands that the shipped list contain
        // these fragments, not the reverse.
        Assert.Subset(list.Strings.ToHashSet(), new HashSet<string> { "fuk", "kkk", "ass", "cum", "nazi", "spic", "twat", "rape", "shit" });
        Assert.All(list.Strings, s => Assert.True(s.Length >= 3 && s.All(char.IsAsciiLetterLower), s));
    }

    /// <summary>
    /// Six rows by six columns, a word size of 5, and word lengths from 3 to 6.
    /// </summary>
    private static readonly BoardCreateConfig Small = new(6, 6, 5, 3, 6);

    [Fact]
    public void A_first_seed_that_is_clean_gives_the_generators_own_board()
    {
        var pool = WordPool.Parse(Pools.Kitchen);
        var raw = BoardCreator.CreateBoard(pool, Small, new Game.Random(77));
        var draw = CleanBoard.Draw(pool, Small, 77, BlockedStrings.Empty);

        Assert.True(draw.IsClean);
        // Draws counts the first attempt, so accepting the starting seed gives 1, not 0.
        Assert.Equal((77, 1), (draw.Seed, draw.Draws));
        Assert.Equal(raw.ToJson().ToString(), draw.Board.ToJson().ToString());
    }

    [Fact]
    public void A_first_seed_whose_fill_letters_spell_a_blocked_string_is_drawn_again_with_the_next_seed()
    {
        // The crafted list blocks three letters that the first seed's fill letters spell, so that
        // board must be refused and a later seed's board (exactly the generator's) shown instead.
        var pool = WordPool.Parse(Pools.Kitchen);
        const int first = 4242;
        var raw = BoardCreator.CreateBoard(pool, Small, new Game.Random(first));
        string fill = FillMadeString(raw, 3);
        var blocked = BlockedStrings.Of(fill);
        // Guards the premise: if the first board were clean under this list, no second draw would
        // be exercised.
        Assert.False(CleanBoard.IsClean(raw, blocked));

        var draw = CleanBoard.Draw(pool, Small, first, blocked);

        Assert.True(draw.IsClean);
        // Seeds advance by one per draw with both ends counted, so stopping at seed 4244 after
        // starting at 4242 means 3 draws.
        Assert.True(draw.Seed > first && draw.Draws == draw.Seed - first + 1, $"seed {draw.Seed}, {draw.Draws} draws");
        var expected = BoardCreator.CreateBoard(pool, Small, new Game.Random(draw.Seed));
        Assert.Equal(expected.ToJson().ToString(), draw.Board.ToJson().ToString());
        // Every seed passed over must really be unclean, which proves the draw stopped at the
        // earliest clean board.
        for (int seed = first; seed < draw.Seed; seed++)
            Assert.False(CleanBoard.IsClean(BoardCreator.CreateBoard(pool, Small, new Game.Random(seed)), blocked));
    }

    [Fact]
    public void A_theme_whose_words_nest_is_drawn_again_until_no_word_shows_twice()
    {
        // "pin" lies inside "spinach": a board listing both shows "pin" twice.
        var pool = WordPool.Parse("spinach\npin\nleek\nkale\nyam\nokra\nfig\nlime\n");
        var config = new BoardCreateConfig(7, 7, 8, 3, 7);
        // Searches for a starting seed whose board is flawed even with nothing blocked, leaving
        // only word-reading flaws. First throws if none of the seeds 1 to 500 qualifies, so the
        // test cannot pass without a redraw.
        int first = Enumerable.Range(1, 500).First(s =>
            !CleanBoard.IsClean(BoardCreator.CreateBoard(pool, config, new Game.Random(s)), BlockedStrings.Empty));

        var draw = CleanBoard.Draw(pool, config, first, BlockedStrings.Empty);

        Assert.True(draw.Seed > first);
        Assert.Empty(CleanBoard.FindFlaws(draw.Board, BlockedStrings.Empty));
    }

    [Fact]
    public void After_the_bound_the_board_with_fewest_flaws_is_kept()
    {
        // Every pair of letters is blocked: no board is ever clean.
        var pairs = from a in "abcdefghijklmnopqrstuvwxyz" from b in "abcdefghijklmnopqrstuvwxyz" select $"{a}{b}";
        var blocked = BlockedStrings.Of([.. pairs]);
        var pool = WordPool.Parse(Pools.Kitchen);

        var draw = CleanBoard.Draw(pool, Small, 10, blocked, maxDraws: 8);

        Assert.False(draw.IsClean);
        Assert.Equal(8, draw.Draws);
        // Recounts the flaws for seeds 10 to 17, the eight that the bound allows.
        var counts = Enumerable.Range(10, 8)
            .Select(s => CleanBoard.FindFlaws(BoardCreator.CreateBoard(pool, Small, new Game.Random(s)), blocked).Count).ToList();
        // IndexOf returns the first minimum, so on a tie the earliest seed must win.
        Assert.Equal(10 + counts.IndexOf(counts.Min()), draw.Seed);
        Assert.Equal(counts.Min(), draw.Flaws.Count);
        // Leaving out maxDraws must use up the default bound, as no board can be clean here.
        Assert.Equal(CleanBoard.MaxDraws, CleanBoard.Draw(pool, Small, 10, blocked).Draws);
    }

    [Fact]
    public void Seeds_wrap_past_the_largest_whole_number()
    {
        var pool = WordPool.Parse(Pools.Kitchen);
        var raw = BoardCreator.CreateBoard(pool, Small, new Game.Random(int.MaxValue));
        // Blocking two of the first board's fill letters forces a redraw, and the seed after
        // int.MaxValue wraps to int.MinValue, hence the negative result.
        var draw = CleanBoard.Draw(pool, Small, int.MaxValue, BlockedStrings.Of(FillMadeString(raw, 2)));
        Assert.True(draw.Seed < 0, $"seed {draw.Seed}");
    }

    // A string of n letters read left to right on some row, entirely in cells of no listed word.
    private static string FillMadeString(Board board, int n)
    {
        var used = new HashSet<(int, int)>();
        foreach (var p in board.Places)
        {
            // The signs give a step of -1, 0 or 1 per axis. A place must be horizontal, vertical
            // or exactly diagonal, or the walk would miss its end and never stop.
            int dr = Math.Sign(p.EndPosition.row - p.StartPosition.row), dc = Math.Sign(p.EndPosition.col - p.StartPosition.col);
            for (int r = p.StartPosition.row, c = p.StartPosition.col; ; r += dr, c += dc)
            {
                // The cell is added before the end test, so the last letter counts as used and a
                // one-cell place still adds its cell.
                used.Add((r, c));
                if (r == p.EndPosition.row && c == p.EndPosition.col) break;
            }
        }
        // Scans from the top row and leftmost start, keeping the whole run on the board: with 6
        // columns and n = 3, starts go from 0 to 3. The first free run wins, so the result is
        // repeatable for a given board.
        for (int r = 0; r < board.RowSize; r++)
            for (int c = 0; c + n <= board.ColumnSize; c++)
                if (Enumerable.Range(c, n).All(k => !used.Contains((r, k))))
                    return string.Concat(Enumerable.Range(c, n).Select(k => board.BoardCharacters[r][k]));
        // Failing here shows that the chosen seed or config does not suit the test, instead of
        // passing on a string that blocks nothing.
        throw new InvalidOperationException("no run of fill letters on this board");
    }
}
