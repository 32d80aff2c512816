using GameClient;
using VPlugin.Data.Json;

namespace WordSearch.Tests.ClientNet;

/// <summary>Records what the network services show to the player.</summary>
internal sealed class RecordingScreens : IClientScreens
{
    /// <summary>
    /// Holds a short word for every call in one common order, while the other lists keep the values
    /// passed, sorted by kind.
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<string> Tips { get; } = new();
    public List<string> QRCodes { get; } = new();
    public List<string> OpenedURLs { get; } = new();
    /// <summary>
    /// The reward callback is kept and not called, so the test decides when the dialog ends and
    /// with what result. The login callbacks in PassScreens work the same way.
    /// </summary>
    public List<Action<bool>> AdDialogs { get; } = new();
    public List<(string AppID, Action<JObject?> OnLogin)> PassScreens { get; } = new();

    public void ShowTip(string text) { Calls.Add("tip"); Tips.Add(text); }
    public void ShowWait() => Calls.Add("wait");
    public void HideWait() => Calls.Add("hide wait");
    public void ShowQRCode(string url) { Calls.Add("qr"); QRCodes.Add(url); }
    public void ShowLumoAdDialog(Action<bool> onReward) { Calls.Add("ad dialog"); AdDialogs.Add(onReward); }
    public void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin) { Calls.Add("pass ui"); PassScreens.Add((lumoAppID, onLogin)); }
    public void OpenURL(string url) { Calls.Add("open"); OpenedURLs.Add(url); }
}

/// <summary>
/// The platform side's plug-in as the tests need it: answers the initialisation request with
/// <see cref="InitReply"/>, the store login with <see cref="LoginReply"/>, gives a fixed device
/// identifier, and records every call.
/// </summary>
internal sealed class FakePlugin : INativePlugin
{
    /// <summary>
    /// Null until "setCallback" arrives. "init", "login" and Raise use it without a check and would
    /// throw before that.
    /// </summary>
    private INativePluginDelegate? _delegate;

    public JObject InitReply { get; set; } = new() { ["Config"] = new JObject() };
    public JObject LoginReply { get; set; } = new() { ["type"] = "store", ["uid"] = "s-1" };
    public string DeviceId { get; set; } = "dev-42";
    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public List<string> Methods
    {
        // Copies the names under the same lock that Call takes, so a test can read them while
        // another thread is still making calls.
        get { lock (Calls) return Calls.Select(c => c.Method).ToList(); }
    }

    public object? Call(string method, params object?[] args)
    {
        // Only the recording is locked. The answers below are given after the lock is released, so
        // a callback can make further calls without holding it.
        lock (Calls)
            Calls.Add((method, args));
        switch (method)
        {
            case "setCallback":
                _delegate = (INativePluginDelegate)args[0]!;
                return null;
            case "init":
                // The callback runs before Call returns. The reply is turned into text at this
                // moment, so a test can change InitReply until the client initialises.
                _delegate!.OnCallback((int)args[0]!, InitReply.ToString());
                return null;
            case "login":
                // The callback number is the second argument here, because a login passes its
                // extra data first.
                _delegate!.OnCallback((int)args[1]!, LoginReply.ToString());
                return null;
            case "getDeviceID":
                return DeviceId;
            case "getDeviceInfo":
                return "{\"model\":\"fake\"}";
            case "isVideoAdsReady":
                return false;
            default:
                // Getters that are not listed answer with an empty string and other methods with
                // null: "getChannelName" gives "", "quit" gives null.
                return method.StartsWith("get", StringComparison.Ordinal) ? "" : null;
        }
    }

    /// <summary>Raises a named event as the platform side does.</summary>
    public void Raise(string evt, string content) => _delegate!.OnEvent(evt, content);
}

/// <summary>An analytics SDK that keeps nothing.</summary>
internal sealed class NullAnalytics : IAnalyticsSdk
{
    public void OnStart(string appId, string channel) { }
    public void OnEnd() { }
    public void SetAccount(string id) { }
    public void SetAccountName(string name) { }
    public void OnEvent(string id, IReadOnlyDictionary<string, object>? param) { }
}
