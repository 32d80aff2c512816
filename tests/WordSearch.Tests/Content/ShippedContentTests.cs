using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Content;

/// <summary>
/// The packaged content as the game reads it: every level's board and theme boards of every
/// theme and difficulty come out with all their words, stored boards spell their words, and the
/// tables name only themes that exist.
/// </summary>
public sealed class ShippedContentTests
{
    // Theme-mode boards are unseeded in the game; these seeds stand for many different starts.
    private const int ThemeSamples = 8;

    /// <summary>
    /// Built on first use and then shared by the tests of this class, which saves parsing the
    /// content for each one. Themes are initialised before sections, the same order the other
    /// content tests use.
    /// </summary>
    private static readonly Lazy<GameController> Catalogue = new(() =>
    {
        var gc = new GameController();
        gc.SetupFromContent();
        gc.InitThemes();
        gc.InitSections();
        return gc;
    });

    private static GameController Gc => Catalogue.Value;

    /// <summary>
    /// Leaves out the MaxLevel entry, which sits in the same map but only marks the end: with N
    /// playable levels its index is N + 1. Sorting matters because the numbering test compares the
    /// sequence and takes the last element.
    /// </summary>
    private static IEnumerable<Level> Levels => Gc.LevelsMap.Values.Where(l => l != Gc.MaxLevel).OrderBy(l => l.LevelIndex);

    [Fact]
    public void Every_theme_the_tables_name_is_in_the_theme_list()
    {
        // The raw table is read again so that the names are compared as written, independent of
        // how the catalogue resolved them. A theme name stands in column 0 of a themes row and
        // column 9 of a levels row.
        var root = JObject.Parse(Resources.Load<TextAsset>(GameController.ConfigResource)!.Text)!;
        var listed = Gc.Themes.Select(t => t.Name).ToHashSet();
        var named = root["themes"]["Values"].AsArray().Select(r => r[0].AsString()!)
            .Concat(root["levels"]["Values"].AsArray().Select(r => r[9].AsString()!))
            .Distinct();
        Assert.DoesNotContain(named, n => !listed.Contains(n));
        Assert.All(Gc.Themes, t => Assert.NotEmpty(t.words));
    }

    [Fact]
    public void No_two_entries_of_a_theme_are_the_same_word_once_normalised()
    {
        // A board is complete when every used word is found, counted on normalised words; two
        // entries such as "ice cream" and "ice-cream" on one board could never both be found.
        foreach (var theme in Gc.Themes)
        {
            // The theme's word sets are merged first, so two clashing entries are caught even when
            // they sit in different sets.
            var entries = theme.words.Values.SelectMany(set => set).ToList();
            var clashes = entries.GroupBy(Grid.filterWord).Where(g => g.Count() > 1).Select(g => string.Join(" / ", g));
            Assert.True(!clashes.Any(), $"{theme.Name}: {string.Join(", ", clashes)}");
        }
    }

    [Fact]
    public void Levels_are_numbered_one_after_another_and_chapters_are_whole()
    {
        var numbers = Levels.Select(l => l.LevelIndex).ToList();
        // Comparing with 1 to N catches gaps and duplicates alike: 1, 2, 4 and 1, 2, 2 both differ
        // from 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
        Assert.Equal(numbers.Count + 1, Gc.MaxLevelIndex);
        // A chapter starting at level 11 with size 10 must hold exactly the keys 11 to 20.
        foreach (var section in Levels.Select(l => l.OwnSection!).Distinct())
            Assert.Equal(Enumerable.Range(section.StartLevelIndex, section.LevelSize), section.Levels.Keys.Order());
        // The last playable level has to lead to the end marker itself, so the same object is
        // required and not just an equal index.
        Assert.Same(Gc.MaxLevel, Levels.Last().NextLevel);
    }

    [Fact]
    public void Every_level_board_holds_its_word_count()
    {
        var shortBoards = new List<string>();
        foreach (var level in Levels)
        {
            var board = Gc.GetBoardByLevel(level);
            if (board.UsedWords.Count != level.WordSize)
                shortBoards.Add($"level {level.LevelIndex}: {board.UsedWords.Count} of {level.WordSize} words");
            CheckPlaces(board, $"level {level.LevelIndex}", shortBoards);
        }
        Assert.Empty(shortBoards);
    }

    [Fact]
    public void No_level_board_lists_a_word_that_lies_inside_another_listed_word()
    {
        // A word inside another (bee / queen bee, ant / tarantula) would be "found" in the longer
        // word's cells; read either way round, as the grid accepts both directions.
        var nested = new List<string>();
        foreach (var level in Levels)
        {
            var words = Gc.GetBoardByLevel(level).UsedWords.Select(w => (Word: w, Form: Grid.filterWord(w))).ToList();
            // Every ordered pair is tried, and requiring the inner form to be strictly shorter
            // keeps a word from matching itself. For the reversed reading, "god" turned round is
            // "dog", which lies inside "hotdog".
            foreach (var inner in words)
                foreach (var outer in words)
                    if (inner.Form.Length < outer.Form.Length &&
                        (outer.Form.Contains(inner.Form, StringComparison.Ordinal) ||
                         outer.Form.Contains(new string(inner.Form.Reverse().ToArray()), StringComparison.Ordinal)))
                        nested.Add($"level {level.LevelIndex}: \"{inner.Word}\" inside \"{outer.Word}\"");
        }
        Assert.Empty(nested);
    }

