namespace VPlugin.Data.Json;

/// <summary>Raised by the reader on malformed text and by the writer on a wrong sequence of calls.</summary>
public class JsonException : ApplicationException
{
    public JsonException(string message) : base(message)
    {
    }

    /// <summary>Where in the text the reader stopped (a count of characters from 0); -1 when not raised by the reader.</summary>
    public int Offset { get; internal set; } = -1;
}

/// <summary>Raised by a strict accessor or an operation the node's kind does not support.</summary>
public class JInvalidTypeException : JsonException
{
    public JInvalidTypeException(string message) : base(message)
    {
    }

    /// <summary>The operation <paramref name="operation"/> is not available on <paramref name="token"/>.</summary>
    public JInvalidTypeException(JToken token, string operation)
        : base($"Try to do {operation}() on {token.Type} token! (name=\"{token.Name}\")")
    {
    }
}

/// <summary>Raised when an array is indexed outside its elements.</summary>
public class JIndexOutOfRangeException : JsonException
{
    public JIndexOutOfRangeException(JArray array, int index)
        : base(FormattableString.Invariant($"Index {index} out of array range! (count={array.Count},name=\"{array.Name}\")"))
    {
    }
}
