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

    // Waits end when the preview is hidden; shown again with a completion pending, it waits anew.
    protected override void OnEnable()
    {
        if (_action != null && _wait == null) _wait = StartRoutine(WaitForClip());
    }

    protected override void OnDisable() => _wait = null;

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

    /// <summary>
    /// Cuts the playing clip short and runs its completion now. Nothing when no clip plays and no
    /// completion is pending; a completion left pending (its clip ended while the preview was
    /// hidden) runs now.
    /// </summary>
    public void Stop()
    {
        bool playing = _animation != null && _animation.IsPlaying;
        if (!playing && _action == null) return;
        Rest();
        Complete();
    }

    /// <summary>Ends the feedback without running its completion: the clip stops at its resting look and nothing stays pending.</summary>
    public void Cancel()
    {
        Rest();
        _action = null;
    }

    private void Rest()
    {
        if (_animation != null && _animation.IsPlaying)
        {
            _animation.Stop();
            // back to the clip's first frame, the preview's resting look
            _animation.Rewind();
        }
        StopRoutine(_wait);
        _wait = null;
    }

    private void Complete()
    {
        var action = _action;
        _action = null;
        action?.Invoke();
    }
}
