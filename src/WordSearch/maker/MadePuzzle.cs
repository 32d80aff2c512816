using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// A puzzle a player made: its title, words, size, directions and the seed its board was drawn
/// with. That is all it takes to draw the same board again anywhere, which is what its short code
/// carries: "WS1-" then, in URL-safe Base64, the first four bytes of the SHA-256 digest of the
/// packed text followed by the packed (deflated) text, one field a line: the version, the size,
/// the directions, the seed, the title, then the words.
/// </summary>
public sealed record MadePuzzle(string Title, IReadOnlyList<string> Words, int Size, MakerDirections Directions, int Seed)
{
    public const string CodePrefix = "WS1-";

    /// <summary>Longest text a code may unpack to: a full list of long words is far below it.</summary>
    private const int MaxPackedText = 16 * 1024;

    /// <summary>Longest code accepted.</summary>
    public const int MaxCodeLength = 8 * 1024;

    /// <summary>Its board, drawn from its seed exactly (no re-drawing: the seed is already the clean one).</summary>
    public MakerResult Build(BlockedStrings blocked) => PuzzleMaker.Build(Words, Size, Directions, Seed, blocked);

    public string ToCode()
    {
        var text = new StringBuilder()
            .Append("1\n")
            .Append(Size.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append(PuzzleMaker.Name(Directions)).Append('\n')
            .Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append(OneLine(Title));
        foreach (var w in Words) text.Append('\n').Append(OneLine(w));
        var raw = Encoding.UTF8.GetBytes(text.ToString());
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(raw);
        var body = packed.ToArray();
        var digest = SHA256.HashData(body);
        var all = new byte[4 + body.Length];
        digest.AsSpan(0, 4).CopyTo(all);
        body.CopyTo(all, 4);
        return CodePrefix + Convert.ToBase64String(all).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// The puzzle of a code; false with a message for the player when the code is not one of
    /// this game's, is damaged (a character changed or missing), or holds what no puzzle can.
    /// </summary>
    public static bool TryParse(string? code, out MadePuzzle? puzzle, out string error)
    {
        puzzle = null;
        code = (code ?? "").Trim();
        const string Damaged = "This puzzle code is damaged: check that it was copied whole.";
        if (code.Length == 0) { error = "Type or paste a puzzle code."; return false; }
        if (!code.StartsWith("WS", StringComparison.OrdinalIgnoreCase) || code.Length > MaxCodeLength)
        {
            error = "This is not a Word Search puzzle code.";
            return false;
        }
        if (!code.StartsWith(CodePrefix, StringComparison.Ordinal))
        {
            error = "This puzzle code was made by another version of Word Search.";
            return false;
        }
        byte[] all;
        try
        {
            var b64 = code[CodePrefix.Length..].Replace('-', '+').Replace('_', '/');
            all = Convert.FromBase64String(b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '='));
        }
        catch (FormatException)
        {
            error = Damaged;
            return false;
        }
        if (all.Length < 5 || !SHA256.HashData(all.AsSpan(4)).AsSpan(0, 4).SequenceEqual(all.AsSpan(0, 4)))
        {
            error = Damaged;
            return false;
        }
        string text;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(all, 4, all.Length - 4), CompressionMode.Decompress);
            var buffer = new byte[MaxPackedText + 1];
            int n = 0, read;
            while (n < buffer.Length && (read = deflate.Read(buffer, n, buffer.Length - n)) > 0) n += read;
            if (n > MaxPackedText) { error = Damaged; return false; }
            text = new UTF8Encoding(false, true).GetString(buffer, 0, n);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            error = Damaged;
            return false;
        }
        var lines = text.Split('\n');
        if (lines.Length < 6 || lines[0] != "1"
            || !int.TryParse(lines[1], NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size < PuzzleMaker.MinSize || size > PuzzleMaker.MaxSize
            || !PuzzleMaker.TryParseDirections(lines[2], out var directions)
            || !int.TryParse(lines[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
            || lines.Length - 5 > PuzzleMaker.MaxWords)
        {
            error = Damaged;
            return false;
        }
        var words = lines.Skip(5).ToList();
        if (words.Any(w => PuzzleMaker.Normalised(w) is var f && (f.Length < PuzzleMaker.MinLetters || f.Length > size || !f.All(c => c is >= 'a' and <= 'z'))))
        {
            error = Damaged;
            return false;
        }
        puzzle = new MadePuzzle(lines[4], words, size, directions, seed);
        error = "";
        return true;
    }

    private static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ').Trim();
}
