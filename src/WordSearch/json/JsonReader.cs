namespace VPlugin.Data.Json;

/// <summary>
/// Turns a JSON text into a checked stream of tokens. The top-level value must be an object or an
/// array; once it is complete the reader looks at the next token (see <see cref="Lexer.CheckTrailing"/>)
/// and then reports the end. Malformed text raises <see cref="JsonException"/>. Nesting is limited
/// to <see cref="MaxDepth"/> levels so that no input can exhaust the stack of the tree builder or writer.
/// </summary>
public sealed class JsonReader
{
    /// <summary>The deepest nesting of objects and arrays the reader accepts.</summary>
    public const int MaxDepth = 512;

    /// <summary>
    /// What the grammar allows next, not what was read last. The First states follow an opening
    /// bracket and accept the closing one; ArrayValue and ObjectName follow a comma and do not, so
    /// [] passes while [1,] is rejected.
    /// </summary>
    private enum Expect : byte
    {
        TopValue,
        ArrayFirst,
        ArrayNext,
        ArrayValue,
        ObjectFirst,
        ObjectColon,
        ObjectValue,
        ObjectNext,
        ObjectName,
        Done,
    }

    private readonly Lexer _lexer;
    /// <summary>
    /// A stack with one flag per open container, true for an object. Only entries below _depth
    /// count, and the innermost container is at _depth - 1.
    /// </summary>
    private bool[] _inObject = new bool[16];
    private int _depth;
    private Expect _expect = Expect.TopValue;

    public JsonReader(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _lexer = new Lexer(text);
    }

    /// <summary>The token read last.</summary>
    public JsonToken Token { get; private set; }

    /// <summary>True once <see cref="Read"/> has reported the end.</summary>
    public bool EndOfInput { get; private set; }

    /// <summary>The number of objects and arrays open around the current token.</summary>
    public int Depth => _depth;

    /// <summary>The text of a <see cref="JsonToken.String"/> or <see cref="JsonToken.PropertyName"/>.</summary>
    public string? StringValue { get; private set; }

    /// <summary>
    /// Each of these changes only when a token of its own kind is read, so it keeps an older value
    /// under any other Token. In [1, 2.5] IntValue is still 1 while Token is Float.
    /// </summary>
    public int IntValue { get; private set; }
    public long LongValue { get; private set; }
    public float FloatValue { get; private set; }
    public double DoubleValue { get; private set; }
    public bool BoolValue { get; private set; }

    /// <summary>The value of the current scalar token, boxed; null for the other tokens.</summary>
    public object? Value => Token switch
    {
        JsonToken.String or JsonToken.PropertyName => StringValue,
        JsonToken.Int => IntValue,
        JsonToken.Long => LongValue,
        JsonToken.Float => FloatValue,
        JsonToken.Double => DoubleValue,
        JsonToken.Boolean => BoolValue,
        _ => null,
    };

    /// <summary>
    /// Advances to the next token; false at the end (also for a text without any value). A text
    /// that is not JSON raises <see cref="JsonException"/> with the <see cref="JsonException.Offset"/> it stopped at.
    /// </summary>
    public bool Read()
    {
        try
        {
            return ReadToken();
        }
        catch (JsonException e) when (e.Offset < 0)
        {
            e.Offset = _lexer.Position;
            throw;
        }
    }

    private bool ReadToken()
    {
        if (_expect == Expect.Done)
        {
            EndOfInput = true;
            Token = JsonToken.None;
            return false;
        }
        while (true)
        {
            Lexer.Symbol symbol = _lexer.Next();
            switch (_expect)
            {
                case Expect.TopValue:
                    if (symbol == Lexer.Symbol.End)
                    {
                        _expect = Expect.Done;
                        EndOfInput = true;
                        Token = JsonToken.None;
                        return false;
                    }
                    if (symbol != Lexer.Symbol.ObjectStart && symbol != Lexer.Symbol.ArrayStart)
                        throw InvalidToken(symbol);
                    return ReadValue(symbol);

                case Expect.ArrayFirst:
                    if (symbol == Lexer.Symbol.ArrayEnd)
                        return Close(JsonToken.ArrayEnd);
                    return ReadValue(symbol);

                case Expect.ArrayValue:
                case Expect.ObjectValue:
                    return ReadValue(symbol);

                case Expect.ArrayNext:
                    if (symbol == Lexer.Symbol.Comma)
                    {
                        _expect = Expect.ArrayValue;
                        continue;
                    }
                    if (symbol == Lexer.Symbol.ArrayEnd)
                        return Close(JsonToken.ArrayEnd);
                    throw InvalidToken(symbol);

                case Expect.ObjectFirst:
                    if (symbol == Lexer.Symbol.ObjectEnd)
                        return Close(JsonToken.ObjectEnd);
                    return PropertyName(symbol);

                case Expect.ObjectName:
                    return PropertyName(symbol);

                case Expect.ObjectColon:
                    if (symbol != Lexer.Symbol.Colon)
                        throw InvalidToken(symbol);
                    _expect = Expect.ObjectValue;
                    continue;

                case Expect.ObjectNext:
                    if (symbol == Lexer.Symbol.Comma)
                    {
                        _expect = Expect.ObjectName;
                        continue;
                    }
                    if (symbol == Lexer.Symbol.ObjectEnd)
                        return Close(JsonToken.ObjectEnd);
                    throw InvalidToken(symbol);

                default:
                    throw InvalidToken(symbol);
            }
        }
    }

