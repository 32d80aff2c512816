using WordSearch.Engine;

namespace Game;

/// <summary>
/// One channel of the game's sound (music, effects or voice): wraps the audio source on its
/// node, keeps its own volume and stores it in the plain preference store under
/// <see cref="saveKey"/>, and plays clips by resource path.
/// </summary>
public class AudioPlayer : Component
{
    /// <summary>Key of the stored volume; each player of the layout has its own.</summary>
    public string saveKey = "Vol";

    /// <summary>The volume when none is stored.</summary>
    public float defalutVol = 1f;

    private float _vol;
    private AudioSource? _source;

    /// <summary>The audio source on the same node.</summary>
    public AudioSource Source => _source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    /// <summary>The volume from 0 to 1; setting it applies it to the source and stores it at once.</summary>
    public float Vol
    {
        get => _vol;
        set
        {
            _vol = value;
            Source.Volume = value;
            Prefs.SetFloat(saveKey, value);
        }
    }

    protected override void Awake()
    {
        _vol = Prefs.HasKey(saveKey) ? Prefs.GetFloat(saveKey, defalutVol) : defalutVol;
        Source.Volume = _vol;
    }

    /// <summary>Loads the clip at a resource path ("Audio/click") and plays it.</summary>
    public void Play(string clipPath) => Play(Resources.Load<AudioClip>(clipPath));

    /// <summary>
    /// Plays a clip: nothing when the clip is missing (logged as an error) or the volume is 0
    /// or below. A looping source (music) stops, takes the clip and plays it from the start;
    /// any other source plays it once on top of whatever is playing.
    /// </summary>
    public void Play(AudioClip? clip)
    {
        if (clip == null)
        {
            Log.Error($"[AudioPlayer] {Node.Name}: no clip to play (argument error)");
            return;
        }
        if (_vol <= 0) return;
        var source = Source;
        if (source.Loop)
        {
            source.Stop();
            source.Clip = clip;
            source.Play();
        }
        else
        {
            source.PlayOneShot(clip);
        }
    }
}
