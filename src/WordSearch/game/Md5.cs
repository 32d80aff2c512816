/*
 * Turns a byte span into a 16-byte digest in one call. Hash takes whole 64-byte blocks straight
 * from the caller's span and the remainder from a padded stack buffer, so the input is never
 * copied whole. Each block runs 64 rounds over the two tables and adds its result to four running
 * words, so blocks must be taken in order. The tables are only read and the rest is local, so
 * calls share no changing state.
 */
using System.Buffers.Binary;

namespace Game;

/// <summary>
/// The MD5 digest in plain managed code (see <see cref="AesBlock"/> for why not the runtime's).
/// It names stored entries; it protects nothing.
/// </summary>
internal static class Md5
{
    public const int DigestSize = 16;

    /// <summary>
    /// Left-rotation per round: one row for each 16 rounds, matching the four branches in Hash.
    /// </summary>
    private static readonly int[] Shifts =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    // The integer part of 2^32 |sin(i + 1)|, i = 0 .. 63, as the algorithm defines them.
    private static readonly uint[] Constants = Enumerable.Range(0, 64)
        .Select(i => (uint)(long)Math.Floor(Math.Abs(Math.Sin(i + 1)) * 4294967296.0)).ToArray();

    public static byte[] Hash(ReadOnlySpan<byte> data)
    {
        uint a0 = 0x67452301, b0 = 0xefcdab89, c0 = 0x98badcfe, d0 = 0x10325476;
        Span<uint> m = stackalloc uint[16];
        Span<byte> tail = stackalloc byte[128];

        int whole = data.Length / 64 * 64;
        // The last bytes, 0x80, zeros up to 56 modulo 64, then the length in bits (little-endian).
        int rest = data.Length - whole;
        // The 0x80 byte and 8-byte length need 9 bytes: a rest of 55 just fills one block, 56
        // needs a second. Empty input still gets one block.
        int tailLength = rest < 56 ? 64 : 128;
        tail.Clear();
        data[whole..].CopyTo(tail);
        tail[rest] = 0x80;
        BinaryPrimitives.WriteUInt64LittleEndian(tail.Slice(tailLength - 8), (ulong)data.Length * 8);

        for (int offset = 0; offset < whole + tailLength; offset += 64)
        {
            ReadOnlySpan<byte> chunk = offset < whole ? data.Slice(offset, 64) : tail.Slice(offset - whole, 64);
            for (int j = 0; j < 16; j++)
                m[j] = BinaryPrimitives.ReadUInt32LittleEndian(chunk.Slice(4 * j));
            uint a = a0, b = b0, c = c0, d = d0;
            for (int i = 0; i < 64; i++)
            {
                uint f;
                int g;
                if (i < 16)
                {
                    f = (b & c) | (~b & d);
                    g = i;
                }
                else if (i < 32)
                {
                    f = (d & b) | (~d & c);
                    // The mask is modulo 16, so each group reads every word once: i = 16 gives 81
                    // & 15 = 1, i = 17 gives 6.
                    g = (5 * i + 1) & 15;
                }
                else if (i < 48)
                {
                    f = b ^ c ^ d;
                    g = (3 * i + 5) & 15;
                }
                else
                {
                    f = c ^ (b | ~d);
                    g = (7 * i) & 15;
                }
                // Sums must wrap modulo 2^32; checked arithmetic would throw here. This reads a
                // before the words shift along.
                f += a + Constants[i] + m[g];
                a = d;
                d = c;
                c = b;
                b += uint.RotateLeft(f, Shifts[i]);
            }
            a0 += a;
            b0 += b;
            c0 += c;
            d0 += d;
        }

        byte[] digest = new byte[DigestSize];
        BinaryPrimitives.WriteUInt32LittleEndian(digest, a0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(4), b0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(8), c0);
        BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(12), d0);
        return digest;
    }
}
