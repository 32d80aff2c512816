namespace VPlugin.Data.Json;

/// <summary>
/// Base of the scalar nodes. <see cref="ToString"/> of a scalar is the text of its value itself,
/// not JSON: a string without quotes, a boolean as "True" or "False", a number as its decimal text.
/// </summary>
public abstract class JValue : JToken
{
    protected JValue(JType type) : base(type)
    {
    }

    /// <summary>The stored value, boxed.</summary>
    public abstract object? Value { get; }

    public override object? AsValue() => Value;

    public override object? GetValue() => Value;

    public override object? OptValue(object? def) => Value;

    public static implicit operator JValue(bool value) => new JBool(value);
    public static implicit operator JValue(int value) => new JInt(value);
    public static implicit operator JValue(long value) => new JLong(value);
    public static implicit operator JValue(float value) => new JFloat(value);
    public static implicit operator JValue(double value) => new JDouble(value);

    /// <summary>A null string gives a string node holding null, which is written as the null literal.</summary>
    public static implicit operator JValue(string? value) => new JString(value);
}
