using VUI;

namespace UI;

/// <summary>
/// Fades a screen in from black (<see cref="Black.FadeIn"/>, half a second) when it is shown and
/// when it comes back from under a covering screen; with <see cref="onlyOnResume"/> only the latter.
/// A dialog closing above the screen does not fade.
/// </summary>
public class UIFadeIn : UIBehaviour
{
    public const float Duration = 0.5f;

    /// <summary>Fade only when the screen returns from under a covering screen.</summary>
    public bool onlyOnResume;

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        if (!onlyOnResume) Black.FadeIn(Duration);
    }

    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        if (fromCover) Black.FadeIn(Duration);
    }
}
