/*
 * Marks a null actually present in the data, whereas JNone stands for a missing member.
 */
namespace VPlugin.Data.Json;

/// <summary>The JSON null literal.</summary>
public sealed class JNull : JToken
{
    public JNull() : base(JType.Null)
    {
    }

    public JNull(string? name) : base(JType.Null, name)
    {
    }

    public override void Write(JsonWriter writer) => writer.WriteNull();

    public override string ToString() => "null";

    /// <summary>
    /// Name is ignored, so GetHashCode must not depend on it.
    /// </summary>
    public override bool Equals(object? obj) => obj is JNull;

    public override int GetHashCode() => 0;
}
