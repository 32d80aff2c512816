using System.Globalization;

namespace VPlugin.Data.Json;

/// <summary>
/// A signed 32-bit JSON number.
/// The numeric accessors convert the stored value: widening keeps it,
/// integer to floating point rounds to nearest, floating point to integer truncates toward zero,
/// long to int keeps the low 32 bits and double to float rounds to nearest.
/// </summary>
public sealed class JInt : JValue
{
    public readonly int value;

    public JInt(int value) : base(JType.Number)
    {
        this.value = value;
    }

    public override object Value => value;

    public override int AsInt() => value;
    public override long AsLong() => value;
    public override float AsFloat() => value;
    public override double AsDouble() => value;

    public override int? GetInt() => value;
    public override long? GetLong() => value;
    public override float? GetFloat() => value;
    public override double? GetDouble() => value;

    public override int OptInt(int def) => value;
    public override long OptLong(long def) => value;
    public override float OptFloat(float def) => value;
    public override double OptDouble(double def) => value;

    public override string OptString(string? def) => ToString();

    /// <summary>The decimal text of the value ("." as the decimal separator).</summary>
    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);

    public override bool Equals(object? obj) => obj is JInt other && other.value.Equals(value);

    public override int GetHashCode() => value;

    public override void Write(JsonWriter writer) => writer.Write(value);
}
