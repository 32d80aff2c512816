using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Base of the button feedback components: they animate a target (their own node unless
/// <see cref="tweenTarget"/> is set) with a tween component of type <typeparamref name="TTween"/>
/// and a linear ease as the pointer enters (<c>hover</c>), presses (<c>pressed</c>) and is released
/// or leaves (back to the start value). The start value is the target's value on the first frame,
/// read once. When the component is deactivated, the target's tween is put back at the start value
/// and stopped, so a button hidden half-way through a press comes back unpressed.
/// </summary>
public abstract class UIButtonFeedback<TTween> : Component,
    IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    where TTween : TweenComponent<Vector3>
{
    /// <summary>The animated node; the component's own node when unset.</summary>
    public Node? tweenTarget;

    /// <summary>The target value while hovered and while pressed (how it applies depends on the component).</summary>
    public Vector3 hover;
    public Vector3 pressed;

    /// <summary>Seconds of each animation.</summary>
    public float duration;

    private bool _started;

    /// <summary>The target's value on the first frame.</summary>
    protected Vector3 StartValue { get; private set; }

    protected UIButtonFeedback(Vector3 hover, Vector3 pressed, float duration)
    {
        this.hover = hover;
        this.pressed = pressed;
        this.duration = duration;
    }

    /// <summary>The start value of the target.</summary>
    public Vector3 StartingValue
    {
        get
        {
            EnsureStarted();
            return StartValue;
        }
    }

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        tweenTarget ??= Node;
        StartValue = Read(tweenTarget);
    }

    public void OnPointerEnter(PointerEventData e) => TweenTo(HoverValue());

    public void OnPointerDown(PointerEventData e) => TweenTo(PressedValue());

    public void OnPointerUp(PointerEventData e) => TweenTo(StartingValue);

    public void OnPointerExit(PointerEventData e) => TweenTo(StartingValue);

    protected override void OnDisable()
    {
        if (!_started || tweenTarget == null || tweenTarget.IsDestroyed) return;
        var tween = tweenTarget.GetComponent<TTween>();
        if (tween == null) return;
        tween.Value = StartValue;
        tween.Enabled = false;
    }

    private void TweenTo(Vector3 value)
    {
        if (!IsActiveAndEnabled) return;
        EnsureStarted();
        if (tweenTarget == null || tweenTarget.IsDestroyed) return;
        var tween = Begin(tweenTarget, duration, value);
        tween.Ease = Ease.Linear;
    }

    /// <summary>The target's current value of the animated property.</summary>
    protected abstract Vector3 Read(Node target);

    /// <summary>Starts the tween component on the target towards <paramref name="value"/>.</summary>
    protected abstract TTween Begin(Node target, float duration, Vector3 value);

    protected abstract Vector3 HoverValue();

    protected abstract Vector3 PressedValue();
}

/// <summary>Scales the target to <c>hover</c> while hovered and to <c>pressed</c> while pressed.</summary>
public class UIButtonScale : UIButtonFeedback<TweenScale>
{
    public UIButtonScale() : base(new Vector3(1, 1, 1), new Vector3(0.95f, 0.95f, 0.95f), 0.1f) { }

    protected override Vector3 Read(Node target) => target.LocalScale;
    protected override TweenScale Begin(Node target, float duration, Vector3 value) => TweenScale.Begin(target, duration, value);
    protected override Vector3 HoverValue() => hover;
    protected override Vector3 PressedValue() => pressed;
}

/// <summary>Moves the target by <c>hover</c> from its start position while hovered and by <c>pressed</c> while pressed.</summary>
public class UIButtonOffset : UIButtonFeedback<TweenPosition>
{
    public UIButtonOffset() : base(Vector3.Zero, new Vector3(2, -2, 0), 0.2f) { }

    protected override Vector3 Read(Node target) => target.LocalPosition;
    protected override TweenPosition Begin(Node target, float duration, Vector3 value) => TweenPosition.Begin(target, duration, value);
    protected override Vector3 HoverValue() => StartValue + hover;
    protected override Vector3 PressedValue() => StartValue + pressed;
}

/// <summary>
/// Turns the target by the Euler angles <c>hover</c> within its start rotation while hovered and by
/// <c>pressed</c> while pressed (start rotation × the angles).
/// </summary>
public class UIButtonRotation : UIButtonFeedback<TweenRotation>
{
    public UIButtonRotation() : base(Vector3.Zero, Vector3.Zero, 0.2f) { }

    protected override Vector3 Read(Node target) => target.LocalEulerAngles;
    protected override TweenRotation Begin(Node target, float duration, Vector3 value) => TweenRotation.Begin(target, duration, value);
    protected override Vector3 HoverValue() => EulerAngles.Compose(StartValue, hover);
    protected override Vector3 PressedValue() => EulerAngles.Compose(StartValue, pressed);
}
