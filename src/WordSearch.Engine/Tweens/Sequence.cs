namespace WordSearch.Engine;

/// <summary>
/// Tweens, intervals and callbacks on one timeline. <see cref="Append"/> puts a tween after
/// everything so far, <see cref="Join"/> runs it alongside the previously appended one,
/// <see cref="AppendInterval"/> adds a pause and <see cref="AppendCallback"/> a call at that point.
/// The sequence's own ease is linear; each child keeps its own ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastAppendStart;
    private float _lastPosition;

    private sealed class Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    internal Sequence()
    {
        SetEase(Ease.Linear);
    }

    public int Count => _entries.Count;

    public Sequence Append(Tween t)
    {
        var start = Duration;
        Add(start, t);
        _lastAppendStart = start;
        return this;
    }

    public Sequence Join(Tween t)
    {
        Add(_lastAppendStart, t);
        return this;
    }

    public Sequence Insert(float at, Tween t) { Add(at, t); return this; }

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = Duration;
        Duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        foreach (var e in _entries) e.Start += seconds;
        _lastAppendStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _entries.Add(new Entry { Start = Duration, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        _entries.Add(new Entry { Start = at, Callback = callback });
        Duration = MathF.Max(Duration, at);
        return this;
    }

    private void Add(float start, Tween t)
    {
        if (t.Parent != null) throw new InvalidOperationException("tween already belongs to a sequence");
        t.Manager?.Remove(t);
        t.Parent = this;
        _entries.Add(new Entry { Start = start, Tween = t });
        if (start + t.Delay + t.TotalDuration > Duration) Duration = start + t.Delay + t.TotalDuration;
    }

    protected override void ApplyProgress(float t, float localSeconds)
    {
        float now = t * Duration;
        // A new loop (or a restart) begins: rewind children and callbacks.
        if (now < _lastPosition)
        {
            foreach (var e in _entries)
            {
                e.Fired = false;
                e.Tween?.Restart();
            }
        }
        _lastPosition = now;
        for (int i = 0; i < _entries.Count && IsActive; i++)
        {
            var e = _entries[i];
            if (now < e.Start) continue;
            if (e.Callback != null)
            {
                if (!e.Fired) { e.Fired = true; e.Callback(); }
                continue;
            }
            var tw = e.Tween!;
            if (!tw.IsActive || tw.IsComplete) continue;
            float childPos = now - e.Start - tw.Delay;
            if (childPos < 0) continue;
            tw.GotoRaw(childPos, t >= 1 && now >= e.Start + tw.Delay + tw.TotalDuration);
        }
    }
}
