namespace WordSearch.Engine;

/// <summary>
/// Base of scene components of which one instance exists. The instance stores itself in a static
/// slot when created and clears the slot when destroyed, only if the slot still holds it.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>The live instance, or null before creation.</summary>
    public static T? Ins { get; private set; }

    protected internal override void Awake()
    {
        Ins = (T)this;
    }

    protected internal override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }

    /// <summary>Forgets the instance (for tests that start a new world).</summary>
    public static void ClearInstance() => Ins = null;
}
