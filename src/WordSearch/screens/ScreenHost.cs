using System.Numerics;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>The screen stacks a scene needs to show the screens: the main stack and the flying-diamond pool above it.</summary>
public sealed class ScreenHost
{
    /// <summary>Drawing order of the flying diamonds, above every screen of the main stack.</summary>
    public const int DiamondPoolOrder = 800;

    public required UIMod Menu { get; init; }
    public required DiamondPool Pool { get; init; }

    /// <summary>
    /// Makes the two stacks as root nodes of the world, each on a canvas of the 1080 x 1920 design
    /// size, and points <see cref="MainStack"/> at the main one, a plain name-based stack.
    /// </summary>
    public static ScreenHost Create(World world) => Create<UIMod>(world);

    /// <summary>The same with a main stack of type <typeparamref name="TMenu"/>.</summary>
    public static ScreenHost Create<TMenu>(World world) where TMenu : UIMod, new()
    {
        using (world.BeginBuild())
        {
            var menuNode = new Node("Menu", world);
            DesignCanvas(menuNode, 0);
            menuNode.AddComponent<GraphicRaycaster>();
            var menu = menuNode.AddComponent<TMenu>();

            var poolNode = new Node("DiamondPool", world);
            DesignCanvas(poolNode, DiamondPoolOrder);
            var pool = poolNode.AddComponent<DiamondPool>();

            MainStack.Locator = () => menu;
            return new ScreenHost { Menu = menu, Pool = pool };
        }
    }

    private static void DesignCanvas(Node node, int order)
    {
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
    }
}
