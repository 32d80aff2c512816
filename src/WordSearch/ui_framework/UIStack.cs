using WordSearch.Engine;

namespace VUI;

/// <summary>
/// The screen stack: pages of groups of items, each item an instance of a template taken from the
/// pool. <see cref="Cover(IReadOnlyList{Template}, bool, object[])"/> hides the current page behind a
/// new one, <see cref="Overlay(IReadOnlyList{Template}, object[])"/> adds a group on top of the current
/// page, <see cref="Back"/> closes the topmost group. The behaviours of each item's root are told
/// through <see cref="IUIStackBehaviour"/>; every call runs synchronously inside the stack
/// operation that causes it, and a callback may itself call the stack.
/// </summary>
public class UIStack : UIPool
{
    /// <summary>Give each group its own node under the stack's node.</summary>
    public bool CreateGroupNode = true;

    /// <summary>Give each item its own canvas (and raycaster) and keep their drawing order (<see cref="UpdateCanvasOrder"/>).</summary>
    public bool CreateCanvasPerObject = true;

    /// <summary>Drawing-order distance between consecutive items, leaving room for their own sub-canvases.</summary>
    public int CanvasSortOffset = 20;

    /// <summary>The canvas on the stack's own node, taken when the stack wakes; the base of the items' drawing order.</summary>
    public Canvas? ThisCanvas;

    private readonly Stack<UIPage> _pages = new();

    // Bumped by every change of the pages, so an operation can tell that a callback it made changed the stack.
    private int _version;

    /// <summary>The pages, topmost first.</summary>
    public IReadOnlyCollection<UIPage> Pages => _pages;

    /// <summary>The topmost page, or null while the stack is empty.</summary>
    public UIPage? TopPage => _pages.Count > 0 ? _pages.Peek() : null;

    protected override void Awake()
    {
        base.Awake();
        ThisCanvas = GetComponent<Canvas>();
    }

    /// <summary>Called when a group has made its items, before it is put on screen. Does nothing here.</summary>
    protected virtual void OnUIGroupCreated(UIGroup group) { }

    /// <summary>
    /// Pauses (<c>OnUIPause(true)</c>) and hides every item of the current page, then shows the
    /// templates as the first group of a new page. <paramref name="destroyBefore"/> has no effect.
    /// </summary>
    public UIGroup Cover(IReadOnlyList<Template> templates, bool destroyBefore = false, params object[]? args)
    {
        CheckTemplates(templates);
        args ??= [];
        if (TopPage is { } below)
        {
            var items = below.Items.ToArray();
            Pause(items, true);
            foreach (var item in items)
                if (item.Exists) item.Instance.SetActive(false);
        }
        var page = new UIPage();
        PushPage(page);
        var group = MakeGroup(templates);
        AddGroup(page, group);
        UpdateCanvasOrder();
        Enter(group, args);
        return group;
    }

    /// <summary>
    /// Shows the templates as a new group on top of the current page (a new page when there is none);
    /// only the group directly below is paused (<c>OnUIPause(false)</c>), and nothing is hidden.
    /// </summary>
    public UIGroup Overlay(IReadOnlyList<Template> templates, params object[]? args)
    {
        CheckTemplates(templates);
        args ??= [];
        if (_pages.Count == 0) PushPage(new UIPage());
        var page = _pages.Peek();
        if (page.Last is { } below) Pause(below.Items.ToArray(), false);
        var group = MakeGroup(templates);
        AddGroup(page, group);
        UpdateCanvasOrder();
        Enter(group, args);
        return group;
    }

    /// <summary>
    /// Closes the topmost group (its items are closed, then parked or, with <paramref name="destroy"/>,
    /// destroyed) and resumes what lies below: the group under it, or, when its page is empty now,
    /// the page under that, shown again.
    /// </summary>
    public void Back(bool destroy)
    {
        if (_pages.Count == 0)
        {
            Log.Error("没有任何界面可以回退");
            return;
        }
        var page = _pages.Peek();
        if (page.Last != null && !RemoveLastGroup(page, destroy))
        {
            // A close callback changed the stack itself; what it did stands.
            UpdateCanvasOrder();
            return;
        }
        if (page.Count == 0)
        {
            PopPage();
            if (_pages.Count == 0) return;
            var top = _pages.Peek();
            Show(top);
            Resume(top.Items.ToArray(), true);
        }
        else
        {
            Resume(page.Last!.Items.ToArray(), false);
        }
        UpdateCanvasOrder();
    }

    /// <summary>
    /// Closes groups from the top until <paramref name="group"/> is the topmost one, popping pages
    /// that become empty; then the page that comes to the top is shown again and resumed
    /// (<c>OnUIResume(true)</c>) when a page was popped, and <paramref name="group"/> is resumed
    /// (<c>OnUIResume(false)</c>) when groups above it on its own page were closed. A group already
    /// on top closes nothing; a group not on the stack closes everything.
    /// </summary>
    public void BackTo(UIGroup? group, bool destroy)
    {
        if (_pages.Count == 0)
        {
            Log.Error("fail");
            return;
        }
        bool popped = false;
        bool closedOnItsPage = false;
        while (true)
        {
            var page = _pages.Peek();
            if (page.Last != null && page.Last == group) break;
            if (page.Last != null)
            {
                if (!RemoveLastGroup(page, destroy))
                {
                    UpdateCanvasOrder();
                    return;
                }
                closedOnItsPage = true;
            }
            if (page.Count == 0)
            {
                PopPage();
                popped = true;
                closedOnItsPage = false;
                if (_pages.Count == 0) return;
            }
        }
        var top = _pages.Peek();
        if (popped)
        {
            // Every item of the page was hidden by the cover that just closed, not only the group's.
            Show(top);
            Resume(top.Items.ToArray(), true);
        }
        if (closedOnItsPage) Resume(group!.Items.ToArray(), false);
        UpdateCanvasOrder();
    }

