using System.Globalization;
using System.Numerics;
using Game;
using GameClient;
using VUI;
using WordSearch.Engine;
using Theme = Game.GameController.Theme;

namespace UI;

/// <summary>
/// The unlock dialog of a locked theme, over the theme list: the theme's icon (locked look), name
/// and price, a button that buys it with diamonds and, for themes priced <see cref="littleValue"/>,
/// a button that watches a rewarded video towards a free unlock (three unlock it). The dialog
/// closes itself after a successful unlock; the list then plays the theme's reveal.
/// </summary>
public class ThemeUnLockDialog : SingleUiBehaviour<ThemeUnLockDialog>
{
    public const string ScreenName = "UI/ThemeUnLockDialog";
    public const string VideoPlacement = "UnlockTheme";
    public const string UnlockSound = "Audio/theme_unlock";
    public const string AlreadyUnlockText = "The theme has already unlock.";

    /// <summary>Videos that unlock a theme.</summary>
    public const int VideosToUnlock = 3;

    /// <summary>Seconds of each half of the video button's pop.</summary>
    public const float PopTime = 0.25f;

    public Text? themeName;

    /// <summary>The price.</summary>
    public Text? unlockCostlbl;

    /// <summary>The videos watched, "n/3".</summary>
    public Text? watchedVideoTimeslbl;

    public Image? themeImage;

    /// <summary>The buy button.</summary>
    public Node? unlockBtn;

    /// <summary>The watch-videos button.</summary>
    public Node? threeAdTimesBtn;

    /// <summary>Where the buy button stands when it is the only button.</summary>
    public Node? unlockBtnPos;

    /// <summary>The line about videos over the buttons; shown with the watch-videos button.</summary>
    public Node? videoTip;

    /// <summary>The price at which themes can also be unlocked by videos.</summary>
    public int littleValue = 380;

    private Theme? _cutTheme;
    private Vector3? _unlockBtnHome;
    private Vector3 _videoBtnScale = Vector3.One;
    private Sequence? _pop;

    /// <summary>The theme being unlocked.</summary>
    public Theme? CutTheme => _cutTheme;

    /// <summary>Overlays the main stack with the unlock dialog of <paramref name="theme"/>.</summary>
    public static void Show(Theme theme)
    {
        ThemeUi.Stack("解锁主题")?.Overlay([AlphaBGBlock.ScreenName, ScreenName], theme);
    }

    public override void OnUISpawned()
    {
        base.OnUISpawned();
        if (threeAdTimesBtn != null) _videoBtnScale = threeAdTimesBtn.LocalScale;
    }

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        UIShowArgs.Invoke(args, (Theme theme) =>
        {
            _cutTheme = theme ?? throw new ArgumentNullException(nameof(args), "没有要解锁的主题");
            if (unlockCostlbl != null) unlockCostlbl.Value = theme.UnlockCost.ToString(CultureInfo.InvariantCulture);
            ShowVideoProgress();
            if (themeName != null) themeName.Value = theme.Name;
            if (themeImage != null)
            {
                themeImage.Sprite = theme.Icon;
                ThemeItem.LockedLook().ApplyTo(themeImage);
            }
            PlaceButtons(theme.UnlockCost == littleValue);
        });
    }

    public override void OnUIClose()
    {
        _pop?.Kill();
        _pop = null;
        base.OnUIClose();
    }

    /// <summary>Both buttons side by side, or the buy button alone at <see cref="unlockBtnPos"/>.</summary>
    private void PlaceButtons(bool withVideos)
    {
        if (unlockBtn != null) _unlockBtnHome ??= unlockBtn.LocalPosition;
        threeAdTimesBtn?.SetActive(withVideos);
        if (videoTip != null) CardBand.SetShown(videoTip, withVideos);
        if (unlockBtn == null) return;
        if (!withVideos && unlockBtnPos != null) unlockBtn.Position = unlockBtnPos.Position;
        else if (withVideos && _unlockBtnHome is { } home) unlockBtn.LocalPosition = home;
    }

    private void ShowVideoProgress()
    {
        if (watchedVideoTimeslbl == null || _cutTheme == null) return;
        int looked = Controller.GetLookedTimes(_cutTheme);
        watchedVideoTimeslbl.Value = looked.ToString(CultureInfo.InvariantCulture) + "/" + VideosToUnlock.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys the theme with diamonds: on success the unlock sound plays and the dialog closes; too few diamonds open the shortage dialog.</summary>
    public void OnUnLockBtnClick()
    {
        if (_cutTheme == null) return;
        var controller = Controller;
        var theme = _cutTheme;
        var state = UnlockState.NeedMoney;
        // The payment, the unlocked theme and its pending reveal are stored together.
        controller.Commit(() =>
        {
            state = controller.UnlockTheme(theme);
            if (state == UnlockState.Succeed) controller.CutUnLockedThemes.Add(theme);
        });
        switch (state)
        {
            case UnlockState.Succeed:
                AudioManager.Ins?.SfxPlayer.Play(UnlockSound);
                Close();
                break;
            case UnlockState.NeedMoney:
                PlayServices.Current.ShowDiamondNotEnoughDialog(theme.UnlockCost - StaticData.DiamondNum);
                break;
            case UnlockState.AlreadyUnlock:
                CommonTip.Show(AlreadyUnlockText);
                break;
        }
    }

    /// <summary>Watches one rewarded video towards the theme; the third one unlocks it and closes the dialog.</summary>
    public void OnFreeUnlockBtnClick()
    {
        if (_cutTheme == null) return;
        var theme = _cutTheme;
        RewardedVideo.Show(VideoPlacement, () => OnVideoWatched(theme));
    }

    private void OnVideoWatched(Theme theme)
    {
        var controller = Controller;
        // The counted video and, with the last one, the unlock and its pending reveal are stored together.
        bool unlocks = false;
        controller.Commit(() =>
        {
            controller.LookAd(theme);
            if (controller.GetLookedTimes(theme) <= VideosToUnlock - 1) return;
            unlocks = true;
            if (controller.FreeUnlockTheme(theme) == UnlockState.Succeed) controller.CutUnLockedThemes.Add(theme);
        });
        // The dialog may have been closed while the video played: the video still counts (and a
        // third one still unlocks). The dialog on screen now for that theme, this one or one
        // opened again meanwhile, shows the new count and is closed by the unlock.
        var view = Ins is { IsDestroyed: false } shown && shown._cutTheme == theme ? shown : null;
        if (view != null)
        {
            view.ShowVideoProgress();
            view.Pop();
        }
        if (unlocks && view != null) Close();
    }

    /// <summary>The video button grows to 1.2 times its size and back.</summary>
    private void Pop()
    {
        var button = threeAdTimesBtn;
        if (button == null) return;
        _pop?.Kill();
        button.LocalScale = _videoBtnScale;
        _pop = Tweens.Sequence();
        _pop.SetTarget(this);
        _pop.Append(button.TweenScale(_videoBtnScale * 1.2f, PopTime)).Append(button.TweenScale(_videoBtnScale, PopTime));
    }

    private static void Close() => ThemeUi.Stack("关闭解锁界面")?.Back(true);

    private static GameController Controller => GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
}
