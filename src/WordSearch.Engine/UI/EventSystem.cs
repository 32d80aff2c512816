using System.Numerics;

namespace WordSearch.Engine;

/// <summary>Marks a component that receives pointer or selection events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Called on the drag receiver when a press starts, before any drag (scroll views stop their motion here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Called on the object under the pointer when a drag ends over it.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
/// <summary>Mouse wheel over the object.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>The state of the pointer that an event describes.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels (origin lower-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The node that received the press (the handler of the pointer-down or click), or null.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The raycast target that was hit by the press, before any bubbling.</summary>
    public Node? RawPointerPress { get; internal set; }

    /// <summary>The node that receives the drag events of the current press, or null.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public Node? PointerCurrentRaycast { get; internal set; }

    /// <summary>The node the pointer last entered.</summary>
    public Node? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release over the pressed object still counts as a click (no other object took the drag).</summary>
    public bool EligibleForClick { get; internal set; }

    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }

    /// <summary>Whether a drag waits for the pointer to move the drag threshold; a handler may clear it in OnInitializePotentialDrag.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>
    /// An event for a point that no pointer is at: keyboard play hands its cursor to the same
    /// handlers a mouse reaches.
    /// </summary>
    public static PointerEventData At(Vector2 screen) => new() { Position = screen, PressPosition = screen };

    /// <summary>Handlers may mark the event as used.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>Nodes from the entered object up to its root that have received pointer-enter.</summary>
    public List<Node> Hovered { get; } = new();
}

/// <summary>Delivers events to the components of a node, and finds the node that handles an event.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every active, enabled component of the node that implements T; true when there was one.</summary>
    public static bool Execute<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (node == null || node.IsDestroyed || !node.ActiveInHierarchy) return false;
        bool any = false;
        var list = node.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !list[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e, $"event {typeof(T).Name} on {node.Path}"); }
            if (node.IsDestroyed) break;
        }
        return any;
    }

    /// <summary>Sends the event to the nearest node at or above <paramref name="node"/> that handles it; returns that node.</summary>
    public static Node? ExecuteHierarchy<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(node);
        if (target != null) Execute(target, data, call);
        return target;
    }

    /// <summary>The nearest node at or above <paramref name="node"/> with an active, enabled handler of T.</summary>
    public static Node? GetEventHandler<T>(Node? node) where T : class, IEventSystemHandler
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var list = n.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return n;
        }
        return null;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
}

