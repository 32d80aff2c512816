/*
 * Keeps the running tweens of one world, advances them each frame, and offers the factories that
 * create them. A factory builds a tween, hands it to the manager's Add and returns it for chained
 * settings; Step later moves it on by the frame's time. Tweens are looked up and killed through
 * the target object set on them, compared by reference. A tween placed in a sequence leaves the
 * manager's lists and is driven by that sequence, so a search by its own target no longer finds
 * it; the sequence needs a target of its own.
 */
using System.Numerics;

namespace WordSearch.Engine;

/// <summary>Runs the top-level tweens of a world once per frame, after routines.</summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _active = new();
    /// <summary>
    /// Holds tweens added while Step is walking _active. They join at the end of that step and
    /// first advance in the next one, so a callback that keeps starting zero-length tweens cannot
    /// keep one step running for ever.
    /// </summary>
    private readonly List<Tween> _added = new();
    private bool _stepping;

    internal TweenManager(World world) => _world = world;

    /// <summary>
    /// Killed and finished tweens stay listed until the next Step sweeps them out, hence the
    /// filter. Paused and delayed tweens count.
    /// </summary>
    public int Count => _active.Count(t => t.IsActive) + _added.Count(t => t.IsActive);

    internal void Add(Tween t)
    {
        t.Manager = this;
        // Restart calls this for a tween that may still be listed; a second entry would advance it
        // twice per frame.
        if (_active.Contains(t) || _added.Contains(t)) return;
        if (_stepping) _added.Add(t); else _active.Add(t);
    }

    /// <summary>
    /// Called when a sequence takes the tween over, since otherwise both would advance it. The
    /// tween is not killed and no callback runs.
    /// </summary>
    internal void Remove(Tween t)
    {
        _active.Remove(t);
        _added.Remove(t);
    }

    internal void Step()
    {
        _stepping = true;
        try
        {
            var time = _world.Time;
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (!t.IsActive) continue;
                // The target is checked before advancing so that a setter does not touch a
                // destroyed node. The tween is killed without completing: only its kill callbacks
                // run.
                if (t.Target is Node { IsDestroyed: true } or Component { IsDestroyed: true }) { t.Kill(); continue; }
                // With a time scale of 0.5, a 0.02 s frame advances a scaled tween by 0.01 and a
                // real-time one by 0.02. A tween whose getter, setter or callback throws is killed
                // and reported, and the loop goes on with the next.
                try { t.Advance(t.UseRealTime ? time.UnscaledDeltaTime : time.DeltaTime); }
                catch (Exception e) { t.Kill(); _world.Report(e); }
            }
        }
        finally { _stepping = false; }
        _active.RemoveAll(static t => !t.IsActive);
        if (_added.Count > 0) { _active.AddRange(_added); _added.Clear(); }
    }

    /// <summary>
    /// Kills the tweens of a target that is being destroyed. Their kill callbacks may start or kill
    /// other tweens, so the matching tweens are collected first; a callback that throws is
    /// reported and the others still run, so that destroying always completes.
    /// </summary>
    internal void OnTargetDestroyed(object target)
    {
        // Stays null when nothing matches, so destroying an object without tweens allocates no
        // list.
        List<Tween>? doomed = null;
        foreach (var t in _active) if (t.IsActive && ReferenceEquals(t.Target, target)) (doomed ??= new()).Add(t);
        foreach (var t in _added) if (t.IsActive && ReferenceEquals(t.Target, target)) (doomed ??= new()).Add(t);
        if (doomed == null) return;
        foreach (var t in doomed)
        {
            // Kill ignores a tween that an earlier callback in this loop has already killed.
            try { t.Kill(); }
            catch (Exception e) { _world.Report(e); }
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Iterates a copy because kill and completion callbacks may add or remove tweens, which
        // would break a foreach over the live list. An exception from a callback goes to the
        // caller here and leaves the remaining tweens unkilled.
        foreach (var t in _active.ToArray()) if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        foreach (var t in _added.ToArray()) if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _active.ToArray()) t.Kill(complete);
        foreach (var t in _added.ToArray()) t.Kill(complete);
    }

    public bool IsTweening(object target)
    {
        // While completion callbacks run, the tween is still active but already complete, so a
        // callback asking about its own target is not answered with the tween that just ended.
        // Paused and delayed tweens do count.
        foreach (var t in _active) if (t.IsActive && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added) if (t.IsActive && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        // The getter is not called here but on the first advance after the delay, so the start
        // value is the one current at that moment.
        var t = new ValueTween<T>(getter, setter, end, duration, lerp);
        Add(t);
        return t;
    }

    public Sequence Sequence()
    {
        // Fill the sequence before the next Step: while empty its length is 0, so its first
        // advance would complete and remove it.
        var s = new Sequence();
        Add(s);
        return s;
    }
}

