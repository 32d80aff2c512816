using Game;
using GameClient;
using WordSearch.Engine;

namespace WordSearch.Tests.Client;

/// <summary>
/// The process-wide state that running the client services changes: a fixture starts them with
/// <see cref="Begin"/> (a fresh preference store in its folder, empty caches) and puts everything
/// back with <see cref="End"/> (after removing its own log handler).
/// </summary>
internal static class ClientStatics
{
    public static void Begin(string root)
    {
        Resources.UnloadAll();
        AESKey.ClearCache();
        DESKey.ClearCache();
        Prefs.Open(Path.Combine(root, "prefs.db"));
        GameServices.Reset();
        VGameCenter.Reset();
    }

    public static void End()
    {
        AppPaths.ContentRoot = null;
        NativeModule.PluginFactory = null;
        ClientScreens.Reset();
        VGameCenter.Reset();
        LumoPassLogin.Reset();
        LumoAds.Reset();
        NetworkState.ReachabilityOverride = null;
        GameServices.Reset();
        Log.CloseFile();
        Prefs.Close();
        Resources.UnloadAll();
        AESKey.ClearCache();
        DESKey.ClearCache();
    }
}
