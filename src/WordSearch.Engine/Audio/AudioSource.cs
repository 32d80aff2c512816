namespace WordSearch.Engine;

/// <summary>
/// Plays audio clips from a node: one main clip (<see cref="Clip"/>, started by <see cref="Play"/>,
/// optionally looping) and any number of one-shot clips on top (<see cref="PlayOneShot"/>).
/// Playback state and time are kept by the source itself, frame by frame, whether or not the
/// world's <see cref="AudioMixer"/> has an output device, so game logic behaves the same when
/// muted. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots playing at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 16;

    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    private AudioMixer? _mixer;
    internal readonly List<AudioVoiceState> OneShots = new();
    internal AudioVoiceState? Main;

    /// <summary>The clip that <see cref="Play"/> starts. Changing it does not stop what is playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1 (values outside are clamped); applies at once to what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without stopping it; time goes on while muted.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the main clip starts over when it reaches its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (Main != null) { Main.Loop = value; _mixer?.Restart(Main); }
        }
    }

    /// <summary>Starts <see cref="Clip"/> when the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip or any one-shot is playing (paused counts as not playing).</summary>
    public bool IsPlaying => (Main != null && !Main.Paused) || OneShots.Count > 0;

    /// <summary>True while the main clip was paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => Main is { Paused: true };

    /// <summary>
    /// Position in seconds of the main clip; 0 when it is not playing. Setting it while playing
    /// moves the playback there.
    /// </summary>
    public float Time
    {
        get => Main?.Time ?? 0f;
        set
        {
            if (Main == null) return;
            float length = Main.Clip.Length;
            Main.Time = length <= 0 ? 0 : Math.Clamp(value, 0f, length);
            _mixer?.Restart(Main);
        }
    }

    /// <summary>The effective loudness sent to the output: volume, or 0 when muted.</summary>
    internal float OutputVolume => _mute ? 0f : _volume;

    // Looked up on every start, so a mixer installed later (with a device) takes over.
    private AudioMixer? Mixer
    {
        get
        {
            if (!IsDestroyed) _mixer = AudioMixer.For(Node.World);
            return _mixer;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (a clip already playing restarts). Without a clip nothing plays.</summary>
    public void Play()
    {
        if (IsDestroyed || Clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"audio source '{Name}' cannot play while it is disabled");
            return;
        }
        StopMain();
        Main = new AudioVoiceState(this, Clip, 1f, _loop);
        Mixer?.Begin(Main);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"audio source '{Name}' cannot play while it is disabled");
            return;
        }
        var mixer = Mixer;
        if (OneShots.Count >= MaxOneShots)
        {
            mixer?.End(OneShots[0]);
            OneShots.RemoveAt(0);
        }
        var v = new AudioVoiceState(this, clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), false);
        OneShots.Add(v);
        mixer?.Begin(v);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in OneShots) _mixer?.End(v);
        OneShots.Clear();
        _mixer?.Forget(this);
    }

    /// <summary>Holds the main clip where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (Main == null || Main.Paused) return;
        Main.Paused = true;
        _mixer?.Refresh(Main);
    }

    public void UnPause()
    {
        if (Main == null || !Main.Paused) return;
        Main.Paused = false;
        _mixer?.Refresh(Main);
    }

    private void StopMain()
    {
        if (Main == null) return;
        _mixer?.End(Main);
        Main = null;
    }

    private void ApplyVolume()
    {
        if (_mixer == null) return;
        if (Main != null) _mixer.Refresh(Main);
        foreach (var v in OneShots) _mixer.Refresh(v);
    }

    /// <summary>Moves the clocks on by <paramref name="dt"/> seconds; false once nothing plays any more.</summary>
    internal bool Advance(float dt)
    {
        if (Main != null && !Main.Paused)
        {
            float length = Main.Clip.Length;
            Main.Time += dt;
            if (Main.Time >= length)
            {
                if (Main.Loop && length > 0)
                {
                    Main.Time %= length;
                    _mixer?.Wrapped(Main);
                }
                else
                {
                    StopMain();
                }
            }
        }
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            var v = OneShots[i];
            v.Time += dt;
            if (v.Time >= v.Clip.Length)
            {
                _mixer?.End(v);
                OneShots.RemoveAt(i);
            }
        }
        return Main != null || OneShots.Count > 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}

/// <summary>The clock of one clip playing on a source, and the output voice behind it if any.</summary>
internal sealed class AudioVoiceState
{
    public AudioVoiceState(AudioSource source, AudioClip clip, float volumeScale, bool loop)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        Loop = loop;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public bool Loop { get; set; }
    public bool Paused { get; set; }
    public float Time { get; set; }
    public IAudioVoice? Voice { get; set; }

    public float Volume => Source.OutputVolume * VolumeScale;
}
