using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>How a desktop advertisement ends.</summary>
public enum DesktopAdResult
{
    /// <summary>Shown to the end: the finish object has "Status" true.</summary>
    Watched,

    /// <summary>Shown but closed early: "Status" false.</summary>
    Skipped,

    /// <summary>Cannot be shown: no start, the finish object has "Status" false and an "Error".</summary>
    Failed,
}

/// <summary>Timings and outcomes of the desktop advertisement stand-in (seconds of real time).</summary>
public sealed class DesktopAdOptions
{
    /// <summary>From "initAds" until the first video and interstitial are ready.</summary>
    public double LoadSeconds = 1;

    /// <summary>How long a rewarded video plays.</summary>
    public double VideoSeconds = 3;

    /// <summary>How long an interstitial shows.</summary>
    public double InterSeconds = 1;

    /// <summary>From the end of one advertisement until the next of its kind is ready.</summary>
    public double ReloadSeconds = 2;

    public DesktopAdResult VideoResult = DesktopAdResult.Watched;

    public DesktopAdResult InterResult = DesktopAdResult.Watched;

    /// <summary>
    /// Where videos, interstitials and the banner are shown to the player; null: nobody sees them,
    /// a video or interstitial ends by itself after its time with <see cref="VideoResult"/> or
    /// <see cref="InterResult"/>. With a screen the player closes them, and how says whether a
    /// video was watched.
    /// </summary>
    public IDesktopAdScreen? Screen;

    /// <summary>Whether interstitials and the banner are switched off (asked at each request); null: never.</summary>
    public Func<bool>? AdsOff;

    /// <summary>Reads the members of the settings' "Ads" object over the defaults.</summary>
    public static DesktopAdOptions From(JObject? settings)
    {
        var options = new DesktopAdOptions();
        if (settings is null)
            return options;
        options.LoadSeconds = Seconds(settings, "LoadSeconds", options.LoadSeconds);
        options.VideoSeconds = Seconds(settings, "VideoSeconds", options.VideoSeconds);
        options.InterSeconds = Seconds(settings, "InterSeconds", options.InterSeconds);
        options.ReloadSeconds = Seconds(settings, "ReloadSeconds", options.ReloadSeconds);
        options.VideoResult = Result(settings, "VideoResult", options.VideoResult);
        options.InterResult = Result(settings, "InterResult", options.InterResult);
        return options;
    }

    private static double Seconds(JObject settings, string key, double def)
    {
        double value = settings[key].OptDouble(def);
        return double.IsFinite(value) && value >= 0 && value <= 600 ? value : def;
    }

    private static DesktopAdResult Result(JObject settings, string key, DesktopAdResult def) =>
        Enum.TryParse(settings[key].OptString(), ignoreCase: true, out DesktopAdResult result) && Enum.IsDefined(result) ? result : def;
}

/// <summary>
/// Settings of the desktop plug-in: where it keeps its files, its answers (the settings asset
/// "NativePlugin.json": "TDAppID", "ChannelName", "PkgType", the native configuration "Config"
/// and the advertisement stand-in's "Ads"), whether it may open the system browser, and how it
/// closes the application.
/// </summary>
public sealed class DesktopPluginOptions
{
    public const string SettingsAsset = "NativePlugin.json";

    /// <summary>The plug-in's files go to &lt;DataDir&gt;/native; null keeps them in memory.</summary>
    public string? DataDir;

    /// <summary>Web pages are opened in the system browser only when set; otherwise the request is logged.</summary>
    public bool AllowBrowser;

    /// <summary>The settings object (see the class summary).</summary>
    public JObject Settings = new();

    public DesktopAdOptions Ads = new();

    /// <summary>Where the leaderboard, the share notice and pages no browser opened are shown; null: they are only logged.</summary>
    public IDesktopScreens? Screens;

    /// <summary>Closes the application; called on the plug-in's thread. Unset: the main thread quits the current world.</summary>
    public Action? QuitApp;

    /// <summary>
    /// The game's plug-in: the data folder, the packaged settings asset (a missing or unreadable
    /// one is logged and leaves the built-in answers), its advertisement timings and the player's
    /// no-ads setting; with <paramref name="onScreen"/> the player sees the advertisements
    /// (<see cref="AdStandIn"/>), the leaderboard, the share notice and unopened pages (<see cref="UI.PlatformScreens"/>).
    /// </summary>
    public static DesktopPluginOptions ForGame(bool allowBrowser = false, bool onScreen = false)
    {
        JObject settings;
        if (Resources.ReadStreamingAsset(SettingsAsset, out string? text, out string? error))
        {
            settings = JObject.OptParse(text, null) ?? new JObject();
            if (settings.Count == 0)
                Log.Error($"[DesktopPlugin] {SettingsAsset} is not a JSON object; using the built-in answers");
        }
        else
        {
            Log.Error($"[DesktopPlugin] {error}; using the built-in answers");
            settings = new JObject();
        }
        var ads = DesktopAdOptions.From(settings["Ads"].OptObject(null));
        ads.AdsOff = () => DesktopSettings.NoAds;
        if (onScreen) ads.Screen = AdStandIn.Instance;
        return new DesktopPluginOptions
        {
            DataDir = AppPaths.DataDir,
            AllowBrowser = allowBrowser,
            Settings = settings,
            Ads = ads,
            Screens = onScreen ? UI.PlatformScreens.Instance : null,
        };
    }
}
