namespace GameClient;

public sealed partial class AdsModule
{
    /// <summary>The house-advertisement service, created in <see cref="Init"/>.</summary>
    public LumoAds LumoAds { get; private set; } = null!;

    /// <summary>The house advertisement currently loaded; null when none.</summary>
    public LumoAdInfo? LumoAdInfo => LumoAds?.AdInfo;

    /// <summary>Whether the hiding schedule lets house advertisements show now.</summary>
    public bool IsLumoAdReady => LumoAds?.IsShow ?? false;

    private static bool TVMode => Client.Ins?.Config?.TVMode == true;

    partial void CreateLumoAds()
    {
        LumoAds = new LumoAds();
        // The first advertisement, with its picture loaded ahead: the desktop's advertisement
        // stand-in shows it in place of its own card (DesktopHouseAd).
        LumoAds.GetAd((ok, ad, _) =>
        {
            if (ok) ad?.LoadADTextureAysnc(null);
        });
    }

    /// <summary>
    /// Shows the house advertisement (television builds only; elsewhere nothing happens and
    /// <paramref name="onReward"/> is not called). An advertisement whose reward is still open is
    /// shown at once; otherwise a new one is fetched behind the wait indicator, and a failed fetch
    /// is shown in the toast and answers <paramref name="onReward"/> with false.
    /// </summary>
    public void ShowLumoAd(Action<bool> onReward)
    {
        if (!TVMode)
            return;
        var screens = ClientScreens.Current;
        if (LumoAdInfo is { IsRewarded: false })
        {
            screens.ShowLumoAdDialog(onReward);
            return;
        }
        screens.ShowWait();
        LumoAds.GetAd((ok, _, error) =>
        {
            screens.HideWait();
            if (ok)
            {
                screens.ShowLumoAdDialog(onReward);
                return;
            }
            screens.ShowTip(error);
            onReward?.Invoke(false);
        });
    }

    /// <summary>After the advertisement closes: a television build fetches the next one.</summary>
    public void CloseLumoAd()
    {
        if (TVMode)
            LumoAds?.GetAd(null);
    }
}
