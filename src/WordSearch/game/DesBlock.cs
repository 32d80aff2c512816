/*
 * Turns one 64-bit value into another under an 8-byte key. The constructor expands the key once
 * into sixteen 48-bit subkeys, and after that nothing in the instance changes, so one instance can
 * serve many blocks in both directions. Encrypt and Decrypt share Run, which permutes the block,
 * mixes its halves through sixteen Feistel rounds and permutes back; only the order of the subkeys
 * differs. Every table except the shifts and S-boxes goes through Permute, so all of them must
 * count positions from 1 at the most significant bit.
 */
namespace Game;

/// <summary>
/// The DES block cipher on single 8-byte blocks, in plain managed code (see <see cref="AesBlock"/>
/// for why not the runtime's). Bit by bit, as the standard's tables read: it deciphers one small
/// packaged file. The parity bits of the key (the low bit of each byte) are not used.
/// </summary>
internal sealed class DesBlock
{
    public const int BlockSize = 8;

    // Bit positions count from 1, the most significant bit of the input.
    private static readonly byte[] InitialPermutation =
    [
        58, 50, 42, 34, 26, 18, 10, 2, 60, 52, 44, 36, 28, 20, 12, 4,
        62, 54, 46, 38, 30, 22, 14, 6, 64, 56, 48, 40, 32, 24, 16, 8,
        57, 49, 41, 33, 25, 17, 9, 1, 59, 51, 43, 35, 27, 19, 11, 3,
        61, 53, 45, 37, 29, 21, 13, 5, 63, 55, 47, 39, 31, 23, 15, 7,
    ];

    /// <summary>
    /// Static fields initialize in textual order, so this must stay below InitialPermutation; above
    /// it, Inverse would be handed null.
    /// </summary>
    private static readonly byte[] FinalPermutation = Inverse(InitialPermutation);

    // Each 4-bit group of the half block with the neighbouring bit on either side (32 1 2 3 4 5, 4 5 6 ...).
    private static readonly byte[] Expansion = Enumerable.Range(0, 48).Select(i => (byte)((4 * (i / 6) + i % 6 + 31) % 32 + 1)).ToArray();

    private static readonly byte[] RoundPermutation =
    [
        16, 7, 20, 21, 29, 12, 28, 17, 1, 15, 23, 26, 5, 18, 31, 10,
        2, 8, 24, 14, 32, 27, 3, 9, 19, 13, 30, 6, 22, 11, 4, 25,
    ];

    /// <summary>
    /// Multiples of 8 are absent, which is how the parity bits drop out. The first 28 entries fill
    /// c, the rest d.
    /// </summary>
    private static readonly byte[] KeyChoice1 =
    [
        57, 49, 41, 33, 25, 17, 9, 1, 58, 50, 42, 34, 26, 18,
        10, 2, 59, 51, 43, 35, 27, 19, 11, 3, 60, 52, 44, 36,
        63, 55, 47, 39, 31, 23, 15, 7, 62, 54, 46, 38, 30, 22,
        14, 6, 61, 53, 45, 37, 29, 21, 13, 5, 28, 20, 12, 4,
    ];

    /// <summary>
    /// Picks 48 of the 56 bits; the first 24 entries come from c (positions up to 28), the last 24
    /// from d.
    /// </summary>
    private static readonly byte[] KeyChoice2 =
    [
        14, 17, 11, 24, 1, 5, 3, 28, 15, 6, 21, 10, 23, 19, 12, 4,
        26, 8, 16, 7, 27, 20, 13, 2, 41, 52, 31, 37, 47, 55, 30, 40,
        51, 45, 33, 48, 44, 49, 39, 56, 34, 53, 46, 42, 50, 36, 29, 32,
    ];

    /// <summary>
    /// The shifts add up to 28, so both halves are back at their starting value after the last
    /// round.
    /// </summary>
    private static readonly byte[] KeyShifts = [1, 1, 2, 2, 2, 2, 2, 2, 1, 2, 2, 2, 2, 2, 2, 1];

