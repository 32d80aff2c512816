using System.Numerics;
using WordSearch.Engine;

namespace VUI;

/// <summary>
/// The items shown together by one <see cref="UIStack.Cover(IReadOnlyList{Template}, bool, object[])"/> or
/// <see cref="UIStack.Overlay(IReadOnlyList{Template}, object[])"/> call, in the order of its templates;
/// one <see cref="UIStack.Back"/> closes them all.
/// </summary>
public sealed class UIGroup
{
    private readonly List<UIItem> _items = new();

    /// <summary>The group's own node under the stack's node, when the stack makes one (<see cref="UIStack.CreateGroupNode"/>).</summary>
    public readonly Node? groupNode;

    internal UIGroup(UIStack stack, IReadOnlyList<Template> templates)
    {
        Stack = stack;
        if (stack.CreateGroupNode)
        {
            groupNode = new Node("Group", stack.Node)
            {
                AnchorMin = new Vector2(0, 0),
                AnchorMax = new Vector2(1, 1),
                Pivot = new Vector2(0.5f, 0.5f),
                OffsetMin = Vector2.Zero,
                OffsetMax = Vector2.Zero,
            };
        }
        foreach (var template in templates)
            _items.Add(stack.MakeItem(this, template));
    }

    /// <summary>The stack that owns the group.</summary>
    public UIStack Stack { get; }

    public IReadOnlyList<UIItem> Items => _items;

    /// <summary>The group has been taken off its stack (its items were closed and given back).</summary>
    public bool IsClosed { get; internal set; }

    /// <summary>The first component of type T on the root of one of the group's items, in item order.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var item in _items)
            if (item.Exists && item.GetComponent<T>() is { } c) return c;
        return null;
    }
}

/// <summary>The groups shown on one page, in the order they were added; the last is the topmost.</summary>
public sealed class UIPage : IReadOnlyCollection<UIGroup>
{
    private readonly LinkedList<UIGroup> _groups = new();

    public int Count => _groups.Count;

    /// <summary>The topmost group, or null for an empty page.</summary>
    public UIGroup? Last => _groups.Last?.Value;

    public bool Contains(UIGroup group) => _groups.Contains(group);

    internal void AddLast(UIGroup group) => _groups.AddLast(group);

    internal void RemoveLast() => _groups.RemoveLast();

    /// <summary>Every item of the page: groups in order, items in order.</summary>
    public IEnumerable<UIItem> Items
    {
        get
        {
            foreach (var g in _groups)
                foreach (var item in g.Items)
                    yield return item;
        }
    }

    public IEnumerator<UIGroup> GetEnumerator() => _groups.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
