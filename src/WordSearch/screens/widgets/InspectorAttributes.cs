namespace UI;

// Markers for the layout tools. They describe fields and have no effect while the game runs.

/// <summary>The field is a set of enum flags.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagAttribute : Attribute
{
}

/// <summary>The field's display name and colour in the layout tools.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RenameAttr : Attribute
{
    public RenameAttr(string name, string color = "white")
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    /// <summary>A colour name or "#RRGGBB".</summary>
    public string Color { get; }
}

/// <summary>The field names a resource, which the layout tools check exists.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CheckResourceAttr : Attribute
{
    public CheckResourceAttr(string path) => Path = path;

    public string Path { get; }
}

/// <summary>Names of values the layout tools watch while the field's object runs.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class)]
public sealed class WatchAttr : Attribute
{
    public WatchAttr(params string[] names) => Names = names;

    public IReadOnlyList<string> Names { get; }
}