    // The eight S-boxes, four rows of 16 each; the row is the outer two bits of the 6-bit group.
    private static readonly byte[] SBoxes =
    [
        14, 4, 13, 1, 2, 15, 11, 8, 3, 10, 6, 12, 5, 9, 0, 7,
        0, 15, 7, 4, 14, 2, 13, 1, 10, 6, 12, 11, 9, 5, 3, 8,
        4, 1, 14, 8, 13, 6, 2, 11, 15, 12, 9, 7, 3, 10, 5, 0,
        15, 12, 8, 2, 4, 9, 1, 7, 5, 11, 3, 14, 10, 0, 6, 13,

        15, 1, 8, 14, 6, 11, 3, 4, 9, 7, 2, 13, 12, 0, 5, 10,
        3, 13, 4, 7, 15, 2, 8, 14, 12, 0, 1, 10, 6, 9, 11, 5,
        0, 14, 7, 11, 10, 4, 13, 1, 5, 8, 12, 6, 9, 3, 2, 15,
        13, 8, 10, 1, 3, 15, 4, 2, 11, 6, 7, 12, 0, 5, 14, 9,

        10, 0, 9, 14, 6, 3, 15, 5, 1, 13, 12, 7, 11, 4, 2, 8,
        13, 7, 0, 9, 3, 4, 6, 10, 2, 8, 5, 14, 12, 11, 15, 1,
        13, 6, 4, 9, 8, 15, 3, 0, 11, 1, 2, 12, 5, 10, 14, 7,
        1, 10, 13, 0, 6, 9, 8, 7, 4, 15, 14, 3, 11, 5, 2, 12,

        7, 13, 14, 3, 0, 6, 9, 10, 1, 2, 8, 5, 11, 12, 4, 15,
        13, 8, 11, 5, 6, 15, 0, 3, 4, 7, 2, 12, 1, 10, 14, 9,
        10, 6, 9, 0, 12, 11, 7, 13, 15, 1, 3, 14, 5, 2, 8, 4,
        3, 15, 0, 6, 10, 1, 13, 8, 9, 4, 5, 11, 12, 7, 2, 14,

        2, 12, 4, 1, 7, 10, 11, 6, 8, 5, 3, 15, 13, 0, 14, 9,
        14, 11, 2, 12, 4, 7, 13, 1, 5, 0, 15, 10, 3, 9, 8, 6,
        4, 2, 1, 11, 10, 13, 7, 8, 15, 9, 12, 5, 6, 3, 0, 14,
        11, 8, 12, 7, 1, 14, 2, 13, 6, 15, 0, 9, 10, 4, 5, 3,

        12, 1, 10, 15, 9, 2, 6, 8, 0, 13, 3, 4, 14, 7, 5, 11,
        10, 15, 4, 2, 7, 12, 9, 5, 6, 1, 13, 14, 0, 11, 3, 8,
        9, 14, 15, 5, 2, 8, 12, 3, 7, 0, 4, 10, 1, 13, 11, 6,
        4, 3, 2, 12, 9, 5, 15, 10, 11, 14, 1, 7, 6, 0, 8, 13,

        4, 11, 2, 14, 15, 0, 8, 13, 3, 12, 9, 7, 5, 10, 6, 1,
        13, 0, 11, 7, 4, 9, 1, 10, 14, 3, 5, 12, 2, 15, 8, 6,
        1, 4, 11, 13, 12, 3, 7, 14, 10, 15, 6, 8, 0, 5, 9, 2,
        6, 11, 13, 8, 1, 4, 10, 7, 9, 5, 0, 15, 14, 2, 3, 12,

        13, 2, 8, 4, 6, 15, 11, 1, 10, 9, 3, 14, 5, 0, 12, 7,
        1, 15, 13, 8, 10, 3, 7, 4, 12, 5, 6, 11, 0, 14, 9, 2,
        7, 11, 4, 1, 9, 12, 14, 2, 0, 6, 10, 13, 15, 3, 5, 8,
        2, 1, 14, 7, 4, 10, 8, 13, 15, 12, 9, 0, 3, 5, 6, 11,
    ];

