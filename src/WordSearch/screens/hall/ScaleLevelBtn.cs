using System.Collections;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The idle nudge of the play button: after <see cref="startTime"/> seconds, whenever no key,
/// mouse button or touch has been held for <see cref="durationTime"/> seconds, the nudge clip
/// plays, and again every <see cref="durationTime"/> seconds while the player stays idle. The
/// watch starts each time the object is activated and ends when it is deactivated.
/// </summary>
public class ScaleLevelBtn : Component
{
    /// <summary>Seconds (game time) before the watch starts.</summary>
    public float startTime;

    /// <summary>Idle seconds before each nudge.</summary>
    public float durationTime = 10f;

    public AnimationPlayer? animation;

    /// <summary>The nudge.</summary>
    public AnimationClip? clip;

    /// <summary>Game time of the last input or nudge.</summary>
    public float lastTime;

    protected override void OnEnable() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        if (animation != null && clip != null)
        {
            animation.AddClip(clip);
            animation.Clip = clip;
        }
        yield return new WaitForSeconds(startTime);
        while (true)
        {
            float now = (float)Node.World.Time.Time;
            var input = Node.World.Input;
            if (input.AnyKey || input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2) || input.TouchCount > 0)
                lastTime = now;
            if (now - lastTime >= durationTime)
            {
                animation?.Play();
                lastTime = now;
            }
            yield return null;
        }
    }
}
