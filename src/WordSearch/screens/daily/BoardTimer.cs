using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The play screen's clock: counts the seconds of play on the board into
/// <see cref="GameController.BoardSeconds"/> while the board is on top and unfinished, and the
/// game runs. It stands still while a dialog covers the board (the pause dialog among them),
/// while the game is in the background and while game time is stopped (an interstitial). On the
/// daily puzzle the top bar shows the running time.
/// </summary>
public sealed class BoardTimer : Component
{
    /// <summary>Set by the play screen while something covers it.</summary>
    public bool Covered;

    /// <summary>Where the running time is shown on the daily puzzle.</summary>
    public Text? label;

    private bool _background;
    private long _shownSecond = -1;
    private DateOnly _shownDate;

    // (the controller keeps the board in play when the game pauses)
    protected override void OnApplicationPause(bool paused) => _background = paused;

    protected override void Update()
    {
        if (GameController.Ins is not { } controller || controller.CurrentBoard is not { } board) return;
        bool running = !Covered && !_background && controller.CurrentUiState == UiState.Game
                       && (board.UsedWords.Count == 0 || board.FoundWords.Count < board.UsedWords.Count);
        if (running) controller.BoardSeconds += Node.World.Time.DeltaTime;
        Show(controller);
    }

    /// <summary>Shows the time on the daily puzzle's top bar (only when the shown second or date changes).</summary>
    public void Show(GameController controller)
    {
        if (label == null || controller.CurrentGameMode != GameMode.Daily || controller.CurrentDaily is not { } daily) return;
        long second = (long)controller.BoardSeconds;
        if (second == _shownSecond && daily.Date == _shownDate) return;
        _shownSecond = second;
        _shownDate = daily.Date;
        label.Value = LocalizedUtil.T("GameBoard_Daily_Text", DailyRecord.FormatTime(controller.BoardSeconds));
    }

    /// <summary>Shows the time again from the next frame on (a new board).</summary>
    public void Restart() => _shownSecond = -1;
}
