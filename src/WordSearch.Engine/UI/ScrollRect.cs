/*
 * Moves a content node inside a viewport in answer to drags, the wheel and the normalized-position
 * setters, and lets it coast or spring back in between. The pointer handlers move the content at
 * once; LateUpdate does the timed work each frame: spring, coasting, measuring the drag speed,
 * then raising OnValueChanged if anything differs from the last recorded state. Velocity links the
 * two, since it is measured during a drag and spent after release. CalculateOffset reads the
 * bounds cached by UpdateBounds, so the callers refresh them first.
 */
using System.Numerics;

namespace WordSearch.Engine;

public enum MovementType
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging inside <see cref="Viewport"/> moves <see cref="Content"/> (a child of
/// the viewport) along the enabled axes, with inertia after release and elastic or clamped edges.
/// <see cref="NormalizedPosition"/> is 0 at the left/bottom and 1 at the right/top end.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Node? _viewport;
    /// <summary>
    /// Pointer position in viewport space and content position, both taken when the drag begins;
    /// OnDrag works from this pair, so rounding does not add up over a long drag.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// State at the last recorded change; LateUpdate compares against it to detect movement and to
    /// measure drag speed.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of LateUpdate; in between, the elastic spring
    /// runs three times slower.
    /// </summary>
    private bool _scrolling;
    private bool _hasPrev;

    /// <summary>The moving node, a child of the viewport.</summary>
    public Node? Content { get; set; }

    /// <summary>The visible window; the scroll view's own node unless set.</summary>
    public Node Viewport { get => _viewport ?? Node; set => _viewport = value; }

    /// <summary>
    /// These two flags limit drags, the wheel and coasting, but the normalized-position setters
    /// move the content on either axis regardless.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When false, no speed is measured during a drag and leftover velocity is zeroed; the elastic
    /// spring still works.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per unit of wheel movement (one notch of a mouse wheel).</summary>
    public float ScrollSensitivity { get; set; } = 60;

    /// <summary>Canvas units per second the content is coasting at.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content or the bounds move.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Drops the speed only: content past an elastic edge still springs back, because LateUpdate
    /// also acts on a non-zero offset.
    /// </summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public Rect ViewBounds { get { UpdateBounds(); return _viewBounds; } }
    public Rect ContentBounds { get { UpdateBounds(); return _contentBounds; } }

    // ---- events ----

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // If the pointer cannot be mapped into the viewport, the drag never starts and the OnDrag
        // calls that follow are ignored.
        if (!Viewport.ScreenPointToLocal(e.Position, out _pointerStartLocal)) return;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        if (!Viewport.ScreenPointToLocal(e.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The cached bounds belong to the content's current position, so the wanted position is
        // passed as a difference from it.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Adding the offset put the content exactly at its edge; this lets it back out by a
            // damped part of the pull. With a 400-wide view, a pull of 100 past the edge shows as
            // about 48.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // wheel up shows what is above: the content moves down
        var delta = new Vector2(0, -e.ScrollDelta);
        // A view that only scrolls sideways takes the wheel movement on x: a ScrollDelta of 1 at
        // sensitivity 60 moves the content by -60.
        if (Horizontal && !Vertical) delta = new Vector2(delta.Y, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped is limited here; an elastic view may be wheeled past its edge, and
        // LateUpdate then pulls it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        _scrolling = true;
        SetContentAnchoredPosition(position);
    }

    // ---- motion ----

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Node.World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The pointer owns the position during a drag, so spring and coasting wait for release.
        // The dt check also keeps SmoothDamp from dividing by zero.
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                if (MovementType == MovementType.Elastic && offset[axis] != 0)
                {
                    float speed = velocity[axis];
                    float smooth = _scrolling ? Elasticity * 3 : Elasticity;
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smooth, dt);
                    // Speeds under one unit per second count as rest; otherwise the decay would
                    // approach zero without a clear end.
                    if (MathF.Abs(speed) < 1) speed = 0;
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 falls to about 367 after half a second,
                    // however many frames that takes.
                    float v = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else velocity[axis] = 0;
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends the new sample in so that one jerky frame does not decide the release speed:
            // a 0.02 s frame counts for 20 percent, and one of 0.1 s or more replaces the old
            // value.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            // Recorded before the event is raised, so content moved by a listener differs from the
            // record and is reported on the next frame.
            UpdatePrevData();
            OnValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    /// <summary>Moves the content (only along the enabled axes).</summary>
    public void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position != cur)
        {
            Content.AnchoredPosition = position;
            // Keeps the cached bounds in step with the new position for the comparison in
            // LateUpdate.
            UpdateBounds();
        }
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below viewSize in magnitude; the sign follows
    /// overStretching.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring toward a target (the usual smooth-damp).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A polynomial approximation of e^-x, which gives the decay over this step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from the side it started on. The output
        // then lands on the target, which makes the velocity zero.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    /// <summary>How far the content must move to come back inside its limits after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        // Example on x: view 0 to 400, content -50 to 750, delta 80. The left edge would land at
        // 30, leaving a gap, so the offset is -30. The 0.001 tolerance keeps rounding noise from
        // restarting the motion.
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            float maxOffset = _viewBounds.XMax - max.X;
            float minOffset = _viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float maxOffset = _viewBounds.YMax - max.Y;
            float minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space; a content smaller than the view counts as the view's size.</summary>
    private void UpdateBounds()
    {
        var vp = Viewport;
        _viewBounds = vp.LocalRect;
        if (Content == null) { _contentBounds = default; return; }
        // Row-vector order: content space to world first, then world to viewport space. All four
        // corners are transformed so that rotated content still gets a correct enclosing box.
        var toView = Content.LocalToWorld * vp.WorldToLocal;
        var r = Content.LocalRect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), toView);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), toView);
        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), toView);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), toView);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var size = new Vector2(x1 - x0, y1 - y0);
        var pos = new Vector2(x0, y0);
        var pivot = Content.Pivot;
        var excess = _viewBounds.Size - size;
        // The padding is split by the pivot, which decides where small content rests. With 100
        // spare units, pivot 0 puts all of it on the right, and 0.5 puts 50 on each side.
        if (excess.X > 0) { pos.X -= excess.X * pivot.X; size.X = _viewBounds.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * pivot.Y; size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float content = _contentBounds.Size[axis], view = _viewBounds.Size[axis];
        float cmin = _contentBounds.Min[axis], vmin = _viewBounds.Min[axis];
        // Nothing is hidden on this axis, so there is no range to divide by; the answer is just 0
        // or 1.
        if (content <= view || Mathf.Approximately(content, view)) return vmin > cmin ? 1 : 0;
        // With the view at 0 to 400 and content at -50 to 750 this is 50 / 400 = 0.125. It is not
        // clamped, so an elastic pull can give values below 0 or above 1.
        return (vmin - cmin) / (content - view);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        // Where the content's lower edge must lie. In the same example, value 0.5 hides 400 * 0.5
        // = 200 units before the view, so the edge goes from -50 to -200 and the position changes
        // by -150.
        float contentMin = _viewBounds.Min[axis] - value * hidden;
        var ap = Content.AnchoredPosition;
        float newPos = ap[axis] + contentMin - _contentBounds.Min[axis];
        if (MathF.Abs(ap[axis] - newPos) > 0.01f)
        {
            ap[axis] = newPos;
            Content.AnchoredPosition = ap;
            var v = Velocity;
            // Stops coasting on this axis so that it does not carry the content away from the
            // position just set; the other axis keeps its speed.
            v[axis] = 0;
            Velocity = v;
            UpdateBounds();
        }
    }
}
