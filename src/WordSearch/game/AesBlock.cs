namespace Game;

/// <summary>
/// The AES block cipher (128, 192 or 256-bit keys) on single 16-byte blocks, in plain managed
/// code: the stored values are read from the first frame on, and the runtime's cipher would load
/// OpenSSL (several megabytes resident) for them. Byte-oriented and table-light; these values are
/// a few blocks each. Not hardened against timing side channels: it guards stored preferences
/// under a key shipped with the game, nothing secret from the local user.
/// </summary>
internal sealed class AesBlock
{
    public const int BlockSize = 16;

    private static readonly byte[] Sbox = new byte[256];
    private static readonly byte[] InvSbox = new byte[256];
    // Products by the mix-column coefficients 2 and 3 and by the inverse ones 9, 11, 13 and 14.
    private static readonly byte[] Mul2 = new byte[256], Mul3 = new byte[256];
    private static readonly byte[] Mul9 = new byte[256], Mul11 = new byte[256], Mul13 = new byte[256], Mul14 = new byte[256];

    private readonly byte[] _roundKeys;
    private readonly int _rounds;

    static AesBlock()
    {
        // The S-box is the multiplicative inverse in GF(2^8) followed by the affine map; walking
        // the powers of 3 (a generator) and of its inverse gives each element with its inverse.
        int p = 1, q = 1;
        do
        {
            p = (p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1B : 0)) & 0xFF;
            q ^= q << 1;
            q ^= q << 2;
            q ^= q << 4;
            q &= 0xFF;
            if ((q & 0x80) != 0)
                q ^= 0x09;
            int x = q ^ Rotl8(q, 1) ^ Rotl8(q, 2) ^ Rotl8(q, 3) ^ Rotl8(q, 4);
            Sbox[p] = (byte)(x ^ 0x63);
        }
        while (p != 1);
        Sbox[0] = 0x63;
        for (int i = 0; i < 256; i++)
        {
            InvSbox[Sbox[i]] = (byte)i;
            Mul2[i] = Multiply(i, 2);
            Mul3[i] = Multiply(i, 3);
            Mul9[i] = Multiply(i, 9);
            Mul11[i] = Multiply(i, 11);
            Mul13[i] = Multiply(i, 13);
            Mul14[i] = Multiply(i, 14);
        }
    }

    public AesBlock(ReadOnlySpan<byte> key)
    {
        if (key.Length is not (16 or 24 or 32))
            throw new ArgumentException($"an AES key is 16, 24 or 32 bytes, not {key.Length}", nameof(key));
        int nk = key.Length / 4;
        _rounds = nk + 6;
        int words = 4 * (_rounds + 1);
        _roundKeys = new byte[4 * words];
        key.CopyTo(_roundKeys);
        Span<byte> t = stackalloc byte[4];
        int rcon = 1;
        for (int i = nk; i < words; i++)
        {
            _roundKeys.AsSpan(4 * (i - 1), 4).CopyTo(t);
            if (i % nk == 0)
            {
                byte first = t[0];
                t[0] = (byte)(Sbox[t[1]] ^ rcon);
                t[1] = Sbox[t[2]];
                t[2] = Sbox[t[3]];
                t[3] = Sbox[first];
                rcon = XTime(rcon);
            }
            else if (nk > 6 && i % nk == 4)
            {
                for (int j = 0; j < 4; j++)
                    t[j] = Sbox[t[j]];
            }
            for (int j = 0; j < 4; j++)
                _roundKeys[4 * i + j] = (byte)(_roundKeys[4 * (i - nk) + j] ^ t[j]);
        }
    }

    /// <summary>Encrypts one block; input and output may be the same span.</summary>
    public void Encrypt(ReadOnlySpan<byte> input, Span<byte> output)
    {
        Span<byte> s = stackalloc byte[BlockSize];
        Span<byte> t = stackalloc byte[BlockSize];
        input[..BlockSize].CopyTo(s);
        AddRoundKey(s, 0);
        for (int round = 1; round <= _rounds; round++)
        {
            // SubBytes and ShiftRows together: row r of column c comes from column c + r.
            for (int c = 0; c < 4; c++)
            {
                for (int r = 0; r < 4; r++)
                    t[4 * c + r] = Sbox[s[4 * ((c + r) & 3) + r]];
            }
            if (round < _rounds)
            {
                for (int c = 0; c < 4; c++)
                {
                    int a0 = t[4 * c], a1 = t[4 * c + 1], a2 = t[4 * c + 2], a3 = t[4 * c + 3];
                    s[4 * c] = (byte)(Mul2[a0] ^ Mul3[a1] ^ a2 ^ a3);
                    s[4 * c + 1] = (byte)(a0 ^ Mul2[a1] ^ Mul3[a2] ^ a3);
                    s[4 * c + 2] = (byte)(a0 ^ a1 ^ Mul2[a2] ^ Mul3[a3]);
                    s[4 * c + 3] = (byte)(Mul3[a0] ^ a1 ^ a2 ^ Mul2[a3]);
                }
            }
            else
            {
                t.CopyTo(s);
            }
            AddRoundKey(s, round);
        }
        s.CopyTo(output);
    }

    /// <summary>Decrypts one block; input and output may be the same span.</summary>
    public void Decrypt(ReadOnlySpan<byte> input, Span<byte> output)
    {
        Span<byte> s = stackalloc byte[BlockSize];
        Span<byte> t = stackalloc byte[BlockSize];
        input[..BlockSize].CopyTo(s);
        AddRoundKey(s, _rounds);
        for (int round = _rounds - 1; round >= 0; round--)
        {
            // InvShiftRows and InvSubBytes together: row r of column c + r comes from column c.
            for (int c = 0; c < 4; c++)
            {
                for (int r = 0; r < 4; r++)
                    t[4 * ((c + r) & 3) + r] = InvSbox[s[4 * c + r]];
            }
            t.CopyTo(s);
            AddRoundKey(s, round);
            if (round > 0)
            {
                for (int c = 0; c < 4; c++)
                {
                    int a0 = s[4 * c], a1 = s[4 * c + 1], a2 = s[4 * c + 2], a3 = s[4 * c + 3];
                    s[4 * c] = (byte)(Mul14[a0] ^ Mul11[a1] ^ Mul13[a2] ^ Mul9[a3]);
                    s[4 * c + 1] = (byte)(Mul9[a0] ^ Mul14[a1] ^ Mul11[a2] ^ Mul13[a3]);
                    s[4 * c + 2] = (byte)(Mul13[a0] ^ Mul9[a1] ^ Mul14[a2] ^ Mul11[a3]);
                    s[4 * c + 3] = (byte)(Mul11[a0] ^ Mul13[a1] ^ Mul9[a2] ^ Mul14[a3]);
                }
            }
        }
        s.CopyTo(output);
    }

    private void AddRoundKey(Span<byte> state, int round)
    {
        ReadOnlySpan<byte> k = _roundKeys.AsSpan(BlockSize * round, BlockSize);
        for (int i = 0; i < BlockSize; i++)
            state[i] ^= k[i];
    }

    // Multiplication by x (that is, 2) in GF(2^8) modulo x^8 + x^4 + x^3 + x + 1.
    private static int XTime(int a) => ((a << 1) ^ ((a & 0x80) != 0 ? 0x1B : 0)) & 0xFF;

    private static byte Multiply(int a, int b)
    {
        int product = 0;
        for (; b != 0; b >>= 1, a = XTime(a))
        {
            if ((b & 1) != 0)
                product ^= a;
        }
        return (byte)product;
    }

    private static int Rotl8(int x, int shift) => ((x << shift) | (x >> (8 - shift))) & 0xFF;
}
