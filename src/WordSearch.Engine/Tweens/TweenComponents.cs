using System.Numerics;

namespace WordSearch.Engine;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// A component that animates one property of its node (or of a target node) from
/// <c>From</c> to <c>To</c>. It plays while enabled and disables itself when a one-shot play ends.
/// <see cref="ResetToBeginning"/> puts it back at its start; <see cref="PlayForward"/> plays it again.
/// </summary>
public abstract class TweenComponent : Component
{
    private float _factor;
    private float _delayLeft;
    private bool _started;
    private int _direction = 1;

    public float Duration { get; set; } = 1f;
    public float StartDelay { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public bool IgnoreTimeScale { get; set; }

    /// <summary>
    /// How many times a second the property is set while playing; 0 (the default) every frame.
    /// A slow, small motion set less often costs fewer drawn frames and looks the same; the end of
    /// a one-shot play is always applied.
    /// </summary>
    public float SamplesPerSecond { get; set; }

    private float _sinceSample;

    /// <summary>The node whose property is animated; its own node when unset.</summary>
    public Node? TweenTarget { get; set; }
    protected Node TargetNode => TweenTarget ?? Node;

    public event Action<TweenComponent>? Finished;

    /// <summary>Current raw position between From (0) and To (1).</summary>
    public float Factor => _factor;
    public bool IsForward => _direction > 0;

    protected internal override void OnEnable()
    {
        _started = false;
    }

    protected internal override void Update()
    {
        float dt = IgnoreTimeScale ? Node.World.Time.UnscaledDeltaTime : Node.World.Time.DeltaTime;
        if (!_started) { _started = true; _delayLeft = StartDelay; }
        if (_delayLeft > 0) { _delayLeft -= dt; if (_delayLeft > 0) return; dt = -_delayLeft; _delayLeft = 0; }
        float step = Duration > 0 ? dt / Duration : 1f;
        _factor += step * _direction;
        bool finished = false;
        switch (Style)
        {
            case TweenStyle.Once:
                if (_factor >= 1 || _factor <= 0) { _factor = Mathf.Clamp01(_factor); finished = true; }
                break;
            case TweenStyle.Loop:
                if (_factor > 1) _factor -= MathF.Floor(_factor);
                if (_factor < 0) _factor += 1 - MathF.Floor(_factor + 1);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1) { _factor = 2 - _factor; _direction = -1; }
                else if (_factor < 0) { _factor = -_factor; _direction = 1; }
                break;
        }
        if (SamplesPerSecond > 0 && !finished)
        {
            _sinceSample += dt;
            if (_sinceSample < 0.999f / SamplesPerSecond) return;
            _sinceSample = 0;
        }
        Sample(_factor);
        if (finished)
        {
            Enabled = false;
            Finished?.Invoke(this);
        }
    }

    /// <summary>Applies the property value at raw position <paramref name="factor"/>.</summary>
    public void Sample(float factor)
    {
        _factor = Mathf.Clamp01(factor);
        Apply(Easing.Evaluate(Ease, _factor));
    }

    /// <summary>Back to the start of the current direction (From when forward), applied at once.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        Sample(_direction > 0 ? 0 : 1);
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        _started = false;
        Enabled = true;
    }

    /// <summary>Copies the property's current value into From (or To).</summary>
    public abstract void SetStartToCurrentValue();
    public abstract void SetEndToCurrentValue();

    protected abstract void Apply(float eased);

    /// <summary>
    /// Starts (or restarts) a tween component of type T on <paramref name="node"/> from the current
    /// value, over <paramref name="duration"/> seconds; the caller sets To.
    /// </summary>
    public static T Begin<T>(Node node, float duration) where T : TweenComponent, new()
    {
        var t = node.GetComponent<T>() ?? node.AddComponent<T>();
        t.Style = TweenStyle.Once;
        t.Duration = duration;
        t.StartDelay = 0;
        t.SetStartToCurrentValue();
        t._factor = 0;
        t._direction = 1;
        t._started = false;
        if (duration <= 0) { t.Sample(1); t.Enabled = false; }
        else t.Enabled = true;
        return t;
    }
}

public abstract class TweenComponent<T> : TweenComponent
{
    public T From { get; set; } = default!;
    public T To { get; set; } = default!;

    /// <summary>The animated property's current value.</summary>
    public abstract T Value { get; set; }

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;
}

/// <summary>Animates the local position of the node.</summary>
public sealed class TweenPosition : TweenComponent<Vector3>
{
    public override Vector3 Value { get => TargetNode.LocalPosition; set => TargetNode.LocalPosition = value; }
    protected override void Apply(float e) => Value = From + (To - From) * e;

    public static TweenPosition Begin(Node node, float duration, Vector3 pos)
    {
        var t = Begin<TweenPosition>(node, duration);
        t.To = pos;
        if (duration <= 0) t.Value = pos;
        return t;
    }
}

/// <summary>Animates the local scale of the node.</summary>
public sealed class TweenScale : TweenComponent<Vector3>
{
    public override Vector3 Value { get => TargetNode.LocalScale; set => TargetNode.LocalScale = value; }
    protected override void Apply(float e) => Value = From + (To - From) * e;

    public static TweenScale Begin(Node node, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(node, duration);
        t.To = scale;
        if (duration <= 0) t.Value = scale;
        return t;
    }
}

/// <summary>Animates the local rotation (Euler degrees) of the node.</summary>
public sealed class TweenRotation : TweenComponent<Vector3>
{
    public override Vector3 Value { get => TargetNode.LocalEulerAngles; set => TargetNode.LocalEulerAngles = value; }
    protected override void Apply(float e) => Value = From + (To - From) * e;

    public static TweenRotation Begin(Node node, float duration, Vector3 euler)
    {
        var t = Begin<TweenRotation>(node, duration);
        t.To = euler;
        if (duration <= 0) t.Value = euler;
        return t;
    }
}

/// <summary>Animates the size delta of the node.</summary>
public sealed class TweenSize : TweenComponent<Vector2>
{
    public override Vector2 Value { get => TargetNode.SizeDelta; set => TargetNode.SizeDelta = value; }
    protected override void Apply(float e) => Value = From + (To - From) * e;
}

/// <summary>Animates the alpha of the first <see cref="IHasAlpha"/> component of the node.</summary>
public sealed class TweenAlpha : TweenComponent<float>
{
    private IHasAlpha? Target => TargetNode.GetComponent<IHasAlpha>();
    public override float Value { get => Target?.Alpha ?? 1f; set { var t = Target; if (t != null) t.Alpha = value; } }
    protected override void Apply(float e) => Value = From + (To - From) * e;
}

/// <summary>Animates the colour of the first <see cref="IHasColor"/> component of the node.</summary>
public sealed class TweenColorComponent : TweenComponent<Color>
{
    private IHasColor? Target => TargetNode.GetComponent<IHasColor>();
    public override Color Value { get => Target?.Color ?? Color.White; set { var t = Target; if (t != null) t.Color = value; } }
    protected override void Apply(float e) => Value = Color.LerpUnclamped(From, To, e);
}