/// <summary>Something with an alpha that fades can animate (images, labels, canvas groups).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something with a colour that colour tweens can animate.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Tween factories on the current world, and the node, fade and colour shortcuts.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each use, so calls follow the current world. The node shortcuts use the node's
    /// own world instead.
    /// </summary>
    private static TweenManager M => App.World.Tweens;

    /// <summary>
    /// These lerps do not clamp t, so back and elastic eases can overshoot: from 0 to 10 at t = 1.1
    /// gives 11.
    /// </summary>
    public static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);

    /// <summary>
    /// No target is set by these overloads; chain SetTarget if the tween must be found by Kill or
    /// end with its node.
    /// </summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) => M.To(getter, setter, end, duration, LerpFloat);
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => M.To(getter, setter, end, duration, LerpVector2);
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => M.To(getter, setter, end, duration, LerpVector3);
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => M.To(getter, setter, end, duration, LerpColor);

    /// <summary>A new, empty sequence; it starts on the next frame.</summary>
    public static Sequence Sequence() => M.Sequence();

    /// <summary>Kills the tweens of a target (a node, a widget ...).</summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    public static bool IsTweening(object target) => M.IsTweening(target);

    // ---- nodes ----

    /// <summary>Moves the node's pivot to a world position.</summary>
    public static ValueTween<Vector3> TweenMove(this Node n, Vector3 world, float duration) =>
        (ValueTween<Vector3>)n.World.Tweens.To(() => n.Position, v => n.Position = v, world, duration, LerpVector3).SetTarget(n);

    /// <summary>
    /// SetTarget returns the same object typed as Tween; the cast restores the type that offers
    /// From and ChangeEnd.
    /// </summary>
    public static ValueTween<Vector3> TweenLocalMove(this Node n, Vector3 local, float duration) =>
        (ValueTween<Vector3>)n.World.Tweens.To(() => n.LocalPosition, v => n.LocalPosition = v, local, duration, LerpVector3).SetTarget(n);

    public static ValueTween<Vector2> TweenAnchorPos(this Node n, Vector2 anchored, float duration) =>
        (ValueTween<Vector2>)n.World.Tweens.To(() => n.AnchoredPosition, v => n.AnchoredPosition = v, anchored, duration, LerpVector2).SetTarget(n);

    public static ValueTween<Vector2> TweenSize(this Node n, Vector2 sizeDelta, float duration) =>
        (ValueTween<Vector2>)n.World.Tweens.To(() => n.SizeDelta, v => n.SizeDelta = v, sizeDelta, duration, LerpVector2).SetTarget(n);

    public static ValueTween<Vector3> TweenScale(this Node n, Vector3 scale, float duration) =>
        (ValueTween<Vector3>)n.World.Tweens.To(() => n.LocalScale, v => n.LocalScale = v, scale, duration, LerpVector3).SetTarget(n);

    public static ValueTween<Vector3> TweenScale(this Node n, float scale, float duration) => n.TweenScale(new Vector3(scale, scale, scale), duration);

    /// <summary>
    /// Each angle is interpolated as a plain number, not along the shorter arc: from 350 to 10 the
    /// halfway value is 180.
    /// </summary>
    public static ValueTween<Vector3> TweenRotate(this Node n, Vector3 euler, float duration) =>
        (ValueTween<Vector3>)n.World.Tweens.To(() => n.LocalEulerAngles, v => n.LocalEulerAngles = v, euler, duration, LerpVector3).SetTarget(n);

    /// <summary>
    /// Jumps the node to a world position: it travels there in a straight line while rising
    /// <paramref name="jumpPower"/> above the line and falling back, <paramref name="numJumps"/> times.
    /// </summary>
    public static Tween TweenJump(this Node n, Vector3 world, float jumpPower, int numJumps, float duration)
    {
        if (numJumps < 1) numJumps = 1;
        // Filled by the startup action and read by the apply action. Restart runs the startup
        // again, so a replayed jump leaves from wherever the node is then.
        Vector3 start = default;
        var tw = new JumpTween(() => start = n.Position, t =>
        {
            var p = Vector3.Lerp(start, world, t.linear);
            // The arc follows raw progress and the travel follows eased progress, so another ease
            // leaves the jumps evenly timed. 4f(1-f) peaks at 1 when f = 0.5: with 2 jumps, raw
            // 0.25 is the top of the first and raw 0.5 is back on the line.
            float jf = t.raw * numJumps;
            float frac = jf - MathF.Floor(jf);
            if (t.raw >= 1) frac = 0;
            p.Y += jumpPower * 4f * frac * (1f - frac);
            n.Position = p;
        }, duration);
        tw.SetTarget(n);
        // The base class defaults to OutQuad, which would slow the travel towards its end.
        tw.SetEase(Ease.Linear);
        n.World.Tweens.Add(tw);
        return tw;
    }

    private sealed class JumpTween : Tween
    {
        private readonly Action _startup;
        private readonly Action<(float raw, float linear)> _apply;

        public JumpTween(Action startup, Action<(float raw, float linear)> apply, float duration)
        {
            _startup = startup;
            _apply = apply;
            Duration = duration;
        }

        protected override void Startup() => _startup();
        /// <summary>
        /// The second item, named linear, carries the eased progress; it equals the raw one only
        /// under a linear ease.
        /// </summary>
        protected override void ApplyProgress(float t, float localSeconds) => _apply((t, Eased(t)));
    }

    // ---- fades and colours ----

    public static ValueTween<float> TweenFade(this IHasAlpha target, float alpha, float duration) =>
        (ValueTween<float>)App.World.Tweens.To(() => target.Alpha, v => target.Alpha = v, alpha, duration, LerpFloat).SetTarget(target);

    /// <summary>
    /// The interface exposes no node, so the tween runs in the current world, with the coloured
    /// object itself as target.
    /// </summary>
    public static ValueTween<Color> TweenColor(this IHasColor target, Color color, float duration) =>
        (ValueTween<Color>)App.World.Tweens.To(() => target.Color, v => target.Color = v, color, duration, LerpColor).SetTarget(target);
}