/// <summary>
/// The pointer event dispatcher (a frame system at the start of the frame). It reads the world's
/// input, finds the topmost raycast target under the pointer (canvases in sorting order, later
/// siblings above earlier ones; canvas groups that do not block raycasts, masks and inactive nodes
/// excluded) and delivers enter, exit, down, up, click and the drag events to the nearest node with
/// a handler. One pointer (the main button); drags start after <see cref="DragThreshold"/> pixels
/// and go to the drag handler found from the pressed object, so a scroll view still scrolls when
/// the press landed on a button inside it (the button then gets its pointer-up and no click).
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly UiSystem _ui;
    private readonly PointerEventData _data = new();
    private readonly List<Node> _newHover = new();
    private Vector2 _lastPosition;
    private bool _hadPosition;
    private bool _pressed;

    internal EventSystem(UiSystem ui) => _ui = ui;

    public FramePhase Phase => FramePhase.EarlyUpdate;
    public int Order => 0;

    /// <summary>Pixels the pointer must travel from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Presses within this many seconds count up <see cref="PointerEventData.ClickCount"/>.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Switches event delivery off (input is ignored while false).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer of the current frame.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>The selected object (the last pressed node with a select handler), such as a focused input field.</summary>
    public Node? CurrentSelected { get; private set; }

    /// <summary>True when the pointer is over a raycast target.</summary>
    public bool IsPointerOverUi => _data.PointerCurrentRaycast != null;

    public void Run(World world)
    {
        if (!Enabled) return;
        _ui.Refresh();
        var input = world.Input;
        var pos = input.PointerPosition;
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);
        bool held = input.GetMouseButton(0);

        _data.Reset();
        _data.Delta = _hadPosition ? pos - _lastPosition : Vector2.Zero;
        _data.Position = pos;
        _data.ScrollDelta = input.ScrollDelta;
        _lastPosition = pos;
        _hadPosition = true;

        var hit = input.HasPointer || held || down || up ? _ui.Raycast(pos)?.Node : null;
        _data.PointerCurrentRaycast = hit;

        // A press released within the same frame counts as a press followed by a release.
        if (down && !_pressed) Press(hit, world);
        if (_pressed) ProcessMove();
        if (_pressed && (up || !held)) Release(hit);
        UpdateHover(input.HasPointer ? hit : null);
        if (_data.ScrollDelta != 0 && hit != null) ExecuteEvents.ExecuteHierarchy(hit, _data, ExecuteEvents.Scroll);
    }

    private void Press(Node? hit, World world)
    {
        _pressed = true;
        _data.EligibleForClick = true;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.UseDragThreshold = true;
        _data.PressPosition = _data.Position;
        _data.RawPointerPress = hit;

        UpdateHover(hit);
        Select(ExecuteEvents.GetEventHandler<ISelectHandler>(hit));

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, _data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = (float)world.Time.UnscaledTime;
        if (pressed != null && pressed == _data.PointerPress && now - _data.ClickTime < MultiClickTime) _data.ClickCount++;
        else _data.ClickCount = 1;
        _data.ClickTime = now;
        _data.PointerPress = pressed;

        _data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (_data.PointerDrag != null) ExecuteEvents.Execute(_data.PointerDrag, _data, ExecuteEvents.InitializePotentialDrag);
    }

    private void ProcessMove()
    {
        var drag = _data.PointerDrag;
        if (drag == null || _data.Delta == Vector2.Zero) return;
        if (!_data.Dragging)
        {
            bool beyond = !_data.UseDragThreshold || (_data.Position - _data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!beyond) return;
            ExecuteEvents.Execute(drag, _data, ExecuteEvents.BeginDrag);
            _data.Dragging = true;
        }
        if (_data.PointerPress != drag)
        {
            // another object took the drag: the pressed one is released and gets no click
            ExecuteEvents.Execute(_data.PointerPress, _data, ExecuteEvents.PointerUp);
            _data.EligibleForClick = false;
            _data.PointerPress = null;
            _data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(drag, _data, ExecuteEvents.Drag);
    }

    private void Release(Node? hit)
    {
        _pressed = false;
        var pressed = _data.PointerPress;
        ExecuteEvents.Execute(pressed, _data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (pressed != null && pressed == clickHandler && _data.EligibleForClick)
            ExecuteEvents.Execute(pressed, _data, ExecuteEvents.PointerClick);
        else if (_data.PointerDrag != null && _data.Dragging)
            ExecuteEvents.ExecuteHierarchy(hit, _data, ExecuteEvents.Drop);
        if (_data.PointerDrag != null && _data.Dragging)
            ExecuteEvents.Execute(_data.PointerDrag, _data, ExecuteEvents.EndDrag);
        _data.EligibleForClick = false;
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
    }

    /// <summary>Exit for the nodes no longer under the pointer, enter for the new ones (the hit node and its ancestors).</summary>
    private void UpdateHover(Node? hit)
    {
        if (hit == _data.PointerEnter && (hit == null || !hit.IsDestroyed)) return;
        _newHover.Clear();
        for (var n = hit; n != null; n = n.Parent) _newHover.Add(n);
        var old = _data.Hovered;
        // exits: deepest first, for nodes that are not ancestors of the new hit
        for (int i = 0; i < old.Count; i++)
        {
            var n = old[i];
            if (_newHover.Contains(n)) continue;
            ExecuteEvents.Execute(n, _data, ExecuteEvents.PointerExit);
        }
        _data.PointerEnter = hit;
        // enters: from the top down to the hit, for nodes not entered before
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var n = _newHover[i];
            if (old.Contains(n)) continue;
            ExecuteEvents.Execute(n, _data, ExecuteEvents.PointerEnter);
        }
        old.Clear();
        old.AddRange(_newHover);
    }

    /// <summary>Makes a node the selected object (or clears the selection with null).</summary>
    public void Select(Node? node)
    {
        if (node == CurrentSelected) return;
        var previous = CurrentSelected;
        CurrentSelected = node;
        if (previous != null && !previous.IsDestroyed) CallSelect(previous, select: false);
        if (node != null) CallSelect(node, select: true);
    }

    private static void CallSelect(Node node, bool select)
    {
        var list = node.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                if (select && list[i] is ISelectHandler s && list[i].IsActiveAndEnabled) s.OnSelect();
                else if (!select && list[i] is IDeselectHandler d) d.OnDeselect();
            }
            catch (Exception e) { Log.Exception(e, "selection"); }
        }
    }
}
