using System.Runtime.InteropServices;

namespace Game;

/// <summary>
/// Turns a word pool, a board configuration and a random generator into a finished
/// <see cref="Board"/>: it picks the words, lays each one along a straight line in one of eight
/// directions (later words crossing earlier ones where the letters agree), fills the empty cells
/// with random letters and shuffles the order in which the words are listed.
/// </summary>
/// <remarks>
/// Boards of numbered levels are rebuilt from their seed every time, so for one seed, pool and
/// configuration the result must never change: the order of the pool, the number and order of the
/// draws taken from the generator and every tie-break below are fixed. The search
/// (<see cref="GridSearch"/>) works on a flat copy of the grid, as bit boards where it is small
/// enough, instead of lists of <see cref="Position"/> objects; it takes exactly the draws, and
/// reaches exactly the placements, of the plain formulation with a fresh candidate list per word
/// and a fresh direction list per start cell.
/// </remarks>
public static class BoardCreator
{
    /// <summary>The content of an empty cell.</summary>
    public const char BlankChar = ' ';

    /// <summary>The letters that fill the cells no word uses.</summary>
    public const string MetaWords = "abcdefghijklmnopqrstuvwxyz";

    private const int StackLetters = 64;

    /// <summary>
    /// Builds a new board from <paramref name="words"/> (length key to words, both in their
    /// insertion order) and <paramref name="config"/>, advancing <paramref name="random"/>.
    /// Raises nothing for impossible requests: the board simply holds the words that fit.
    /// </summary>
    public static Board CreateBoard(OrderedDictionary<int, OrderedSet<string>> words, BoardCreateConfig config, Random random)
    {
        ArgumentNullException.ThrowIfNull(words);
        ArgumentNullException.ThrowIfNull(random);

        var total = 0;
        foreach (var (length, set) in words)
        {
            if (length >= config.WordLengthMin && length <= config.WordLengthMax) total += set.Count;
        }

        var rows = config.BoardRowSize;
        var cols = config.BoardColSize;
        var cells = rows > 0 && cols > 0 ? checked(rows * cols) : 0;
        var scratch = Scratch.Get(total, rows, cols);
        var work = scratch.Work;
        var placedWords = scratch.PlacedWords;
        var placedPlaces = scratch.PlacedPlaces;
        var grid = scratch.Grid.AsSpan(0, cells);
        try
        {
            // The admitted words in pool order, shuffled on the way in: inserting element n at
            // Next(n + 1) is the shuffle, and collecting takes no draws of its own. The shuffle
            // moves indices into the collected words rather than the words themselves.
            var collected = scratch.Collected;
            var order = scratch.Order.AsSpan(0, total);
            var n = 0;
            foreach (var (length, set) in words)
            {
                if (length < config.WordLengthMin || length > config.WordLengthMax) continue;
                foreach (var word in set)
                {
                    var at = random.Draw(n + 1);
                    order[at..n].CopyTo(order[(at + 1)..]);
                    order[at] = n;
                    collected[n] = word;
                    n++;
                }
            }
            for (var i = 0; i < n; i++) work[i] = collected[order[i]];

            var board = new Board();
            board.Init(rows, cols);
            grid.Fill(BlankChar);
            var search = new GridSearch(scratch.Grid, rows, cols, scratch.Candidates, scratch.Masks, scratch.Occupied, 0, scratch.Lines, scratch.Wide);

            Span<char> letterBuffer = stackalloc char[StackLetters];
            var placed = 0;

            // First pass: the first word on an empty cell, every later one must cross a word
            // already placed.
            for (var w = 0; w < n; w++)
            {
                var mode = w == 0 ? PlaceMode.Blank : PlaceMode.OverLap;
                if (TryPlace(ref search, mode, random, work[w], letterBuffer, out var place))
                {
                    placedWords[placed] = work[w];
                    placedPlaces[placed] = place;
                    placed++;
                    // The count can only reach the target by a placement, so a word count of 0
                    // never ends the pass early.
                    if (placed == config.WordCount) break;
                }
            }

            // Fallback pass: the words not placed yet, in their shuffled order, with no crossing
            // needed.
            if (placed < config.WordCount)
            {
                for (var p = 0; p < placed; p++)
                {
                    var at = Array.IndexOf(work, placedWords[p], 0, n);
                    if (at < 0) continue;
                    Array.Copy(work, at + 1, work, at, n - at - 1);
                    n--;
                }
                for (var w = 0; w < n; w++)
                {
                    if (TryPlace(ref search, PlaceMode.Blank, random, work[w], letterBuffer, out var place))
                    {
                        placedWords[placed] = work[w];
                        placedPlaces[placed] = place;
                        placed++;
                        if (placed == config.WordCount) break;
                    }
                }
            }

            // Fill the empty cells row by row, then copy the grid into the board.
            for (var i = 0; i < grid.Length; i++)
            {
                if (grid[i] == BlankChar) grid[i] = MetaWords[random.Draw(0, MetaWords.Length)];
            }
            for (var r = 0; r < rows && cells > 0; r++)
                grid.Slice(r * cols, cols).CopyTo(CollectionsMarshal.AsSpan(board.BoardCharacters[r]));

            // The word list and the placements, each shuffled with its own draws.
            board.UsedWords.Capacity = placed;
            for (var i = 0; i < placed; i++) board.UsedWords.Insert(random.Draw(i + 1), placedWords[i]);
            board.Places.Capacity = placed;
            for (var i = 0; i < placed; i++) board.Places.Insert(random.Draw(i + 1), placedPlaces[i]!);
            return board;
        }
        finally
        {
            scratch.Release(total);
        }
    }

