using System.Globalization;
using System.Text;

namespace VPlugin.Data.Json;

/// <summary>
/// Character scanner of the JSON reader. Besides plain JSON it skips "//" line comments and
/// "/* */" block comments and accepts strings in single quotes.
/// </summary>
internal sealed class Lexer
{
    /// <summary>
    /// Finer and coarser than JsonToken at once: commas and colons appear here for the reader to
    /// check, true and false are separate symbols, and a property name is just a String.
    /// </summary>
    public enum Symbol : byte
    {
        End,
        ObjectStart,
        ObjectEnd,
        ArrayStart,
        ArrayEnd,
        Comma,
        Colon,
        String,
        Int,
        Long,
        Float,
        Double,
        True,
        False,
        Null,
    }

    private const int MaxTokenTextInMessage = 32;

    private readonly string _text;
    private int _pos;
    /// <summary>
    /// Start of the last token scanned, after any white space and comments. Next leaves it alone
    /// when it returns End.
    /// </summary>
    private int _tokenStart;
    /// <summary>
    /// Created at the first string that contains an escape and reused for later ones, so it must be
    /// cleared before each use.
    /// </summary>
    private StringBuilder? _builder;

    public Lexer(string text)
    {
        _text = text;
    }

    /// <summary>The character the scanner is at (the text's length at its end).</summary>
    public int Position => Math.Min(_pos, _text.Length);

    /// <summary>
    /// Each property is written only with its own kind of symbol; after any other symbol it still
    /// holds an earlier result.
    /// </summary>
    public string? StringValue { get; private set; }
    public int IntValue { get; private set; }
    public long LongValue { get; private set; }
    public float FloatValue { get; private set; }
    public double DoubleValue { get; private set; }

    /// <summary>Scans the next token; <see cref="Symbol.End"/> at the end of the text.</summary>
    public Symbol Next()
    {
        string text = _text;
        if ((uint)_pos >= (uint)text.Length || text[_pos] <= ' ' || text[_pos] == '/')
        {
            SkipWhiteSpaceAndComments();
            if (_pos >= text.Length)
                return Symbol.End;
        }
        _tokenStart = _pos;
        char c = text[_pos];
        switch (c)
        {
            case '{': _pos++; return Symbol.ObjectStart;
            case '}': _pos++; return Symbol.ObjectEnd;
            case '[': _pos++; return Symbol.ArrayStart;
            case ']': _pos++; return Symbol.ArrayEnd;
            case ',': _pos++; return Symbol.Comma;
            case ':': _pos++; return Symbol.Colon;
            case '"':
            case '\'':
                ReadString(c);
                return Symbol.String;
            case 't': ReadWord("true"); return Symbol.True;
            case 'f': ReadWord("false"); return Symbol.False;
            case 'n': ReadWord("null"); return Symbol.Null;
            default:
                if (c == '-' || IsDigit(c))
                    return ReadNumber();
                throw InvalidCharacter(c);
        }
    }

    /// <summary>
    /// Looks at what follows a complete value: white space and comments are skipped, and the text
    /// may end or go on with anything that can begin a token, but not with any other character.
    /// </summary>
    public void CheckTrailing()
    {
        SkipWhiteSpaceAndComments();
        if (_pos >= _text.Length)
            return;
        // The character is only looked at, not consumed or scanned further. After a complete
        // value, a t passes even if it does not begin the word true, while an x throws.
        char c = _text[_pos];
        switch (c)
        {
            case '{': case '}': case '[': case ']': case ',': case ':':
            case '"': case '\'': case '-': case 't': case 'f': case 'n':
                return;
            default:
                if (!IsDigit(c))
                    throw InvalidCharacter(c);
                return;
        }
    }

    /// <summary>The text of the last token, shortened for an error message.</summary>
    public string TokenText()
    {
        // Measures from the token's start to _pos, so a scanner has to move _pos before this can
        // show its token. The text is raw: a string appears with its quotes and escapes.
        int length = Math.Min(_pos - _tokenStart, MaxTokenTextInMessage);
        return _text.Substring(_tokenStart, Math.Max(length, 0));
    }

    public static JsonException InvalidCharacter(char c) => new($"Invalid character '{c}' in input string");

    public static JsonException UnexpectedEnd() => new("Input doesn't evaluate to proper JSON text");

    /// <summary>
    /// The cast turns a negative difference into a huge number, so one comparison covers both ends
    /// of the range. Only ASCII digits pass, unlike with char.IsDigit.
    /// </summary>
    private static bool IsDigit(char c) => (uint)(c - '0') <= 9;