    /// <summary>
    /// Kept in encryption order; decryption reads it from the end.
    /// </summary>
    private readonly ulong[] _subkeys = new ulong[16];

    public DesBlock(ReadOnlySpan<byte> key)
    {
        if (key.Length != BlockSize)
            throw new ArgumentException($"a DES key is {BlockSize} bytes, not {key.Length}", nameof(key));
        // Big-endian reading makes the key's first byte supply positions 1 to 8, as the table
        // expects.
        ulong cd = Permute(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(key), 64, KeyChoice1);
        uint c = (uint)(cd >> 28), d = (uint)(cd & 0xFFF_FFFF);
        for (int round = 0; round < 16; round++)
        {
            int shift = KeyShifts[round];
            // A 28-bit rotation inside a 32-bit variable: the right shift brings the top bits
            // round, and the mask removes what the left shift pushed past bit 27.
            c = ((c << shift) | (c >> (28 - shift))) & 0xFFF_FFFF;
            d = ((d << shift) | (d >> (28 - shift))) & 0xFFF_FFFF;
            _subkeys[round] = Permute(((ulong)c << 28) | d, 56, KeyChoice2);
        }
    }

    /// <summary>
    /// The block's first byte belongs in the most significant byte of the value, matching how the
    /// key is read.
    /// </summary>
    public ulong Encrypt(ulong block) => Run(block, decrypt: false);

    public ulong Decrypt(ulong block) => Run(block, decrypt: true);

    private ulong Run(ulong block, bool decrypt)
    {
        ulong x = Permute(block, 64, InitialPermutation);
        uint left = (uint)(x >> 32), right = (uint)x;
        for (int round = 0; round < 16; round++)
        {
            // Computed before left is overwritten, since it needs the old left. Feistel's result
            // is only XORed in, so it need not be invertible: the same XOR with the same subkey
            // cancels it.
            uint next = left ^ Feistel(right, _subkeys[decrypt ? 15 - round : round]);
            left = right;
            right = next;
        }
        // The halves go back swapped, right on top. This undoes the last round's exchange and lets
        // the same loop decipher.
        return Permute(((ulong)right << 32) | left, 64, FinalPermutation);
    }

    private static uint Feistel(uint half, ulong subkey)
    {
        ulong e = Permute(half, 32, Expansion) ^ subkey;
        uint s = 0;
        for (int box = 0; box < 8; box++)
        {
            int six = (int)(e >> (42 - 6 * box)) & 0x3F;
            // For six = 27 (011011) the outer bits 0 and 1 give row 1 and the middle 1101 gives
            // column 13; in the first box that is 5.
            int row = ((six & 0x20) >> 4) | (six & 1);
            int column = (six >> 1) & 0xF;
            s = (s << 4) | SBoxes[64 * box + 16 * row + column];
        }
        return (uint)Permute(s, 32, RoundPermutation);
    }

    // The bits of the table's positions, in its order; the input is inputBits wide.
    private static ulong Permute(ulong input, int inputBits, byte[] table)
    {
        // The table's length sets the output width, at most 64 bits. With inputBits 64, position 1
        // shifts by 63 and position 64 by 0.
        ulong output = 0;
        foreach (byte position in table)
            output = (output << 1) | ((input >> (inputBits - position)) & 1);
        return output;
    }

    private static byte[] Inverse(byte[] permutation)
    {
        // Example: the initial table starts with 58, so inverse[57] becomes 1, sending bit 1 back
        // to place 58.
        byte[] inverse = new byte[permutation.Length];
        for (int i = 0; i < permutation.Length; i++)
            inverse[permutation[i] - 1] = (byte)(i + 1);
        return inverse;
    }
}