    /// <summary>
    /// Tries to hide <paramref name="word"/> (grid letters <paramref name="wordNoSpace"/>) in
    /// <paramref name="board"/>. On success the letters are written into the grid and the word and
    /// its place are appended to <see cref="Board.UsedWords"/> and <see cref="Board.Places"/>;
    /// otherwise the board is unchanged (the draws are consumed either way). A word with no letters
    /// cannot be placed and takes no draws.
    /// </summary>
    public static void PlaceWordOnBoard(PlaceMode mode, Random random, Board board, string word, string wordNoSpace)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(word);
        ArgumentNullException.ThrowIfNull(wordNoSpace);

        var rows = board.RowSize;
        var cols = board.ColumnSize;
        if (rows <= 0 || cols <= 0 || wordNoSpace.Length == 0) return;

        var grid = new char[GridSearch.GridRoom(rows, cols)];
        var occupied = new int[rows * cols];
        var occupiedCount = 0;
        for (var r = 0; r < rows; r++)
        {
            var row = board.BoardCharacters[r];
            for (var c = 0; c < cols; c++)
            {
                var cell = r * cols + c;
                grid[cell] = row[c];
                if (row[c] != BlankChar) occupied[occupiedCount++] = cell;
            }
        }
        var search = new GridSearch(grid, rows, cols, new int[rows * cols], new byte[rows * cols], occupied, occupiedCount,
            new UInt128[GridSearch.LinesRoom(rows, cols)], new WideBoards());
        if (!search.TryPlace(mode, random, wordNoSpace, out var start, out var endRow, out var endCol)) return;

