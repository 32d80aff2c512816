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
/// draws taken from the generator and every tie-break below are fixed. The search works on a flat
/// copy of the grid with index lists instead of <see cref="Position"/> lists; it visits the
/// candidates and directions in exactly the order, and takes exactly the draws, of the plain
/// list-based formulation.
/// </remarks>
public static class BoardCreator
{
    /// <summary>The content of an empty cell.</summary>
    public const char BlankChar = ' ';

    /// <summary>The letters that fill the cells no word uses.</summary>
    public const string MetaWords = "abcdefghijklmnopqrstuvwxyz";

    // The eight directions in their fixed order: up-left, up-right, down-right, down-left, up,
    // right, down, left.
    private static ReadOnlySpan<sbyte> DirRow => [-1, -1, 1, 1, -1, 0, 1, 0];
    private static ReadOnlySpan<sbyte> DirCol => [-1, 1, 1, -1, 0, 1, 0, -1];

    // Direction indices 0..7 packed four bits each, lowest nibble first: the fresh direction list.
    private const ulong FreshDirections = 0x76543210UL;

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
        var cells = rows > 0 && cols > 0 ? rows * cols : 0;
        var scratch = Scratch.Get(total, cells);
        var work = scratch.Work;
        var placedWords = scratch.PlacedWords;
        var placedPlaces = scratch.PlacedPlaces;
        var grid = scratch.Grid.AsSpan(0, cells);
        var candidates = scratch.Candidates.AsSpan(0, cells);
        try
        {
            // The admitted words in pool order, shuffled on the way in: inserting element n at
            // Next(n + 1) is the shuffle, and collecting takes no draws of its own.
            var n = 0;
            foreach (var (length, set) in words)
            {
                if (length < config.WordLengthMin || length > config.WordLengthMax) continue;
                foreach (var word in set)
                {
                    var at = random.Next(n + 1);
                    Array.Copy(work, at, work, at + 1, n - at);
                    work[at] = word;
                    n++;
                }
            }

            var board = new Board();
            board.Init(rows, cols);
            grid.Fill(BlankChar);

            Span<char> letterBuffer = stackalloc char[StackLetters];
            var placed = 0;

            // First pass: the first word on an empty cell, every later one must cross a word
            // already placed.
            for (var w = 0; w < n; w++)
            {
                var mode = w == 0 ? PlaceMode.Blank : PlaceMode.OverLap;
                if (TryPlace(mode, random, grid, rows, cols, work[w], letterBuffer, candidates, out var place))
                {
                    placedWords[placed] = work[w];
                    placedPlaces[placed] = place;
                    placed++;
                }
                if (placed == config.WordCount) break;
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
                    if (TryPlace(PlaceMode.Blank, random, grid, rows, cols, work[w], letterBuffer, candidates, out var place))
                    {
                        placedWords[placed] = work[w];
                        placedPlaces[placed] = place;
                        placed++;
                    }
                    if (placed == config.WordCount) break;
                }
            }

            // Fill the empty cells row by row, then copy the grid into the board.
            for (var i = 0; i < grid.Length; i++)
            {
                if (grid[i] == BlankChar) grid[i] = MetaWords[random.Next(0, MetaWords.Length)];
            }
            for (var r = 0; r < rows && cells > 0; r++)
            {
                var row = board.BoardCharacters[r];
                var rowCells = grid.Slice(r * cols, cols);
                for (var c = 0; c < cols; c++) row[c] = rowCells[c];
            }

            // The word list and the placements, each shuffled with its own draws.
            board.UsedWords.Capacity = placed;
            for (var i = 0; i < placed; i++) board.UsedWords.Insert(random.Next(i + 1), placedWords[i]);
            board.Places.Capacity = placed;
            for (var i = 0; i < placed; i++) board.Places.Insert(random.Next(i + 1), placedPlaces[i]!);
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

        var grid = new char[rows * cols];
        for (var r = 0; r < rows; r++)
        {
            var row = board.BoardCharacters[r];
            for (var c = 0; c < cols; c++) grid[r * cols + c] = row[c];
        }
        var candidates = new int[rows * cols];
        if (!TryPlaceLetters(mode, random, grid, rows, cols, wordNoSpace, candidates, out var start, out var endRow, out var endCol))
            return;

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
        for (var i = 0; i < list.Count; i++) result.Insert(random.Next(result.Count + 1), list[i]);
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
    private static bool TryPlace(PlaceMode mode, Random random, Span<char> grid, int rows, int cols, string word,
        Span<char> letterBuffer, Span<int> candidates, out WordPlace? place)
    {
        place = null;
        ReadOnlySpan<char> letters = word;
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
        if (!TryPlaceLetters(mode, random, grid, rows, cols, letters, candidates, out var start, out var endRow, out var endCol))
            return false;
        place = new WordPlace(word, new Position(start / cols, start % cols), new Position(endRow, endCol));
        return true;
    }

