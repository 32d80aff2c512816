using GameClient;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The house advertisement: its picture, the install or view group by its kind, a reward button
/// and a back button that appears only after a few seconds.
/// </summary>
public class LumoAdDialog : UIBehaviour
{
    public const string TemplateName = "UI/LumoAdDialog";

    /// <summary>Seconds before the back button appears.</summary>
    public const float BackDelay = 3f;

    public const string AlreadyRewarded = "奖励已经领取过啦";

    /// <summary>Where the dialog finds the advertisement; the advertising module's unless set (tests).</summary>
    public static Func<LumoAdInfo?> AdSource { get; set; } = () => Client.Ins?.Ads?.LumoAdInfo;

    public RawImage? img;
    public Node? goInstall, goView, btnBack;

    public LumoAdInfo? adInfo;
    private Action<bool>? _onReward;
    private float _backTimer = -1;

    /// <summary>Opens the dialog over the current screen when an advertisement is loaded; otherwise nothing.</summary>
    public static void Show(Action<bool> onReward)
    {
        if (AdSource() == null) return;
        OverlayDialogs.Show(TemplateName, onReward);
    }

    public override void OnUIShow(object[] args)
    {
        _onReward = args.Length > 0 ? args[0] as Action<bool> : null;
        adInfo = AdSource();
        if (img != null) img.Texture = null;
        var shown = adInfo;
        shown?.LoadADTextureAysnc(() =>
        {
            if (img != null && !Node.IsDestroyed && adInfo == shown) img.Texture = shown!.ADTexture;
        });
        goInstall?.SetActive(adInfo?.ADType == LumoAdType.Install);
        goView?.SetActive(adInfo?.ADType == LumoAdType.View);
        btnBack?.SetActive(false);
        _backTimer = BackDelay;
    }

    protected override void Update()
    {
        if (_backTimer < 0) return;
        _backTimer -= Node.World.Time.UnscaledDeltaTime;
        if (_backTimer <= 0)
        {
            _backTimer = -1;
            btnBack?.SetActive(true);
        }
    }

    public void OnRewardBtnClick()
    {
        var ad = adInfo;
        if (ad == null) return;
        if (ad.IsRewarded)
        {
            ClientScreens.Current.ShowTip(AlreadyRewarded);
            return;
        }
        ad.GetReward(ok =>
        {
            if (ok && !Node.IsDestroyed) OverlayDialogs.Close();
            _onReward?.Invoke(ok);
        });
    }

    public void OnCloseBtnClick() => OverlayDialogs.Close();

    public override void OnUIClose()
    {
        _backTimer = -1;
        Client.Ins?.Ads?.CloseLumoAd();
    }
}
