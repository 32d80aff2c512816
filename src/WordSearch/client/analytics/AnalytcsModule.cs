using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// Analytics: the player's sessions, account and gameplay events through the analytics SDK
/// (<see cref="Sdk"/>), and the game-center bridge's session log, which this module starts.
/// </summary>
public sealed class AnalytcsModule : BaseModule
{
    private static IAnalyticsSdk? _sdk;

    /// <summary>The analytics SDK in use: the desktop one (JSON lines in the data folder) unless set; null goes back to it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IAnalyticsSdk Sdk
    {
        get => _sdk ??= new DesktopAnalyticsSdk(AppPaths.DataDir);
        set => _sdk = value;
    }

    /// <summary>
    /// The installed resource patch's version code (the resource updater's PatchVersionCode),
    /// for the package version reported to the game center; 0 until the updater sets it.
    /// </summary>
    public static Func<int> PatchVersionCode { get; set; } = () => 0;

    private static NativeModule? Native => Client.Ins?.Native;

    /// <summary>
    /// Starts the game-center bridge, then the analytics session with the platform side's
    /// application identifier and channel, and sets the account to the device identifier with the
    /// name "none"; completes at once.
    /// </summary>
    public void Init(Action cb)
    {
        // The game-center service's address is the packaged configuration's, unless set otherwise.
        if (string.IsNullOrEmpty(VGameCenter.BaseURL) && Client.Ins is { } client)
            VGameCenter.BaseURL = client.Config.GameCenterBaseURL;
        VGameCenter.Init(new VGameConfig());
        OnStart();
        SetAccount(Native?.GetDeviceID() ?? "", "none");
        cb();
    }

    public void Ready() { }

    public void Destroy() { }

    public void SetAccount(string id, string name)
    {
        VGameCenter.SetAccount(id, name);
        Sdk.SetAccount(id);
        Sdk.SetAccountName(name);
    }

    /// <summary>Starts the analytics session (again, on resume).</summary>
    public void OnStart() => Sdk.OnStart(Native?.GetTDAppID() ?? "", Native?.GetChannelName() ?? "");

    /// <summary>Ends the analytics session (on pause).</summary>
    public void OnEnd() => Sdk.OnEnd();

    /// <summary>Marks today as a valid play day in the game-center bridge.</summary>
    public void SetValid() => VGameCenter.SetTodayValid();

    /// <summary>Sends the event <paramref name="id"/> with its parameters converted; <paramref name="label"/> is not sent.</summary>
    public void Event(string id, string? label, Dictionary<string, object>? param) => Sdk.OnEvent(id, Convert(param));

    /// <summary>
    /// The parameters as the SDK takes them: strings and numbers as they are, anything else as
    /// its text (an enumeration's member name, a boolean "True" or "False"). A null value breaks
    /// the SDK's contract: it is left out and logged.
    /// </summary>
    public static Dictionary<string, object>? Convert(IReadOnlyDictionary<string, object>? param)
    {
        if (param is null)
            return null;
        var converted = new Dictionary<string, object>(param.Count, StringComparer.Ordinal);
        foreach (var (key, value) in param)
        {
            switch (value)
            {
                case null:
                    Log.Warning($"[Analytcs] parameter {key} has no value; left out");
                    break;
                case string or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                    converted[key] = value;
                    break;
                default:
                    converted[key] = System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                    break;
            }
        }
        return converted;
    }

    /// <summary>What the game tells the game-center bridge about itself.</summary>
    public sealed class VGameConfig : global::GameClient.VGameConfig
    {
        public string AppID => Defines.V_GAME_CENTER_APPID;

        public string UDID => Native?.GetDeviceID() ?? "";

        public string PkgType => Native?.GetPkgType() ?? "";

        /// <summary>The configured version code and the installed patch's version code, for example "12.3".</summary>
        public string PkgVersion => string.Create(CultureInfo.InvariantCulture,
            $"{Client.Ins?.Config.VersionCode ?? 0}.{PatchVersionCode()}");

        public JObject DeviceInfo => Native?.GetDeviceInfo() ?? new JObject();
    }
}
