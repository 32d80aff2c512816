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

    /// <summary>"Accept words dragged from either end": a line read backwards counts as the word it spells forwards.</summary>
    public Toggle? eitherEndToggle;

    /// <summary>The desktop's advertisement switch: on while interstitials and the banner are shown.</summary>
    public Toggle? adsToggle;

    /// <summary>Opens the online-services setting.</summary>
    public Button? servicesBtn;

    /// <summary>Asks whether to reset the player's progress.</summary>
    public Button? resetProgressBtn;

    private Routine? _counter;

    /// <summary>Opens the dialog over the screens.</summary>
    public static void Show() => OverlayDialogs.Show(TemplateName);

    protected override void Awake()
    {
        base.Awake();
        colorBlindToggle?.OnValueChanged.AddListener(OnColorBlindToggle);
        adsToggle?.OnValueChanged.AddListener(OnAdsToggleClick);
        eitherEndToggle?.OnValueChanged.AddListener(OnEitherEndToggle);
    }

    protected override void Start()
    {
        base.Start();
        if (colorBlindToggle != null)
        {
            colorBlindToggle.SetIsOnWithoutNotify(StrokeStyle.ColorBlind);
            colorBlindToggle.GetComponent<SettingToggle>()?.Refresh();
        }
        if (eitherEndToggle != null)
        {
            eitherEndToggle.SetIsOnWithoutNotify(Grid.AcceptEitherEnd);
            eitherEndToggle.GetComponent<SettingToggle>()?.Refresh();
        }
        if (adsToggle != null)
        {
            // --no-ads holds for the whole run: the switch shows it and cannot change it.
            adsToggle.SetIsOnWithoutNotify(!GameClient.DesktopSettings.NoAds);
            adsToggle.Interactable = !GameClient.DesktopSettings.CommandLineNoAds;
            adsToggle.GetComponent<SettingToggle>()?.Refresh();
        }
    }

    public void OnColorBlindToggle(bool on) => StrokeStyle.ColorBlind = on;

    public void OnEitherEndToggle(bool on) => Grid.AcceptEitherEnd = on;

    /// <summary>Turns the interstitials and the banner on or off (stored; rewarded videos are not affected).</summary>
    public void OnAdsToggleClick(bool on)
    {
        GameClient.DesktopSettings.StoredNoAds = !on;
        if (!on) GameClient.Client.Ins?.Ads?.HideBanner();
    }

    public void OnServicesClick() => ServicesDialog.Show();

    public void OnResetProgressClick() => ResetProgressDialog.Show();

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
