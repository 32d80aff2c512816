using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The game controller's services backed by the client modules: advertisements through
/// <see cref="AdsModule"/>, analytics events through <see cref="StatEvent"/>, the leaderboard
/// through the native bridge and the valid play day through the analytics module. The screen
/// members go to the implementation that was in place before (the screens). While there is no
/// host, service calls are logged and dropped.
/// </summary>
public sealed class ClientGameServices : IGameServices
{
    private const string Prefix = "[ClientGameServices] ";

    private readonly IGameServices _screens;

    public ClientGameServices(IGameServices screens)
    {
        _screens = screens ?? throw new ArgumentNullException(nameof(screens));
    }

    /// <summary>The implementation the screen members go to.</summary>
    public IGameServices Screens => _screens;

    /// <summary>Puts the client services in front of the current implementation (once) and returns them.</summary>
    public static ClientGameServices Install()
    {
        if (GameServices.Current is ClientGameServices installed)
            return installed;
        var services = new ClientGameServices(GameServices.Current);
        GameServices.Current = services;
        return services;
    }

    // ---- screens ----

    public void ShowHallBoard() => _screens.ShowHallBoard();
    public void Cover(string screen) => _screens.Cover(screen);
    public void RefreshGameBoard() => _screens.RefreshGameBoard();
    public void ShowMaxLevelDialog() => _screens.ShowMaxLevelDialog();
    public void ShowCommentGameDialog() => _screens.ShowCommentGameDialog();
    public void UpdateDiamondNumber(int step) => _screens.UpdateDiamondNumber(step);
    public void SetMusicMute(bool mute) => _screens.SetMusicMute(mute);

    // ---- client services ----

    public void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish)
    {
        if (Host("ShowInter " + placement) is { } client)
            client.Ads.ShowInter(placement, start, finish);
    }

    public void ShowBanner(string placement)
    {
        if (Host("ShowBanner") is { } client)
            client.Ads.ShowBanner(placement);
    }

    public void HideBanner()
    {
        if (Host("HideBanner") is { } client)
            client.Ads.HideBanner();
    }

    public void TriggerStatEvent(string id, Dictionary<string, object>? param)
    {
        if (Host("StatEvent " + id) is not { } client)
            return;
        if (StatEvent.Find(id) is { } evt)
        {
            evt.Trigger(param);
            return;
        }
        Log.Warning(Prefix + "unknown analytics event " + id + "; sent all the same");
        client.Analytcs.Event(id, null, param);
    }

    public void ReportLeaderboard(string id, string score)
    {
        if (Host("ReportLeaderboard " + id) is { } client)
        {
            // Kept on this computer always; on the server's board too when the services are on.
            client.Native.ReportLeaderboard(id, score);
            OnlineLeaderboard.Report(id, score);
        }
    }

    public void SetTodayValid()
    {
        if (Host("SetTodayValid") is { } client)
            client.Analytcs.SetValid();
    }

    // The host, once its modules are registered; null (logged) before.
    private static Client? Host(string call)
    {
        var client = Client.Ins;
        if (client is { Native: not null, Ads: not null, Analytcs: not null })
            return client;
        Log.Info(Prefix + "no client services yet, dropped: " + call);
        return null;
    }
}