    private bool PropertyName(Lexer.Symbol symbol)
    {
        if (symbol != Lexer.Symbol.String)
            throw InvalidToken(symbol);
        // Names and string values share StringValue: for {"a":"b"} it holds a, then b two symbols
        // later, so the name must be taken before the next Read.
        StringValue = _lexer.StringValue;
        Token = JsonToken.PropertyName;
        _expect = Expect.ObjectColon;
        return true;
    }

    /// <summary>
    /// Handles a symbol where a value is due; a comma, a colon, a closing bracket or the end of the
    /// text falls to the default case and throws. Containers return early because their First state
    /// comes next.
    /// </summary>
    private bool ReadValue(Lexer.Symbol symbol)
    {
        switch (symbol)
        {
            case Lexer.Symbol.ObjectStart:
                Open(true);
                Token = JsonToken.ObjectStart;
                _expect = Expect.ObjectFirst;
                return true;
            case Lexer.Symbol.ArrayStart:
                Open(false);
                Token = JsonToken.ArrayStart;
                _expect = Expect.ArrayFirst;
                return true;
            case Lexer.Symbol.String:
                StringValue = _lexer.StringValue;
                Token = JsonToken.String;
                break;
            case Lexer.Symbol.Int:
                IntValue = _lexer.IntValue;
                Token = JsonToken.Int;
                break;
            case Lexer.Symbol.Long:
                LongValue = _lexer.LongValue;
                Token = JsonToken.Long;
                break;
            case Lexer.Symbol.Float:
                FloatValue = _lexer.FloatValue;
                Token = JsonToken.Float;
                break;
            case Lexer.Symbol.Double:
                DoubleValue = _lexer.DoubleValue;
                Token = JsonToken.Double;
                break;
            case Lexer.Symbol.True:
            case Lexer.Symbol.False:
                BoolValue = symbol == Lexer.Symbol.True;
                Token = JsonToken.Boolean;
                break;
            case Lexer.Symbol.Null:
                Token = JsonToken.Null;
                break;
            default:
                throw InvalidToken(symbol);
        }
        // The enclosing container decides what follows a scalar. In {"a":[1]} the 1 leads to
        // ArrayNext, and closing the array then leads to ObjectNext.
        _expect = _inObject[_depth - 1] ? Expect.ObjectNext : Expect.ArrayNext;
        return true;
    }

    private void Open(bool isObject)
    {
        // Tested before the stack grows, so the 513th level throws and the array, doubling from
        // 16, stops at 512 entries.
        if (_depth >= MaxDepth)
            throw new JsonException($"Input nests deeper than {MaxDepth} levels");
        if (_depth == _inObject.Length)
            Array.Resize(ref _inObject, _depth * 2);
        _inObject[_depth++] = isObject;
    }

    /// <summary>
    /// Needs no check of the bracket kind, because Read calls it only from a state that matches the
    /// bracket; in [} the brace is rejected as an invalid token.
    /// </summary>
    private bool Close(JsonToken token)
    {
        Token = token;
        _depth--;
        if (_depth == 0)
        {
            // Set before the trailing check, which can throw. The exception for [1] x comes out of
            // the Read that met the bracket, and a later Read just reports the end.
            _expect = Expect.Done;
            _lexer.CheckTrailing();
        }
        else
        {
            _expect = _inObject[_depth - 1] ? Expect.ObjectNext : Expect.ArrayNext;
        }
        return true;
    }

    /// <summary>
    /// The end of the text is kept apart because the lexer records no start for it, so TokenText
    /// would quote the token before.
    /// </summary>
    private JsonException InvalidToken(Lexer.Symbol symbol) =>
        symbol == Lexer.Symbol.End
            ? Lexer.UnexpectedEnd()
            : new JsonException($"Invalid token '{_lexer.TokenText()}' in input string");
}