        // Copy the line back into the board's rows.
        var r0 = start / cols;
        var c0 = start % cols;
        var dr = Math.Sign(endRow - r0);
        var dc = Math.Sign(endCol - c0);
        for (var j = 0; j < wordNoSpace.Length; j++)
        {
            var r = r0 + j * dr;
            var c = c0 + j * dc;
            board.BoardCharacters[r][c] = grid[r * cols + c];
        }
        board.Places.Add(new WordPlace(word, new Position(r0, c0), new Position(endRow, endCol)));
        board.UsedWords.Add(word);
    }

    /// <summary>The empty cells of the grid, row by row (<paramref name="startingChar"/> is not used).</summary>
    public static List<Position> GetPossibleBoardIndicesByBlank(List<List<char>> boardCharacters, char startingChar) =>
        CollectCells(boardCharacters, static (cell, _) => cell == BlankChar, startingChar);

    /// <summary>The cells holding <paramref name="startingChar"/>, row by row.</summary>
    public static List<Position> GetPossibleBoardIndicesByWord(List<List<char>> boardCharacters, char startingChar) =>
        CollectCells(boardCharacters, static (cell, start) => cell == start, startingChar);

    /// <summary>The cells that are empty or hold <paramref name="startingChar"/>, row by row.</summary>
    public static List<Position> GetPossibleBoardIndices(List<List<char>> boardCharacters, char startingChar) =>
        CollectCells(boardCharacters, static (cell, start) => cell == BlankChar || cell == start, startingChar);

    /// <summary>
    /// A new list with the elements of <paramref name="list"/> in shuffled order: each element in
    /// turn is inserted into the result at <c>Next(n + 1)</c>, n being the result's length so far.
    /// </summary>
    public static List<T> RandomSortList<T>(IReadOnlyList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        var result = new List<T>(list.Count);
        for (var i = 0; i < list.Count; i++) result.Insert(random.Draw(result.Count + 1), list[i]);
        return result;
    }

    private static List<Position> CollectCells(List<List<char>> boardCharacters, Func<char, char, bool> qualifies, char startingChar)
    {
        ArgumentNullException.ThrowIfNull(boardCharacters);
        var result = new List<Position>();
        for (var r = 0; r < boardCharacters.Count; r++)
        {
            var row = boardCharacters[r];
            for (var c = 0; c < row.Count; c++)
            {
                if (qualifies(row[c], startingChar)) result.Add(new Position(r, c));
            }
        }
        return result;
    }

    // Tries one word of the pool: forms its grid letters and searches a place for them.
    private static bool TryPlace(ref GridSearch search, PlaceMode mode, Random random, string word, scoped Span<char> letterBuffer,
        out WordPlace? place)
    {
        place = null;
        scoped ReadOnlySpan<char> letters = word;
        if (word.AsSpan().IndexOfAny(' ', '-', '\'') >= 0)
        {
            var buffer = word.Length <= letterBuffer.Length ? letterBuffer : new char[word.Length];
            var j = 0;
            foreach (var c in word)
            {
                if (!WordPool.IsSeparator(c)) buffer[j++] = c;
            }
            letters = buffer[..j];
        }
        if (!search.TryPlace(mode, random, letters, out var start, out var endRow, out var endCol)) return false;
        place = new WordPlace(word, new Position(start / search.Cols, start % search.Cols), new Position(endRow, endCol));
        return true;
    }

    // Per-thread working arrays, reused between calls so that a board costs little beyond itself.
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? _current;

        public string[] Work = [];
        public string[] Collected = [];
        public int[] Order = [];
        public string[] PlacedWords = [];
        public WordPlace?[] PlacedPlaces = [];
        public char[] Grid = [];
        public int[] Candidates = [];
        public byte[] Masks = [];
        public int[] Occupied = [];
        public UInt128[] Lines = [];
        public readonly WideBoards Wide = new();

        public static Scratch Get(int words, int rows, int cols)
        {
            var s = _current ??= new Scratch();
            if (s.Work.Length < words)
            {
                var size = Math.Max(words, 2 * s.Work.Length);
                s.Work = new string[size];
                s.Collected = new string[size];
                s.Order = new int[size];
                s.PlacedWords = new string[size];
                s.PlacedPlaces = new WordPlace?[size];
            }
            var room = Math.Max(rows > 0 && cols > 0 ? rows * cols : 0, GridSearch.GridRoom(rows, cols));
            if (s.Grid.Length < room)
            {
                var size = Math.Max(room, 2 * s.Grid.Length);
                s.Grid = new char[size];
                s.Candidates = new int[size];
                s.Masks = new byte[size];
                s.Occupied = new int[size];
            }
            var lines = Math.Max(GridSearch.BitBoardCells + 3, GridSearch.LinesRoom(rows, cols));
            if (s.Lines.Length < lines) s.Lines = new UInt128[lines];
            return s;
        }

        public void Release(int words)
        {
            // Drop the references so the scratch does not keep words or boards alive.
            Array.Clear(Work, 0, Math.Min(words, Work.Length));
            Array.Clear(Collected, 0, Math.Min(words, Collected.Length));
            Array.Clear(PlacedWords, 0, Math.Min(words, PlacedWords.Length));
            Array.Clear(PlacedPlaces, 0, Math.Min(words, PlacedPlaces.Length));
        }
    }
}
