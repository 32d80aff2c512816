using System.Numerics;

namespace WordSearch.Engine;

/// <summary>A key of a track: a value at a time, reached from the previous key with an ease.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>
/// One animated property: a node found by a path below the animated node (empty: the node itself)
/// and a setter that applies a float to it.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, Action<Node, float> apply, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        Path = path;
        Apply = apply;
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public Action<Node, float> Apply { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Length => _keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time <= b.Time)
            {
                var a = _keys[i - 1];
                float span = b.Time - a.Time;
                float t = span <= 0 ? 1 : (time - a.Time) / span;
                return a.Value + (b.Value - a.Value) * Easing.Evaluate(b.Ease, t);
            }
        }
        return _keys[^1].Value;
    }

    // Common properties.
    public static AnimationTrack ScaleUniform(string path, params Keyframe[] keys) => new(path, (n, v) => n.LocalScale = new Vector3(v, v, 1), keys);
    public static AnimationTrack ScaleX(string path, params Keyframe[] keys) => new(path, (n, v) => n.LocalScale = n.LocalScale with { X = v }, keys);
    public static AnimationTrack ScaleY(string path, params Keyframe[] keys) => new(path, (n, v) => n.LocalScale = n.LocalScale with { Y = v }, keys);
    public static AnimationTrack RotationZ(string path, params Keyframe[] keys) => new(path, (n, v) => n.LocalEulerAngles = n.LocalEulerAngles with { Z = v }, keys);
    public static AnimationTrack PositionX(string path, params Keyframe[] keys) => new(path, (n, v) => n.AnchoredPosition = n.AnchoredPosition with { X = v }, keys);
    public static AnimationTrack PositionY(string path, params Keyframe[] keys) => new(path, (n, v) => n.AnchoredPosition = n.AnchoredPosition with { Y = v }, keys);
    public static AnimationTrack Alpha(string path, params Keyframe[] keys) => new(path, (n, v) => { var a = n.GetComponent<IHasAlpha>(); if (a != null) a.Alpha = v; }, keys);
    public static AnimationTrack Active(string path, params Keyframe[] keys) => new(path, (n, v) => n.SetActive(v >= 0.5f), keys);
}

/// <summary>A named animation made of property tracks and timed events, defined in code.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<(float time, Action<Node> action)> _events = new();
    private float? _length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    internal IReadOnlyList<(float time, Action<Node> action)> Events => _events;

    /// <summary>The clip's length: the last key or event, unless set.</summary>
    public float Length
    {
        get
        {
            if (_length is { } set) return set;
            // plain loops: players ask every frame, and LINQ would allocate an enumerator each time
            float last = 0;
            foreach (var track in _tracks) last = MathF.Max(last, track.Length);
            foreach (var (time, _) in _events) last = MathF.Max(last, time);
            return last;
        }
        set => _length = value;
    }

    public AnimationClip Add(AnimationTrack track) { _tracks.Add(track); return this; }

    /// <summary>Calls <paramref name="action"/> with the animated node when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action<Node> action) { _events.Add((time, action)); return this; }
}
