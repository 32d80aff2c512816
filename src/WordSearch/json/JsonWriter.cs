using System.Buffers;
using System.Globalization;
using System.Text;

namespace VPlugin.Data.Json;

/// <summary>
/// Writes JSON text, compact or indented (one member or element per line, one tab per level),
/// and checks the order of calls: the text is one object or array, members are written as a
/// property name followed by its value. A wrong call raises <see cref="JsonException"/>.
/// Text is written in ASCII (every other character escaped), or, with <c>readableText</c>, with
/// the characters of other scripts as they are (for files and logs people read; see
/// <see cref="NeedsEscapeInReadable"/>).
/// </summary>
public sealed class JsonWriter
{
    // Every printable ASCII character but the quote and the backslash is written as it is.
    private static readonly SearchValues<char> Plain = SearchValues.Create(BuildPlain());

    private readonly StringBuilder _builder;
    private readonly bool _prettyPrint;
    private readonly bool _readableText;
    private bool[] _inObject = new bool[16];
    private int[] _counts = new int[16];
    private int _depth;
    private bool _propertyPending;
    private bool _complete;

    public JsonWriter(bool prettyPrint = false) : this(new StringBuilder(), prettyPrint)
    {
    }

    public JsonWriter(StringBuilder builder, bool prettyPrint = false, bool readableText = false)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builder = builder;
        _prettyPrint = prettyPrint;
        _readableText = readableText;
    }

    public bool PrettyPrint => _prettyPrint;

    /// <summary>The text written so far.</summary>
    public override string ToString() => _builder.ToString();

    public void WriteObjectStart()
    {
        BeforeValue(true);
        _builder.Append('{');
        Push(true);
    }

    public void WriteObjectEnd()
    {
        if (_depth == 0 || !_inObject[_depth - 1] || _propertyPending)
            throw new JsonException("Can't close an object here");
        Pop('}');
    }

    public void WriteArrayStart()
    {
        BeforeValue(true);
        _builder.Append('[');
        Push(false);
    }

    public void WriteArrayEnd()
    {
        if (_depth == 0 || _inObject[_depth - 1])
            throw new JsonException("Can't close an array here");
        Pop(']');
    }

    public void WritePropertyName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_complete)
            throw new JsonException("A complete JSON symbol has already been written");
        if (_depth == 0 || !_inObject[_depth - 1] || _propertyPending)
            throw new JsonException("Can't add a property here");
        NextItem();
        AppendString(name);
        if (_prettyPrint)
            _builder.Append(": ");
        else
            _builder.Append(':');
        _propertyPending = true;
    }

    public void WriteNull()
    {
        BeforeValue(false);
        _builder.Append("null");
    }

    public void Write(bool value)
    {
        BeforeValue(false);
        _builder.Append(value ? "true" : "false");
    }

    public void Write(int value)
    {
        BeforeValue(false);
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture);
        _builder.Append(buffer[..length]);
    }

    public void Write(long value)
    {
        BeforeValue(false);
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture);
        _builder.Append(buffer[..length]);
    }

    /// <summary>At most 7 significant digits ("%.7G"); a value that is not finite is written as null.</summary>
    public void Write(float value) => WriteReal(value, JsonNumbers.FloatPrecision);

    /// <summary>At most 15 significant digits ("%.15G"); a value that is not finite is written as null.</summary>
    public void Write(double value) => WriteReal(value, JsonNumbers.DoublePrecision);

    /// <summary>A quoted string; null is written as the null literal.</summary>
    public void Write(string? value)
    {
        BeforeValue(false);
        if (value is null)
            _builder.Append("null");
        else
            AppendString(value);
    }

    private void WriteReal(double value, int precision)
    {
        BeforeValue(false);
        if (!double.IsFinite(value))
        {
            // JSON has no literal for these; null keeps the text readable.
            _builder.Append("null");
            return;
        }
        Span<char> buffer = stackalloc char[JsonNumbers.MaxFormattedLength];
        int length = JsonNumbers.FormatG(value, precision, buffer);
        _builder.Append(buffer[..length]);
        if (buffer[..length].IndexOfAny('.', 'E') < 0)
            _builder.Append(".0");
    }

    private void BeforeValue(bool container)
    {
        if (_complete)
            throw new JsonException("A complete JSON symbol has already been written");
        if (_depth == 0)
        {
            if (!container)
                throw new JsonException("Can't add a value here");
            return;
        }
        if (_inObject[_depth - 1])
        {
            if (!_propertyPending)
                throw new JsonException("Expected a property");
            _propertyPending = false;
            return;
        }
        NextItem();
    }

    /// <summary>Separator and line break before a member or element of the innermost container.</summary>
    private void NextItem()
    {
        if (_counts[_depth - 1]++ > 0)
            _builder.Append(',');
        if (_prettyPrint)
            NewLine(_depth);
    }

    private void NewLine(int indent)
    {
        _builder.Append('\n');
        _builder.Append('\t', indent);
    }

    private void Push(bool isObject)
    {
        if (_depth == _inObject.Length)
        {
            Array.Resize(ref _inObject, _depth * 2);
            Array.Resize(ref _counts, _depth * 2);
        }
        _inObject[_depth] = isObject;
        _counts[_depth] = 0;
        _depth++;
    }

    private void Pop(char bracket)
    {
        _depth--;
        if (_prettyPrint)
            NewLine(_depth);
        _builder.Append(bracket);
        if (_depth == 0)
            _complete = true;
    }

    private void AppendString(string value)
    {
        StringBuilder builder = _builder;
        if (value.Length <= ShortText && IsPlain(value))
        {
            // most member names and many values: short, and printable ASCII throughout
            builder.Append('"').Append(value).Append('"');
            return;
        }
        builder.Append('"');
        ReadOnlySpan<char> rest = value;
        while (true)
        {
            int special = rest.IndexOfAnyExcept(Plain);
            if (special < 0)
            {
                builder.Append(rest);
                break;
            }
            builder.Append(rest[..special]);
            char c = rest[special];
            if (_readableText && char.IsSurrogate(c))
            {
                // a pair is written escaped; half a pair, which no encoding can carry, as U+FFFD
                if (char.IsHighSurrogate(c) && special + 1 < rest.Length && char.IsLowSurrogate(rest[special + 1]))
                {
                    AppendEscape(builder, c);
                    AppendEscape(builder, rest[++special]);
                }
                else
                {
                    AppendEscape(builder, '\uFFFD');
                }
            }
            else if (_readableText && c > '~' && !NeedsEscapeInReadable(c))
            {
                builder.Append(c);
            }
            else
            {
                AppendEscape(builder, c);
            }
            rest = rest[(special + 1)..];
        }
        builder.Append('"');
    }

    // Up to this length a text is checked character by character, which is quicker than the
    // vectorised search for such short ones.
    private const int ShortText = 16;

    private static bool IsPlain(string value)
    {
        foreach (char c in value)
        {
            if (c < ' ' || c > '~' || c == '"' || c == '\\')
                return false;
        }
        return true;
    }

    /// <summary>
    /// Characters past ASCII that readable text still escapes: controls, separators other than
    /// the plain space, unassigned and private-use characters and the byte-order mark (what the
    /// relaxed web encoders escape too).
    /// </summary>
    private static bool NeedsEscapeInReadable(char c) =>
        c == '\uFEFF' || char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.PrivateUse or UnicodeCategory.SpaceSeparator
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static void AppendEscape(StringBuilder builder, char c)
    {
        switch (c)
        {
            case '"': builder.Append("\\\""); break;
            case '\\': builder.Append("\\\\"); break;
            case '\b': builder.Append("\\b"); break;
            case '\t': builder.Append("\\t"); break;
            case '\n': builder.Append("\\n"); break;
            case '\f': builder.Append("\\f"); break;
            case '\r': builder.Append("\\r"); break;
            default:
                const string hex = "0123456789ABCDEF";
                builder.Append("\\u");
                builder.Append(hex[(c >> 12) & 0xF]);
                builder.Append(hex[(c >> 8) & 0xF]);
                builder.Append(hex[(c >> 4) & 0xF]);
                builder.Append(hex[c & 0xF]);
                break;
        }
    }

    private static string BuildPlain()
    {
        var chars = new StringBuilder();
        for (char c = ' '; c <= '~'; c++)
        {
            if (c != '"' && c != '\\')
                chars.Append(c);
        }
        return chars.ToString();
    }
}
