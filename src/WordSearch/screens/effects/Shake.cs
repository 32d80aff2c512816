using System.Collections;
using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// A looping attention animation: each time its node is activated (its rotation reset first), it
/// waits <see cref="startTime"/> game seconds and then plays <see cref="clip"/> on
/// <see cref="animation"/> every <see cref="durationTime"/> game seconds (every frame with 0),
/// until the node is deactivated.
/// </summary>
public class Shake : Component
{
    /// <summary>Game seconds before the first play.</summary>
    public float startTime;

    /// <summary>Game seconds from one play to the next.</summary>
    public float durationTime;

    public AnimationPlayer? animation;

    public AnimationClip? clip;

    private Routine? _routine;

    protected override void OnEnable()
    {
        Node.LocalEulerAngles = Vector3.Zero;
        _routine = StartRoutine(Run());
    }

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator Run()
    {
        if (animation != null) animation.Clip = clip;
        yield return new WaitForSeconds(startTime);
        while (true)
        {
            animation?.Play();
            yield return new WaitForSeconds(durationTime);
        }
    }
}
