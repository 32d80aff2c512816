namespace WordSearch.Engine;

internal static class Utf8Bom
{
    /// <summary>The bytes without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlyMemory<byte> Skip(byte[] bytes)
    {
        ReadOnlyMemory<byte> m = bytes;
        return m.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? m[3..] : m;
    }
}
