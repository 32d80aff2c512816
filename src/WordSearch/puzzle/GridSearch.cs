using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Game;

/// <summary>
/// The placement search of the board generator on a flat row-major grid (cell = row x columns +
/// column). For one word, candidate start cells are taken at random (one draw each) and dropped
/// from the list; for each, the eight directions are taken at random from a fresh list (one draw
/// each) until one fits. The first fit is written into the grid.
/// </summary>
/// <remarks>
/// Which directions fit a start cell does not depend on the order they are drawn in, so the
/// fitting directions of a cell are known before its draws are taken, as a bit mask. A cell with
/// no fitting direction then only has its eight draws taken, and a word that fits nowhere only
/// has the draws of all its candidates taken.
/// <para>
/// Grids of up to 128 cells are searched as bit boards (bit i = cell i): for each direction, the
/// start cells where the whole word fits are the cells whose line stays inside the grid, ANDed
/// over the letters with the cells that are empty or hold letter j, shifted back by j steps.
/// Grids of up to <see cref="WideBitBoardCells"/> cells are searched the same way with bit boards
/// of 64-cell words, shifted word by word. Larger grids are searched cell by cell; in the crossing
/// mode their fitting placements are found up front from the letters already on the grid, since
/// each one puts some letter j of the word on a cell that already holds that letter.
/// </para>
/// </remarks>
internal ref struct GridSearch
{
    // The eight directions in their fixed order: up-left, up-right, down-right, down-left, up,
    // right, down, left.
    private static ReadOnlySpan<sbyte> DirRow => [-1, -1, 1, 1, -1, 0, 1, 0];
    private static ReadOnlySpan<sbyte> DirCol => [-1, 1, 1, -1, 0, 1, 0, -1];

    // Direction indices 0..7 packed four bits each, lowest nibble first: the fresh direction list.
    private const ulong FreshDirections = 0x76543210UL;

    // Longest word whose letter positions fit one 64-bit mask; longer words are searched cell by cell.
    private const int MaskedLetters = 64;

    /// <summary>Grids up to this many cells are searched as bit boards.</summary>
    public const int BitBoardCells = 128;

    private readonly Span<char> _grid;
    private readonly Span<int> _candidates;
    private readonly Span<byte> _masks;
    private readonly Span<int> _occupied;
    private int _occupiedCount;

    // Bit-board search: the grid padded with blanks to 128 cells, the mask of real cells, and for
    // each k the cells in columns 0..k-1 and the cells in rows 0..k-1.
    private readonly Span<char> _padded;
    private readonly UInt128 _allCells;
    private readonly Span<UInt128> _leftColumns;
    private readonly Span<UInt128> _topRows;

    // Wide bit-board search (more than 128 cells, up to WideBitBoardCells): the grid padded with
    // blanks to whole 64-cell words, and the same column and row masks, each Words long
    // (left columns k at k x Words, top rows k at (Cols + 1 + k) x Words).
    private readonly int _words;
    private readonly Span<ulong> _wideLines;

    public readonly int Rows;
    public readonly int Cols;

    /// <summary>Grids up to this many cells (and above <see cref="BitBoardCells"/>) are searched as bit boards of 64-cell words.</summary>
    public const int WideBitBoardCells = 64 * 64;

    /// <summary>The room <see cref="GridSearch"/> needs for the grid of a rows x cols board.</summary>
    public static int GridRoom(int rows, int cols)
    {
        var cells = Math.Max(rows, 0) * Math.Max(cols, 0);
        return cells <= BitBoardCells ? BitBoardCells : (cells + 63) / 64 * 64;
    }

    /// <summary>The room <see cref="GridSearch"/> needs for the line masks of a rows x cols board.</summary>
    public static int LinesRoom(int rows, int cols)
    {
        rows = Math.Max(rows, 0);
        cols = Math.Max(cols, 0);
        var cells = rows * cols;
        if (cells <= BitBoardCells) return rows + cols + 2;
        if (cells > WideBitBoardCells) return 0;
        var words = (cells + 63) / 64;
        return ((rows + cols + 2) * words + 1) / 2;
    }

    /// <param name="grid">
    /// The rows x cols cells, blank or holding a letter, followed by the room
    /// <see cref="GridRoom"/> asks for (that room is overwritten).
    /// </param>
    /// <param name="candidates">Room for one entry per cell.</param>
    /// <param name="masks">Room for one entry per cell.</param>
    /// <param name="occupied">Room for one entry per cell; the first <paramref name="occupiedCount"/> are the cells holding a letter.</param>
    /// <param name="lines">Room for <see cref="LinesRoom"/> entries.</param>
    public GridSearch(Span<char> grid, int rows, int cols, Span<int> candidates, Span<byte> masks, Span<int> occupied, int occupiedCount,
        Span<UInt128> lines)
    {
        Rows = Math.Max(rows, 0);
        Cols = Math.Max(cols, 0);
        var cells = Rows * Cols;
        _grid = grid[..cells];
        _candidates = candidates[..cells];
        _masks = masks[..cells];
        _occupied = occupied[..cells];
        _occupiedCount = occupiedCount;

        _padded = default;
        _allCells = UInt128.Zero;
        _leftColumns = default;
        _topRows = default;
        if (cells > 0 && cells <= BitBoardCells)
        {
            _padded = grid[..BitBoardCells];
            _padded[cells..].Fill(BoardCreator.BlankChar);
            _allCells = cells == BitBoardCells ? UInt128.MaxValue : (UInt128.One << cells) - 1;
            _leftColumns = lines[..(Cols + 1)];
            _topRows = lines.Slice(Cols + 1, Rows + 1);
            var column = UInt128.Zero;
            for (var r = 0; r < Rows; r++) column |= UInt128.One << (r * Cols);
            _leftColumns[0] = UInt128.Zero;
            for (var k = 1; k <= Cols; k++) _leftColumns[k] = _leftColumns[k - 1] | (column << (k - 1));
            var row = Cols == BitBoardCells ? UInt128.MaxValue : (UInt128.One << Cols) - 1;
            _topRows[0] = UInt128.Zero;
            for (var k = 1; k <= Rows; k++) _topRows[k] = _topRows[k - 1] | (row << ((k - 1) * Cols));
        }

        _words = 0;
        _wideLines = default;
        if (cells > BitBoardCells && cells <= WideBitBoardCells)
        {
            var words = (cells + 63) / 64;
            var wide = MemoryMarshal.Cast<UInt128, ulong>(lines);
            if (wide.Length >= (Rows + Cols + 2) * words && grid.Length >= words * 64)
            {
                _words = words;
                _padded = grid[..(words * 64)];
                _padded[cells..].Fill(BoardCreator.BlankChar);
                _wideLines = wide[..((Rows + Cols + 2) * words)];
                _wideLines.Clear();
                // left columns k: the cells of columns 0..k-1; top rows k: the cells of rows 0..k-1
                for (var k = 1; k <= Cols; k++)
                {
                    var mask = _wideLines.Slice(k * words, words);
                    _wideLines.Slice((k - 1) * words, words).CopyTo(mask);
                    for (var r = 0; r < Rows; r++) SetBit(mask, r * Cols + k - 1);
                }
                for (var k = 1; k <= Rows; k++)
                {
                    var mask = _wideLines.Slice((Cols + 1 + k) * words, words);
                    _wideLines.Slice((Cols + k) * words, words).CopyTo(mask);
                    for (var c = 0; c < Cols; c++) SetBit(mask, (k - 1) * Cols + c);
                }
            }
        }
    }

    private static void SetBit(Span<ulong> bits, int i) => bits[i >> 6] |= 1UL << (i & 63);

    /// <summary>
    /// Searches a place for <paramref name="letters"/> in the given mode and, when one is found,
    /// writes the letters into the grid. No letters or no candidate cell: no draws.
    /// </summary>
    public bool TryPlace(PlaceMode mode, Random random, scoped ReadOnlySpan<char> letters, out int start, out int endRow, out int endCol)
    {
        start = endRow = endCol = 0;
        var length = letters.Length;
        var grid = _grid;
        if (length == 0 || grid.Length == 0) return false;

        if (_words != 0) return TryPlaceByWideBitBoards(mode, random, letters, out start, out endRow, out endCol);
        if (_padded.Length != 0) return TryPlaceByBitBoards(mode, random, letters, out start, out endRow, out endCol);

        var first = letters[0];
        // The up-front search relies on crossings being cells that hold a letter, so a blank among
        // the letters (which would count as a crossing on every empty cell) is searched cell by cell.
        var premarked = mode == PlaceMode.OverLap && length <= MaskedLetters && letters.IndexOf(BoardCreator.BlankChar) < 0;
        if (premarked && MarkCrossingPlacements(letters) == 0)
        {
            var count = 0;
            foreach (var g in grid)
            {
                if (g == BoardCreator.BlankChar || g == first) count++;
            }
            random.SkipCandidates(count);
            return false;
        }

        var candidates = _candidates;
        var n = 0;
        switch (mode)
        {
            case PlaceMode.Blank:
                for (var i = 0; i < grid.Length; i++)
                {
                    if (grid[i] == BoardCreator.BlankChar) candidates[n++] = i;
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
                    if (g == BoardCreator.BlankChar || g == first) candidates[n++] = i;
                }
                break;
        }

        while (n > 0)
        {
            var pick = random.Draw(0, n);
            var cell = candidates[pick];
            candidates.Slice(pick + 1, n - pick - 1).CopyTo(candidates.Slice(pick));
            n--;

            var mask = premarked ? _masks[cell] : FittingDirections(mode, letters, cell);
            if (mask == 0)
            {
                random.SkipDirections();
                continue;
            }

            Write(letters, cell, DirectionDrawn(random, mask), out endRow, out endCol);
            start = cell;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The bit-board search of a grid of up to <see cref="BitBoardCells"/> cells: the same
    /// candidates, draws and result as the cell-by-cell search.
    /// </summary>
    private bool TryPlaceByBitBoards(PlaceMode mode, Random random, scoped ReadOnlySpan<char> letters, out int start, out int endRow, out int endCol)
    {
        start = endRow = endCol = 0;
        var length = letters.Length;
        var reach = length - 1;
        if (length > BitBoardCells)
        {
            // Longer than any line of the grid: no start cell fits, only the draws are taken.
            var count = (int)UInt128.PopCount(mode switch
            {
                PlaceMode.Blank => Match(BoardCreator.BlankChar),
                PlaceMode.OverLapFirstLetter => Match(letters[0]),
                _ => Match(BoardCreator.BlankChar) | Match(letters[0]),
            });
            random.SkipCandidates(count);
            return false;
        }
        var blank = Match(BoardCreator.BlankChar);
        // holds[j]: the cells holding letter j; open[j]: the cells where letter j may go.
        Span<UInt128> holds = stackalloc UInt128[length];
        Span<UInt128> open = stackalloc UInt128[length];
        for (var j = 0; j < length; j++)
        {
            holds[j] = j > 0 && letters[j] == letters[j - 1] ? holds[j - 1] : Match(letters[j]);
            open[j] = blank | holds[j];
        }
        var first = holds[0];
        var candidates = mode switch
        {
            PlaceMode.Blank => blank,
            PlaceMode.OverLapFirstLetter => first,
            _ => blank | first,
        };
        if (candidates == UInt128.Zero) return false;

        // For each direction d, the candidate start cells from which the word fits (and crosses a
        // letter, in the crossing mode), as two 64-bit halves.
        Span<ulong> fitting = stackalloc ulong[16];
        var anyFit = UInt128.Zero;
        var needCrossing = mode == PlaceMode.OverLap;
        for (var d = 0; d < 8; d++)
        {
            int dr = DirRow[d], dc = DirCol[d];
            var fit = candidates & Inside(dr, dc, reach);
            if (fit == UInt128.Zero)
            {
                fitting[2 * d] = fitting[2 * d + 1] = 0;
                continue;
            }
            // The line stays inside the grid from every start in fit, so |j x step| < 128.
            var step = dr * Cols + dc;
            var crossing = UInt128.Zero;
            if (step > 0)
            {
                for (var j = 1; j < length && fit != UInt128.Zero; j++) fit &= open[j] >> (j * step);
                if (needCrossing)
                {
                    for (var j = 0; j < length && fit != UInt128.Zero; j++) crossing |= holds[j] >> (j * step);
                    fit &= crossing;
                }
            }
            else
            {
                for (var j = 1; j < length && fit != UInt128.Zero; j++) fit &= open[j] << (-j * step);
                if (needCrossing)
                {
                    for (var j = 0; j < length && fit != UInt128.Zero; j++) crossing |= holds[j] << (-j * step);
                    fit &= crossing;
                }
            }
            fitting[2 * d] = (ulong)fit;
            fitting[2 * d + 1] = (ulong)(fit >> 64);
            anyFit |= fit;
        }

        var n = (int)UInt128.PopCount(candidates);
        if (anyFit == UInt128.Zero)
        {
            random.SkipCandidates(n);
            return false;
        }

        var fitCount = (int)UInt128.PopCount(anyFit);
        var cell = fitCount <= FewFits
            ? PickAmongFew(random, candidates, n, anyFit, fitCount)
            : PickAmongMany(random, candidates, n, anyFit);
        var half = cell >> 6;
        var bit = cell & 63;
        var mask = 0;
        for (var d = 0; d < 8; d++) mask |= (int)((fitting[2 * d + half] >> bit) & 1) << d;
        Write(letters, cell, DirectionDrawn(random, mask), out endRow, out endCol);
        start = cell;
        return true;
    }

    [ThreadStatic] private static ulong[]? _wideScratch;

    /// <summary>
    /// The bit-board search of a grid of more than 128 cells, as words of 64 cells: the same
    /// candidates, draws and result as the cell-by-cell search.
    /// </summary>
    private bool TryPlaceByWideBitBoards(PlaceMode mode, Random random, scoped ReadOnlySpan<char> letters, out int start, out int endRow, out int endCol)
    {
        start = endRow = endCol = 0;
        var length = letters.Length;
        var reach = length - 1;
        var w = _words;
        // scratch, w words each: blank, candidates, fit, crossing, the eight fitting masks; then
        // holds[j] and open[j] (blank or letter j), 3 x w words each with the cells in the middle
        // w words and zeros on both sides, so that shifted reads need no bounds tests
        var need = (12 + 6 * length) * w;
        var scratch = _wideScratch;
        if (scratch == null || scratch.Length < need) _wideScratch = scratch = new ulong[Math.Max(need, 2 * (scratch?.Length ?? 0))];
        var all = scratch.AsSpan(0, need);
        all.Clear();
        var blank = all.Slice(0, w);
        var candidates = all.Slice(w, w);
        var fit = all.Slice(2 * w, w);
        var crossing = all.Slice(3 * w, w);
        var fitting = all.Slice(4 * w, 8 * w);
        var padded = all.Slice(12 * w, 6 * length * w);

        MatchWide(BoardCreator.BlankChar, blank);
        for (var j = 0; j < length; j++)
        {
            var h = Holds(padded, j, w);
            if (j > 0 && letters[j] == letters[j - 1]) Holds(padded, j - 1, w).CopyTo(h);
            else MatchWide(letters[j], h);
            var o = Open(padded, j, w);
            for (var i = 0; i < w; i++) o[i] = blank[i] | h[i];
        }
        var first = Holds(padded, 0, w);
        var n = 0;
        for (var i = 0; i < w; i++)
        {
            candidates[i] = mode switch
            {
                PlaceMode.Blank => blank[i],
                PlaceMode.OverLapFirstLetter => first[i],
                _ => blank[i] | first[i],
            };
            n += BitOperations.PopCount(candidates[i]);
        }
        if (n == 0) return false;

        var needCrossing = mode == PlaceMode.OverLap;
        var fitCount = 0;
        for (var d = 0; d < 8; d++)
        {
            int dr = DirRow[d], dc = DirCol[d];
            var rowLo = dr < 0 ? reach : 0;
            var rowHi = dr > 0 ? Rows - 1 - reach : Rows - 1;
            var colLo = dc < 0 ? reach : 0;
            var colHi = dc > 0 ? Cols - 1 - reach : Cols - 1;
            var f = fitting.Slice(d * w, w);
            if (rowLo > rowHi || colLo > colHi) continue;
            var left = _wideLines;
            var top = _wideLines[((Cols + 1) * w)..];
            var any = 0UL;
            for (var i = 0; i < w; i++)
            {
                f[i] = candidates[i] & top[(rowHi + 1) * w + i] & ~top[rowLo * w + i] & left[(colHi + 1) * w + i] & ~left[colLo * w + i];
                any |= f[i];
            }
            // The line stays inside the grid from every start in f, so every shifted bit read is a cell.
            var step = dr * Cols + dc;
            for (var j = 1; j < length && any != 0; j++) any = AndShifted(f, padded.Slice((6 * j + 3) * w, 3 * w), j * step);
            if (needCrossing && any != 0)
            {
                crossing.Clear();
                for (var j = 0; j < length; j++) OrShifted(crossing, padded.Slice(6 * j * w, 3 * w), j * step);
                any = 0;
                for (var i = 0; i < w; i++)
                {
                    f[i] &= crossing[i];
                    any |= f[i];
                }
            }
            if (any != 0) fitCount = -1;
        }

        if (fitCount == 0)
        {
            random.SkipCandidates(n);
            return false;
        }

        // the start cells where some direction fits
        fitCount = 0;
        for (var i = 0; i < w; i++)
        {
            var union = 0UL;
            for (var d = 0; d < 8; d++) union |= fitting[d * w + i];
            fit[i] = union;
            fitCount += BitOperations.PopCount(union);
        }

        var cell = fitCount <= FewFits
            ? PickAmongFewWide(random, candidates, n, fit, fitCount)
            : PickAmongManyWide(random, candidates, n, fit);
        var mask = 0;
        for (var d = 0; d < 8; d++) mask |= (int)((fitting[d * w + (cell >> 6)] >> (cell & 63)) & 1) << d;
        Write(letters, cell, DirectionDrawn(random, mask), out endRow, out endCol);
        start = cell;
        return true;
    }

    // The cells holding letter j, and those that are blank or hold it: the middle w of 3 x w words.
    private static Span<ulong> Holds(Span<ulong> padded, int j, int w) => padded.Slice((6 * j + 1) * w, w);

    private static Span<ulong> Open(Span<ulong> padded, int j, int w) => padded.Slice((6 * j + 4) * w, w);

    // fit bit b &= src bit (b + shift), src being 3 x w words with the cells in the middle and
    // |shift| < 64 x w; returns whether any bit is left.
    private static ulong AndShifted(Span<ulong> fit, ReadOnlySpan<ulong> src, int shift)
    {
        var w = fit.Length;
        var bit = 64 * w + shift;
        ref var from = ref Unsafe.Add(ref MemoryMarshal.GetReference(src), bit >> 6);
        var off = bit & 63;
        var any = 0UL;
        if (off == 0)
        {
            for (var i = 0; i < w; i++)
            {
                var v = fit[i] & Unsafe.Add(ref from, i);
                fit[i] = v;
                any |= v;
            }
            return any;
        }
        for (var i = 0; i < w; i++)
        {
            var v = fit[i] & ((Unsafe.Add(ref from, i) >> off) | (Unsafe.Add(ref from, i + 1) << (64 - off)));
            fit[i] = v;
            any |= v;
        }
        return any;
    }

    // target bit b |= src bit (b + shift), src laid out as for AndShifted.
    private static void OrShifted(Span<ulong> target, ReadOnlySpan<ulong> src, int shift)
    {
        var w = target.Length;
        var bit = 64 * w + shift;
        ref var from = ref Unsafe.Add(ref MemoryMarshal.GetReference(src), bit >> 6);
        var off = bit & 63;
        if (off == 0)
        {
            for (var i = 0; i < w; i++) target[i] |= Unsafe.Add(ref from, i);
            return;
        }
        for (var i = 0; i < w; i++) target[i] |= (Unsafe.Add(ref from, i) >> off) | (Unsafe.Add(ref from, i + 1) << (64 - off));
    }

    /// <summary>The cells holding <paramref name="c"/>, as 64-cell words.</summary>
    private readonly void MatchWide(char c, Span<ulong> into)
    {
        ref var cells = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(_padded));
        var real = Rows * Cols;
        var wide = Vector256.Create((ushort)c);
        var target = Vector128.Create((ushort)c);
        for (var i = 0; i < into.Length; i++)
        {
            ulong word = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                for (var k = 0; k < 4; k++)
                    word |= (ulong)Vector256.Equals(Vector256.LoadUnsafe(ref cells, (nuint)(64 * i + 16 * k)), wide).ExtractMostSignificantBits() << (16 * k);
            }
            else
            {
                for (var k = 0; k < 8; k++)
                    word |= (ulong)Vector128.Equals(Vector128.LoadUnsafe(ref cells, (nuint)(64 * i + 8 * k)), target).ExtractMostSignificantBits() << (8 * k);
            }
            // padding cells are no cells
            var past = real - 64 * i;
            if (past < 64) word &= past <= 0 ? 0 : (1UL << past) - 1;
            into[i] = word;
        }
    }

    private static int RankBelow(ReadOnlySpan<ulong> bits, int cell)
    {
        var rank = 0;
        var word = cell >> 6;
        for (var i = 0; i < word; i++) rank += BitOperations.PopCount(bits[i]);
        return rank + BitOperations.PopCount(bits[word] & ((1UL << (cell & 63)) - 1));
    }

    /// <summary><see cref="PickAmongFew"/> over 64-cell words.</summary>
    private static int PickAmongFewWide(Random random, ReadOnlySpan<ulong> candidates, int n, ReadOnlySpan<ulong> fits, int fitCount)
    {
        Span<int> fitCells = stackalloc int[fitCount];
        Span<int> fitRanks = stackalloc int[fitCount];
        var k = 0;
        for (var i = 0; i < fits.Length; i++)
        {
            var word = fits[i];
            while (word != 0)
            {
                var cell = 64 * i + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                fitCells[k] = cell;
                fitRanks[k] = RankBelow(candidates, cell);
                k++;
            }
        }
        while (true)
        {
            var pick = random.Draw(0, n);
            n--;
            var hit = -1;
            for (var f = 0; f < fitRanks.Length; f++)
            {
                var rank = fitRanks[f];
                if (rank == pick) hit = f;
                fitRanks[f] = rank - (rank > pick ? 1 : 0);
            }
            if (hit >= 0) return fitCells[hit];
            random.SkipDirections();
        }
    }

    /// <summary><see cref="PickAmongMany"/> over 64-cell words (the candidates' words are changed).</summary>
    private static int PickAmongManyWide(Random random, Span<ulong> candidates, int n, ReadOnlySpan<ulong> fits)
    {
        while (true)
        {
            var pick = random.Draw(0, n);
            n--;
            var i = 0;
            for (var count = BitOperations.PopCount(candidates[0]); pick >= count; count = BitOperations.PopCount(candidates[++i])) pick -= count;
            var bit = SelectBit(candidates[i], pick);
            candidates[i] &= ~(1UL << bit);
            var cell = 64 * i + bit;
            if (((fits[i] >> bit) & 1) != 0) return cell;
            random.SkipDirections();
        }
    }

    // Up to this many fitting start cells, picks follow the fitting cells' places in the candidate list.
    private const int FewFits = 16;

    /// <summary>
    /// Takes candidates at random until one of the <paramref name="fitCount"/> fitting cells comes
    /// up (one draw per candidate, eight for each one passed over), and returns it. A pick of any
    /// other cell just removes it from the list, so only the places of the fitting cells in the
    /// list are followed: a pick below a fitting cell moves it one place down.
    /// </summary>
    private static int PickAmongFew(Random random, UInt128 candidates, int n, UInt128 fits, int fitCount)
    {
        Span<int> fitCells = stackalloc int[fitCount];
        Span<int> fitRanks = stackalloc int[fitCount];
        for (var k = 0; k < fitCount; k++)
        {
            var cell = (int)UInt128.TrailingZeroCount(fits);
            fits &= fits - UInt128.One;
            fitCells[k] = cell;
            fitRanks[k] = (int)UInt128.PopCount(candidates & ((UInt128.One << cell) - UInt128.One));
        }
        while (true)
        {
            // Some fitting cell is still in the list, so n > 0.
            var pick = random.Draw(0, n);
            n--;
            var hit = -1;
            for (var k = 0; k < fitRanks.Length; k++)
            {
                var rank = fitRanks[k];
                if (rank == pick) hit = k;
                fitRanks[k] = rank - (rank > pick ? 1 : 0);
            }
            if (hit >= 0) return fitCells[hit];
            random.SkipDirections();
        }
    }

    /// <summary>
    /// The same as <see cref="PickAmongFew"/> for many fitting cells, where the first pick nearly
    /// always hits one: the candidate list is kept as a bit set and the pick found by its rank.
    /// </summary>
    private static int PickAmongMany(Random random, UInt128 candidates, int n, UInt128 fits)
    {
        var lo = (ulong)candidates;
        var hi = (ulong)(candidates >> 64);
        while (true)
        {
            var pick = random.Draw(0, n);
            n--;
            int cell;
            var lowCount = BitOperations.PopCount(lo);
            if (pick < lowCount)
            {
                cell = SelectBit(lo, pick);
                lo &= ~(1UL << cell);
            }
            else
            {
                cell = 64 + SelectBit(hi, pick - lowCount);
                hi &= ~(1UL << (cell - 64));
            }
            if (((fits >> cell) & UInt128.One) != UInt128.Zero) return cell;
            random.SkipDirections();
        }
    }

    // The position of the set bit of rank k (0 = lowest) in w, which has more than k set bits.
    private static int SelectBit(ulong w, int k)
    {
        for (; k > 0; k--) w &= w - 1;
        return BitOperations.TrailingZeroCount(w);
    }

    /// <summary>Draws directions from the fresh list until one of those in <paramref name="mask"/> comes up.</summary>
    private static int DirectionDrawn(Random random, int mask)
    {
        var directions = FreshDirections;
        for (var left = 8; ; left--)
        {
            var shift = 4 * random.Draw(0, left);
            var d = (int)((directions >> shift) & 0xF);
            if ((mask & (1 << d)) != 0) return d;
            directions = (directions & ((1UL << shift) - 1)) | ((directions >> (shift + 4)) << shift);
        }
    }

    /// <summary>Writes the letters into the empty cells of the line from <paramref name="cell"/> in direction <paramref name="d"/>.</summary>
    private void Write(scoped ReadOnlySpan<char> letters, int cell, int d, out int endRow, out int endCol)
    {
        var grid = _grid;
        var r0 = cell / Cols;
        var c0 = cell - r0 * Cols;
        int dr = DirRow[d], dc = DirCol[d];
        var step = dr * Cols + dc;
        for (int j = 0, at = cell; j < letters.Length; j++, at += step)
        {
            if (grid[at] != BoardCreator.BlankChar) continue;
            grid[at] = letters[j];
            _occupied[_occupiedCount++] = at;
        }
        endRow = r0 + dr * (letters.Length - 1);
        endCol = c0 + dc * (letters.Length - 1);
    }

    /// <summary>The cells (of up to 128) holding <paramref name="c"/>, as a bit board.</summary>
    private readonly UInt128 Match(char c)
    {
        ref var cells = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(_padded));
        ulong lo = 0, hi = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var wide = Vector256.Create((ushort)c);
            for (var k = 0; k < 4; k++)
            {
                lo |= (ulong)Vector256.Equals(Vector256.LoadUnsafe(ref cells, (nuint)(16 * k)), wide).ExtractMostSignificantBits() << (16 * k);
                hi |= (ulong)Vector256.Equals(Vector256.LoadUnsafe(ref cells, (nuint)(64 + 16 * k)), wide).ExtractMostSignificantBits() << (16 * k);
            }
            return new UInt128(hi, lo) & _allCells;
        }
        var target = Vector128.Create((ushort)c);
        for (var k = 0; k < 8; k++)
        {
            lo |= (ulong)Vector128.Equals(Vector128.LoadUnsafe(ref cells, (nuint)(8 * k)), target).ExtractMostSignificantBits() << (8 * k);
            hi |= (ulong)Vector128.Equals(Vector128.LoadUnsafe(ref cells, (nuint)(64 + 8 * k)), target).ExtractMostSignificantBits() << (8 * k);
        }
        return new UInt128(hi, lo) & _allCells;
    }

    /// <summary>The start cells from which a line of <paramref name="reach"/> further steps (dr, dc) stays inside the grid.</summary>
    private readonly UInt128 Inside(int dr, int dc, int reach)
    {
        var rowLo = dr < 0 ? reach : 0;
        var rowHi = dr > 0 ? Rows - 1 - reach : Rows - 1;
        var colLo = dc < 0 ? reach : 0;
        var colHi = dc > 0 ? Cols - 1 - reach : Cols - 1;
        if (rowLo > rowHi || colLo > colHi) return UInt128.Zero;
        return _topRows[rowHi + 1] & ~_topRows[rowLo] & _leftColumns[colHi + 1] & ~_leftColumns[colLo];
    }

    /// <summary>
    /// The directions (bit d for direction d) in which the letters fit from one start cell: the
    /// end cell lies inside the grid, every cell on the way is empty or holds the same letter, and
    /// in the crossing mode at least one holds the same letter.
    /// </summary>
    private readonly int FittingDirections(PlaceMode mode, scoped ReadOnlySpan<char> letters, int cell)
    {
        var grid = _grid;
        var reach = letters.Length - 1;
        var r0 = cell / Cols;
        var c0 = cell - r0 * Cols;
        var mask = 0;
        for (var d = 0; d < 8; d++)
        {
            int dr = DirRow[d], dc = DirCol[d];
            var r1 = r0 + dr * reach;
            var c1 = c0 + dc * reach;
            if (r1 < 0 || c1 < 0 || r1 >= Rows || c1 >= Cols) continue;
            var step = dr * Cols + dc;
            var crossings = 0;
            var fits = true;
            for (int j = 0, at = cell; j < letters.Length; j++, at += step)
            {
                var g = grid[at];
                if (g == letters[j]) crossings++;
                else if (g != BoardCreator.BlankChar)
                {
                    fits = false;
                    break;
                }
            }
            if (fits && (mode != PlaceMode.OverLap || crossings > 0)) mask |= 1 << d;
        }
        return mask;
    }

    /// <summary>
    /// Marks every placement of the letters that fits and crosses at least one letter on the grid,
    /// by start cell and direction; returns the number of start cells with at least one.
    /// </summary>
    private readonly int MarkCrossingPlacements(scoped ReadOnlySpan<char> letters)
    {
        var grid = _grid;
        var masks = _masks;
        masks.Clear();

        // Where each letter occurs in the word, as a bit mask of positions (ASCII letters by table).
        Span<ulong> positions = stackalloc ulong[128];
        for (var j = 0; j < letters.Length; j++)
        {
            if (letters[j] < 128) positions[letters[j]] |= 1UL << j;
        }

        var reach = letters.Length - 1;
        var valid = 0;
        foreach (var q in _occupied[.._occupiedCount])
        {
            var g = grid[q];
            var at = g < 128 ? positions[g] : PositionsOf(letters, g);
            if (at == 0) continue;
            var rq = q / Cols;
            var cq = q - rq * Cols;
            do
            {
                var j = BitOperations.TrailingZeroCount(at);
                at &= at - 1;
                for (var d = 0; d < 8; d++)
                {
                    int dr = DirRow[d], dc = DirCol[d];
                    var r0 = rq - dr * j;
                    var c0 = cq - dc * j;
                    if (r0 < 0 || c0 < 0 || r0 >= Rows || c0 >= Cols) continue;
                    var r1 = r0 + dr * reach;
                    var c1 = c0 + dc * reach;
                    if (r1 < 0 || c1 < 0 || r1 >= Rows || c1 >= Cols) continue;
                    var s = r0 * Cols + c0;
                    var bit = (byte)(1 << d);
                    if ((masks[s] & bit) != 0) continue;
                    if (!Fits(grid, s, dr * Cols + dc, letters)) continue;
                    if (masks[s] == 0) valid++;
                    masks[s] |= bit;
                }
            } while (at != 0);
        }
        return valid;
    }

    // Every cell of the line holds a blank or the word's letter.
    private static bool Fits(ReadOnlySpan<char> grid, int start, int step, ReadOnlySpan<char> letters)
    {
        for (int i = 0, at = start; i < letters.Length; i++, at += step)
        {
            var g = grid[at];
            if (g != BoardCreator.BlankChar && g != letters[i]) return false;
        }
        return true;
    }

    private static ulong PositionsOf(ReadOnlySpan<char> letters, char c)
    {
        ulong at = 0;
        for (var j = 0; j < letters.Length; j++)
        {
            if (letters[j] == c) at |= 1UL << j;
        }
        return at;
    }
}
