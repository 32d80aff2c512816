using System.Collections;
using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>The holder of one cell of a <see cref="SimpleScroller"/>.</summary>
public class SimpleViewHolder : CellViewsHolder
{
}

/// <summary>A cell of a <see cref="SimpleScroller"/>: told which item it shows whenever it is bound to one.</summary>
public interface ISimpleCellView
{
    void UpdateCell(SimpleViewHolder holder, object? data);
}

/// <summary>Base component of the cells of a <see cref="SimpleScroller"/>; its update does nothing.</summary>
public class SimpleCellView : Component, ISimpleCellView
{
    public virtual void UpdateCell(SimpleViewHolder holder, object? data) { }
}

/// <summary>
/// A recycling grid over a plain list: one cell per entry of <see cref="Data"/>, each cell built
/// from <see cref="RecyclingGrid.CellTemplate"/> and given its entry through the
/// <see cref="ISimpleCellView"/> on the cell's root when it comes into view.
/// </summary>
public class SimpleScroller : RecyclingGrid
{
    private static readonly IList Empty = Array.Empty<object>();

    /// <summary>The items shown, one cell per item.</summary>
    public IList Data { get; private set; } = Empty;

    /// <summary>Whether the cell size is taken from the cell template (its size times its scale).</summary>
    public bool __AUTO_ITEM_SIZE = true;

    protected override void Awake() => InitManual();

    /// <summary>
    /// Prepares the grid once: the cell size from the template when <see cref="__AUTO_ITEM_SIZE"/>
    /// is set, a "ViewPort" filling the scroller and a "Content" under it when the scroll view has
    /// none. Later calls do nothing.
    /// </summary>
    public void InitManual()
    {
        if (IsInitialized) return;
        if (__AUTO_ITEM_SIZE) CellSize = Vector2.Zero;
        Initialize();
    }

    /// <summary>Shows <paramref name="list"/>: every visible cell is bound again to its item.</summary>
    public void SetDatas(IList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Data = list;
        ResetItems(list.Count);
    }

    /// <summary>Shows nothing.</summary>
    public void ClearActive()
    {
        Data = Empty;
        ResetItems(0);
    }

    protected override CellViewsHolder CreateViewsHolder() => new SimpleViewHolder();

    protected override void UpdateCellViewsHolder(CellViewsHolder holder)
    {
        var view = holder.Root.GetComponent<ISimpleCellView>();
        if (view != null && holder is SimpleViewHolder simple && holder.ItemIndex >= 0 && holder.ItemIndex < Data.Count)
            view.UpdateCell(simple, Data[holder.ItemIndex]);
        base.UpdateCellViewsHolder(holder);
    }
}
