using WordSearch.Engine;

namespace UI;

/// <summary>A fixed set of tiles for layouts that do not scroll: <see cref="themeItemNum"/> copies of the tile template under <see cref="itemsParent"/>, made when the object is created.</summary>
public class ThemeItemController : Component
{
    public int themeItemNum = 15;

    /// <summary>The tile to copy.</summary>
    public Template? itemTemplate;

    /// <summary>Where the copies go; this object when unset.</summary>
    public Node? itemsParent;

    private readonly List<ThemeItem> _items = new();

    /// <summary>The copies made, in order.</summary>
    public IReadOnlyList<ThemeItem> Items => _items;

    protected override void Awake()
    {
        if (itemTemplate == null) return;
        var parent = itemsParent ?? Node;
        for (int i = 0; i < themeItemNum; i++)
        {
            var node = Node.World.Instantiate(itemTemplate, parent);
            if (node.GetComponent<ThemeItem>() is { } item) _items.Add(item);
        }
    }
}
