using WordSearch.Engine;

namespace UI;

/// <summary>
/// Canvases laid out at the 1080 x 1920 design size and fitted whole into any window, for the
/// developer scenes that show screens outside the game scene.
/// </summary>
public static class DesignCanvas
{
    /// <summary>Gives a node the design-size scaler (the scaler's default reference resolution).</summary>
    public static CanvasScaler Scale(Node node)
    {
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        return scaler;
    }

    /// <summary>A root canvas at a sorting order, with the design-size scaler.</summary>
    public static Node Layer(World world, string name, int order)
    {
        var node = new Node(name, world);
        node.AddComponent<Canvas>().SortingOrder = order;
        Scale(node);
        return node;
    }
}
