namespace VPlugin.Data.Json;

/// <summary>The JSON null literal.</summary>
public sealed class JNull : JToken
{
    public override JType Type => JType.Null;

    public JNull()
    {
    }

    public JNull(string? name) : base(name)
    {
    }

    public override void Write(JsonWriter writer) => writer.WriteNull();

    public override string ToString() => "null";

    public override bool Equals(object? obj) => obj is JNull;

    public override int GetHashCode() => 0;
}
