using Game;
using GameClient;
using VPlugin.Data.Json;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The game controller's screens on the main screen stack (<see cref="ModMenu"/>): the main menu
/// and the full screens are covered on it, and the music mute goes to the audio manager. A
/// screen whose template is not registered is logged as not available and nothing is covered.
/// The members that belong to screens with calls of their own (the play screen's refresh, the
/// dialogs, the diamond counter) and the client services go to the implementation that was in
/// place before.
/// </summary>
public sealed class MenuScreens : IGameServices
{
    public const string HallBoardScreen = "UI/HallBoard";
    private const string Prefix = "[MenuScreens] ";

    private readonly IGameServices _others;

    public MenuScreens(IGameServices others)
    {
        _others = others ?? throw new ArgumentNullException(nameof(others));
    }

    /// <summary>The implementation the other members go to.</summary>
    public IGameServices Others => _others;

    /// <summary>
    /// Puts the menu screens and, in front of them, the client services in place (once; a
    /// second call, as after a restart, changes nothing).
    /// </summary>
    public static void Install()
    {
        var current = GameServices.Current;
        switch (current)
        {
            case ClientGameServices { Screens: MenuScreens }:
                return;
            case ClientGameServices client:
                GameServices.Current = new ClientGameServices(new MenuScreens(client.Screens));
                return;
            case MenuScreens:
                break;
            default:
                GameServices.Current = new MenuScreens(current);
                break;
        }
        ClientGameServices.Install();
    }

    public void ShowHallBoard()
    {
        if (UIMod.LoadTemplate(HallBoardScreen) is null)
        {
            Log.Warning(Prefix + "the main menu is not available (no " + HallBoardScreen + ")");
            return;
        }
        CoverOnMenu(HallBoardScreen);
    }

    public void Cover(string screen)
    {
        if (UIMod.LoadTemplate(screen) is null)
        {
            Log.Warning(Prefix + "the screen " + screen + " is not available");
            return;
        }
        CoverOnMenu(screen);
    }

    private static void CoverOnMenu(string screen)
    {
        var menu = ModMenu.Ins;
        if (menu is null)
        {
            Log.Error(Prefix + "no main screen stack to cover " + screen + " on");
            return;
        }
        menu.Cover(screen, false, null);
    }

    public void SetMusicMute(bool mute)
    {
        if (AudioManager.Ins?.MusicPlayer is { } music)
            music.Source.Mute = mute;
        else
            _others.SetMusicMute(mute);
    }

    public void RefreshGameBoard() => _others.RefreshGameBoard();
    public void ShowMaxLevelDialog() => _others.ShowMaxLevelDialog();
    public void ShowCommentGameDialog() => _others.ShowCommentGameDialog();
    public void UpdateDiamondNumber(int step) => _others.UpdateDiamondNumber(step);

    public void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish) => _others.ShowInter(placement, start, finish);
    public void ShowBanner(string placement) => _others.ShowBanner(placement);
    public void HideBanner() => _others.HideBanner();
    public void TriggerStatEvent(string id, Dictionary<string, object>? param) => _others.TriggerStatEvent(id, param);
    public void ReportLeaderboard(string id, string score) => _others.ReportLeaderboard(id, score);
    public void SetTodayValid() => _others.SetTodayValid();
}

/// <summary>
/// The network services' screens in the game scene: the toast, the wait indicator and the
/// system browser. The dialogs (QR code, house advertisement, account sign-in) go to the
/// implementation that was in place before.
/// </summary>
public sealed class MenuClientScreens : IClientScreens
{
    private readonly IClientScreens _others;

    public MenuClientScreens(IClientScreens others)
    {
        _others = others ?? throw new ArgumentNullException(nameof(others));
    }

    /// <summary>Puts these screens in place (once).</summary>
    public static void Install()
    {
        if (ClientScreens.Current is not MenuClientScreens)
            ClientScreens.Current = new MenuClientScreens(ClientScreens.Current);
    }

    public void ShowTip(string text) => CommonTip.Show(text);
    public void ShowWait() => WaitTip.Show();
    public void HideWait() => WaitTip.Hide();
    public void OpenURL(string url) => SystemBrowser.OpenURL(url);

    public void ShowQRCode(string url) => _others.ShowQRCode(url);
    public void ShowLumoAdDialog(Action<bool> onReward) => _others.ShowLumoAdDialog(onReward);
    public void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin) => _others.ShowLumoPassUI(lumoAppID, onLogin);
}
