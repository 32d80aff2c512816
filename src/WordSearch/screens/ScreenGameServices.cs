using Game;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The game controller's and the play area's screens backed by the main screen stack: the cover
/// of a screen, the play screen's refresh, the last-level dialog, the diamond counter, the
/// shortage dialog and the music's mute switch. Every other member goes to the implementation
/// that was in place before (the client services or the main menu's owner). Works in front of
/// or behind <see cref="ClientGameServices"/>.
/// </summary>
public sealed class ScreenGameServices : IGameServices, IPlayServices
{
    private readonly IGameServices _others;

    public ScreenGameServices(IGameServices others)
    {
        _others = others ?? throw new ArgumentNullException(nameof(others));
    }

    /// <summary>Where the members that are not the screens' go.</summary>
    public IGameServices Others => _others;

    /// <summary>
    /// Puts the screens in front of the current services (once), makes them the play area's
    /// screens and lets the flying diamonds use the screens; returns them.
    /// </summary>
    public static ScreenGameServices Install()
    {
        var current = GameServices.Current;
        var installed = current as ScreenGameServices ?? (current as ClientGameServices)?.Screens as ScreenGameServices;
        if (installed == null)
        {
            installed = new ScreenGameServices(current);
            GameServices.Current = installed;
        }
        PlayServices.Current = installed;
        DiamondFlight.Install();
        return installed;
    }

    // ---- the screens ----

    public void Cover(string screen) => MainStack.Require("覆盖 " + screen)?.Cover(screen, false);

    public void RefreshGameBoard()
    {
        if (GameBoard.Ins is { } board) board.Refresh();
        else Log.Error("游戏界面没有显示, 无法刷新");
    }

    public void ShowMaxLevelDialog() => MaxLevelDialog.Show();

    public void UpdateDiamondNumber(int step) => DiamondNum.Ins?.UpdateNumber(step);

    public void SetMusicMute(bool mute)
    {
        if (AudioManager.Ins?.MusicPlayer is { } music) music.Source.Mute = mute;
    }

    public void ShowDiamondNotEnoughDialog() => DiamondNotEnoughDialog.Show();

    public void ShowDiamondNotEnoughDialog(int missing) => DiamondNotEnoughDialog.Show(missing);

    // ---- everything else ----

    public void ShowHallBoard() => _others.ShowHallBoard();
    public void ShowCommentGameDialog() => _others.ShowCommentGameDialog();
    public void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish) => _others.ShowInter(placement, start, finish);
    public void ShowBanner(string placement) => _others.ShowBanner(placement);
    public void HideBanner() => _others.HideBanner();
    public void TriggerStatEvent(string id, Dictionary<string, object>? param) => _others.TriggerStatEvent(id, param);
    public void ReportLeaderboard(string id, string score) => _others.ReportLeaderboard(id, score);
    public void SetTodayValid() => _others.SetTodayValid();
}
