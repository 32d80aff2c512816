namespace Game;

/// <summary>
/// The working memory of the wide bit-board search (<see cref="GridSearch"/> on grids of 129 to
/// 4,096 cells), kept by its owner from board to board so that a board allocates none of it.
/// </summary>
/// <remarks>
/// Every bit board is <c>w</c> 64-cell words (bit i of the board = cell i; w a multiple of 4, so
/// a board is whole 256-bit vectors). <see cref="Data"/> holds, in this order:
/// <list type="bullet">
/// <item>the candidate start cells of the word being placed, the start cells where some direction
/// fits, and for each of the eight directions the start cells where that direction fits (w words
/// each);</item>
/// <item>the column and row masks: for k = 0..cols the cells of columns 0..k-1, then for
/// k = 0..rows the cells of rows 0..k-1 (w words each), which cut out the start cells whose
/// line stays inside the grid;</item>
/// <item>two work boards (3 x w words each, laid out as the slots below) for the runs of blank
/// cells;</item>
/// <item>for each line length up to 64 cells (and the grid's longer side), the eight boards of
/// the start cells whose line stays inside the grid, made when first needed and kept while the
/// shape stays the same;</item>
/// <item>the slots: one per character met on the grid or in a word (slot 0 is the blank), each a
/// letter board (the cells holding the character) and an open board (the cells blank or holding
/// it), 3 x w words each with the cells in the middle w words and zeros on both sides, so that a
/// board read shifted by less than the grid's cells needs no bounds test.</item>
/// </list>
/// The letter boards are made from the grid when a slot is first needed and then kept up to date
/// as letters are written (<see cref="Written"/>); an open board is made once per word that needs
/// it (<see cref="OpenStamp"/> holds the word it was made for).
/// </remarks>
public sealed class WideBoards
{
    // Slots made room for at once: the blank and 26 letters, and a few more.
    private const int SlotsAhead = 32;

    public ulong[] Data = [];

    /// <summary>For each ASCII character, its slot + 1, or 0 when it has none yet.</summary>
    public readonly byte[] SlotOf = new byte[128];

    /// <summary>For each slot, the word its open board was made for.</summary>
    public int[] OpenStamp = new int[SlotsAhead];

    private int _w;
    private int _rows;
    private int _cols;
    private int _slots;
    private int _fixed;
    private int _reaches;

    // Lines of up to this many steps have their start cells cached, per shape.
    private const int MaxCachedReach = 64;
    private readonly bool[] _insideReady = new bool[MaxCachedReach];
    private int _stamp;

    /// <summary>Whether the search runs on vectors of 512 bits (else 256).</summary>
    public static bool Vector512 => System.Runtime.Intrinsics.Vector512.IsHardwareAccelerated;

    /// <summary>The 64-cell words of a board of <paramref name="cells"/> cells: whole vectors.</summary>
    public static int Words(int cells) => Vector512 ? (cells + 511) / 512 * 8 : (cells + 255) / 256 * 4;

    /// <summary>Whether the search takes these letters: ASCII only, and no word longer than the store's slots can hold.</summary>
    public static bool Searchable(ReadOnlySpan<char> letters) => letters.Length <= 256 && !letters.ContainsAnyExceptInRange('\0', '\u007f');

    /// <summary>Starts a new grid of <paramref name="rows"/> x <paramref name="cols"/> cells and <paramref name="w"/> words a board: no slot yet.</summary>
    public void Begin(int rows, int cols, int w)
    {
        var sameShape = rows == _rows && cols == _cols && w == _w;
        _rows = rows;
        _cols = cols;
        _w = w;
        _reaches = Math.Min(MaxCachedReach, Math.Max(rows, cols));
        _fixed = (10 + rows + 1 + cols + 1 + 6 + 8 * _reaches) * w;
        var need = _fixed + SlotsAhead * 6 * w;
        if (Data.Length < need)
        {
            Data = new ulong[need];
            sameShape = false;
        }
        else if (!sameShape)
        {
            Array.Clear(Data);
        }
        Array.Clear(SlotOf);
        _slots = 0;
        if (!sameShape)
        {
            Array.Clear(_insideReady);
            // The masks depend on the shape alone.
            var left = LeftColumns;
            var top = TopRows;
            Data.AsSpan(left, (rows + cols + 2) * w).Clear();
            for (var k = 1; k <= cols; k++)
            {
                var mask = Data.AsSpan(left + k * w, w);
                Data.AsSpan(left + (k - 1) * w, w).CopyTo(mask);
                for (var r = 0; r < rows; r++) SetBit(mask, r * cols + k - 1);
            }
            for (var k = 1; k <= rows; k++)
            {
                var mask = Data.AsSpan(top + k * w, w);
                Data.AsSpan(top + (k - 1) * w, w).CopyTo(mask);
                for (var c = 0; c < cols; c++) SetBit(mask, (k - 1) * cols + c);
            }
        }
    }

