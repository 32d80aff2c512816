namespace WordSearch.Engine;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InExpo, OutExpo,
    OutBounce,
    OutElastic,
}

public enum LoopType { Restart, Yoyo }

/// <summary>Ease functions: map a 0..1 progress to an eased 0..1 value (back and elastic overshoot).</summary>
public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: { const float s = BackOvershoot; return t * t * ((s + 1) * t - s); }
            case Ease.OutBack: { const float s = BackOvershoot; var u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InOutBack:
                {
                    const float s = BackOvershoot * 1.525f;
                    var u = t * 2;
                    if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                    u -= 2;
                    return 0.5f * (u * u * ((s + 1) * u + s) + 2);
                }
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                {
                    if (t == 0 || t == 1) return t;
                    const float p = 0.3f;
                    return MathF.Pow(2, -10 * t) * MathF.Sin((t - p / 4) * (2 * MathF.PI) / p) + 1;
                }
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/// <summary>
/// A change of something over time. Tweens start on their first frame after the delay (capturing
/// their start value then), run on scaled time unless told to use real time, and are removed when
/// they complete or are killed. Settings return the tween so calls can be chained.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete, _onStart, _onUpdate, _onKill;
    private float _delayLeft;
    private bool _delaySet;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public Func<float, float>? CustomEase { get; private set; }
    public bool UseRealTime { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; }
    public object? Target { get; private set; }
    public string? Id { get; set; }

    /// <summary>Seconds into the tween (loops included), after the delay.</summary>
    public float Position { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;
    public bool IsPaused { get; private set; }
    public bool HasStarted { get; private set; }

    internal Sequence? Parent { get; set; }
    internal TweenManager? Manager { get; set; }

    /// <summary>Total length: one loop times the loop count (infinite loops: one loop).</summary>
    public float TotalDuration => Loops < 0 ? Duration : Duration * Loops;

    public Tween SetEase(Ease ease) { EaseType = ease; CustomEase = null; return this; }
    public Tween SetEase(Func<float, float> ease) { CustomEase = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; _delayLeft = seconds; _delaySet = true; return this; }
    /// <summary>With true the tween runs on real time and ignores the time scale.</summary>
    public Tween SetUpdate(bool realTime) { UseRealTime = realTime; return this; }
    /// <summary>Loop count (-1: for ever) and kind.</summary>
    public Tween SetLoops(int loops, LoopType kind = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = kind; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetId(string id) { Id = id; return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }
    public Tween OnStart(Action a) { _onStart += a; return this; }
    public Tween OnUpdate(Action a) { _onUpdate += a; return this; }
    public Tween OnKill(Action a) { _onKill += a; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end state and runs its
    /// completion callbacks; without, it stays where it is and no completion runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete) Complete();
        if (!IsActive) return;
        IsActive = false;
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end state, runs the completion and kills the tween.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (Loops < 0) { GotoRaw(Duration, true); }
        else GotoRaw(TotalDuration, true);
    }

    /// <summary>Advances by the frame time; called by the manager or the owning sequence.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused || IsComplete) return;
        if (_delaySet && _delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        GotoRaw(Position + dt, false);
    }

    /// <summary>Moves to an absolute position (seconds after the delay), applying values and callbacks.</summary>
    internal void GotoRaw(float position, bool forceComplete)
    {
        if (!IsActive) return;
        if (!HasStarted)
        {
            HasStarted = true;
            _onStart?.Invoke();
            Startup();
            if (!IsActive) return;
        }
        bool infinite = Loops < 0;
        float total = TotalDuration;
        bool done = forceComplete || (!infinite && position >= total);
        if (done && !infinite) position = total;
        Position = position;

        float local;
        bool backwards = false;
        if (Duration <= 0) local = 0;
        else if (done) { local = Duration; backwards = !infinite && LoopKind == LoopType.Yoyo && Loops % 2 == 0; }
        else
        {
            int loop = (int)(position / Duration);
            local = position - loop * Duration;
            backwards = LoopKind == LoopType.Yoyo && loop % 2 == 1;
        }
        float t = Duration <= 0 ? 1 : local / Duration;
        if (backwards) t = 1 - t;
        if (done && Duration <= 0) t = 1;
        ApplyProgress(t, local);
        _onUpdate?.Invoke();
        if (done)
        {
            IsComplete = true;
            _onComplete?.Invoke();
            if (Parent == null) IsActive = false;
        }
    }

    /// <summary>The eased value of a raw 0..1 progress.</summary>
    protected float Eased(float t) => CustomEase?.Invoke(t) ?? Easing.Evaluate(EaseType, t);

    /// <summary>Called once, when the tween first runs (after its delay): capture start values here.</summary>
    protected virtual void Startup() { }

    /// <summary>Applies the state at raw progress <paramref name="t"/> (0..1) of the current loop.</summary>
    protected abstract void ApplyProgress(float t, float localSeconds);

    /// <summary>Puts a tween back to its start, so it can be played again.</summary>
    public void Restart()
    {
        IsActive = true;
        IsComplete = false;
        HasStarted = false;
        Position = 0;
        _delayLeft = Delay;
        IsPaused = false;
        if (Parent == null && Manager != null) Manager.Add(this);
    }
}

/// <summary>A tween of any value between a start (read when the tween starts) and an end.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private bool _hasFrom;
    private bool _captured;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        End = end;
        _lerp = lerp;
        Duration = duration;
    }

    public T End { get; private set; }
    public T Start => _start;

    /// <summary>Starts from this value instead of the current one (set at once).</summary>
    public ValueTween<T> From(T from)
    {
        _start = from;
        _hasFrom = true;
        _setter(from);
        return this;
    }

    public void ChangeEnd(T end) => End = end;

    protected override void Startup()
    {
        // The start is read once: a restart or a new loop replays from the same start.
        if (!_hasFrom && !_captured) _start = _getter();
        _captured = true;
    }

    protected override void ApplyProgress(float t, float localSeconds) => _setter(_lerp(_start, End, Eased(t)));
}
