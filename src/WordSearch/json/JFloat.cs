namespace VPlugin.Data.Json;

/// <summary>
/// A 32-bit floating-point JSON number, written with at most 7 significant digits.
/// The numeric accessors convert the stored value: widening keeps it,
/// integer to floating point rounds to nearest, floating point to integer truncates toward zero,
/// long to int keeps the low 32 bits and double to float rounds to nearest.
/// </summary>
public sealed class JFloat : JValue
{
    public readonly float value;

    public JFloat(float value) : base(JType.Number)
    {
        this.value = value;
    }

    public override object Value => value;

    public override int AsInt() => unchecked((int)value);
    public override long AsLong() => unchecked((long)value);
    public override float AsFloat() => value;
    public override double AsDouble() => value;

    public override int? GetInt() => unchecked((int)value);
    public override long? GetLong() => unchecked((long)value);
    public override float? GetFloat() => value;
    public override double? GetDouble() => value;

    public override int OptInt(int def) => unchecked((int)value);
    public override long OptLong(long def) => unchecked((long)value);
    public override float OptFloat(float def) => value;
    public override double OptDouble(double def) => value;

    public override string OptString(string? def) => ToString();

    /// <summary>The decimal text of the value ("." as the decimal separator).</summary>
    public override string ToString() => JsonNumbers.FormatFloat(value);

    public override bool Equals(object? obj) => obj is JFloat other && other.value.Equals(value);

    public override int GetHashCode() => value.GetHashCode();

    public override void Write(JsonWriter writer) => writer.Write(value);
}
