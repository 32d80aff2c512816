namespace WordSearch.Engine;

/// <summary>
/// Plays named clips on its node. <see cref="Play(string?)"/> starts a clip from its beginning,
/// <see cref="Stop"/> halts it where it is, <see cref="Rewind"/> puts it back at time 0.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private AnimationClip? _current;
    private float _time;
    private bool _playing;
    private readonly Dictionary<string, Node?> _pathCache = new();

    /// <summary>The default clip, played by <see cref="Play(string?)"/> without a name.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Runs on real time when true (not frozen by a time scale of 0).</summary>
    public bool UseRealTime { get; set; }

    public float Speed { get; set; } = 1f;

    public IEnumerable<AnimationClip> Clips => _clips.Values;

    public bool IsPlaying => _playing;
    public bool IsPlayingClip(string name) => _playing && _current?.Name == name;
    public AnimationClip? Current => _current;
    public float Time => _time;

    public void AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        Clip ??= clip;
    }

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Plays the named clip (the default clip without a name) from its start. Unknown clips play nothing.</summary>
    public bool Play(string? name = null)
    {
        var clip = name == null ? Clip : GetClip(name);
        if (clip == null) return false;
        if (!_clips.ContainsKey(clip.Name)) _clips[clip.Name] = clip;
        _current = clip;
        _time = 0;
        _playing = true;
        SampleAt(0, -1);
        return true;
    }

    public void Stop() => _playing = false;

    /// <summary>Back to the clip's first frame (applied at once); a playing clip goes on from there.</summary>
    public void Rewind()
    {
        if (_current == null) return;
        _time = 0;
        SampleAt(0, -1);
    }

    /// <summary>Applies the current clip at a time without playing it.</summary>
    public void Sample(float time)
    {
        if (_current == null) return;
        _time = time;
        SampleAt(time, time);
    }

    protected internal override void OnDisable()
    {
        _playing = false;
    }

    protected internal override void Update()
    {
        if (!_playing || _current == null) return;
        float dt = (UseRealTime ? Node.World.Time.UnscaledDeltaTime : Node.World.Time.DeltaTime) * Speed;
        float prev = _time;
        _time += dt;
        float len = _current.Length;
        if (_time >= len)
        {
            if (_current.Loop && len > 0)
            {
                SampleAt(len, prev);
                _time -= len * MathF.Floor(_time / len);
                prev = -1;
                SampleAt(_time, prev);
                return;
            }
            _time = len;
            SampleAt(len, prev);
            _playing = false;
            return;
        }
        SampleAt(_time, prev);
    }

    private void SampleAt(float time, float previous)
    {
        var clip = _current!;
        // indexed loops: enumerating the read-only lists would box an enumerator every frame
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Resolve(track.Path);
            if (target != null && !target.IsDestroyed) track.Apply(target, track.Evaluate(time));
        }
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var (t, action) = events[i];
            if (t > previous && t <= time) action(Node);
        }
    }

    private Node? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return Node;
        if (!_pathCache.TryGetValue(path, out var n) || n == null || n.IsDestroyed)
        {
            n = Node.Find(path);
            _pathCache[path] = n;
        }
        return n;
    }
}
