namespace WordSearch.Engine;

/// <summary>
/// Where sound goes: something that starts voices for clips. <see cref="MonoGameAudioOutput"/>
/// plays through the sound device; without an output the mixer runs muted.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>
    /// Starts a clip at <paramref name="offset"/> seconds. Returns null when nothing can play
    /// (no device, too many voices); the caller then goes on without sound.
    /// </summary>
    IAudioVoice? Start(AudioClip clip, float offset, bool loop, float volume, bool paused);
}

/// <summary>One clip playing on an output.</summary>
public interface IAudioVoice
{
    /// <summary>Whether the voice itself starts over at the clip's end (a voice started at an offset does not).</summary>
    bool LoopsItself { get; }
    float Volume { set; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>
/// The world's audio: advances the clocks of the playing <see cref="AudioSource"/>s by real
/// frame time at the start of each frame, holds them while the application is paused, and
/// hands clips to the output device when there is one. Without an output (the default) nothing
/// touches a sound device.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    private readonly List<AudioSource> _active = new();
    private readonly List<AudioSource> _scratch = new();
    private bool _paused;

    private AudioMixer(IAudioOutput? output) => Output = output;

    /// <summary>The device voices go to, or null when muted.</summary>
    public IAudioOutput? Output { get; }

    public FramePhase Phase => FramePhase.EarlyUpdate;

    // First in the frame: a clip started during frame k has played exactly one frame time at frame k+1.
    public int Order => -1000;

    /// <summary>Sources with something playing.</summary>
    public int ActiveSourceCount => _active.Count;

    /// <summary>
    /// Installs a mixer in a world, replacing an earlier one (whose voices stop). With an output,
    /// sources play through it; without, they run muted.
    /// </summary>
    public static AudioMixer Install(World world, IAudioOutput? output = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var old = world.GetSystem<AudioMixer>();
        if (old != null)
        {
            foreach (var s in old._active.ToArray()) s.Stop();
            world.RemoveSystem(old);
        }
        var m = new AudioMixer(output);
        world.AddSystem(m);
        return m;
    }

    /// <summary>The world's mixer; a muted one is installed on first use.</summary>
    public static AudioMixer For(World world) => world.GetSystem<AudioMixer>() ?? Install(world);

    public void Run(World world)
    {
        if (world.IsPaused != _paused)
        {
            _paused = world.IsPaused;
            foreach (var s in _active)
                ForEachVoice(s, v => { if (_paused) v.Voice?.Pause(); else if (!v.Paused) v.Voice?.Resume(); });
        }
        if (_paused || _active.Count == 0) return;
        float dt = world.Time.UnscaledDeltaTime;
        _scratch.Clear();
        _scratch.AddRange(_active);
        foreach (var s in _scratch)
            if (!s.Advance(dt)) _active.Remove(s);
        _scratch.Clear();
    }

    internal void Begin(AudioVoiceState v)
    {
        if (!_active.Contains(v.Source)) _active.Add(v.Source);
        StartVoice(v);
    }

    internal void End(AudioVoiceState v)
    {
        v.Voice?.Stop();
        v.Voice = null;
    }

    internal void Forget(AudioSource s) => _active.Remove(s);

    /// <summary>Applies a changed volume, mute or pause to the voice.</summary>
    internal void Refresh(AudioVoiceState v)
    {
        if (v.Voice == null) return;
        v.Voice.Volume = v.Volume;
        if (v.Paused || _paused) v.Voice.Pause();
        else v.Voice.Resume();
    }

    /// <summary>Starts the voice again from the clock's time (after a seek or a change of looping).</summary>
    internal void Restart(AudioVoiceState v)
    {
        if (v.Voice == null) return;
        End(v);
        StartVoice(v);
    }

    /// <summary>
    /// The clock of a looping clip went round. A voice that does not loop by itself (one started
    /// inside the clip) has just played to the end, so a full looping voice follows it from the
    /// clip's start: the sound stays continuous, at most a frame behind the clock.
    /// </summary>
    internal void Wrapped(AudioVoiceState v)
    {
        if (v.Voice is not { LoopsItself: false }) return;
        End(v);
        StartVoice(v, 0f);
    }

    private void StartVoice(AudioVoiceState v) => StartVoice(v, v.Time);

    private void StartVoice(AudioVoiceState v, float offset)
    {
        if (Output == null) return;
        v.Voice = Output.Start(v.Clip, offset, v.Loop, v.Volume, v.Paused || _paused);
    }

    private static void ForEachVoice(AudioSource s, Action<AudioVoiceState> a)
    {
        if (s.Main != null) a(s.Main);
        foreach (var v in s.OneShots) a(v);
    }
}
