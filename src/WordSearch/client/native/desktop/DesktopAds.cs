using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The desktop's advertisement networks: after "initAds" a rewarded video and an interstitial
/// become ready after the load time; showing one answers the start callback at once and the
/// finish callback when its simulated play time is over, with "Status" from the configured
/// result, and the next one of that kind is ready after the reload time. A banner and the
/// native and floating advertisements are states that are switched on and off. Answers are made
/// on the plug-in's thread.
/// </summary>
public sealed class DesktopAds
{
    private readonly object _gate = new();
    private readonly DesktopAdOptions _options;
    private readonly PluginThread _thread;
    private readonly Action<int, JObject> _reply;
    private bool _started;
    private bool _videoReady;
    private bool _interReady;
    private string? _showing;

    internal DesktopAds(DesktopAdOptions options, PluginThread thread, Action<int, JObject> reply)
    {
        _options = options;
        _thread = thread;
        _reply = reply;
    }

    public DesktopAdOptions Options => _options;

    /// <summary>The placement of the banner on screen, or null when none is shown.</summary>
    public string? BannerPlacement { get; private set; }

    /// <summary>The rectangle text of the native advertisement on screen, or null.</summary>
    public string? NativeRect { get; private set; }

    /// <summary>The rectangle text of the floating advertisement on screen, or null.</summary>
    public string? FloatRect { get; private set; }

    /// <summary>Rewarded videos that started.</summary>
    public int VideosShown { get; private set; }

    /// <summary>Interstitials that started.</summary>
    public int IntersShown { get; private set; }

    public bool IsVideoReady
    {
        get { lock (_gate) return _videoReady && _showing is null; }
    }

    public bool IsInterReady
    {
        get { lock (_gate) return _interReady && _showing is null; }
    }

    internal void Init()
    {
        lock (_gate)
        {
            if (_started)
                return;
            _started = true;
        }
        Log.Info("[DesktopAds] loading advertisements");
        _thread.Post(TimeSpan.FromSeconds(_options.LoadSeconds), () =>
        {
            lock (_gate)
            {
                _videoReady = true;
                _interReady = true;
            }
            Log.Info("[DesktopAds] video and interstitial ready");
        });
    }

    internal void ShowVideo(string placement, int start, int finish) => Show(true, placement, start, finish);

    internal void ShowInter(string placement, int start, int finish) => Show(false, placement, start, finish);

    private void Show(bool video, string placement, int start, int finish)
    {
        string kind = video ? "video" : "interstitial";
        DesktopAdResult result = video ? _options.VideoResult : _options.InterResult;
        string? refusal = null;
        lock (_gate)
        {
            bool ready = video ? _videoReady : _interReady;
            if (_showing is not null) refusal = "another advertisement is showing";
            else if (!video && _options.AdsOff?.Invoke() == true) refusal = "advertisements are switched off";
            else if (!ready) refusal = "no " + kind + " is ready";
            else if (result == DesktopAdResult.Failed) refusal = "the " + kind + " failed to play";
            if (refusal is null)
            {
                _showing = kind;
                if (video) { _videoReady = false; VideosShown++; }
                else { _interReady = false; IntersShown++; }
            }
        }
        if (refusal is not null)
        {
            Log.Info($"[DesktopAds] {kind} \"{placement}\" not shown: {refusal}");
            _thread.Post(TimeSpan.Zero, () => _reply(finish, new JObject { ["Status"] = false, ["Placement"] = placement, ["Error"] = refusal }));
            return;
        }
        Log.Info($"[DesktopAds] {kind} \"{placement}\" starts");
        _thread.Post(TimeSpan.Zero, () => _reply(start, new JObject { ["Placement"] = placement }));
        double seconds = video ? _options.VideoSeconds : _options.InterSeconds;
        if (_options.Screen is { } screen)
        {
            // The player sees it and closes it; the answer goes out from the plug-in's thread.
            void Closed(bool watched) => _thread.Post(TimeSpan.Zero, () => End(video, placement, finish, video && watched));
            MainThreadDispatcher.Post(() =>
            {
                if (video) screen.ShowVideo(placement, seconds, Closed);
                else screen.ShowInter(placement, seconds, () => Closed(false));
            });
            return;
        }
        _thread.Post(TimeSpan.FromSeconds(seconds), () => End(video, placement, finish, result == DesktopAdResult.Watched));
    }

    private void End(bool video, string placement, int finish, bool watched)
    {
        string kind = video ? "video" : "interstitial";
        lock (_gate) _showing = null;
        Log.Info($"[DesktopAds] {kind} \"{placement}\" {(watched || !video ? "watched" : "closed early")}");
        _reply(finish, new JObject { ["Status"] = watched, ["Placement"] = placement });
        _thread.Post(TimeSpan.FromSeconds(_options.ReloadSeconds), () =>
        {
            lock (_gate)
            {
                if (video) _videoReady = true;
                else _interReady = true;
            }
        });
    }

    internal void ShowBanner(string placement)
    {
        if (_options.AdsOff?.Invoke() == true)
        {
            Log.Info($"[DesktopAds] banner \"{placement}\" not shown: advertisements are switched off");
            HideBanner();
            return;
        }
        BannerPlacement = placement;
        Log.Info($"[DesktopAds] banner \"{placement}\" shown");
        if (_options.Screen is { } screen)
            MainThreadDispatcher.Post(() => screen.ShowBanner(placement));
    }

    internal void HideBanner()
    {
        if (BannerPlacement is null)
            return;
        BannerPlacement = null;
        Log.Info("[DesktopAds] banner hidden");
        if (_options.Screen is { } screen)
            MainThreadDispatcher.Post(screen.HideBanner);
    }

    internal void ShowNative(string placement, string info)
    {
        if (!IsRectangle(info))
        {
            Log.Warning($"[DesktopAds] native advertisement \"{placement}\" refused: bad rectangle \"{info}\"");
            return;
        }
        NativeRect = info;
        Log.Info($"[DesktopAds] native advertisement \"{placement}\" over {info}");
    }

    internal void HideNative() => NativeRect = null;

    internal void ShowFloat(string placement, string info)
    {
        if (!IsRectangle(info))
        {
            Log.Warning($"[DesktopAds] floating advertisement \"{placement}\" refused: bad rectangle \"{info}\"");
            return;
        }
        FloatRect = info;
        Log.Info($"[DesktopAds] floating advertisement \"{placement}\" over {info}");
    }

    internal void HideFloat() => FloatRect = null;

    /// <summary>"left|top|width|height": four finite numbers.</summary>
    internal static bool IsRectangle(string? info)
    {
        if (info is null)
            return false;
        string[] parts = info.Split('|');
        return parts.Length == 4 && parts.All(p =>
            float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v));
    }
}