    private void SkipWhiteSpaceAndComments()
    {
        string text = _text;
        int pos = _pos;
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == ' ' || c == '\n' || c == '\r' || c == '\t')
            {
                pos++;
                continue;
            }
            if (c != '/')
                break;
            // A slash has meaning only as the start of a comment, so one at the very end of the
            // text, or before any other character, is an error.
            if (pos + 1 >= text.Length)
                throw InvalidCharacter(c);
            char next = text[pos + 1];
            if (next == '/')
            {
                // The search starts after the two slashes, hence the 2 added back, and the 1 steps
                // over the line break. A comment on the last line has no break and runs to the
                // end.
                int end = text.AsSpan(pos + 2).IndexOfAny('\n', '\r');
                pos = end < 0 ? text.Length : pos + 2 + end + 1;
            }
            else if (next == '*')
            {
                // An unclosed block comment runs to the end of the text.
                int end = text.AsSpan(pos + 2).IndexOf("*/", StringComparison.Ordinal);
                pos = end < 0 ? text.Length : pos + 2 + end + 2;
            }
            else
            {
                throw InvalidCharacter(c);
            }
        }
        // Stored only here, so _pos does not move when a stray slash throws.
        _pos = pos;
    }

    /// <summary>
    /// Matches letter by letter, case-sensitively, and does not look at what follows the word. In
    /// [truex] the symbol True is returned and the x fails on the next scan.
    /// </summary>
    private void ReadWord(string word)
    {
        string text = _text;
        for (int i = 0; i < word.Length; i++)
        {
            if (_pos >= text.Length)
                throw UnexpectedEnd();
            if (text[_pos] != word[i])
                throw InvalidCharacter(text[_pos]);
            _pos++;
        }
    }

    private void ReadString(char quote)
    {
        string text = _text;
        int start = _pos + 1;
        int stop = FindQuoteOrEscape(text, start, quote);
        if (stop < 0)
            throw UnexpectedEnd();
        if (text[start + stop] == quote)
        {
            StringValue = MakeString(text, start, stop);
            _pos = start + stop + 1;
            return;
        }

        StringBuilder builder = _builder ??= new StringBuilder();
        builder.Clear();
        builder.Append(text, start, stop);
        int pos = start + stop;
        while (true)
        {
            // text[pos] is either the closing quote or a backslash.
            if (text[pos] == quote)
            {
                _pos = pos + 1;
                StringValue = builder.ToString();
                return;
            }
            pos++;
            if (pos >= text.Length)
                throw UnexpectedEnd();
            char escape = text[pos++];
            switch (escape)
            {
                case '"': builder.Append('"'); break;
                case '\'': builder.Append('\''); break;
                case '\\': builder.Append('\\'); break;
                case '/': builder.Append('/'); break;
                case 'b': builder.Append('\b'); break;
                case 'f': builder.Append('\f'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                case 't': builder.Append('\t'); break;
                case 'u':
                {
                    int code = 0;
                    for (int i = 0; i < 4; i++)
                    {
                        if (pos >= text.Length)
                            throw UnexpectedEnd();
                        int digit = HexValue(text[pos]);
                        if (digit < 0)
                            throw InvalidCharacter(text[pos]);
                        code = (code << 4) | digit;
                        pos++;
                    }
                    builder.Append((char)code);
                    break;
                }
                default:
                    throw InvalidCharacter(escape);
            }
            int next = FindQuoteOrEscape(text, pos, quote);
            if (next < 0)
                throw UnexpectedEnd();
            builder.Append(text, pos, next);
            pos += next;
        }
    }

    /// <summary>The offset from <paramref name="start"/> of the next quote or backslash, or -1.</summary>
    private static int FindQuoteOrEscape(string text, int start, char quote)
    {
        // Most strings are short: a plain loop finds their end sooner than a vectorised search.
        int limit = Math.Min(text.Length, start + 16);
        for (int i = start; i < limit; i++)
        {
            char c = text[i];
            if (c == quote || c == '\\')
                return i - start;
        }
        if (limit == text.Length)
            return -1;
        int found = text.AsSpan(limit).IndexOfAny(quote, '\\');
        return found < 0 ? -1 : found + limit - start;
    }

    // Short texts recur a lot in documents (member names, letters, words), so a small per-thread
    // cache hands out one string instance per text instead of a new copy each time.
    private const int CacheSize = 1024;
    private const int MaxCachedLength = 16;

    [ThreadStatic]
    private static string?[]? t_stringCache;

    // The texts of one ASCII character (letters of grids, flags), made once.
    private static readonly string[] OneChar = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private static string MakeString(string text, int start, int length)
    {
        if (length == 0)
            return string.Empty;
        if (length > MaxCachedLength)
            return text.Substring(start, length);
        if (length == 1 && text[start] < 128)
            return OneChar[text[start]];
        ReadOnlySpan<char> chars = text.AsSpan(start, length);
        uint hash = 2166136261;
        foreach (char c in chars)
            hash = (hash ^ c) * 16777619;
        string?[] cache = t_stringCache ??= new string?[CacheSize];
        int slot = (int)(hash & (CacheSize - 1));
        string? cached = cache[slot];
        if (cached is not null && chars.SequenceEqual(cached))
            return cached;
        string made = new string(chars);
        cache[slot] = made;
        return made;
    }

    private static int HexValue(char c)
    {
        if (IsDigit(c))
            return c - '0';
        // Setting this bit maps A to F onto a to f; no other characters land in that range,
        // because the higher bits are kept.
        char lower = (char)(c | 0x20);
        if (lower >= 'a' && lower <= 'f')
            return lower - 'a' + 10;
        return -1;
    }

    /// <summary>
    /// Scans a JSON number. A number with a fraction or an exponent becomes a float when its value
    /// is within the range of float, else a double; an integer becomes an int when it fits 32 bits,
    /// else a long. Integers beyond 64 bits and numbers beyond the range of double are rejected.
    /// </summary>
    private Symbol ReadNumber()
    {
        string text = _text;
        int start = _pos;
        int pos = start;
        bool negative = false;
        if (text[pos] == '-')
        {
            negative = true;
            pos++;
            if (pos >= text.Length)
                throw UnexpectedEnd();
        }

        int digitsStart = pos;
        ulong magnitude = 0;
        char c = text[pos];
        // A leading zero stands alone, as JSON demands. In [01] the zero is returned as an Int,
        // and the reader then rejects the 1 because it expects a comma or a bracket.
        if (c == '0')
        {
            pos++;
        }
        else if (IsDigit(c))
        {
            while (pos < text.Length && IsDigit(c = text[pos]))
            {
                // May wrap for a long run of digits. Integers use the sum only after the digit
                // count is checked below, and reals take their value from the text.
                magnitude = unchecked(magnitude * 10 + (uint)(c - '0'));
                pos++;
            }
        }
        else
        {
            throw InvalidCharacter(c);
        }
        int integerDigits = pos - digitsStart;

        bool real = false;
        // Tells a true zero such as 0.00 from a number that only rounds to zero as a float;
        // SkipDigits clears it at a nonzero fraction digit.
        bool allZero = magnitude == 0;
        if (pos < text.Length && text[pos] == '.')
        {
            real = true;
            pos++;
            pos = SkipDigits(text, pos, ref allZero);
        }
        if (pos < text.Length && (text[pos] == 'e' || text[pos] == 'E'))
        {
            real = true;
            pos++;
            if (pos < text.Length && (text[pos] == '+' || text[pos] == '-'))
                pos++;
            // Exponent digits say nothing about whether the value is zero: 0e5 is still zero, so
            // they must not clear allZero.
            bool ignored = true;
            pos = SkipDigits(text, pos, ref ignored);
        }
        // Must come before the conversions, since the error messages below cut the token's text at
        // _pos.
        _pos = pos;

        if (real)
        {
            // The span includes the sign. 1e39 is infinite as a float and 1e-50 becomes zero, so
            // both go on to double, while 0.0 stays a float. Range decides, not the number of
            // digits.
            ReadOnlySpan<char> span = text.AsSpan(start, pos - start);
            // A value that underflows float to zero is kept as a double rather than lost.
            if (float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                && float.IsFinite(f) && (f != 0 || allZero))
            {
                FloatValue = f;
                return Symbol.Float;
            }
            if (double.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
            {
                DoubleValue = d;
                return Symbol.Double;
            }
            throw new JsonException($"Invalid token '{TokenText()}' in input string");
        }

        // At most 19 digits cannot overflow the accumulator.
        if (integerDigits <= 19)
        {
            if (negative)
            {
                // The negative side reaches one further than the positive. For -2147483648 the
                // magnitude is 2^31, and subtracting it from 0 in unsigned arithmetic gives the
                // bits of int.MinValue, where negating an int would overflow. The long case works
                // the same way with 2^63.
                if (magnitude <= 1UL << 31)
                {
                    IntValue = unchecked((int)(0 - (uint)magnitude));
                    return Symbol.Int;
                }
                if (magnitude <= 1UL << 63)
                {
                    LongValue = unchecked((long)(0 - magnitude));
                    return Symbol.Long;
                }
            }
            else
            {
                if (magnitude <= int.MaxValue)
                {
                    IntValue = (int)magnitude;
                    return Symbol.Int;
                }
                if (magnitude <= long.MaxValue)
                {
                    LongValue = (long)magnitude;
                    return Symbol.Long;
                }
            }
        }
        throw new JsonException($"Invalid token '{TokenText()}' in input string");
    }

    /// <summary>Skips one or more digits (at least one is required); clears <paramref name="allZero"/> on a nonzero digit.</summary>
    private static int SkipDigits(string text, int pos, ref bool allZero)
    {
        // The required digit makes 1. and 1e+ errors: at the end of the text they count as an
        // unexpected end, otherwise the character found there is reported.
        if (pos >= text.Length)
            throw UnexpectedEnd();
        if (!IsDigit(text[pos]))
            throw InvalidCharacter(text[pos]);
        while (pos < text.Length && IsDigit(text[pos]))
        {
            if (text[pos] != '0')
                allZero = false;
            pos++;
        }
        return pos;
    }
}
