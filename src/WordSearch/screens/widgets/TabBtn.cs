using WordSearch.Engine;

namespace UI;

/// <summary>The event of a tab: whether it became active, and the tab's <see cref="TabBtn.customArg"/>.</summary>
public sealed class TabBtnEvent
{
    private Action<bool, string?>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<bool, string?> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<bool, string?> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener in the order they were added; one that throws is logged and the others still run.</summary>
    public void Invoke(bool active, string? arg)
    {
        foreach (var l in _listeners)
        {
            try { l(active, arg); }
            catch (Exception e) { Log.Exception(e, "tab event"); }
        }
    }
}

/// <summary>
/// A tab in a row of tabs (the row is the parent of the tab nodes), switched by the
/// <see cref="Toggle"/> on its node. Selecting a tab shows its selected art and its contents and
/// deselects every other visible tab of the row, which hides their contents; each change is
/// reported through <see cref="onActiveChange"/>.
/// </summary>
public class TabBtn : Component
{
    private Toggle? _toggle;

    /// <summary>Shown while the tab is selected.</summary>
    public Node? activeNode;

    /// <summary>Shown while the tab is not selected.</summary>
    public Node? disactiveNode;

    /// <summary>Objects that belong to the tab: active exactly while it is selected.</summary>
    public Node[] contents = [];

    public TabBtnEvent onActiveChange = new();

    /// <summary>Passed with <see cref="onActiveChange"/>.</summary>
    public string? customArg;

    /// <summary>While set, switching the toggle on does not select the tab again.</summary>
    public bool isActived;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnToggleOn);
    }

    /// <summary>With true, switches the tab's toggle on (which selects the tab).</summary>
    public void SetActive(bool active)
    {
        if (active && _toggle != null) _toggle.IsOn = true;
    }

    /// <summary>The toggle's reaction: switched on, the tab is selected unless <see cref="isActived"/> is set.</summary>
    public void OnToggleOn(bool on)
    {
        if (on && !isActived) HandleData(true);
    }

    /// <summary>
    /// Shows the tab as selected or not; when selected, first deselects every other tab of the row
    /// that is active in the hierarchy. Sets the contents active with the tab and raises
    /// <see cref="onActiveChange"/>.
    /// </summary>
    public void HandleData(bool active)
    {
        activeNode?.SetActive(active);
        disactiveNode?.SetActive(!active);
        if (active)
        {
            var own = (_toggle != null ? _toggle.Node : Node);
            var row = own.Parent;
            if (row != null)
            {
                foreach (var sibling in row.Children.ToArray())
                {
                    if (sibling == own || !sibling.ActiveInHierarchy) continue;
                    foreach (var tab in sibling.GetComponents<TabBtn>())
                        if (tab != this) tab.HandleData(false);
                }
            }
        }
        foreach (var c in contents) c?.SetActive(active);
        onActiveChange.Invoke(active, customArg);
    }
}
