using WordSearch.Engine;

namespace VUI;

/// <summary>One instantiated template of a group, with its canvas and the stack behaviours of its root.</summary>
public sealed class UIItem
{
    internal UIItem(Template template, Node instance, Canvas? instanceCanvas, IReadOnlyList<IUIStackBehaviour> uiStackBehaviours)
    {
        Template = template;
        Instance = instance;
        InstanceCanvas = instanceCanvas;
        UiStackBehaviours = uiStackBehaviours;
    }

    /// <summary>The template the instance was made from.</summary>
    public Template Template { get; }

    public Node Instance { get; }

    /// <summary>The instance's own canvas, when the stack gives each item one.</summary>
    public Canvas? InstanceCanvas { get; }

    /// <summary>The stack behaviours found on the instance's root node when the item was made (children are not searched).</summary>
    public IReadOnlyList<IUIStackBehaviour> UiStackBehaviours { get; }

    /// <summary>The instance is still there (not destroyed).</summary>
    public bool Exists => !Instance.IsDestroyed;

    /// <summary>The first component of type T on the instance's root.</summary>
    public T? GetComponent<T>() where T : class => Instance.GetComponent<T>();
}
