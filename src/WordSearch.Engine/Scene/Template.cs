namespace WordSearch.Engine;

/// <summary>
/// Anything that builds a node tree. Instantiating a template gives an independent tree each time.
/// Screen templates are registered by name with the resource loader.
/// </summary>
public abstract class Template
{
    protected Template(string name) => Name = name;

    public string Name { get; }

    /// <summary>Builds a fresh tree as a root of <paramref name="world"/>; the world opens a build scope around it.</summary>
    public abstract Node Build(World world);

    /// <summary>A template made from a build function.</summary>
    public static Template FromFunc(string name, Func<World, Node> build) => new FuncTemplate(name, build);

    public override string ToString() => $"Template({Name})";

    private sealed class FuncTemplate(string name, Func<World, Node> build) : Template(name)
    {
        public override Node Build(World world) => build(world);
    }
}
