using GameClient;

namespace WordSearch.Tests.ClientNet;

/// <summary>The network service modules' static state, as the fixtures set it up and clear it.</summary>
internal static class ServiceModules
{
    /// <summary>
    /// A fresh start of the game-center bridge, the LumoPass login and the house advertisements, all
    /// at <paramref name="baseUrl"/>, the bridge on <paramref name="clock"/>; no resource patch
    /// installed (an updater started by an earlier test may have set one).
    /// </summary>
    public static void Start(string baseUrl, Func<long> clock)
    {
        AnalytcsModule.PatchVersionCode = () => 0;
        VGameCenter.Reset();
        VGameCenter.BaseURL = baseUrl;
        VGameCenter.Clock = clock;
        LumoPassLogin.Reset();
        LumoPassLogin.BaseURL = baseUrl;
        LumoAds.Reset();
        LumoAds.BaseURL = baseUrl;
        OnlineLeaderboard.Reset();
        FeedbackAnswers.Reset();
    }

    /// <summary>Leaves no network state, screens, plug-in, analytics or service module set up behind.</summary>
    public static void Clear()
    {
        NetworkState.ReachabilityOverride = null;
        ClientScreens.Reset();
        NativeModule.PluginFactory = null;
        AnalytcsModule.Sdk = null!;
        VGameCenter.Reset();
        LumoPassLogin.Reset();
        LumoAds.Reset();
        OnlineLeaderboard.Reset();
        FeedbackAnswers.Reset();
    }
}
