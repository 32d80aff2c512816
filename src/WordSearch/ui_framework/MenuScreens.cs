using Game;
using GameClient;
using VPlugin.Data.Json;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The game controller's screens that belong to the main menu's owner: the main menu itself
/// (<see cref="HallBoard.Show"/>, or a log line while its template is not registered) and the
/// rating prompt. Every other member goes to the implementation that was in place before, so
/// these screens work in front of or behind the other screens and the client services.
/// </summary>
public sealed class MenuScreens : IGameServices
{
    private const string Prefix = "[MenuScreens] ";

    private readonly IGameServices _others;

    public MenuScreens(IGameServices others)
    {
        _others = others ?? throw new ArgumentNullException(nameof(others));
    }

    /// <summary>The implementation the other members go to.</summary>
    public IGameServices Others => _others;

    /// <summary>Puts these screens in front of the current services unless they are already part of them (as after a restart).</summary>
    public static void Install()
    {
        if (!IsInstalled(GameServices.Current))
            GameServices.Current = new MenuScreens(GameServices.Current);
    }

    // Walks down the chain of services that hand members on.
    private static bool IsInstalled(IGameServices services)
    {
        for (IGameServices? s = services; s != null;)
        {
            switch (s)
            {
                case MenuScreens:
                    return true;
                case ClientGameServices client:
                    s = client.Screens;
                    break;
                case ScreenGameServices screens:
                    s = screens.Others;
                    break;
                default:
                    return false;
            }
        }
        return false;
    }

    public void ShowHallBoard()
    {
        if (UIMod.LoadTemplate(HallBoard.ScreenName) is null)
        {
            Log.Warning(Prefix + "the main menu is not available (no " + HallBoard.ScreenName + ")");
            return;
        }
        HallBoard.Show();
    }

    public void ShowCommentGameDialog() => CommentGameDialog.Show();

    public void Cover(string screen) => _others.Cover(screen);
    public void RefreshGameBoard() => _others.RefreshGameBoard();
    public void ShowMaxLevelDialog() => _others.ShowMaxLevelDialog();
    public void UpdateDiamondNumber(int step) => _others.UpdateDiamondNumber(step);
    public void SetMusicMute(bool mute) => _others.SetMusicMute(mute);
    public void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish) => _others.ShowInter(placement, start, finish);
    public void ShowBanner(string placement) => _others.ShowBanner(placement);
    public void HideBanner() => _others.HideBanner();
    public void TriggerStatEvent(string id, Dictionary<string, object>? param) => _others.TriggerStatEvent(id, param);
    public void ReportLeaderboard(string id, string score) => _others.ReportLeaderboard(id, score);
    public void SetTodayValid() => _others.SetTodayValid();
}
