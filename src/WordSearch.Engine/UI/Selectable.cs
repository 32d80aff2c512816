namespace WordSearch.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum SelectableTransition { None, ColorTint }

/// <summary>The tints of a selectable's target graphic per state, and how fast it changes between them.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;
    public float ColorMultiplier;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the interactive widgets: tracks hover and press, and tints its target graphic by state
/// (normal, highlighted, pressed, disabled). It is disabled when <see cref="Interactable"/> is false
/// or a canvas group above it is not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private bool _targetSet;
    private Color _fadeFrom = Color.White, _fadeTo = Color.White;
    private float _fadeTime, _fadeDuration;
    private bool _fading;
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic that shows the state; the first graphic of the node unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : Node?.GetComponent<Graphic>();
        set { _target = value; _targetSet = true; _shown = (SelectionState)(-1); }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Node);

    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void OnEnable() => _shown = (SelectionState)(-1);

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        var g = TargetGraphic;
        if (g != null && Transition == SelectableTransition.ColorTint) g.Tint = Color.White;
    }

    protected internal override void Update() => UpdateTransition(false);

    private void UpdateTransition(bool instant)
    {
        var g = TargetGraphic;
        var state = CurrentSelectionState;
        if (Transition == SelectableTransition.ColorTint && g != null)
        {
            if (state != _shown)
            {
                bool first = (int)_shown < 0;
                _shown = state;
                var c = Colors.For(state);
                var target = new Color(c.R * Colors.ColorMultiplier, c.G * Colors.ColorMultiplier, c.B * Colors.ColorMultiplier, c.A);
                if (first || instant || Colors.FadeDuration <= 0) { g.Tint = target; _fading = false; }
                else { _fadeFrom = g.Tint; _fadeTo = target; _fadeTime = 0; _fadeDuration = Colors.FadeDuration; _fading = true; }
            }
            if (_fading)
            {
                _fadeTime += Node.World.Time.UnscaledDeltaTime;
                float t = Mathf.Clamp01(_fadeTime / _fadeDuration);
                g.Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
                if (t >= 1) _fading = false;
            }
        }
        else _shown = state;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;
}

/// <summary>A push button: <see cref="OnClick"/> runs when a press is released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. A click flips it; in a <see cref="ToggleGroup"/> at most one is on (exactly
/// one unless the group allows switching off). <see cref="Graphic"/> (the check mark or knob) is
/// shown while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;
    private float _markAlpha = -1;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on, hidden while off.</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; _markAlpha = -1; } }

    /// <summary>Seconds the mark takes to fade in or out (0: at once).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateMark(instant: !IsActiveAndEnabled);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this);
        }
        UpdateMark(instant: true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    protected internal override void Update()
    {
        base.Update();
        UpdateMark(instant: false);
    }

    private void UpdateMark(bool instant)
    {
        if (_graphic == null) return;
        float target = _isOn ? 1 : 0;
        if (_markAlpha == target) return;
        if (instant || FadeDuration <= 0 || _markAlpha < 0) _markAlpha = target;
        else _markAlpha = Mathf.MoveTowards(_markAlpha, target, Node.World.Time.UnscaledDeltaTime / FadeDuration);
        _graphic.Tint = _graphic.Tint.WithAlpha(_markAlpha);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>Makes its toggles exclusive: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether all toggles may be off at once.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles) if (t.IsOn) yield return t;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = old;
    }

    protected internal override void Start()
    {
        // without switching off, one toggle must be on
        if (!AllowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn()) _toggles[0].IsOn = true;
    }
}