    [Fact]
    public void Stored_boards_fit_their_level_and_spell_their_words()
    {
        var stored = Levels.Where(l => l.IsConfig).ToList();
        // Without a single stored board the loops below would have nothing to check and the test
        // would pass empty.
        Assert.NotEmpty(stored);
        var problems = new List<string>();
        var root = JObject.Parse(Resources.Load<TextAsset>(GameController.LevelsResource)!.Text)!;
        foreach (var level in stored)
        {
            // The stored rows are taken from the raw table, before any board is built. They may be
            // smaller than the level's grid, but not larger.
            var rows = root[level.LevelIndex.ToString()]["characters"].AsArray();
            if (rows.Count > level.RowSize || rows.Any(r => r.AsArray().Count > level.ColSize))
                problems.Add($"level {level.LevelIndex}: the stored grid is larger than {level.RowSize} x {level.ColSize}");
            // The pattern also rejects a cell that yields null instead of a string.
            if (rows.SelectMany(r => r.AsArray()).Any(c => c.AsString() is not { Length: 1 }))
                problems.Add($"level {level.LevelIndex}: a cell is not one letter");
        }
        // Stops here on malformed cells, so that the boards below are built only from grids that
        // passed the size and letter checks.
        Assert.Empty(problems);
        foreach (var level in stored)
        {
            var board = Gc.GetBoardByLevel(level);
            CheckPlaces(board, $"level {level.LevelIndex}", problems);
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Medium)]
    [InlineData(Difficulty.Hard)]
    public void Theme_boards_of_every_theme_hold_the_difficultys_word_count(Difficulty difficulty)
    {
        var config = GameController.GetThemeBoardConfig(difficulty);
        var shortBoards = new List<string>();
        foreach (var theme in Gc.Themes)
            for (int seed = 1; seed <= ThemeSamples; seed++)
            {
                // A fixed seed makes a failure repeatable, and the message names it. The type is
                // written in full because System also has a Random.
                var board = BoardCreator.CreateBoard(theme.words, config, new global::Game.Random(seed));
                if (board.UsedWords.Count != config.WordCount)
                    shortBoards.Add($"{theme.Name} seed {seed}: {board.UsedWords.Count} of {config.WordCount} words");
                CheckPlaces(board, $"{theme.Name} seed {seed}", shortBoards);
            }
        Assert.Empty(shortBoards);
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Medium)]
    [InlineData(Difficulty.Hard)]
    public void Theme_boards_as_the_game_draws_them_are_clean(Difficulty difficulty)
    {
        // Fill letters make no blocked string and no listed word shows twice, for first seeds
        // that stand for many starts (the game starts from the tick count).
        var unclean = new List<string>();
        foreach (var theme in Gc.Themes)
            foreach (int seed in new[] { 1, 2, 3, 4, 1000, 65_537, -12_345, 2_000_000_000 })
            {
                var draw = Gc.DrawThemeBoard(theme, difficulty, seed);
                if (!draw.IsClean)
                    unclean.Add($"{theme.Name} from seed {seed}: {string.Join(", ", draw.Flaws)}");
            }
        Assert.Empty(unclean);
    }

    [Fact]
    public void Every_level_board_is_clean()
    {
        // Levels are not drawn again at run time: their seeds and stored boards are chosen clean.
        var unclean = new List<string>();
        foreach (var level in Levels)
        {
            var flaws = CleanBoard.FindFlaws(Gc.GetBoardByLevel(level), Gc.BlockedStrings);
            if (flaws.Count > 0)
                unclean.Add($"level {level.LevelIndex}: {string.Join(", ", flaws)}");
        }
        Assert.Empty(unclean);
    }

    // Each place lies on a straight line inside the grid and its cells spell the word's letters.
    private static void CheckPlaces(Board board, string what, List<string> problems)
    {
        // Sorting both sides compares them regardless of order while still counting duplicates:
        // each used word needs its own place, and no place may lack a used word.
        Assert.Equal(board.UsedWords.Order(), board.Places.Select(p => p.Word).Order());
        foreach (var place in board.Places)
        {
            var letters = WordPool.LetterForm(place.Word);
            int dr = place.EndPosition.row - place.StartPosition.row;
            int dc = place.EndPosition.col - place.StartPosition.col;
            int steps = Math.Max(Math.Abs(dr), Math.Abs(dc));
            // A word from (2,3) to (5,6) has dr = dc = 3, so 3 steps and 4 letters. From (0,0) to
            // (1,3) the differences are 1 and 3, which is no straight line. A one-letter word
            // starts and ends on the same cell with 0 steps.
            bool straight = (dr == 0 || dc == 0 || Math.Abs(dr) == Math.Abs(dc)) && steps == letters.Length - 1;
            string? spelled = "";
            if (straight)
            {
                // The signs give a step of -1, 0 or 1 per axis, so words running backwards work
                // too: (2,3) to (2,0) visits columns 3, 2, 1, 0.
                int sr = Math.Sign(dr), sc = Math.Sign(dc);
                for (int j = 0; j <= steps; j++)
                {
                    int r = place.StartPosition.row + j * sr, c = place.StartPosition.col + j * sc;
                    // The bounds are tested before the cell is read, because a place outside the
                    // grid should be reported as a problem and not end the test with an index
                    // exception. Null marks that case for the check below.
                    if (r < 0 || c < 0 || r >= board.RowSize || c >= board.ColumnSize) { spelled = null; break; }
                    spelled += board.BoardCharacters[r][c];
                }
            }
            if (!straight || spelled is null || !string.Equals(spelled, letters, StringComparison.OrdinalIgnoreCase))
                problems.Add($"{what}: \"{place.Word}\" at {place.StartPosition}->{place.EndPosition} reads \"{spelled}\"");
        }
    }
}
