using System.Numerics;

namespace WordSearch.Engine;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and inside words longer than the width) to fit the width.</summary>
    Wrap,
    /// <summary>Lines break only at line breaks and may run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn (the first line always is).</summary>
    Truncate,
    /// <summary>All lines are drawn, past the rectangle if need be.</summary>
    Overflow,
}

/// <summary>One laid-out line of a label.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>
/// A text label: a font at a pixel size (or the largest size between <see cref="MinSize"/> and
/// <see cref="MaxSize"/> that fits, with <see cref="BestFit"/>), wrapped to the rectangle's width,
/// placed by <see cref="Alignment"/>, lines <see cref="LineSpacing"/> line heights apart. Line
/// breaking is cached and redone only when the text, its settings or the rectangle's size change.
/// Each line is drawn as one text run.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = "";
    private Font? _font;
    private int _fontSize = 14;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1;
    private int _settings;

    // layout for drawing
    private readonly List<TextLine> _lines = new();
    private readonly List<TextLine> _scratch = new();
    private int _layoutSettings = -1;
    private Vector2 _layoutSize;
    private int _appliedSize;
    private int _visibleLines;

    // layout sizes
    private int _prefWidthSettings = -1;
    private float _prefWidth;
    private int _prefHeightSettings = -1;
    private float _prefHeightForWidth;
    private float _prefHeight;

    /// <summary>The text shown; line breaks ("\n") start new lines.</summary>
    public string Value
    {
        get => _value;
        set { value ??= ""; if (_value == value) return; _value = value; Changed(); }
    }

    public void SetText(string value) => Value = value;

    /// <summary>The font; <see cref="Font.Default"/> until set.</summary>
    public Font Font
    {
        get => _font ??= Font.Default;
        set { if (_font == value) return; _font = value; Changed(); }
    }

    /// <summary>Pixel size of the font (the size used without best fit).</summary>
    public int FontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize == value) return; _fontSize = value; Changed(); } }

    /// <summary>Use the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits the rectangle.</summary>
    public bool BestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; Changed(); } }
    public int MinSize { get => _minSize; set { value = Math.Max(1, value); if (_minSize == value) return; _minSize = value; Changed(); } }
    public int MaxSize { get => _maxSize; set { value = Math.Max(1, value); if (_maxSize == value) return; _maxSize = value; Changed(); } }

    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set { if (_horizontal == value) return; _horizontal = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => _vertical; set { if (_vertical == value) return; _vertical = value; Changed(); } }

    /// <summary>Distance between consecutive lines in line heights.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }

    private void Changed()
    {
        _settings++;
        SetLayoutDirty();
    }

    internal override bool CanCullByRect => _horizontal == HorizontalWrapMode.Wrap && _vertical == VerticalWrapMode.Truncate;

    /// <summary>The font size in use for the current rectangle (differs from <see cref="FontSize"/> with best fit).</summary>
    public int AppliedFontSize { get { EnsureLayout(Node.Size); return _appliedSize; } }

    /// <summary>The lines as broken for the current rectangle, including any truncated ones.</summary>
    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(Node.Size); return _lines; } }

    /// <summary>How many of <see cref="Lines"/> are drawn.</summary>
    public int VisibleLineCount { get { EnsureLayout(Node.Size); return _visibleLines; } }

    // ---- layout sizes ----

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The width of the longest line at <see cref="FontSize"/> without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_prefWidthSettings != _settings)
            {
                Break(Font, _fontSize, _value, float.PositiveInfinity, _scratch);
                float w = 0;
                foreach (var l in _scratch) w = MathF.Max(w, l.Width);
                _prefWidth = w;
                _prefWidthSettings = _settings;
            }
            return _prefWidth;
        }
    }

    /// <summary>The height of all lines at <see cref="FontSize"/>, wrapped to the current width when wrapping.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = _horizontal == HorizontalWrapMode.Wrap ? Node.Size.X : float.PositiveInfinity;
            if (_prefHeightSettings != _settings || _prefHeightForWidth != width)
            {
                Break(Font, _fontSize, _value, width, _scratch);
                _prefHeight = BlockHeight(_scratch.Count, Font.LineHeight(_fontSize));
                _prefHeightSettings = _settings;
                _prefHeightForWidth = width;
            }
            return _prefHeight;
        }
    }

    private float BlockHeight(int lines, float lineHeight) => lines <= 0 ? 0 : lineHeight * (1 + (lines - 1) * _lineSpacing);

    // ---- layout for drawing ----

    private void EnsureLayout(Vector2 size)
    {
        if (_layoutSettings == _settings && _layoutSize == size) return;
        _layoutSettings = _settings;
        _layoutSize = size;
        var font = Font;
        int chosen = _fontSize;
        if (_bestFit)
        {
            int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize);
            if (Fits(font, hi, size)) chosen = hi;
            else
            {
                // largest size that fits, or the minimum when none does
                chosen = lo;
                int a = lo, b = hi - 1;
                while (a <= b)
                {
                    int mid = (a + b) / 2;
                    if (Fits(font, mid, size)) { chosen = mid; a = mid + 1; }
                    else b = mid - 1;
                }
            }
        }
        _appliedSize = chosen;
        Break(font, chosen, _value, _horizontal == HorizontalWrapMode.Wrap ? size.X : float.PositiveInfinity, _lines);
        _visibleLines = _lines.Count;
        if (_vertical == VerticalWrapMode.Truncate)
        {
            float lh = font.LineHeight(chosen);
            while (_visibleLines > 1 && BlockHeight(_visibleLines, lh) > size.Y + 0.01f) _visibleLines--;
        }
    }

    private bool Fits(Font font, int fontSize, Vector2 size)
    {
        bool wrap = _horizontal == HorizontalWrapMode.Wrap;
        bool widthOk = Break(font, fontSize, _value, wrap ? size.X : float.PositiveInfinity, _scratch);
        if (wrap && !widthOk) return false;
        if (_vertical == VerticalWrapMode.Truncate && BlockHeight(_scratch.Count, font.LineHeight(fontSize)) > size.Y + 0.01f) return false;
        return true;
    }

    protected internal override void OnPopulate(UiPainter p)
    {
        if (_value.Length == 0) return;
        var rect = p.Rect;
        EnsureLayout(rect.Size);
        var font = Font;
        float lh = font.LineHeight(_appliedSize);
        float step = lh * _lineSpacing;
        float block = BlockHeight(_visibleLines, lh);
        float top = rect.YMax - (rect.Height - block) * _alignment.FromTop();
        float h = _alignment.Horizontal();
        var color = DrawColor;
        for (int i = 0; i < _visibleLines; i++)
        {
            var line = _lines[i];
            if (line.Text.Length == 0) continue;
            float x = rect.X + (rect.Width - line.Width) * h;
            p.AddText(font, _appliedSize, line.Text, new Vector2(x, top - i * step), color);
        }
    }

    // ---- line breaking ----

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="maxWidth"/> (at spaces, or inside a word
    /// that is wider alone); returns false when some line is still wider (a single character that does not fit).
    /// </summary>
    public static bool Break(Font font, int size, string text, float maxWidth, List<TextLine> into)
    {
        into.Clear();
        bool fits = true;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n' && text[i] != '\r') continue;
            fits &= BreakParagraph(font, size, text.Substring(start, i - start), maxWidth, into);
            if (i < text.Length && text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        return fits;
    }

    private static bool BreakParagraph(Font font, int size, string p, float maxWidth, List<TextLine> into)
    {
        if (float.IsPositiveInfinity(maxWidth) || p.Length == 0)
        {
            into.Add(new TextLine(p, p.Length == 0 ? 0 : font.Measure(p, size).X));
            return true;
        }
        float whole = font.Measure(p, size).X;
        if (whole <= maxWidth)
        {
            into.Add(new TextLine(p, whole));
            return true;
        }
        bool fits = true;
        int start = 0;
        while (start < p.Length)
        {
            int lastFit = -1;
            float lastFitWidth = 0;
            int end = start;
            while (end < p.Length)
            {
                int wordEnd = end;
                while (wordEnd < p.Length && p[wordEnd] == ' ') wordEnd++;
                while (wordEnd < p.Length && p[wordEnd] != ' ') wordEnd++;
                var candidate = p.Substring(start, wordEnd - start).TrimEnd(' ');
                float w = font.Measure(candidate, size).X;
                if (w > maxWidth) break;
                lastFit = wordEnd;
                lastFitWidth = w;
                end = wordEnd;
            }
            if (lastFit > start)
            {
                var line = p.Substring(start, lastFit - start).TrimEnd(' ');
                into.Add(new TextLine(line, lastFitWidth));
                start = lastFit;
                while (start < p.Length && p[start] == ' ') start++;
                continue;
            }
            // the next word alone is too wide: take as many characters as fit (at least one)
            int wEnd = start;
            while (wEnd < p.Length && p[wEnd] != ' ') wEnd++;
            int lo = 1, hi = wEnd - start, best = 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (font.Measure(p.Substring(start, mid), size).X <= maxWidth) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            var piece = p.Substring(start, best);
            float pw = font.Measure(piece, size).X;
            if (pw > maxWidth) fits = false;
            into.Add(new TextLine(piece, pw));
            start += best;
            while (start < p.Length && p[start] == ' ') start++;
        }
        return fits;
    }
}
