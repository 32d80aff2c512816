using System.Collections;
using Game;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The settings dialog of the main menu: music and sound-effect switches, the tutorial, the
/// feedback page, the rating dialog and the version label. A switch is on exactly when its
/// player's volume is at least 0.1; turning it on or off sets the volume to 1 or 0, which the
/// player stores.
/// </summary>
public class SettingDialog : SoundSwitchesDialog
{
    public const string TemplateName = "UI/SettingDialog";

    /// <summary>Seconds after the dialog comes back to the top before the diamond counter counts, and its step.</summary>
    public const float CounterDelay = 1f;
    public const int CounterStep = 5;

    public Button? rateUsBtn;

    /// <summary>The colour-blind strokes switch: a palette that stays distinct under colour-vision deficiencies, with outlined strokes.</summary>
    public Toggle? colorBlindToggle;

    private Routine? _counter;

    /// <summary>Opens the dialog over the screens.</summary>
    public static void Show() => OverlayDialogs.Show(TemplateName);

    protected override void Awake()
    {
        base.Awake();
        colorBlindToggle?.OnValueChanged.AddListener(OnColorBlindToggle);
    }

    protected override void Start()
    {
        base.Start();
        if (colorBlindToggle == null) return;
        colorBlindToggle.SetIsOnWithoutNotify(StrokeStyle.ColorBlind);
        colorBlindToggle.GetComponent<SettingToggle>()?.Refresh();
    }

    public void OnColorBlindToggle(bool on) => StrokeStyle.ColorBlind = on;

    public void OnHowToPlay() => SettingActions.OpenTutorial();

    public void OnFeedbackClick() => SettingActions.OpenFeedback();

    /// <summary>The rate button: opens the rating dialog.</summary>
    public void OnRateusBtnClick() => CommentGameDialog.Open();

    /// <summary>Back on top (a dialog above it closed): the diamond counter catches up with the balance a second later.</summary>
    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        StopRoutine(_counter);
        _counter = StartRoutine(CountDiamonds());
    }

    private IEnumerator CountDiamonds()
    {
        yield return new WaitForSeconds(CounterDelay);
        _counter = null;
        DiamondNum.Ins?.UpdateNumber(CounterStep);
    }
}
