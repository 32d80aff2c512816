using System.Collections;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The selected-word preview: shows the letters of the line being dragged and plays the
/// success ("FindWordSuccess") or failure ("FindWordFail") clip of its animation player when a
/// line is released, running a completion once the clip has ended.
/// </summary>
public class SelectWord : Component
{
    public const string SuccessClip = "FindWordSuccess";
    public const string FailClip = "FindWordFail";

    /// <summary>Shows the selected letters; the grid writes it.</summary>
    public Text? selectText;

    private AnimationPlayer? _animation;
    private Action? _action;
    private Routine? _wait;

    protected override void Start() => _animation ??= GetComponent<AnimationPlayer>();

    /// <summary>Plays the success clip and runs <paramref name="action"/> when it has ended.</summary>
    public void FindSuccess(Action action) => Play(SuccessClip, action);

    /// <summary>Plays the failure clip and runs <paramref name="action"/> when it has ended.</summary>
    public void FindFail(Action action) => Play(FailClip, action);

    /// <summary>Whether a clip is playing (a completion is then pending).</summary>
    public bool IsPlaying => _animation != null && _animation.IsPlaying;

    private void Play(string clip, Action action)
    {
        _animation ??= GetComponent<AnimationPlayer>();
        _action = action;
        StopRoutine(_wait);
        _wait = null;
        _animation?.Play(clip);
        // a hidden preview cannot wait frame by frame: its feedback is over at once
        if (!IsActiveAndEnabled) { Complete(); return; }
        _wait = StartRoutine(WaitForClip());
    }

    private IEnumerator WaitForClip()
    {
        while (_animation != null && _animation.IsPlaying) yield return null;
        _wait = null;
        Complete();
    }

    /// <summary>Cuts the playing clip short and runs its completion now; nothing when no clip plays.</summary>
    public void Stop()
    {
        if (_animation == null || !_animation.IsPlaying) return;
        _animation.Stop();
        // back to the clip's first frame, the preview's resting look
        _animation.Rewind();
        StopRoutine(_wait);
        _wait = null;
        Complete();
    }

    private void Complete()
    {
        var action = _action;
        _action = null;
        action?.Invoke();
    }
}
