using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>Pictures and settings shared by the overlay layers (toast, wait indicator, fade layer).</summary>
internal static class WidgetArt
{
    private static Sprite? _panel;
    private static Sprite? _ring;

    /// <summary>Drawing orders of the overlay layers, above every screen of the stacks.</summary>
    public const int WaitTipOrder = 900, BlackOrder = 1000, ToastOrder = 1100;

    /// <summary>A white rounded panel, sliced so that its corners keep their radius at any size.</summary>
    public static Sprite RoundedPanel => _panel ??= ShapeArt.RoundedRect(96, 36, "widgets/rounded-panel");

    /// <summary>A white ring for the wait indicator's spinner.</summary>
    public static Sprite Ring => _ring ??= ShapeArt.Ring(128, 14, "widgets/ring");

    /// <summary>
    /// Makes <paramref name="root"/> a full-screen layer of its own: stretched over its parent, with a
    /// canvas drawn at <paramref name="order"/> (above the screens) and the design-size scaler used
    /// when the layer has no canvas above it.
    /// </summary>
    public static void MakeLayer(Node root, int order)
    {
        root.Stretch();
        root.Pivot = new Vector2(0.5f, 0.5f);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
    }
}
