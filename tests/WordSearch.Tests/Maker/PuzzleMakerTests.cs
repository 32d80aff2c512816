/*
 * Covers the way from a typed word list to a printed puzzle: PuzzleMaker.Check sorts the words,
 * Make places them and settles on a seed, MadePuzzle packs the recipe into a code and PuzzlePdf
 * prints the board with its answer key. Boards are not compared with stored ones; the tests derive
 * what they expect from the board's own places and letters. The PDF tests read the file back and
 * recover grid and rings from glyph sizes and stroked paths, through the helpers at the end. The
 * command line is run as a whole, from a word file to a code to a PDF.
 */
using System.Globalization;
using Game;
using UglyToad.PdfPig;
using UglyToad.PdfPig.Content;
using WordSearch.Tests.Cli;

namespace WordSearch.Tests.Maker;

public class PuzzleMakerTests
{
    private static readonly BlockedStrings Blocked = BlockedStrings.Of("shit", "crap");

    /// <summary>
    /// Bare lower-case letters, no word inside another, so the maker keeps the list as it stands
    /// and its order can be compared with UsedWords. The longest have six letters.
    /// </summary>
    private static readonly string[] Ten =
        ["apple", "banana", "cherry", "grape", "lemon", "mango", "melon", "peach", "pear", "plum"];