    /// <summary>
    /// Gives the active items of the top page their drawing order: override sorting, the stack
    /// canvas's sorting layer and its order + <see cref="CanvasSortOffset"/> × k for the k-th active
    /// item (groups in order, items in order), so later items draw over earlier ones.
    /// Only when <see cref="CreateCanvasPerObject"/> is set.
    /// </summary>
    public void UpdateCanvasOrder()
    {
        if (!CreateCanvasPerObject || _pages.Count == 0) return;
        int baseOrder = ThisCanvas?.SortingOrder ?? 0;
        int layer = ThisCanvas?.SortingLayer ?? 0;
        int k = 0;
        foreach (var item in _pages.Peek().Items)
        {
            if (!item.Exists || !item.Instance.ActiveSelf) continue;
            if (item.InstanceCanvas is { IsDestroyed: false } canvas)
            {
                canvas.OverrideSorting = true;
                canvas.SortingLayer = layer;
                canvas.SortingOrder = baseOrder + CanvasSortOffset * k;
            }
            k++;
        }
    }

    /// <summary>Makes a group: its node, one item per template in order, then the <see cref="OnUIGroupCreated"/> hook.</summary>
    private UIGroup MakeGroup(IReadOnlyList<Template> templates)
    {
        var group = new UIGroup(this, templates);
        OnUIGroupCreated(group);
        return group;
    }

    /// <summary>Makes one item of a group: a pooled instance under the group's node, with its canvas, and its root's stack behaviours.</summary>
    internal UIItem MakeItem(UIGroup group, Template template)
    {
        var instance = Spawn(template);
        if (group.groupNode != null) instance.SetParent(group.groupNode, true);
        Canvas? canvas = null;
        if (CreateCanvasPerObject)
        {
            canvas = instance.GetComponent<Canvas>() ?? instance.AddComponent<Canvas>();
            if (instance.GetComponent<GraphicRaycaster>() == null) instance.AddComponent<GraphicRaycaster>();
        }
        return new UIItem(template, instance, canvas, instance.GetComponents<IUIStackBehaviour>());
    }

    private static void CheckTemplates(IReadOnlyList<Template> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        for (int i = 0; i < templates.Count; i++)
            if (templates[i] is null) throw new ArgumentException($"template {i} is null", nameof(templates));
    }

    private void PushPage(UIPage page)
    {
        _pages.Push(page);
        _version++;
    }

    private void PopPage()
    {
        _pages.Pop();
        _version++;
    }

    private void AddGroup(UIPage page, UIGroup group)
    {
        page.AddLast(group);
        _version++;
    }

    /// <summary>Takes the page's last group off, closes its items and gives them back; false when a close callback changed the stack.</summary>
    private bool RemoveLastGroup(UIPage page, bool destroy)
    {
        var group = page.Last!;
        page.RemoveLast();
        group.IsClosed = true;
        int version = ++_version;
        foreach (var item in group.Items)
        {
            if (!item.Exists) continue;
            foreach (var b in item.UiStackBehaviours)
                if (IsAlive(b)) b.OnUIClose();
        }
        foreach (var item in group.Items)
            Despawn(item.Instance, destroy);
        group.groupNode?.Destroy();
        return version == _version;
    }

    /// <summary>Sends OnUIShow and then the typed entry point to every behaviour of the group, until a callback closes the group.</summary>
    private static void Enter(UIGroup group, object[] args)
    {
        foreach (var item in group.Items)
        {
            foreach (var b in item.UiStackBehaviours)
            {
                if (group.IsClosed) return;
                if (!item.Exists) break;
                if (!IsAlive(b)) continue;
                b.OnUIShow(args);
                if (group.IsClosed || !item.Exists || !IsAlive(b)) continue;
                if (b is IUIShowArgsBehaviour typed) typed.OnUIShowArgs(args);
            }
        }
    }

    private static void Pause(UIItem[] items, bool cover)
    {
        foreach (var item in items)
        {
            if (!item.Exists) continue;
            foreach (var b in item.UiStackBehaviours)
                if (IsAlive(b)) b.OnUIPause(cover);
        }
    }

    private static void Resume(UIItem[] items, bool fromCover)
    {
        foreach (var item in items)
        {
            if (!item.Exists) continue;
            foreach (var b in item.UiStackBehaviours)
                if (IsAlive(b)) b.OnUIResume(fromCover);
        }
    }

    private static void Show(UIPage page)
    {
        foreach (var item in page.Items.ToArray())
            if (item.Exists) item.Instance.SetActive(true);
    }

    private static bool IsAlive(IUIStackBehaviour b) => b is not Component { IsDestroyed: true };
}
