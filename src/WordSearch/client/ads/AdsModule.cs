using System.Globalization;
using System.Numerics;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// Advertising: rewarded videos, interstitials, the banner, and native and floating
/// advertisements laid over a screen rectangle, all shown by the platform side's advertisement
/// networks through the native bridge. Start and finish callbacks get the platform's answer
/// object, or null when it was not an object; a video's finish object has "Status" true when the
/// reward is due. The module also owns the house-advertisement service.
/// </summary>
public sealed partial class AdsModule : BaseModule
{
    private static NativeModule? Native => Client.Ins?.Native;

    /// <summary>
    /// Creates the house-advertisement service (which fetches its first advertisement), completes,
    /// and only then asks the platform side to start its advertisement networks.
    /// </summary>
    public void Init(Action cb)
    {
        CreateLumoAds();
        cb();
        Native?.InitAds();
    }

    public void Ready() { }

    public void Destroy() { }

    /// <summary>Whether a rewarded video can be shown now (the empty placement asks for the default unit).</summary>
    public bool IsVideoReady(string placement) => Native?.IsVideoAdsReady(placement) ?? false;

    public void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native?.ShowVideoAds(placement, start, finish);

    public void ShowInter(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native?.ShowInterAds(placement, start, finish);

    public void ShowBanner(string placement) => Native?.ShowBannerAds(placement);

    public void HideBanner() => Native?.HideBannerAds();

    public void ShowNative(Node? rect, ICamera? mainCamera, string placement)
    {
        if (rect is null)
        {
            Log.Warning("[AdModule]:ShowNative Rect is NULL");
            return;
        }
        Native?.ShowNativeAds(placement, GetCornerInfo(rect, mainCamera));
    }

    public void HideNative() => Native?.HideNativeAds();

    public void ShowFloat(Node? rect, ICamera? mainCamera, string placement)
    {
        if (rect is null)
        {
            Log.Warning("[AdModule]:ShowFloat Rect is NULL");
            return;
        }
        Native?.ShowFloatAds(placement, GetCornerInfo(rect, mainCamera));
    }

    public void HideFloat() => Native?.HideFloatAds();

    /// <summary>
    /// The screen rectangle of <paramref name="rect"/> as "left|top|width|height", fractions of the
    /// screen with the top measured from the top edge. Without a camera the node's world
    /// coordinates are screen pixels (an overlay canvas).
    /// </summary>
    public static string GetCornerInfo(Node rect, ICamera? mainCamera)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector2 tl = ToViewport(corners[1], rect.World.RootSize, mainCamera);
        Vector2 br = ToViewport(corners[3], rect.World.RootSize, mainCamera);
        return string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}", tl.X, 1f - tl.Y, br.X - tl.X, tl.Y - br.Y);
    }

    private static Vector2 ToViewport(Vector3 world, Vector2 screen, ICamera? camera)
    {
        if (camera is null)
            return new Vector2(world.X / screen.X, world.Y / screen.Y);
        Vector3 viewport = camera.ScreenToViewportPoint(camera.WorldToScreenPoint(world));
        return new Vector2(viewport.X, viewport.Y);
    }

    // ---- house advertisements (client/ads, the house-advertisement files) ----
    // Their part of this class declares LumoAds (created here), LumoAdInfo, IsLumoAdReady,
    // ShowLumoAd and CloseLumoAd; CreateLumoAds sets LumoAds = new LumoAds() and calls its Init().
    partial void CreateLumoAds();
}

/// <summary>A camera that draws a world-space canvas: projects world points to screen pixels and screen pixels to its viewport (0 to 1 from the lower left).</summary>
public interface ICamera
{
    Vector3 WorldToScreenPoint(Vector3 world);

    Vector3 ScreenToViewportPoint(Vector3 screen);
}
