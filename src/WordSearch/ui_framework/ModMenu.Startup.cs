using System.Globalization;
using GameClient;
using VPlugin.Data.Json;
using VPlugin.HotUpdate;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The application root's start-up and its handling of resource updates. When the start scene
/// begins it chooses the language, loads the main text table, creates and initialises the client
/// services and the resource updater, and once the services are ready signs in to the
/// leaderboard and checks for updates, at most once every <see cref="UPDATE_CHECK_PERIOD"/>
/// seconds (again when the app returns to the foreground). A newer package leads straight to
/// it; a resource patch is downloaded without asking and the game restarts as soon as the check
/// after the download passes. All of this is the start scene's root only (<see cref="isAppRoot"/>,
/// set by its layout); any other instance is the plain screen stack.
/// </summary>
public sealed partial class ModMenu : IUpdateListener
{
    /// <summary>Seconds between two update checks (3 hours).</summary>
    public const long UPDATE_CHECK_PERIOD = 10800;

    /// <summary>
    /// Unix time in seconds at which the last update check passed; 0 until one has passed. Kept
    /// for the process (a restart keeps it), never stored.
    /// </summary>
    public static long passUpdateTime;

    /// <summary>0 no patch; 1 a patch was found and is being downloaded; 2 a patch is installed and a restart is due.</summary>
    public int hasPatch;

    /// <summary>Whether this stack is the application root of the start scene, which runs the start-up.</summary>
    public bool isAppRoot;

    /// <summary>The clock, Unix seconds (tests move it).</summary>
    internal static Func<long> Clock = () => TimeUtil.Timestamp;

    protected override void Start()
    {
        if (!isAppRoot)
            return;
        var language = Localization.ChooseStartLanguage();
        Localization.Init(language);
        LString.Load_LumoText();
        var client = Client.Create();
        UpdateManager.Ins.TrustedKeys = client.Config.UpdateKeys;
        UpdateManager.Ins.Init(client.Config.VersionCode);
        UpdateHooks.PatchVersionCode = () => UpdateManager.Ins.PatchVersionCode;
        UpdateHooks.GoToMainUpdate = () => UpdateManager.Ins.GoToMainUpdate();
        client.Init(OnClientInited);
    }

    // Every service module has initialised.
    private void OnClientInited()
    {
        Client.Ins?.Native.InitLeaderboard();
        CheckUpdateIfNeed();
    }

    /// <summary>Checks for updates unless the last passing check is at most <see cref="UPDATE_CHECK_PERIOD"/> seconds old.</summary>
    public void CheckUpdateIfNeed()
    {
        long now = Clock();
        if (now - passUpdateTime <= UPDATE_CHECK_PERIOD)
            return;
        var client = Client.Ins;
        if (client is null)
        {
            Log.Error("热更新出错: no client services");
            return;
        }
        var customData = new JObject
        {
            ["appId"] = Defines.V_GAME_CENTER_APPID,
            ["pkgType"] = client.Native.GetPkgType(),
            ["udid"] = client.Native.GetDeviceID(),
        };
        if (string.IsNullOrEmpty(client.Config.CheckUpdateURL))
        {
            // No update service is configured (the desktop's default): nothing to ask.
            Log.Info("[UpdateManager] no update service configured");
            return;
        }
        UpdateManager.Ins.CheckUpdate(client.Config.CheckUpdateURL, customData, this);
    }

    /// <summary>Restarts the game when an installed patch is waiting for it (<see cref="hasPatch"/> = 2).</summary>
    public void RestartIfUpdate()
    {
        if (hasPatch != 2)
            return;
        Client.RestartGame();
        hasPatch = 0;
    }

    /// <summary>Restarts the game at once (a developer aid).</summary>
    public void TestRestart() => Client.RestartGame();

    protected override void OnApplicationPause(bool paused)
    {
        if (isAppRoot && !paused && passUpdateTime != 0 && Client.IsInited)
            CheckUpdateIfNeed();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (isAppRoot)
            LocalizedDict.UnLoad();
    }

    // ---- the updater's reports ----

    public void OnPassUpdate()
    {
        passUpdateTime = Clock();
        if (hasPatch == 1)
            hasPatch = 2;
        RestartIfUpdate();
    }

    public void OnFindMainUpdate(string info) => UpdateManager.Ins.GoToMainUpdate();

    public void OnFindPatchUpdate(string info, float size)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Find patch: {0}, {1}", info, size));
        hasPatch = 1;
        UpdateManager.Ins.GotoPatchUpdate();
    }

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) { }

    public void OnPatchDownloadFail(string error) { }

    public void OnPatchDownloadFinish() { }

    public void OnVerifyStart() { }

    public void OnVerifyFail() { }

    public void OnVerifySuccess() { }

    public void OnError(string error) => Log.Error("热更新出错: " + error);
}
