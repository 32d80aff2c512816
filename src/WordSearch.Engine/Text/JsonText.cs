/*
 * Turns UTF-8 bytes into a tree of JsonValue nodes by recursive descent. Parse makes one reader
 * over the source span; ReadValue looks at a value's first byte and hands over to the method for
 * that kind, and ReadObject and ReadArray call ReadValue again for what they hold. These methods
 * share a single cursor, _i, which each moves just past what it has read, so the order in which
 * they are called is the order of the text. Errors are thrown with the cursor's position and no
 * partial tree is returned. Number text is kept unconverted until TryGetInt32 or TryGetDouble is
 * asked for it.
 */
using System.Globalization;
using System.Text;

namespace WordSearch.Engine;

/// <summary>What a JSON value is.</summary>
internal enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>
/// A JSON value read by <see cref="JsonText"/>: the members of an object in their order, the
/// items of an array, the text of a string, the text of a number as it was written. Start and
/// End are the value's byte offsets in the source, so its raw text can be cut out of it.
/// </summary>
internal sealed class JsonValue
{
    public JsonKind Kind { get; init; }
    /// <summary>
    /// Set for strings (escapes already decoded) and numbers; null for the other kinds, where Kind
    /// alone or the child list carries the value.
    /// </summary>
    public string? Text { get; init; }
    public List<KeyValuePair<string, JsonValue>>? Members { get; init; }
    public List<JsonValue>? Items { get; init; }
    public int Start { get; init; }
    /// <summary>
    /// Exclusive, so Start..End slices the source exactly. Settable after construction because a
    /// container's node is made at its opening bracket, before its end is known.
    /// </summary>
    public int End { get; internal set; }

    /// <summary>The member of an object with that name (the last one when it appears twice).</summary>
    public bool TryGet(string name, out JsonValue value)
    {
        if (Members is not null)
        {
            // Searching from the back lets the last duplicate win: {"a":1,"a":2} gives 2 for "a".
            // On a value that is no object Members is null and the result is false.
            for (int i = Members.Count - 1; i >= 0; i--)
            {
                if (Members[i].Key == name)
                {
                    value = Members[i].Value;
                    return true;
                }
            }
        }
        value = null!;
        return false;
    }

