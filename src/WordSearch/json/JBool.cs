/*
 * Holds one immutable JSON boolean; its accessors return the stored flag, so defaults passed to
 * OptBool and OptString are ignored.
 */
namespace VPlugin.Data.Json;

public sealed class JBool : JValue
{
    public readonly bool value;

    public JBool(bool value) : base(JType.Bool)
    {
        this.value = value;
    }

    public override object Value => value;

    public override bool AsBool() => value;

    public override bool? GetBool() => value;

    public override bool OptBool(bool def) => value;

    public override string OptString(string? def) => ToString();

    /// <summary>
    /// Capitalised, unlike JSON's lower-case literals, so serialise through Write instead.
    /// </summary>
    public override string ToString() => value ? "True" : "False";

    /// <summary>
    /// A raw bool never matches, only another JBool.
    /// </summary>
    public override bool Equals(object? obj) => obj is JBool other && other.value == value;

    public override int GetHashCode() => value ? 1 : 0;

    public override void Write(JsonWriter writer) => writer.Write(value);
}
