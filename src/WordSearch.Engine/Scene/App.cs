namespace WordSearch.Engine;

/// <summary>
/// The process-wide current <see cref="World"/>. The game is single-threaded and has one world at a
/// time; hosts (the window, the headless host) create it, tests replace it.
/// </summary>
public static class App
{
    private static World? _world;

    public static World World => _world ??= new World();

    /// <summary>Replaces the current world with a new, empty one and returns it.</summary>
    public static World Reset()
    {
        MainThreadDispatcher.NewGeneration();
        _world = new World();
        return _world;
    }

    public static bool HasWorld => _world != null;

    /// <summary>Loads a registered scene in the current world.</summary>
    public static void LoadScene(string name) => World.LoadScene(name);

    /// <summary>Instantiates a template in the current world.</summary>
    public static Node Instantiate(Template template, Node? parent = null) => World.Instantiate(template, parent);

    /// <summary>Keeps a node alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Node node) => World.KeepAlive(node);

    /// <summary>Destroys a node, or null.</summary>
    public static void Destroy(Node? node) => node?.Destroy();
}
