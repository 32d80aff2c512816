using WordSearch.Engine;

namespace UI;

/// <summary>
/// The art of one on/off switch: <see cref="onNode"/> is shown while the switch on the same node is
/// on and <see cref="offNode"/> while it is off, after every change and on <see cref="Refresh"/>.
/// </summary>
public class SettingToggle : Component
{
    public Node? onNode;
    public Node? offNode;

    private Toggle? _toggle;

    /// <summary>The switch on the same node.</summary>
    public Toggle? Toggle => _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle == null)
        {
            Log.Error("SettingToggle: no switch (Toggle) on " + Node.Path);
            return;
        }
        _toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool on) => Show(on);

    /// <summary>Shows the art of the switch's current state.</summary>
    public void Refresh()
    {
        if (_toggle != null) Show(_toggle.IsOn);
    }

    private void Show(bool on)
    {
        if (onNode != null && !onNode.IsDestroyed) onNode.SetActive(on);
        if (offNode != null && !offNode.IsDestroyed) offNode.SetActive(!on);
    }

    protected override void OnDestroy()
    {
        _toggle?.OnValueChanged.RemoveListener(OnValueChanged);
    }
}
