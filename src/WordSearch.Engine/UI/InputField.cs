using System.Numerics;

namespace WordSearch.Engine;

public enum InputType
{
    Standard,
    /// <summary>Every character is shown as <see cref="InputField.AsteriskChar"/>.</summary>
    Password,
}

/// <summary>
/// A single-line text entry. A click focuses it (the caret goes to the clicked place); while
/// focused it takes the typed characters of each frame, Backspace and Delete erase, Left, Right,
/// Home and End move the caret, Enter submits and Escape restores the text it had when focused;
/// both end the editing, as does a press anywhere else. Typed characters beyond
/// <see cref="CharacterLimit"/> are dropped; control characters in the typed text are ignored.
/// The limit is on typing only: a text set by code (a remembered value) is kept whole.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    private string _value = "";
    private string _original = "";
    private int _caret;
    private int _displayStart;
    private bool _focused;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private Image? _caretImage;
    private double _blinkStart;
    private Key _repeatKey;
    private double _repeatAt;

    /// <summary>The label that shows the text (the field fills it; set its alignment to a left one).</summary>
    public Text? TextComponent { get => _textComponent; set { _textComponent = value; Refresh(); } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; Refresh(); } }

    public InputType InputType { get; set; }
    public char AsteriskChar { get; set; } = '*';

    /// <summary>The most characters typing may bring the text to; 0 for no limit. Text set by code is not cut.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 3;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Editing ended (Enter, Escape, focus moved elsewhere); receives the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter was pressed; receives the text.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => _focused;

    /// <summary>Index of the character the caret stands before.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _value.Length); _blinkStart = Now; Refresh(); }
    }

    /// <summary>The text; setting it notifies listeners (the character limit applies to typing only).</summary>
    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetValue(value, notify: false);

    private void SetValue(string value, bool notify)
    {
        value ??= "";
        if (value == _value) return;
        _value = value;
        _caret = Math.Clamp(_caret, 0, _value.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_value);
    }

    private double Now => Node.World.Time.UnscaledTime;

    /// <summary>The text as shown: masked for passwords.</summary>
    public string DisplayText => InputType == InputType.Password ? new string(AsteriskChar, _value.Length) : _value;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Focuses the field: typing goes into it.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || _focused) return;
        _focused = true;
        _original = _value;
        _caret = _value.Length;
        _blinkStart = Now;
        var es = UiSystem.Install(Node.World).Events;
        if (es.CurrentSelected != Node) es.Select(Node);
        Refresh();
    }

    /// <summary>Ends editing and reports the text through <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _repeatKey = Key.None;
        Refresh();
        var es = UiSystem.Install(Node.World).Events;
        if (es.CurrentSelected == Node) es.Select(null);
        OnEndEdit.Invoke(_value);
    }

    public void OnSelect() => ActivateInputField();
    public void OnDeselect() => DeactivateInputField();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        if (_focused) PlaceCaretAt(e.Position);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Node.World.Input;
        var typed = input.TypedText;
        if (typed.Length > 0 && !ReadOnly)
        {
            foreach (var ch in typed)
                if (!char.IsControl(ch)) Insert(ch);
        }
        // a quick Ctrl+V can go down and up within one frame: Ctrl counts when held or pressed this frame
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl) || input.GetKeyDown(Key.LeftControl) || input.GetKeyDown(Key.RightControl);
        if (!ReadOnly && input.GetKeyDown(Key.V) && control)
            Paste(Clipboard.GetText());
        // Enter that moved on to the next field (KeyboardFocus) submits nothing
        if (input.GetKeyDown(Key.Enter) && !input.IsKeyUsed(Key.Enter))
        {
            OnSubmit.Invoke(_value);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            // The press ends the edit and nothing else: the back key leaves its release alone.
            input.UseKey(Key.Escape);
            SetValue(_original, notify: true);
            DeactivateInputField();
            return;
        }
        foreach (var k in EditKeys)
        {
            if (input.GetKeyDown(k))
            {
                _repeatKey = k;
                _repeatAt = Now + RepeatDelay;
                // taps quicker than a frame each count
                for (int n = Math.Max(1, input.GetKeyDownCount(k)); n > 0; n--) Edit(k);
            }
            else if (k == _repeatKey && input.GetKey(k) && Now >= _repeatAt) { _repeatAt = Now + RepeatInterval; Edit(k); }
        }
        if (_repeatKey != Key.None && !input.GetKey(_repeatKey)) _repeatKey = Key.None;
        UpdateCaretBlink();
    }

    private static readonly Key[] EditKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End };

    /// <summary>What a line break of pasted text becomes in this one-line field (a space unless set).</summary>
    public string PastedLineBreak { get; set; } = " ";

    /// <summary>Inserts text at the caret (Ctrl+V): line breaks as <see cref="PastedLineBreak"/>, other control characters left out, up to the character limit.</summary>
    public void Paste(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var ch in string.Join(PastedLineBreak, lines))
            if (!char.IsControl(ch)) Insert(ch);
    }

    private void Insert(char ch)
    {
        if (CharacterLimit > 0 && _value.Length >= CharacterLimit) return;
        _value = _value.Insert(_caret, ch.ToString());
        _caret++;
        _blinkStart = Now;
        Refresh();
        OnValueChanged.Invoke(_value);
    }

    private void Edit(Key k)
    {
        _blinkStart = Now;
        switch (k)
        {
            case Key.Backspace when !ReadOnly && _caret > 0:
                _value = _value.Remove(_caret - 1, 1);
                _caret--;
                Refresh();
                OnValueChanged.Invoke(_value);
                break;
            case Key.Delete when !ReadOnly && _caret < _value.Length:
                _value = _value.Remove(_caret, 1);
                Refresh();
                OnValueChanged.Invoke(_value);
                break;
            case Key.Left: CaretPosition = _caret - 1; break;
            case Key.Right: CaretPosition = _caret + 1; break;
            case Key.Home: CaretPosition = 0; break;
            case Key.End: CaretPosition = _value.Length; break;
        }
    }

    private void PlaceCaretAt(Vector2 screen)
    {
        var t = _textComponent;
        if (t == null || !t.Node.ScreenPointToLocal(screen, out var local)) return;
        var shown = ShownPart();
        if (shown.Length == 0) { CaretPosition = _displayStart; return; }
        var rect = t.Node.LocalRect;
        float width = t.Font.Measure(shown, t.FontSize).X;
        float x0 = rect.X + (rect.Width - width) * t.Alignment.Horizontal();
        int best = 0;
        float bestDist = MathF.Abs(local.X - x0);
        for (int i = 1; i <= shown.Length; i++)
        {
            float d = MathF.Abs(local.X - (x0 + t.Font.Measure(shown[..i], t.FontSize).X));
            if (d < bestDist) { bestDist = d; best = i; }
        }
        CaretPosition = _displayStart + best;
    }

    /// <summary>The part of the display text that is in view (it scrolls to keep the caret visible).</summary>
    private string ShownPart()
    {
        var t = _textComponent;
        var display = DisplayText;
        if (t == null) return display;
        float width = t.Node.Size.X;
        if (width <= 0) return display;
        var font = t.Font;
        int size = t.FontSize;
        _displayStart = Math.Clamp(_displayStart, 0, display.Length);
        if (_caret < _displayStart) _displayStart = _caret;
        while (_displayStart < _caret && font.Measure(display[_displayStart.._caret], size).X > width) _displayStart++;
        // show the text from the start of the view up to what fits
        int end = display.Length;
        while (end > _caret && font.Measure(display[_displayStart..end], size).X > width) end--;
        // scroll back when characters were removed and there is room on the left
        while (_displayStart > 0 && font.Measure(display[(_displayStart - 1)..end], size).X <= width) _displayStart--;
        return display[_displayStart..end];
    }

    private void Refresh()
    {
        if (Node == null) return;
        var t = _textComponent;
        if (t != null)
        {
            if (t.HorizontalOverflow != HorizontalWrapMode.Overflow) t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.Value = ShownPart();
        }
        if (_placeholder != null) _placeholder.Enabled = _value.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        var t = _textComponent;
        if (t == null) return;
        if (_caretImage == null)
        {
            if (!_focused) return;
            var n = new Node("Caret", t.Node) { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f) };
            _caretImage = n.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        var node = _caretImage.Node;
        if (node.ActiveSelf != _focused) node.SetActive(_focused);
        if (!_focused) return;
        _caretImage.Color = CaretColor;
        var rect = t.Node.LocalRect;
        var font = t.Font;
        int size = t.FontSize;
        var shown = t.Value;
        float lineWidth = shown.Length == 0 ? 0 : font.Measure(shown, size).X;
        int inView = Math.Clamp(_caret - _displayStart, 0, shown.Length);
        float prefix = inView == 0 ? 0 : font.Measure(shown[..inView], size).X;
        float x = rect.X + (rect.Width - lineWidth) * t.Alignment.Horizontal() + prefix;
        float lh = font.LineHeight(size);
        float top = rect.YMax - (rect.Height - lh) * t.Alignment.FromTop();
        var sd = new Vector2(CaretWidth, lh);
        // the caret node is anchored at the label's centre; positions are relative to it
        var centre = rect.Center;
        var pos = new Vector2(x + CaretWidth * 0.5f, top - lh * 0.5f) - centre + (node.Pivot - new Vector2(0.5f, 0.5f)) * sd;
        if (node.SizeDelta != sd) node.SizeDelta = sd;
        if (node.AnchoredPosition != pos) node.AnchoredPosition = pos;
        UpdateCaretBlink();
    }

    private void UpdateCaretBlink()
    {
        if (_caretImage == null || !_focused) return;
        float period = CaretBlinkRate > 0 ? 1f / CaretBlinkRate : float.PositiveInfinity;
        bool on = float.IsPositiveInfinity(period) || ((Now - _blinkStart) % period) < period * 0.5f;
        float a = on ? CaretColor.A : 0;
        if (_caretImage.Alpha != a) _caretImage.Alpha = a;
    }

    /// <summary>True while the caret is drawn (focused and in the visible half of its blink).</summary>
    public bool CaretVisible => _focused && _caretImage != null && _caretImage.Alpha > 0;
}
