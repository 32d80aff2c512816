using System.Numerics;

namespace WordSearch.Engine;

/// <summary>The canvas root and stretch steps of small window scenes (the engine's messages, the developer build's demos).</summary>
public static class WindowCanvas
{
    /// <summary>
    /// Installs the UI toolkit and makes the scene's root: a canvas with a raycaster, scaled from
    /// <paramref name="design"/> halfway between matching its width and its height.
    /// </summary>
    public static Node Root(World w, Vector2 design)
    {
        UiSystem.Install(w);
        var root = new Node("Canvas", w);
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = design;
        scaler.MatchWidthOrHeight = 0.5f;
        return root;
    }

    /// <summary>Stretches <paramref name="n"/> over its parent, <paramref name="inset"/> units in from each edge.</summary>
    public static Node Stretch(Node n, float inset = 0)
    {
        n.AnchorMin = Vector2.Zero;
        n.AnchorMax = Vector2.One;
        n.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        n.AnchoredPosition = Vector2.Zero;
        return n;
    }
}