    private static void SetBit(Span<ulong> bits, int i) => bits[i >> 6] |= 1UL << (i & 63);

    /// <summary>A new stamp for the word about to be searched.</summary>
    public int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            _stamp = 0;
            Array.Clear(OpenStamp);
        }
        return ++_stamp;
    }

    /// <summary>Adds the slot of <paramref name="c"/> (an ASCII character) with an empty letter board; returns it.</summary>
    public int AddSlot(char c)
    {
        var slot = _slots++;
        var end = _fixed + _slots * 6 * _w;
        if (Data.Length < end)
        {
            // The new room is zero, as the slots' padding must be.
            Array.Resize(ref Data, Math.Max(end, Data.Length + SlotsAhead * 6 * _w));
        }
        if (OpenStamp.Length < _slots) Array.Resize(ref OpenStamp, Math.Max(_slots, 2 * OpenStamp.Length));
        OpenStamp[slot] = 0;
        Data.AsSpan(Middle(slot), _w).Clear();
        SlotOf[c] = (byte)(slot + 1);
        return slot;
    }

    /// <summary>Letter <paramref name="c"/> was written into the blank cell <paramref name="cell"/>.</summary>
    public void Written(int cell, char c)
    {
        var word = cell >> 6;
        var bit = 1UL << (cell & 63);
        Data[Middle(0) + word] &= ~bit;
        if (c < 128 && SlotOf[c] != 0) Data[Middle(SlotOf[c] - 1) + word] |= bit;
    }

    public int Candidates => 0;

    public int Fit => _w;

    public int Fitting(int d) => (2 + d) * _w;

    public int LeftColumns => 10 * _w;

    public int TopRows => (10 + _cols + 1) * _w;

    /// <summary>The start of work board 0 or 1 (3 x w words; the middle is written, the rest stays zero).</summary>
    public int Work(int k) => (10 + _cols + 1 + _rows + 1 + 3 * k) * _w;

    /// <summary>
    /// The start of eight boards (w words each, one per direction in the fixed order) of the start
    /// cells from which a line of <paramref name="reach"/> further steps stays inside the grid,
    /// made from the column and row masks when first asked for; -1 for lines too long to cache.
    /// </summary>
    public int Inside(int reach, ReadOnlySpan<sbyte> dirRow, ReadOnlySpan<sbyte> dirCol)
    {
        if (reach >= _reaches) return -1;
        var at = (10 + _cols + 1 + _rows + 1 + 6 + 8 * reach) * _w;
        if (_insideReady[reach]) return at;
        var top = TopRows;
        var left = LeftColumns;
        for (var d = 0; d < 8; d++)
        {
            var mask = Data.AsSpan(at + d * _w, _w);
            int dr = dirRow[d], dc = dirCol[d];
            var rowLo = dr < 0 ? reach : 0;
            var rowHi = dr > 0 ? _rows - 1 - reach : _rows - 1;
            var colLo = dc < 0 ? reach : 0;
            var colHi = dc > 0 ? _cols - 1 - reach : _cols - 1;
            if (rowLo > rowHi || colLo > colHi)
            {
                mask.Clear();
                continue;
            }
            for (var i = 0; i < _w; i++)
                mask[i] = Data[top + (rowHi + 1) * _w + i] & ~Data[top + rowLo * _w + i] & Data[left + (colHi + 1) * _w + i] & ~Data[left + colLo * _w + i];
        }
        _insideReady[reach] = true;
        return at;
    }

    /// <summary>The start of the slot's letter board (3 x w words).</summary>
    public int Board(int slot) => _fixed + slot * 6 * _w;

    /// <summary>The start of the slot's open board (3 x w words).</summary>
    public int Open(int slot) => Board(slot) + 3 * _w;

    /// <summary>The cells of the slot's letter board: its middle w words.</summary>
    public int Middle(int slot) => Board(slot) + _w;

    /// <summary>The cells of the slot's open board.</summary>
    public int OpenMiddle(int slot) => Open(slot) + _w;
}
