using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// A slim scroll bar at the far edge of a recycling grid's viewport: its thumb shows how much of
/// the list is in view and where. It shows while the list moves and while the pointer is over
/// it, and fades out half a second after. Lists that fit their viewport show none. Nothing is
/// allocated on a frame.
/// </summary>
public sealed class ScrollBarIndicator : Component
{
    public const float Thickness = 10, Inset = 6, FadeAfter = 0.6f;

    public Color ThumbColor { get; set; } = new(0.18f, 0.22f, 0.4f, 0.45f);

    private RecyclingGrid? _grid;
    private Node? _thumb;
    private Image? _image;
    private float _lastOffset = float.NaN;
    private float _shownFor;
    private float _alpha;

    /// <summary>The thumb's opacity now, 0 when hidden (for tests).</summary>
    public float Alpha => _alpha;

    /// <summary>The thumb's node once built.</summary>
    public Node? Thumb => _thumb;

    protected internal override void LateUpdate()
    {
        _grid ??= Node.GetComponent<RecyclingGrid>();
        if (_grid == null || !_grid.IsInitialized || _grid.IsHorizontal) return;
        var viewport = _grid.ScrollRect.Viewport;
        if (_thumb == null || _thumb.IsDestroyed) Build(viewport);

        float view = _grid.ViewportLength, content = _grid.ContentLength, offset = _grid.ScrollOffset;
        bool scrollable = content > view + 0.5f && view > 0;
        var input = Node.World.Input;
        bool over = input.HasPointer && viewport.ContainsScreenPoint(input.PointerPosition);
        bool moved = offset != _lastOffset && !float.IsNaN(_lastOffset);
        _lastOffset = offset;
        if (moved || over) _shownFor = 0;
        else _shownFor += Node.World.Time.UnscaledDeltaTime;

        float target = scrollable && _shownFor < FadeAfter ? 1 : 0;
        float step = Node.World.Time.UnscaledDeltaTime * 6;
        _alpha = target > _alpha ? MathF.Min(target, _alpha + step * 2) : MathF.Max(target, _alpha - step);
        if (_image != null)
        {
            var c = ThumbColor.WithAlpha(ThumbColor.A * _alpha);
            if (_image.Color != c) _image.Color = c;
        }
        if (!scrollable) return;

        float track = view - 2 * Inset;
        float length = MathF.Max(40, track * view / content);
        float max = MathF.Max(1, _grid.MaxScrollOffset);
        float top = Inset + (track - length) * Math.Clamp(offset / max, 0, 1);
        var pos = new Vector2(-Inset, -top);
        var size = new Vector2(Thickness, length);
        if (_thumb!.AnchoredPosition != pos) _thumb.AnchoredPosition = pos;
        if (_thumb.SizeDelta != size) _thumb.SizeDelta = size;
    }

    private void Build(Node viewport)
    {
        var thumb = new Node("ScrollBar", viewport)
        {
            AnchorMin = new Vector2(1, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(1, 1),
            SizeDelta = new Vector2(Thickness, 40),
        };
        var image = thumb.AddComponent<Image>();
        image.Sprite = null;
        image.Color = ThumbColor.WithAlpha(0);
        image.RaycastTarget = false;
        _thumb = thumb;
        _image = image;
    }
}