    /// <summary>
    /// Words are kept as typed but compared without case and spaces, so CAT and ca t both repeat
    /// cat. Of two words where one holds the other, the shorter is refused even when it comes first
    /// in the list, so Check can't decide word by word as it reads.
    /// </summary>
    public static TheoryData<string, int, MakerDirections, string[], string[]> Lists => new()
    {
        // text, size, directions, words kept, "word: reason fragment" refused
        { "cat\ndog, bird", 8, MakerDirections.All, ["cat", "dog", "bird"], [] },
        { "Ice Cream\nT-Shirt\ndon't", 9, MakerDirections.All, ["Ice Cream", "T-Shirt", "don't"], [] },
        { "cat\nCAT\nca t", 8, MakerDirections.All, ["cat"], ["CAT: already in the list", "ca t: already in the list"] },
        { "ox\ncat", 8, MakerDirections.All, ["cat"], ["ox: shorter than 3"] },
        { "extraordinarily\nsupercalifragilistic", 15, MakerDirections.All, ["extraordinarily"], ["supercalifragilistic: longer than 15"] },
        { "elephant\ncat", 6, MakerDirections.All, ["cat"], ["elephant: does not fit a 6 × 6 grid"] },
        { "café\nr2d2\ncat", 8, MakerDirections.All, ["cat"], ["café: only the letters A to Z", "r2d2: only the letters A to Z"] },
        { "shit\ncat\nCrap", 8, MakerDirections.All, ["cat"], ["shit: not a word this game", "Crap: not a word this game"] },
        { "cat\ncatalog\ndog", 8, MakerDirections.All, ["catalog", "dog"], ["cat: inside \"catalog\""] },
        // "dogma" read backwards holds "god": only a clash where words may run backwards
        { "god\ndogma", 8, MakerDirections.All, ["dogma"], ["god: inside \"dogma\""] },
        { "god\ndogma", 8, MakerDirections.Diagonal, ["god", "dogma"], [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_maker_keeps_the_usable_words_and_names_each_refused_one_with_its_reason(
        string text, int size, MakerDirections directions, string[] kept, string[] refused)
    {
        var check = PuzzleMaker.Check(text, size, directions, Blocked);
        Assert.Equal(kept, check.Words);
        Assert.Equal(refused.Length, check.Refused.Count);
        for (int i = 0; i < refused.Length; i++)
        {
            // Splits at the first colon and skips the space after it: "ox: shorter than 3" gives
            // "ox" and "shorter than 3", and the second part has to occur somewhere in the reason.
            var (word, reason) = (refused[i][..refused[i].IndexOf(':')], refused[i][(refused[i].IndexOf(':') + 2)..]);
            Assert.Equal(word, check.Refused[i].Word);
            Assert.Contains(reason, check.Refused[i].Reason);
        }
    }

    [Fact]
    public void More_words_than_a_puzzle_takes_are_refused_past_the_limit()
    {
        // Builds distinct words of four letters, a w, a doubled letter from i % 26 and one from i
        // / 26: 0 gives waaa and 27 gives wbbb. Equal length keeps them from lying inside one
        // another, so the limit is what refuses the last two.
        var words = Enumerable.Range(0, PuzzleMaker.MaxWords + 2).Select(i => "w" + new string((char)('a' + i % 26), 2) + (char)('a' + i / 26)).ToList();
        var check = PuzzleMaker.Check(string.Join('\n', words), 15, MakerDirections.All, Blocked);
        Assert.Equal(PuzzleMaker.MaxWords, check.Words.Count);
        Assert.All(check.Refused, r => Assert.Contains("past the", r.Reason));
    }

    /// <summary>
    /// The size does not follow from the longest word alone: 13 letters give 13 with no margin, but
    /// two words of 3 letters give 6, and ten words of at most 6 letters give 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { "cat", "dog" }, 6)]
    [InlineData(new[] { "extraordinary" }, 13)]
    [InlineData(new[] { "apple", "banana", "cherry", "grape", "lemon", "mango", "melon", "peach", "pear", "plum" }, 10)]
    public void The_suggested_size_holds_the_longest_word_and_leaves_room(string[] words, int expected) =>
        Assert.Equal(expected, PuzzleMaker.SuggestSize(words));

    [Theory]
    [InlineData(MakerDirections.Simple)]
    [InlineData(MakerDirections.Diagonal)]
    [InlineData(MakerDirections.All)]
    public void Every_word_is_placed_along_an_allowed_direction_on_a_clean_board(MakerDirections directions)
    {
        var allowed = PuzzleMaker.Steps(directions).ToHashSet();
        for (int seed = 0; seed < 12; seed++)
        {
            var made = PuzzleMaker.Make(Ten, 10, directions, seed, BlockedStrings.LoadShipped());
            Assert.True(made.IsComplete, string.Join(", ", made.NotPlaced));
            Assert.Empty(made.Flaws);
            Assert.Equal(Ten, made.Board.UsedWords);
            foreach (var place in made.Board.Places)
            {
                int len = place.Word.Length;
                // The signs of the two differences give the step from cell to cell: from (7, 2) to
                // (3, 6) it is (-1, 1). Reading len letters along it must spell the word, so a
                // letter overwritten by a crossing word shows up.
                int dr = Math.Sign(place.EndPosition.row - place.StartPosition.row), dc = Math.Sign(place.EndPosition.col - place.StartPosition.col);
                Assert.Contains((dr, dc), allowed);
                var letters = Enumerable.Range(0, len).Select(j => made.Board.BoardCharacters[place.StartPosition.row + dr * j][place.StartPosition.col + dc * j]);
                Assert.Equal(place.Word, new string(letters.ToArray()));
            }
            Assert.All(made.Board.BoardCharacters.SelectMany(r => r), c => Assert.InRange(c, 'a', 'z'));
        }
    }

    [Fact]
    public void Words_that_cannot_all_fit_are_named_not_dropped()
    {
        // Seven words of six letters on a 6 × 6 grid: each needs the full side, and 42 letters
        // face 36 cells, so they can't all go in unless words share letters.
        var many = new[] { "abcdef", "ghijkl", "mnopqr", "stuvwx", "yzabcd", "efghij", "klmnop" };
        var made = PuzzleMaker.Make(many, 6, MakerDirections.Simple, 1, BlockedStrings.Empty);
        Assert.False(made.IsComplete);
        Assert.Equal(many.Length, made.Board.UsedWords.Count + made.NotPlaced.Count);
        Assert.All(made.NotPlaced, r => Assert.Contains("could not be fitted", r.Reason));
    }

    [Fact]
    public void A_board_with_a_blocked_string_from_fill_letters_is_drawn_again()
    {
        // with every two-letter string blocked no board of this size is clean: the maker still
        // settles for one after its bound, while a real list leaves the first clean seed alone
        var first = PuzzleMaker.Build(Ten, 10, MakerDirections.All, 5, BlockedStrings.Empty);
        var fill = PuzzleMaker.Make(Ten, 10, MakerDirections.All, 5, BlockedStrings.Empty);
        Assert.Equal(5, fill.Seed);
        Assert.Equal(first.Board.BoardCharacters, fill.Board.BoardCharacters);

        // block a string the seed-5 board shows outside its words: the maker moves to another seed
        var flawText = FillString(first.Board);
        // The blocked string is taken from the board itself, so the test does not hang on what
        // seed 5 happens to draw. As it lies in cells of no word, another seed can get rid of it.
        var blocked = BlockedStrings.Of(flawText);
        var redrawn = PuzzleMaker.Make(Ten, 10, MakerDirections.All, 5, blocked);
        Assert.NotEqual(5, redrawn.Seed);
        Assert.Empty(redrawn.Flaws);
    }

    // Three fill letters in a row on the board (cells of no word), read left to right.
    private static string FillString(Board board)
    {
        var used = new HashSet<(int, int)>();
        foreach (var p in board.Places)
        {
            int dr = Math.Sign(p.EndPosition.row - p.StartPosition.row), dc = Math.Sign(p.EndPosition.col - p.StartPosition.col);
            // Counts the letters of the normalised word, since the word as typed may hold
            // characters that take no cell.
            for (int j = 0; j < PuzzleMaker.Normalised(p.Word).Length; j++) used.Add((p.StartPosition.row + dr * j, p.StartPosition.col + dc * j));
        }
        for (int r = 0; r < board.RowSize; r++)
            for (int c = 0; c + 2 < board.ColumnSize; c++)
                if (!used.Contains((r, c)) && !used.Contains((r, c + 1)) && !used.Contains((r, c + 2)))
                    return new string([board.BoardCharacters[r][c], board.BoardCharacters[r][c + 1], board.BoardCharacters[r][c + 2]]);
        throw new InvalidOperationException("no three fill letters in a row");
    }

    [Fact]
    public void A_puzzle_code_brings_back_the_same_board()
    {
        var made = PuzzleMaker.Make(Ten, 11, MakerDirections.Diagonal, 42, BlockedStrings.LoadShipped());
        // The code has to carry made.Seed and not the 42 asked for: Make may have moved on to
        // another seed, and the board is rebuilt from the seed in the code.
        var puzzle = new MadePuzzle("Fruit for class 2B", Ten, 11, MakerDirections.Diagonal, made.Seed);
        string code = puzzle.ToCode();
        Assert.StartsWith(MadePuzzle.CodePrefix, code);
        Assert.DoesNotContain(code, c => char.IsWhiteSpace(c) || c is '+' or '/' or '=');

        Assert.True(MadePuzzle.TryParse("  " + code + "\n", out var back, out string error), error);
        Assert.Equal(puzzle.Title, back!.Title);
        Assert.Equal(puzzle.Words, back.Words);
        Assert.Equal((11, MakerDirections.Diagonal, made.Seed), (back.Size, back.Directions, back.Seed));
        var rebuilt = back.Build(BlockedStrings.LoadShipped());
        Assert.Equal(made.Board.ToJson().ToString(), rebuilt.Board.ToJson().ToString());
    }

    public static TheoryData<string, string> BadCodes()
    {
        string good = new MadePuzzle("t", ["cat", "dog"], 6, MakerDirections.All, 3).ToCode();
        char[] flipped = good.ToCharArray();
        int at = good.Length - 5;
        // Picks a character that differs from the one there; a fixed letter could match it and
        // leave the code intact.
        flipped[at] = flipped[at] == 'A' ? 'B' : 'A';
        // The prefix decides the first messages: text without it is foreign, and one with another
        // version number is told so. What follows the right prefix has to be whole, so a changed,
        // cut or lengthened code is reported as damaged.
        return new()
        {
            { "", "Type or paste" },
            { "hello world", "not a Word Search puzzle code" },
            { "WS2-AAAA", "another version" },
            { new string(flipped), "damaged" },
            { good[..^6], "damaged" },
            { good + "!!", "damaged" },
            { "WS1-" + new string('A', 40), "damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_damaged_or_foreign_code_gets_a_plain_message(string code, string message)
    {
        Assert.False(MadePuzzle.TryParse(code, out var puzzle, out string error));
        Assert.Null(puzzle);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("en-US", PaperSize.Letter)]
    [InlineData("en-CA", PaperSize.Letter)]
    [InlineData("en-GB", PaperSize.A4)]
    [InlineData("fr-FR", PaperSize.A4)]
    [InlineData("", PaperSize.A4)]
    public void The_paper_follows_the_custom_of_the_region(string culture, PaperSize paper) =>
        Assert.Equal(paper, PuzzlePdf.PaperFor(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// Sizes are in points of 1/72 inch: Letter is 8.5 × 72 = 612 by 11 × 72 = 792. A4 is not a
    /// whole number of points, so the page is rounded before it is compared.
    /// </summary>
    [Theory]
    [InlineData(PaperSize.A4, 595, 842)]
    [InlineData(PaperSize.Letter, 612, 792)]
    public void The_printed_puzzle_holds_every_letter_and_word_and_its_key_rings_each_word(PaperSize paper, int width, int height)
    {
        var made = PuzzleMaker.Make(Ten, 10, MakerDirections.All, 9, BlockedStrings.LoadShipped());
        using var stream = new MemoryStream();
        PuzzlePdf.Write(stream, [new PrintedPuzzle("Fruit", made.Board)], paper);

        using var pdf = PdfDocument.Open(stream.ToArray());
        Assert.Equal(2, pdf.NumberOfPages);
        foreach (var page in pdf.GetPages())
        {
            Assert.Equal((width, height), ((int)Math.Round(page.Width), (int)Math.Round(page.Height)));
            var grid = GridLetters(page, made.Board.RowSize, made.Board.ColumnSize);
            for (int r = 0; r < made.Board.RowSize; r++)
                for (int c = 0; c < made.Board.ColumnSize; c++)
                    Assert.Equal(char.ToUpperInvariant(made.Board.BoardCharacters[r][c]).ToString(), grid[r, c].Value);
            var words = page.GetWords().Select(w => w.Text).ToHashSet();
            Assert.All(Ten, w => Assert.Contains(w.ToUpperInvariant(), words));
        }
        Assert.Contains("Fruit", pdf.GetPage(1).Text);
        Assert.Contains("answer key", pdf.GetPage(2).Text);
        Assert.Empty(Rings(pdf.GetPage(1), made.Board));

        // each word's ring spans its first and last letters, and no other cell beyond them
        var key = pdf.GetPage(2);
        var cells = GridLetters(key, made.Board.RowSize, made.Board.ColumnSize);
        var rings = Rings(key, made.Board);
        Assert.Equal(made.Board.Places.Count, rings.Count);
        foreach (var place in made.Board.Places)
        {
            var a = Centre(cells[place.StartPosition.row, place.StartPosition.col]);
            var b = Centre(cells[place.EndPosition.row, place.EndPosition.col]);
            // A ring belongs to a word if its box holds the centres of both end cells and is
            // hardly larger than their span. Without the second test one huge box would satisfy
            // every word.
            Assert.Contains(rings, box => Inside(box, a) && Inside(box, b) && Tight(box, a, b));
        }
    }

    [Fact]
    public void A_worksheet_pack_prints_the_puzzles_first_then_their_keys()
    {
        var one = PuzzleMaker.Make(Ten[..5], 8, MakerDirections.Simple, 1, BlockedStrings.LoadShipped()).Board;
        var two = PuzzleMaker.Make(Ten[5..], 8, MakerDirections.All, 2, BlockedStrings.LoadShipped()).Board;
        using var stream = new MemoryStream();
        PuzzlePdf.Write(stream, [new PrintedPuzzle("One", one), new PrintedPuzzle("Two", two)], PaperSize.A4);
        using var pdf = PdfDocument.Open(stream.ToArray());
        // Each page is named by what its text holds. The search is case-sensitive, and grid and
        // words are printed in capitals, so One can't be met by chance in the letters.
        Assert.Equal(["One", "Two", "One — answer key", "Two — answer key"],
            pdf.GetPages().Select(p => p.Text.Contains("answer key", StringComparison.Ordinal)
                ? (p.Text.Contains("One", StringComparison.Ordinal) ? "One — answer key" : "Two — answer key")
                : (p.Text.Contains("One", StringComparison.Ordinal) ? "One" : "Two")));
    }

    /// <summary>
    /// Exit code 2 stands for a wrong or incomplete command, 1 for a well-formed one whose input
    /// can't be used, such as a foreign code, a level that does not exist or a missing file.
    /// </summary>
    public static TheoryData<string[], int, string> CliCases => new()
    {
        { ["pdf", "--out", "x.pdf"], 2, "exactly one of --level, --theme or --code" },
        { ["pdf", "--level", "1", "--code", "WS1-AAAA", "--out", "x.pdf"], 2, "exactly one" },
        { ["pdf", "--theme", "Animals", "--out", "x.pdf"], 2, "--theme needs --difficulty and --seed" },
        { ["pdf", "--code", "hello", "--out", "x.pdf"], 1, "pdf: This is not a Word Search puzzle code." },
        { ["pdf", "--level", "100000", "--out", "x.pdf"], 1, "pdf: there is no level 100000" },
        { ["make", "--words", "/nonexistent/words.txt", "--size", "8"], 1, "make: file not found" },
        { ["make", "--words", "w.txt", "--size", "5"], 2, "--size" },
    };

    [Theory]
    [MemberData(nameof(CliCases))]
    public void The_make_and_pdf_commands_refuse_bad_input_with_one_line(string[] args, int code, string message)
    {
        var run = CliRun.Of(args);
        Assert.Equal(code, run.Code);
        Assert.Contains(message, run.Err);
    }

    [Fact]
    public void Make_writes_the_board_and_its_code_and_pdf_prints_the_code_back_to_the_same_puzzle()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ws-make-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string words = Path.Combine(dir, "words.txt");
            File.WriteAllText(words, string.Join('\n', Ten));
            var run = CliRun.Of("make", "--words", words, "--size", "10", "--seed", "3", "--title", "Fruit");
            Assert.Equal(0, run.Code);
            // The output stream carries the board's JSON and the error stream the line with the
            // puzzle code, so the board can be parsed without cutting that line out.
            var board = BoardJson.Read(VPlugin.Data.Json.JToken.Parse(run.Out)!);
            Assert.Equal(Ten, board.UsedWords);
            string code = run.Err.Split('\n').Single(l => l.StartsWith("make: puzzle code ", StringComparison.Ordinal))["make: puzzle code ".Length..].Trim();

            string pdfPath = Path.Combine(dir, "fruit.pdf");
            var printed = CliRun.Of("pdf", "--code", code, "--out", pdfPath, "--paper", "letter");
            Assert.Equal(0, printed.Code);
            using var pdf = PdfDocument.Open(pdfPath);
            var grid = GridLetters(pdf.GetPage(1), 10, 10);
            Assert.Equal(char.ToUpperInvariant(board.BoardCharacters[9][9]).ToString(), grid[9, 9].Value);
            Assert.Contains("Fruit", pdf.GetPage(1).Text);
            Assert.False(File.Exists(pdfPath + ".part"));
        }
        finally
        {
            // The PDF is opened within the try block, so it is closed before this runs; an open
            // file could block the deletion on Windows.
            Directory.Delete(dir, recursive: true);
        }
    }

    // The grid's letters: the largest glyphs of the page, sorted into rows (top first) and columns.
    private static Letter[,] GridLetters(Page page, int rows, int cols)
    {
        // The grid is told apart by its font size alone, so the title and word list have to be set
        // smaller; the count below fails if they are not.
        double size = page.Letters.Max(l => l.PointSize);
        var letters = page.Letters.Where(l => Math.Abs(l.PointSize - size) < 0.01).ToList();
        Assert.Equal(rows * cols, letters.Count);
        // A PDF's Y axis points upwards, so descending order puts the top row first. Within a row
        // the centres differ slightly with the shape of the glyphs, so the order there means
        // nothing until the row is sorted by X.
        var byRow = letters.OrderByDescending(l => Centre(l).Y).Chunk(cols).ToList();
        var grid = new Letter[rows, cols];
        for (int r = 0; r < rows; r++)
        {
            var row = byRow[r].OrderBy(l => Centre(l).X).ToList();
            for (int c = 0; c < cols; c++) grid[r, c] = row[c];
        }
        return grid;
    }

    private static (double X, double Y) Centre(Letter l) =>
        ((l.BoundingBox.Left + l.BoundingBox.Right) / 2, (l.BoundingBox.Bottom + l.BoundingBox.Top) / 2);

    // The stroked paths of a page smaller than the grid's frame: the rings.
    private static List<UglyToad.PdfPig.Core.PdfRectangle> Rings(Page page, Board board)
    {
        var boxes = page.Paths.Where(p => p.IsStroked)
            .Select(p => p.GetBoundingRectangle()).OfType<UglyToad.PdfPig.Core.PdfRectangle>().ToList();
        // The largest box is taken for the grid's frame, and the factor 0.99 keeps it and its near
        // equals out of the result. A page with the frame alone thus gives no rings; with no boxes
        // Max would raise, hence the 0.
        double frame = boxes.Count == 0 ? 0 : boxes.Max(b => b.Width * b.Height);
        return boxes.Where(b => b.Width * b.Height < frame * 0.99).ToList();
    }

    private static bool Inside(UglyToad.PdfPig.Core.PdfRectangle box, (double X, double Y) p) =>
        p.X >= box.Left && p.X <= box.Right && p.Y >= box.Bottom && p.Y <= box.Top;

    // The ring's box is no larger than the span of its two end cells plus about a cell.
    private static bool Tight(UglyToad.PdfPig.Core.PdfRectangle box, (double X, double Y) a, (double X, double Y) b, double slack = 40) =>
        box.Width <= Math.Abs(a.X - b.X) + slack && box.Height <= Math.Abs(a.Y - b.Y) + slack;
}
