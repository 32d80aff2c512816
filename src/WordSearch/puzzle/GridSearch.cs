using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
    // blanks to whole vectors of 256 cells, the store of its letter boards, and the number of
    // 64-cell words per board (a multiple of 4).
    private readonly WideBoards? _wide;
    private readonly int _w;

    public readonly int Rows;
    public readonly int Cols;

    /// <summary>Grids up to this many cells (and above <see cref="BitBoardCells"/>) are searched as bit boards of 64-cell words.</summary>
    public const int WideBitBoardCells = 64 * 64;

    /// <summary>The room <see cref="GridSearch"/> needs for the grid of a rows x cols board.</summary>
    public static int GridRoom(int rows, int cols)
    {
        var cells = Math.Max(rows, 0) * Math.Max(cols, 0);
        return cells <= BitBoardCells ? BitBoardCells : cells <= WideBitBoardCells ? WideBoards.Words(cells) * 64 : cells;
    }

    /// <summary>The room <see cref="GridSearch"/> needs for the line masks of a rows x cols board.</summary>
    public static int LinesRoom(int rows, int cols)
    {
        rows = Math.Max(rows, 0);
        cols = Math.Max(cols, 0);
        var cells = rows * cols;
        return cells <= BitBoardCells ? rows + cols + 2 : 0;
    }

    /// <param name="grid">
    /// The rows x cols cells, blank or holding a letter, followed by the room
    /// <see cref="GridRoom"/> asks for (that room is overwritten).
    /// </param>
    /// <param name="candidates">Room for one entry per cell.</param>
    /// <param name="masks">Room for one entry per cell.</param>
    /// <param name="occupied">Room for one entry per cell; the first <paramref name="occupiedCount"/> are the cells holding a letter.</param>
    /// <param name="lines">Room for <see cref="LinesRoom"/> entries.</param>
    /// <param name="wide">The store of the wide bit-board search (grids of more than 128 cells); without one those grids are searched cell by cell.</param>
    public GridSearch(Span<char> grid, int rows, int cols, Span<int> candidates, Span<byte> masks, Span<int> occupied, int occupiedCount,
        Span<UInt128> lines, WideBoards? wide)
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

        _wide = null;
        _w = 0;
        if (cells > BitBoardCells && cells <= WideBitBoardCells && wide != null && grid.Length >= WideBoards.Words(cells) * 64)
        {
            _w = WideBoards.Words(cells);
            _padded = grid[..(_w * 64)];
            _padded[cells..].Fill(BoardCreator.BlankChar);
            _wide = wide;
            wide.Begin(Rows, Cols, _w);
            // the blank cells first: slot 0
            NewSlot(BoardCreator.BlankChar);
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

        if (_w != 0)
        {
            if (WideBoards.Searchable(letters)) return TryPlaceByWideBitBoards(mode, random, letters, out start, out endRow, out endCol);
        }
        else if (_padded.Length != 0)
        {
            return TryPlaceByBitBoards(mode, random, letters, out start, out endRow, out endCol);
        }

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

    /// <summary>
    /// The bit-board search of a grid of more than 128 cells, as vectors of 256 cells: the same
    /// candidates, draws and result as the cell-by-cell search. The letter boards come from the
    /// store, kept up to date by <see cref="Write"/>; a word's open boards (blank or its letter)
    /// are made once per distinct letter. For each direction the start cells are narrowed vector
    /// by vector, letter by letter, and a vector left with no start cell is dropped at once.
    /// </summary>
    private bool TryPlaceByWideBitBoards(PlaceMode mode, Random random, scoped ReadOnlySpan<char> letters, out int start, out int endRow, out int endCol)
    {
        start = endRow = endCol = 0;
        var length = letters.Length;
        var w = _w;
        var store = _wide!;

        // The slot of each letter.
        Span<int> slots = stackalloc int[length];
        for (var j = 0; j < length; j++)
        {
            var c = letters[j];
            slots[j] = store.SlotOf[c] != 0 ? store.SlotOf[c] - 1 : NewSlot(c);
        }
        var data = store.Data;
        var (n, anyFit) = WideBoards.Vector512
            ? FindWideFits<Bits512>(store, mode, slots)
            : FindWideFits<Bits256>(store, mode, slots);
        if (n == 0) return false;
        if (!anyFit)
        {
            random.SkipCandidates(n);
            return false;
        }

        // the start cells where some direction fits
        var fit = store.Fit;
        var fitCount = 0;
        var candidates = store.Candidates;
        ref var data0 = ref MemoryMarshal.GetArrayDataReference(data);
        var fitting0 = store.Fitting(0);
        for (var i = 0; i < w; i++)
        {
            var union = 0UL;
            for (var d = 0; d < 8; d++) union |= Unsafe.Add(ref data0, fitting0 + d * w + i);
            Unsafe.Add(ref data0, fit + i) = union;
            fitCount += BitOperations.PopCount(union);
        }

        var cell = fitCount <= FewFitsWide
            ? PickAmongFewWide(random, data.AsSpan(candidates, w), n, data.AsSpan(fit, w), fitCount)
            : PickAmongManyWide(random, data.AsSpan(candidates, w), n, data.AsSpan(fit, w));
        var mask = 0;
        for (var d = 0; d < 8; d++) mask |= (int)((data[store.Fitting(d) + (cell >> 6)] >> (cell & 63)) & 1) << d;
        Write(letters, cell, DirectionDrawn(random, mask), out endRow, out endCol);
        start = cell;
        return true;
    }

    /// <summary>
    /// The candidates of the word (its letters' slots <paramref name="slots"/>) into the store, and
    /// for each direction the candidate start cells from which it fits; returns the number of
    /// candidates and whether any direction fits anywhere.
    /// </summary>
    private readonly (int Candidates, bool AnyFit) FindWideFits<TV>(WideBoards store, PlaceMode mode, ReadOnlySpan<int> slots)
        where TV : struct, IBitVector<TV>
    {
        var length = slots.Length;
        var reach = length - 1;
        var w = _w;
        var v = TV.Words;
        var stamp = store.NextStamp();
        var data = store.Data;
        ref var data0 = ref MemoryMarshal.GetArrayDataReference(data);

        // The open board (blank or the letter) of each letter of the word, once per letter.
        var blank = store.Middle(0);
        for (var j = 0; j < length; j++)
        {
            var slot = slots[j];
            if (store.OpenStamp[slot] == stamp) continue;
            store.OpenStamp[slot] = stamp;
            var holds = store.Middle(slot);
            var open = store.OpenMiddle(slot);
            for (var i = 0; i < w; i += v) TV.Or(TV.Load(ref data0, blank + i), TV.Load(ref data0, holds + i)).Store(ref data0, open + i);
        }

        var candidates = store.Candidates;
        var first = store.Middle(slots[0]);
        var n = 0;
        for (var i = 0; i < w; i += v)
        {
            var b = TV.Load(ref data0, blank + i);
            var f = TV.Load(ref data0, first + i);
            var c = mode switch
            {
                PlaceMode.Blank => b,
                PlaceMode.OverLapFirstLetter => f,
                _ => TV.Or(b, f),
            };
            c.Store(ref data0, candidates + i);
            n += c.PopCount;
        }
        if (n == 0) return (0, false);

        // For each letter j, where its shifted open board is read from: the word of the first
        // vector and the bit offset within it.
        Span<int> openAt = stackalloc int[length];
        Span<int> offsets = stackalloc int[length];
        Span<int> openBase = stackalloc int[length];
        for (var j = 1; j < length; j++) openBase[j] = store.Open(slots[j]);
        var needCrossing = mode == PlaceMode.OverLap;
        var anyFit = false;
        var top = store.TopRows;
        var left = store.LeftColumns;
        var inside = store.Inside(reach, DirRow, DirCol);
        // The directions in pairs of opposites: down-right and up-left, down-left and up-right,
        // down and up, right and left. The first of each pair has a step of 0 or more.
        for (var pair = 0; pair < 4; pair++)
        {
            var forward = PairForward[pair];
            int fdr = DirRow[forward], fdc = DirCol[forward];
            var forwardStep = fdr * Cols + fdc;
            // A line and its opposite fit inside the grid from start cells of the same count.
            if ((fdr != 0 && reach >= Rows) || (fdc != 0 && reach >= Cols))
            {
                data.AsSpan(store.Fitting(forward), w).Clear();
                data.AsSpan(store.Fitting(PairBackward[pair]), w).Clear();
                continue;
            }
            // Some line of this pair lies inside the grid, so every shift below, at most
            // reach x |step|, is less than the cells (<= 64 x w): every read stays within the
            // 3 x w words of its board.
            var blankRun = needCrossing ? BlankRuns<TV>(store, ref data0, length, forwardStep) : 0;
            for (var side = 0; side < 2; side++)
            {
                var d = side == 0 ? forward : PairBackward[pair];
                int dr = DirRow[d], dc = DirCol[d];
                var rowLo = dr < 0 ? reach : 0;
                var rowHi = dr > 0 ? Rows - 1 - reach : Rows - 1;
                var colLo = dc < 0 ? reach : 0;
                var colHi = dc > 0 ? Cols - 1 - reach : Cols - 1;
                var fitting = store.Fitting(d);
                var step = dr * Cols + dc;
                for (int j = 1, bit = 64 * w + step; j < length; j++, bit += step)
                {
                    offsets[j] = bit & 63;
                    openAt[j] = openBase[j] + (bit >> 6);
                }
                // The line from s backwards is the forward line ending at s: its run of blanks
                // starts reach steps before.
                var runBit = 64 * w + (side == 0 ? 0 : -reach * forwardStep);
                var runAt = blankRun + (runBit >> 6);
                var runOffset = runBit & 63;
                // Only the vectors holding rows rowLo..rowHi can hold a start cell.
                var from = rowLo * Cols / (64 * v) * v;
                var to = Math.Min(w, ((rowHi + 1) * Cols + 64 * v - 1) / (64 * v) * v);
                data.AsSpan(fitting, from).Clear();
                data.AsSpan(fitting + to, w - to).Clear();
                var rowsIn = top + (rowHi + 1) * w;
                var rowsOut = top + rowLo * w;
                var colsIn = left + (colHi + 1) * w;
                var colsOut = left + colLo * w;
                for (var i = from; i < to; i += v)
                {
                    var f = TV.Load(ref data0, candidates + i);
                    if (inside >= 0)
                    {
                        f = TV.And(f, TV.Load(ref data0, inside + d * w + i));
                    }
                    else
                    {
                        f = TV.AndNot(TV.And(f, TV.Load(ref data0, rowsIn + i)), TV.Load(ref data0, rowsOut + i));
                        f = TV.AndNot(TV.And(f, TV.Load(ref data0, colsIn + i)), TV.Load(ref data0, colsOut + i));
                    }
                    // A line that fits crosses a letter exactly when not all of its cells are blank.
                    if (needCrossing) f = TV.AndNot(f, TV.Shifted(ref data0, runAt + i, runOffset));
                    ref var at0 = ref MemoryMarshal.GetReference(openAt);
                    ref var offset0 = ref MemoryMarshal.GetReference(offsets);
                    for (var j = 1; j < length && !f.IsZero; j++)
                        f = TV.And(f, TV.Shifted(ref data0, Unsafe.Add(ref at0, j) + i, Unsafe.Add(ref offset0, j)));
                    f.Store(ref data0, fitting + i);
                    if (!f.IsZero) anyFit = true;
                }
            }
        }
        return (n, anyFit);
    }

    // The pairs of opposite directions: the one with a step of 0 or more first.
    private static ReadOnlySpan<byte> PairForward => [2, 3, 6, 5];
    private static ReadOnlySpan<byte> PairBackward => [0, 1, 4, 7];

    /// <summary>
    /// The start cells of a run of <paramref name="length"/> blank cells, <paramref name="step"/>
    /// apart, into one of the store's work boards, whose start it returns. Runs of 2, 4, 8 ...
    /// come from runs of half the length, and the last from two overlapping runs. Right for every
    /// start cell whose line lies inside the grid.
    /// </summary>
    private readonly int BlankRuns<TV>(WideBoards store, ref ulong data0, int length, int step)
        where TV : struct, IBitVector<TV>
    {
        var w = _w;
        var source = store.Board(0);
        var work = 0;
        var run = 1;
        while (run < length)
        {
            var next = Math.Min(2 * run, length);
            var target = store.Work(work);
            work ^= 1;
            var bit = 64 * w + (next - run) * step;
            var at = source + (bit >> 6);
            var offset = bit & 63;
            for (var i = 0; i < w; i += TV.Words) TV.And(TV.Load(ref data0, source + w + i), TV.Shifted(ref data0, at + i, offset)).Store(ref data0, target + w + i);
            source = target;
            run = next;
        }
        return source;
    }

    /// <summary>Gives <paramref name="c"/> a slot of the store and fills its board from the grid.</summary>
    private readonly int NewSlot(char c)
    {
        var store = _wide!;
        var slot = store.AddSlot(c);
        MatchWide(c, store.Data.AsSpan(store.Middle(slot), _w));
        return slot;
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

    /// <summary>
    /// <see cref="PickAmongFew"/> over 64-cell words, for up to <see cref="FewFitsWide"/> fitting
    /// cells: their places in the candidate list are counted in one pass and then kept in vector
    /// registers, eight a register, in rising order and padded with -1, which no pick equals or
    /// exceeds.
    /// </summary>
    private static int PickAmongFewWide(Random random, ReadOnlySpan<ulong> candidates, int n, ReadOnlySpan<ulong> fits, int fitCount)
    {
        Span<int> fitCells = stackalloc int[FewFitsWide];
        Span<int> fitRanks = stackalloc int[FewFitsWide];
        fitRanks.Fill(-1);
        var k = 0;
        var below = 0;
        for (var i = 0; i < fits.Length; i++)
        {
            var word = fits[i];
            var cand = candidates[i];
            while (word != 0)
            {
                var bit = BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                fitCells[k] = 64 * i + bit;
                fitRanks[k] = below + BitOperations.PopCount(cand & ((1UL << bit) - 1));
                k++;
            }
            below += BitOperations.PopCount(cand);
        }
        ref var ranks = ref MemoryMarshal.GetReference(fitRanks);
        var hit = fitCount <= 8 ? FirstHit<RankBlocks1>(random, ref ranks, n)
            : fitCount <= 16 ? FirstHit<RankBlocks2>(random, ref ranks, n)
            : fitCount <= 32 ? FirstHit<RankBlocks4>(random, ref ranks, n)
            : FirstHit<RankBlocks8>(random, ref ranks, n);
        return fitCells[hit];
    }

    /// <summary>
    /// Takes picks until one equals the place of a fitting cell (one of
    /// <typeparamref name="TBlocks"/>' registers of eight places, at <paramref name="ranks"/>),
    /// moving the places above each missed pick one down; returns the index of the place hit.
    /// </summary>
    private static int FirstHit<TBlocks>(Random random, ref int ranks, int n) where TBlocks : struct, IRankBlocks
    {
        var blocks = TBlocks.Count;
        var r0 = Vector256.LoadUnsafe(ref ranks, 0);
        var r1 = blocks > 1 ? Vector256.LoadUnsafe(ref ranks, 8) : default;
        var r2 = blocks > 2 ? Vector256.LoadUnsafe(ref ranks, 16) : default;
        var r3 = blocks > 2 ? Vector256.LoadUnsafe(ref ranks, 24) : default;
        var r4 = blocks > 4 ? Vector256.LoadUnsafe(ref ranks, 32) : default;
        var r5 = blocks > 4 ? Vector256.LoadUnsafe(ref ranks, 40) : default;
        var r6 = blocks > 4 ? Vector256.LoadUnsafe(ref ranks, 48) : default;
        var r7 = blocks > 4 ? Vector256.LoadUnsafe(ref ranks, 56) : default;
        while (true)
        {
            // Some fitting cell is still in the list, so n > 0.
            var pick = random.Draw(0, n);
            n--;
            var t = Vector256.Create(pick);
            var equal = Vector256.Equals(r0, t);
            if (blocks > 1) equal |= Vector256.Equals(r1, t);
            if (blocks > 2) equal |= Vector256.Equals(r2, t) | Vector256.Equals(r3, t);
            if (blocks > 4) equal |= Vector256.Equals(r4, t) | Vector256.Equals(r5, t) | Vector256.Equals(r6, t) | Vector256.Equals(r7, t);
            if (equal != Vector256<int>.Zero)
            {
                ReadOnlySpan<Vector256<int>> all = [r0, r1, r2, r3, r4, r5, r6, r7];
                for (var b = 0; ; b++)
                {
                    var m = Vector256.Equals(all[b], t).ExtractMostSignificantBits();
                    if (m != 0) return 8 * b + BitOperations.TrailingZeroCount(m);
                }
            }
            // places above the pick move one down (GreaterThan gives -1 there)
            r0 += Vector256.GreaterThan(r0, t);
            if (blocks > 1) r1 += Vector256.GreaterThan(r1, t);
            if (blocks > 2)
            {
                r2 += Vector256.GreaterThan(r2, t);
                r3 += Vector256.GreaterThan(r3, t);
            }
            if (blocks > 4)
            {
                r4 += Vector256.GreaterThan(r4, t);
                r5 += Vector256.GreaterThan(r5, t);
                r6 += Vector256.GreaterThan(r6, t);
                r7 += Vector256.GreaterThan(r7, t);
            }
            random.SkipDirections();
        }
    }

    /// <summary><see cref="PickAmongMany"/> over 64-cell words (the candidates' words are changed).</summary>
    private static int PickAmongManyWide(Random random, Span<ulong> candidates, int n, ReadOnlySpan<ulong> fits)
    {
        Span<int> counts = stackalloc int[candidates.Length];
        for (var i = 0; i < candidates.Length; i++) counts[i] = BitOperations.PopCount(candidates[i]);
        while (true)
        {
            var pick = random.Draw(0, n);
            n--;
            var i = 0;
            while (pick >= counts[i]) pick -= counts[i++];
            var bit = SelectBit(candidates[i], pick);
            candidates[i] &= ~(1UL << bit);
            counts[i]--;
            var cell = 64 * i + bit;
            if (((fits[i] >> bit) & 1) != 0) return cell;
            random.SkipDirections();
        }
    }

    // Up to this many fitting start cells, picks follow the fitting cells' places in the candidate list.
    private const int FewFits = 16;

    // The same for grids of more than 128 cells, whose candidates take longer to find by rank.
    private const int FewFitsWide = 64;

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
        if (Bmi2.X64.IsSupported) return BitOperations.TrailingZeroCount(Bmi2.X64.ParallelBitDeposit(1UL << k, w));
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
            _wide?.Written(at, letters[j]);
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
