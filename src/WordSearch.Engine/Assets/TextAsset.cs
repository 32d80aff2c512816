/*
 * Holds a file as bytes and text: built from bytes, it decodes on the first read of the text and
 * caches the result; built from a string, it encodes at once.
 */
using System.Text;

namespace WordSearch.Engine;

/// <summary>A file's bytes, with their text read as UTF-8 (a byte-order mark is dropped).</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Bytes = bytes;
    }

    public TextAsset(string name, string text)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] Bytes { get; }

    public string Text => _text ??= DecodeUtf8(Bytes);

    public override string ToString() => Text;

    /// <summary>
    /// GetString would keep a byte-order mark as U+FEFF, so it is cut off first.
    /// </summary>
    internal static string DecodeUtf8(byte[] bytes) => Encoding.UTF8.GetString(Utf8Bom.Skip(bytes).Span);
}
