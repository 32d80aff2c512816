namespace VPlugin.Data.Json;

/// <summary>
/// A JSON string (UTF-16 code units; may hold null, which is written as the null literal).
/// The defaulting numeric and boolean accessors parse the text; the strict ones do not.
/// </summary>
public sealed class JString : JValue
{
    public readonly string? value;

    public JString(string? value) : base(JType.String)
    {
        this.value = value;
    }

    public override object? Value => value;

    public override string? AsString() => value;

    public override string? GetString() => value;

    public override string? OptString(string? def) => value;

    public override bool OptBool(bool def) => JsonNumbers.TryParseBool(value, out bool result) ? result : def;

    public override int OptInt(int def) => JsonNumbers.TryParseInt(value, out int result) ? result : def;

    public override long OptLong(long def) => JsonNumbers.TryParseLong(value, out long result) ? result : def;

    public override float OptFloat(float def) => JsonNumbers.TryParseFloat(value, out float result) ? result : def;

    public override double OptDouble(double def) => JsonNumbers.TryParseDouble(value, out double result) ? result : def;

    /// <summary>The text itself, without quotes (the empty string when the node holds null).</summary>
    public override string ToString() => value ?? string.Empty;

    public override bool Equals(object? obj) => obj is JString other && string.Equals(other.value, value, StringComparison.Ordinal);

    public override int GetHashCode() => value is null ? 0 : StringComparer.Ordinal.GetHashCode(value);

    public override void Write(JsonWriter writer) => writer.Write(value);
}
