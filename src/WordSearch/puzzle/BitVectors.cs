/*
 * Wraps 256-bit and 512-bit hardware vectors behind one static interface, so that a generic method
 * can work on a bit board held as consecutive ulong words without knowing the width. Such code
 * takes the struct as a type argument, steps through the words by Words, loads or shifts blocks
 * in, combines them with the bitwise operations, then tests, counts or stores the result. The
 * structs are immutable and the board's memory stays the caller's. The rank-block types carry only
 * a number, passed as a type in the same way.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Game;

/// <summary>
/// A vector of 64-cell words of a bit board, so that the wide search is written once for the
/// widest vectors the processor has: 512 bits where they run in hardware, 256 otherwise.
/// </summary>
internal interface IBitVector<TSelf> where TSelf : struct, IBitVector<TSelf>
{
    /// <summary>64-cell words per vector.</summary>
    static abstract int Words { get; }

    /// <summary>
    /// The index counts ulongs, not bytes or vectors. No bounds are checked here or in Store and
    /// Shifted: the caller must keep at through at + Words - 1 inside the buffer.
    /// </summary>
    static abstract TSelf Load(ref ulong data0, int at);

    void Store(ref ulong data0, int at);

    static abstract TSelf And(TSelf a, TSelf b);

    static abstract TSelf Or(TSelf a, TSelf b);

    /// <summary>
    /// Keeps the bits of a that are clear in b (a &amp; ~b), so the order of the arguments matters:
    /// 1100 and 1010 give 0100.
    /// </summary>
    static abstract TSelf AndNot(TSelf a, TSelf b);

    /// <summary>
    /// True only when every word of the vector is zero; one set bit anywhere makes it false.
    /// </summary>
    bool IsZero { get; }

    int PopCount { get; }

    /// <summary>
    /// The words read from bit (64 x at + offset) on: word k is bits offset..63 of word at + k and
    /// bits 0..offset-1 of word at + k + 1 (offset 0..63).
    /// </summary>
    static abstract TSelf Shifted(ref ulong data0, int at, int offset);
}

internal readonly struct Bits256 : IBitVector<Bits256>
{
    private readonly Vector256<ulong> _v;

    private Bits256(Vector256<ulong> v) => _v = v;

    public static int Words => 4;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 Load(ref ulong data0, int at) => new(Vector256.LoadUnsafe(ref data0, (nuint)at));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Store(ref ulong data0, int at) => _v.StoreUnsafe(ref data0, (nuint)at);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 And(Bits256 a, Bits256 b) => new(a._v & b._v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 Or(Bits256 a, Bits256 b) => new(a._v | b._v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 AndNot(Bits256 a, Bits256 b) => new(Vector256.AndNot(a._v, b._v));

    public bool IsZero
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _v == Vector256<ulong>.Zero;
    }

    public int PopCount
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => BitOperations.PopCount(_v[0]) + BitOperations.PopCount(_v[1]) + BitOperations.PopCount(_v[2]) + BitOperations.PopCount(_v[3]);
    }

    // (hi << 1) << (63 - offset) is hi << (64 - offset) for offsets 1..63 and nothing for offset 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 Shifted(ref ulong data0, int at, int offset)
    {
        // Both loads are unaligned and overlap in all but one word, so word at + 4 is read too,
        // even for offset 0; the buffer needs one readable word past the block.
        var lo = Vector256.LoadUnsafe(ref data0, (nuint)at);
        var hi = Vector256.LoadUnsafe(ref data0, (nuint)(at + 1));
        // With offset 3, each result word takes bits 3..63 of its own word as bits 0..60, and bits
        // 0..2 of the next word as bits 61..63.
        return new(Vector256.ShiftRightLogical(lo, offset) | Vector256.ShiftLeft(Vector256.ShiftLeft(hi, 1), 63 - offset));
    }
}

internal readonly struct Bits512 : IBitVector<Bits512>
{
    private readonly Vector512<ulong> _v;

    private Bits512(Vector512<ulong> v) => _v = v;

    public static int Words => 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits512 Load(ref ulong data0, int at) => new(Vector512.LoadUnsafe(ref data0, (nuint)at));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Store(ref ulong data0, int at) => _v.StoreUnsafe(ref data0, (nuint)at);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits512 And(Bits512 a, Bits512 b) => new(a._v & b._v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits512 Or(Bits512 a, Bits512 b) => new(a._v | b._v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits512 AndNot(Bits512 a, Bits512 b) => new(Vector512.AndNot(a._v, b._v));

    public bool IsZero
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _v == Vector512<ulong>.Zero;
    }

    public int PopCount
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var n = 0;
            // The bound 8 must equal Words; the total runs from 0 to 512.
            for (var k = 0; k < 8; k++) n += BitOperations.PopCount(_v[k]);
            return n;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits512 Shifted(ref ulong data0, int at, int offset)
    {
        // Reads nine words, at through at + 8, whatever the offset.
        var lo = Vector512.LoadUnsafe(ref data0, (nuint)at);
        var hi = Vector512.LoadUnsafe(ref data0, (nuint)(at + 1));
        return new(Vector512.ShiftRightLogical(lo, offset) | Vector512.ShiftLeft(Vector512.ShiftLeft(hi, 1), 63 - offset));
    }
}

/// <summary>How many registers of eight places the pick among few fitting cells keeps.</summary>
internal interface IRankBlocks
{
    /// <summary>
    /// Being static on a struct type argument, the count can be a constant in each specialised
    /// method; at eight places a register, counts 1, 2, 4 and 8 give 8, 16, 32 and 64 places.
    /// </summary>
    static abstract int Count { get; }
}

internal readonly struct RankBlocks1 : IRankBlocks
{
    public static int Count => 1;
}

internal readonly struct RankBlocks2 : IRankBlocks
{
    public static int Count => 2;
}

internal readonly struct RankBlocks4 : IRankBlocks
{
    public static int Count => 4;
}

internal readonly struct RankBlocks8 : IRankBlocks
{
    public static int Count => 8;
}
