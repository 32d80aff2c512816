namespace VPlugin.Data.Json;

/// <summary>
/// A 64-bit floating-point JSON number, written with at most 15 significant digits.
/// The numeric accessors convert the stored value: widening keeps it,
/// integer to floating point rounds to nearest, floating point to integer truncates toward zero,
/// long to int keeps the low 32 bits and double to float rounds to nearest.
/// </summary>
public sealed class JDouble : JValue
{
    public readonly double value;

    public JDouble(double value) : base(JType.Number)
    {
        this.value = value;
    }

    public override object Value => value;

    public override int AsInt() => unchecked((int)value);
    public override long AsLong() => unchecked((long)value);
    public override float AsFloat() => (float)value;
    public override double AsDouble() => value;

    public override int? GetInt() => unchecked((int)value);
    public override long? GetLong() => unchecked((long)value);
    public override float? GetFloat() => (float)value;
    public override double? GetDouble() => value;

    public override int OptInt(int def) => unchecked((int)value);
    public override long OptLong(long def) => unchecked((long)value);
    public override float OptFloat(float def) => (float)value;
    public override double OptDouble(double def) => value;

    public override string OptString(string? def) => ToString();

    /// <summary>The decimal text of the value ("." as the decimal separator).</summary>
    public override string ToString() => JsonNumbers.FormatDouble(value);

    public override bool Equals(object? obj) => obj is JDouble other && other.value.Equals(value);

    public override int GetHashCode() => HashBits(BitConverter.DoubleToInt64Bits(value));

    private static int HashBits(long bits) => unchecked((int)bits ^ (int)(bits >> 32));

    public override void Write(JsonWriter writer) => writer.Write(value);
}
