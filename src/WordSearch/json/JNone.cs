namespace VPlugin.Data.Json;

/// <summary>
/// The placeholder of a value that is not there, such as the result of reading a missing member.
/// It is written as the null literal.
/// </summary>
public sealed class JNone : JToken
{
    public JNone() : base(JType.None)
    {
    }

    public JNone(string? name) : base(JType.None, name)
    {
    }

    public override void Write(JsonWriter writer) => writer.WriteNull();

    public override string ToString() => "null";

    public override bool Equals(object? obj) => obj is JNone;

    public override int GetHashCode() => 0;
}