    /// <summary>
    /// The search for one word on a flat row-major grid. Candidate start cells are taken at
    /// random (one draw each) and dropped from the list; for each, the eight directions are taken
    /// at random from a fresh list (one draw each) until one fits. The first fit is written into
    /// the grid. No letters, no candidates: no draws.
    /// </summary>
    private static bool TryPlaceLetters(PlaceMode mode, Random random, Span<char> grid, int rows, int cols,
        ReadOnlySpan<char> letters, Span<int> candidates, out int start, out int endRow, out int endCol)
    {
        start = endRow = endCol = 0;
        var length = letters.Length;
        if (length == 0 || grid.Length == 0) return false;

        var first = letters[0];
        var n = 0;
        switch (mode)
        {
            case PlaceMode.Blank:
                for (var i = 0; i < grid.Length; i++)
                {
                    if (grid[i] == BlankChar) candidates[n++] = i;
                }
                break;
            case PlaceMode.OverLapFirstLetter:
                for (var i = 0; i < grid.Length; i++)
                {
                    if (grid[i] == first) candidates[n++] = i;
                }
                break;
            default:
                for (var i = 0; i < grid.Length; i++)
                {
                    var g = grid[i];
                    if (g == BlankChar || g == first) candidates[n++] = i;
                }
                break;
        }

        var needCrossing = mode == PlaceMode.OverLap;
        var reach = length - 1;
        var dirRow = DirRow;
        var dirCol = DirCol;
        while (n > 0)
        {
            var pick = random.Next(0, n);
            var cell = candidates[pick];
            candidates.Slice(pick + 1, n - pick - 1).CopyTo(candidates.Slice(pick));
            n--;

            var r0 = cell / cols;
            var c0 = cell - r0 * cols;
            var directions = FreshDirections;
            for (var left = 8; left > 0; left--)
            {
                var k = random.Next(0, left);
                var shift = 4 * k;
                var d = (int)((directions >> shift) & 0xF);
                directions = (directions & ((1UL << shift) - 1)) | ((directions >> (shift + 4)) << shift);

                int dr = dirRow[d], dc = dirCol[d];
                var r1 = r0 + dr * reach;
                var c1 = c0 + dc * reach;
                if (r1 < 0 || c1 < 0 || r1 >= rows || c1 >= cols) continue;

                var step = dr * cols + dc;
                var crossings = 0;
                var fits = true;
                var at = cell;
                for (var j = 0; j < length; j++, at += step)
                {
                    var g = grid[at];
                    if (g == letters[j]) crossings++;
                    else if (g != BlankChar)
                    {
                        fits = false;
                        break;
                    }
                }
                if (!fits || (needCrossing && crossings == 0)) continue;

                at = cell;
                for (var j = 0; j < length; j++, at += step)
                {
                    if (grid[at] == BlankChar) grid[at] = letters[j];
                }
                start = cell;
                endRow = r1;
                endCol = c1;
                return true;
            }
        }
        return false;
    }

    // Per-thread working arrays, reused between calls so that a board costs little beyond itself.
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? _current;

        public string[] Work = [];
        public string[] PlacedWords = [];
        public WordPlace?[] PlacedPlaces = [];
        public char[] Grid = [];
        public int[] Candidates = [];

        public static Scratch Get(int words, int cells)
        {
            var s = _current ??= new Scratch();
            if (s.Work.Length < words)
            {
                var size = Math.Max(words, 2 * s.Work.Length);
                s.Work = new string[size];
                s.PlacedWords = new string[size];
                s.PlacedPlaces = new WordPlace?[size];
            }
            if (s.Grid.Length < cells)
            {
                var size = Math.Max(cells, 2 * s.Grid.Length);
                s.Grid = new char[size];
                s.Candidates = new int[size];
            }
            return s;
        }

        public void Release(int words)
        {
            // Drop the references so the scratch does not keep words or boards alive.
            Array.Clear(Work, 0, Math.Min(words, Work.Length));
            Array.Clear(PlacedWords, 0, Math.Min(words, PlacedWords.Length));
            Array.Clear(PlacedPlaces, 0, Math.Min(words, PlacedPlaces.Length));
        }
    }
}
