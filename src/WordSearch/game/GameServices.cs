using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The screens and client services the game controller drives. Each member stands for one call
/// of the screen or service that owns it (named in its summary); the game wires the real ones in
/// through <see cref="GameServices.Current"/>, and tests put a recording implementation there.
/// </summary>
public interface IGameServices
{
    /// <summary>The main menu: <c>HallBoard.Show()</c>.</summary>
    void ShowHallBoard();

    /// <summary>The screen stack's cover of one screen, destroy-before false, no arguments: <c>ModMenu.Ins.Cover(screen, false, null)</c>.</summary>
    void Cover(string screen);

    /// <summary>The play screen's rebuild from the current board: <c>GameBoard.Ins.Refresh()</c>.</summary>
    void RefreshGameBoard();

    /// <summary>The dialog shown once every level is done: <c>MaxLevelDialog.Show()</c>.</summary>
    void ShowMaxLevelDialog();

    /// <summary>The rating prompt: <c>CommentGameDialog.Show()</c>.</summary>
    void ShowCommentGameDialog();

    /// <summary>An interstitial advertisement: <c>AdsModule.ShowInter(placement, start, finish)</c>.</summary>
    void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish);

    /// <summary>The banner advertisement: <c>AdsModule.ShowBanner(placement)</c>.</summary>
    void ShowBanner(string placement);

    /// <summary><c>AdsModule.HideBanner()</c>.</summary>
    void HideBanner();

    /// <summary>An analytics event: <c>StatEvent.&lt;id&gt;.Trigger(param)</c>.</summary>
    void TriggerStatEvent(string id, Dictionary<string, object>? param);

    /// <summary>A leaderboard score through the native bridge: <c>ReportLeaderboard(id, score)</c>.</summary>
    void ReportLeaderboard(string id, string score);

    /// <summary>Marks today as a valid play day in the game-center bridge: <c>SetTodayValid()</c>.</summary>
    void SetTodayValid();

    /// <summary>The shown diamond counter counts to the balance, <paramref name="step"/> per frame: <c>DiamondNum.Ins.UpdateNumber(step)</c>.</summary>
    void UpdateDiamondNumber(int step);

    /// <summary>The music player's mute switch.</summary>
    void SetMusicMute(bool mute);
}

/// <summary>Where the game controller finds its screens and services.</summary>
public static class GameServices
{
    private static IGameServices _current = new LoggingGameServices();

    /// <summary>The implementation in use; a logging one until the game sets the real one.</summary>
    public static IGameServices Current
    {
        get => _current;
        set => _current = value ?? new LoggingGameServices();
    }

    /// <summary>Goes back to the logging implementation.</summary>
    public static void Reset() => _current = new LoggingGameServices();
}

/// <summary>
/// Stands in for screens and services that are not there: every call is written to the log and
/// nothing else happens (an advertisement never starts, so its callbacks are never called).
/// </summary>
public sealed class LoggingGameServices : IGameServices
{
    private const string Prefix = "[GameServices] ";

    public void ShowHallBoard() => Log.Info(Prefix + "HallBoard.Show");
    public void Cover(string screen) => Log.Info(Prefix + "Cover " + screen);
    public void RefreshGameBoard() => Log.Info(Prefix + "GameBoard.Refresh");
    public void ShowMaxLevelDialog() => Log.Info(Prefix + "MaxLevelDialog.Show");
    public void ShowCommentGameDialog() => Log.Info(Prefix + "CommentGameDialog.Show");
    public void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish) => Log.Info(Prefix + "ShowInter " + placement);
    public void ShowBanner(string placement) => Log.Info(Prefix + "ShowBanner " + placement);
    public void HideBanner() => Log.Info(Prefix + "HideBanner");

    public void TriggerStatEvent(string id, Dictionary<string, object>? param) =>
        Log.Info(Prefix + "StatEvent " + id + (param is null ? "" : " " + string.Join(", ", param.Select(p => p.Key + "=" + p.Value))));

    public void ReportLeaderboard(string id, string score) => Log.Info(Prefix + "ReportLeaderboard " + id + " " + score);
    public void SetTodayValid() => Log.Info(Prefix + "SetTodayValid");
    public void UpdateDiamondNumber(int step) => Log.Info(Prefix + "DiamondNum.UpdateNumber " + step);
    public void SetMusicMute(bool mute) => Log.Info(Prefix + "Music mute " + mute);
}