    /// <summary>A number as a whole int (no fraction or exponent in its text), or false.</summary>
    public bool TryGetInt32(out int value)
    {
        value = 0;
        // The narrow number style turns down "1.0" and "1e3" although they are whole in value, and
        // 2147483648 fails because it overflows an int.
        return Kind == JsonKind.Number && int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A number as a finite double, or false.</summary>
    public bool TryGetDouble(out double value)
    {
        value = 0;
        // 1e999 is valid JSON but parses to infinity, so the finiteness check is what rejects it.
        // Use the value only when the result is true.
        return Kind == JsonKind.Number && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}

/// <summary>
/// Reads the engine's small JSON documents (settings beside pictures, data assets, the window
/// size) into <see cref="JsonValue"/> trees. The engine keeps its own reader so that loading
/// these few files at start-up does not map a general JSON library into the process. Strict
/// JSON (RFC 8259) by default; <paramref name="relaxed"/> also skips // and /* */ comments and
/// allows a comma after the last member or item. Text that is not JSON throws
/// <see cref="InvalidDataException"/> naming the byte where it stops being JSON.
/// </summary>
internal ref struct JsonText
{
    /// <summary>Containers nest no deeper than this.</summary>
    public const int MaxDepth = 64;

    private readonly ReadOnlySpan<byte> _s;
    private readonly bool _relaxed;
    /// <summary>
    /// Offset of the next unread byte; Error reports it, so it must stand on the offending byte
    /// when an error is made.
    /// </summary>
    private int _i;
    private int _depth;

    private JsonText(ReadOnlySpan<byte> source, bool relaxed)
    {
        _s = source;
        _relaxed = relaxed;
    }

    public static JsonValue Parse(ReadOnlySpan<byte> utf8, bool relaxed = false)
    {
        var reader = new JsonText(utf8, relaxed);
        reader.SkipSpace();
        // Also reached by text of nothing but white space or, when relaxed, comments.
        if (reader._i >= utf8.Length)
            throw reader.Error("the text is empty");
        var value = reader.ReadValue();
        reader.SkipSpace();
        if (reader._i < utf8.Length)
            throw reader.Error("text after the end of the value");
        return value;
    }

    /// <summary>
    /// Callers skip white space first, so the cursor is on the value's first byte, which alone
    /// decides the kind.
    /// </summary>
    private JsonValue ReadValue()
    {
        if (_i >= _s.Length)
            throw Error("the text ends where a value should be");
        switch (_s[_i])
        {
            case (byte)'{': return ReadObject();
            case (byte)'[': return ReadArray();
            case (byte)'"':
                int start = _i;
                var text = ReadString();
                return new JsonValue { Kind = JsonKind.String, Text = text, Start = start, End = _i };
            case (byte)'t': return Literal("true"u8, JsonKind.True);
            case (byte)'f': return Literal("false"u8, JsonKind.False);
            case (byte)'n': return Literal("null"u8, JsonKind.Null);
            // Any other byte lands here too; ReadNumber rejects what does not begin a number, such
            // as the ']' in a strict [1,].
            default: return ReadNumber();
        }
    }

    private JsonValue ReadObject()
    {
        var value = new JsonValue { Kind = JsonKind.Object, Members = [], Start = _i };
        Enter();
        _i++;
        SkipSpace();
        if (Peek() == '}')
        {
            _i++;
            return Leave(value);
        }
        while (true)
        {
            SkipSpace();
            if (Peek() != '"')
            {
                // An empty object has returned above, so a '}' here follows a comma. {,} fails
                // even when relaxed, since a comma is no property name.
                if (_relaxed && Peek() == '}' && value.Members!.Count > 0)
                {
                    _i++;
                    return Leave(value);
                }
                throw Error("a property name in quotes was expected");
            }
            var name = ReadString();
            SkipSpace();
            if (Peek() != ':')
                throw Error("':' was expected after a property name");
            _i++;
            SkipSpace();
            value.Members!.Add(new(name, ReadValue()));
            SkipSpace();
            byte next = Peek();
            _i++;
            if (next == '}')
                return Leave(value);
            if (next != ',')
            {
                // Steps back onto the unexpected byte so that the error names its position and not
                // the one after it.
                _i--;
                throw Error("',' or '}' was expected");
            }
        }
    }

    private JsonValue ReadArray()
    {
        var value = new JsonValue { Kind = JsonKind.Array, Items = [], Start = _i };
        Enter();
        _i++;
        SkipSpace();
        if (Peek() == ']')
        {
            _i++;
            return Leave(value);
        }
        while (true)
        {
            SkipSpace();
            if (_relaxed && Peek() == ']' && value.Items!.Count > 0)
            {
                _i++;
                return Leave(value);
            }
            value.Items!.Add(ReadValue());
            SkipSpace();
            byte next = Peek();
            _i++;
            if (next == ']')
                return Leave(value);
            if (next != ',')
            {
                _i--;
                throw Error("',' or ']' was expected");
            }
        }
    }

    /// <summary>
    /// Called with the cursor still on the opening bracket. Bounding the depth bounds the recursion
    /// and so the stack used: 64 nested containers are read, the 65th throws.
    /// </summary>
    private void Enter()
    {
        if (++_depth > MaxDepth)
            throw Error($"containers nest deeper than {MaxDepth}");
    }

    /// <summary>
    /// The closing bracket must already be consumed, as End is taken from the cursor. Lowering the
    /// depth here makes the limit count nesting and not siblings.
    /// </summary>
    private JsonValue Leave(JsonValue container)
    {
        _depth--;
        container.End = _i;
        return container;
    }

    private JsonValue Literal(ReadOnlySpan<byte> word, JsonKind kind)
    {
        int start = _i;
        // Only the word itself is compared; in [truex] the literal is read and the array then
        // rejects the 'x' as neither ',' nor ']'.
        if (!_s[_i..].StartsWith(word))
            throw Error("not a JSON value");
        _i += word.Length;
        return new JsonValue { Kind = kind, Start = start, End = _i };
    }

    // -?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?
    private JsonValue ReadNumber()
    {
        int start = _i;
        if (Peek() == '-') _i++;
        // A leading zero stands alone: for 01 the number ends after the 0, and the caller rejects
        // the 1 as unexpected text.
        if (Peek() == '0') _i++;
        else if (IsDigit(Peek())) SkipDigits();
        else throw Error("not a JSON value");
        if (Peek() == '.')
        {
            _i++;
            if (!IsDigit(Peek())) throw Error("a digit was expected after the decimal point");
            SkipDigits();
        }
        if (Peek() is (byte)'e' or (byte)'E')
        {
            _i++;
            if (Peek() is (byte)'+' or (byte)'-') _i++;
            if (!IsDigit(Peek())) throw Error("a digit was expected in the exponent");
            SkipDigits();
        }
        return new JsonValue { Kind = JsonKind.Number, Text = Encoding.ASCII.GetString(_s[start.._i]), Start = start, End = _i };
    }

    private void SkipDigits()
    {
        while (IsDigit(Peek())) _i++;
    }

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';

    /// <summary>
    /// Collects unescaped stretches as runs and makes a builder only at the first escape. For
    /// ab\ncd it appends "ab", then the line feed, and restarts the run at c; the closing quote
    /// adds "cd". Scanning single bytes works because the bytes of a multi-byte UTF-8 character are
    /// all 0x80 or above and cannot pass for a quote, backslash or control character.
    /// </summary>
    private string ReadString()
    {
        _i++; // the opening quote
        int runStart = _i;
        StringBuilder? builder = null;
        while (true)
        {
            if (_i >= _s.Length)
                throw Error("the text ends inside a string");
            byte b = _s[_i];
            if (b == '"')
            {
                string tail = Utf8(_s[runStart.._i]);
                _i++;
                return builder is null ? tail : builder.Append(tail).ToString();
            }
            if (b < 0x20)
                throw Error("a control character inside a string must be escaped");
            if (b != '\\')
            {
                _i++;
                continue;
            }
            builder ??= new StringBuilder();
            builder.Append(Utf8(_s[runStart.._i]));
            _i++;
            // At the end of the text Peek gives 0, which matches no escape and ends in the default
            // case.
            byte e = Peek();
            _i++;
            switch (e)
            {
                case (byte)'"': builder.Append('"'); break;
                case (byte)'\\': builder.Append('\\'); break;
                case (byte)'/': builder.Append('/'); break;
                case (byte)'b': builder.Append('\b'); break;
                case (byte)'f': builder.Append('\f'); break;
                case (byte)'n': builder.Append('\n'); break;
                case (byte)'r': builder.Append('\r'); break;
                case (byte)'t': builder.Append('\t'); break;
                case (byte)'u': builder.Append(ReadUnicodeEscape()); break;
                default:
                    _i--;
                    throw Error("not a JSON escape");
            }
            // The next run starts after the whole escape, including the hex digits
            // ReadUnicodeEscape consumed.
            runStart = _i;
        }
    }

    // \uXXXX, a surrogate pair as two of them in a row.
    private char[] ReadUnicodeEscape()
    {
        char first = Hex4();
        if (char.IsHighSurrogate(first))
        {
            if (_i + 1 < _s.Length && _s[_i] == '\\' && _s[_i + 1] == 'u')
            {
                _i += 2;
                char second = Hex4();
                if (char.IsLowSurrogate(second))
                    return [first, second];
            }
            throw Error("a \\u escape of half a surrogate pair");
        }
        if (char.IsLowSurrogate(first))
            throw Error("a \\u escape of half a surrogate pair");
        return [first];
    }

    private char Hex4()
    {
        // The length test comes first because Slice would throw its own exception on a short text.
        // The hex style takes no sign, space or 0x prefix.
        if (_i + 4 > _s.Length || !int.TryParse(Encoding.ASCII.GetString(_s.Slice(_i, 4)), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
            throw Error("four hexadecimal digits were expected after \\u");
        _i += 4;
        return (char)code;
    }

    private string Utf8(ReadOnlySpan<byte> bytes)
    {
        // Checked beforehand because GetString would quietly put replacement characters in place
        // of malformed bytes.
        if (System.Text.Unicode.Utf8.IsValid(bytes))
            return Encoding.UTF8.GetString(bytes);
        throw Error("the text is not valid UTF-8");
    }

    /// <summary>
    /// Zero stands for the end of the text. It equals no bracket, quote, sign or digit, so callers
    /// can compare without testing the length, and SkipDigits stops there.
    /// </summary>
    private byte Peek() => _i < _s.Length ? _s[_i] : (byte)0;

    /// <summary>
    /// A line comment ends before its line feed, which the next turn skips as white space. When
    /// strict, a '/' ends the skipping and is left for the caller to reject.
    /// </summary>
    private void SkipSpace()
    {
        while (_i < _s.Length)
        {
            byte b = _s[_i];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
            {
                _i++;
            }
            else if (_relaxed && b == '/' && _i + 1 < _s.Length && _s[_i + 1] == '/')
            {
                while (_i < _s.Length && _s[_i] != '\n') _i++;
            }
            else if (_relaxed && b == '/' && _i + 1 < _s.Length && _s[_i + 1] == '*')
            {
                int end = _s[(_i + 2)..].IndexOf("*/"u8);
                if (end < 0) throw Error("a comment is not closed");
                _i += 2 + end + 2;
            }
            else
            {
                return;
            }
        }
    }

    private InvalidDataException Error(string what) => new($"{what} (at byte {_i})");
}
