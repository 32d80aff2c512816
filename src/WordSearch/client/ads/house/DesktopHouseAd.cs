using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The house advertisement on the desktop. Where a phone plays a rewarded video or an
/// interstitial of an advertisement network, the desktop's stand-in (<see cref="AdOverlay"/>)
/// shows the operator's current house advertisement when the service gave one and its picture
/// is loaded (and the hiding schedule allows it; a television build keeps its own dialog), and
/// its built-in card otherwise. A video watched to the end claims the advertisement's reward
/// through the service once (<see cref="LumoAdInfo.GetReward"/>; the service pays it once per
/// device). After each advertisement the current one is fetched again, so the operator's
/// changes show from the next advertisement on.
/// </summary>
public static class DesktopHouseAd
{
    private const string Prefix = "[HouseAd] ";

    private static AdsModule? Ads => Client.Ins?.Ads;

    /// <summary>The advertisement to show now, or null for the built-in card.</summary>
    public static LumoAdInfo? Current
    {
        get
        {
            var ads = Ads;
            if (ads?.LumoAds is null || Client.Ins?.Config?.TVMode == true)
                return null;
            var ad = ads.LumoAdInfo;
            if (ad is null)
                return null;
            if (ad.ADTexture is null)
            {
                // not loaded yet (or its download failed): try again for the next advertisement
                ad.LoadADTextureAysnc(null);
                return null;
            }
            return ads.IsLumoAdReady ? ad : null;
        }
    }

    /// <summary>
    /// The advertisement with <paramref name="ad"/> closed; <paramref name="watched"/>: a video
    /// watched to the end, whose reward is claimed (once: not when the service already paid this
    /// device). Then the current advertisement is fetched again, after the claim's answer, so
    /// that the new one knows about the claim.
    /// </summary>
    public static void Finished(LumoAdInfo ad, bool watched)
    {
        if (!watched)
        {
            Refetch();
            return;
        }
        if (ad.IsRewarded)
        {
            Log.Info(Prefix + $"advertisement {ad.ID}: reward already claimed");
            Refetch();
            return;
        }
        // Marked at once, so a second video before the answer does not claim again.
        ad.IsRewarded = true;
        ad.GetReward(granted =>
        {
            Log.Info(Prefix + $"advertisement {ad.ID}: reward {(granted ? "granted" : "not granted")}");
            Refetch();
        });
    }

    private static void Refetch()
    {
        Ads?.LumoAds?.GetAd((ok, ad, _) =>
        {
            if (ok) ad?.LoadADTextureAysnc(null);
        });
    }
}
