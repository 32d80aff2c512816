using WordSearch.Engine;

namespace Game;

/// <summary>The daily puzzle being played: its date and whether it was started after that date (from the calendar).</summary>
public sealed record DailySession(DateOnly Date, bool Late);

public partial class GameController
{
    /// <summary>The daily puzzle in play (the last one started); null before the first.</summary>
    public DailySession? CurrentDaily;

    /// <summary>
    /// Seconds of play on the current board, counted by the play screen while the board is on
    /// top and the game runs (not while paused, in the background or under a dialog).
    /// </summary>
    public double BoardSeconds;

    /// <summary>The statistics mode of the game in progress.</summary>
    public string? StatsMode => PlayStats.ModeOf(CurrentGameMode, CurrentDifficulty);

    /// <summary>The date's daily theme, from every theme of the catalogue.</summary>
    public Theme GetDailyTheme(DateOnly date) => DailyPuzzle.ThemeOf(date, Themes, t => t.Name);

    /// <summary>The date's daily board (the same on every run and machine).</summary>
    public Board GetDailyBoard(DateOnly date) => DailyPuzzle.CreateBoard(date, GetDailyTheme(date).words, BlockedStrings);

    /// <summary>
    /// Starts the daily puzzle of <paramref name="date"/> (today's, or a past date of the
    /// calendar, which is played late). The date stays the puzzle's own when midnight passes
    /// during the game.
    /// </summary>
    public void StartDaily(DateOnly date)
    {
        var today = DailyRecord.Today;
        if (!DailyRecord.IsPlayable(date, today))
            throw new InvalidOperationException("每日谜题的日期不可玩: " + DailyPuzzle.Key(date));
        CurrentDaily = new DailySession(date, date < today);
        CurrentGameMode = GameMode.Daily;
        StartGame();
    }

    private Board DailyBoardForStart()
    {
        var session = CurrentDaily ?? throw new InvalidOperationException("开始每日谜题但是没有日期");
        var theme = GetDailyTheme(session.Date);
        CurrentTheme = theme;
        var board = DailyPuzzle.CreateBoard(session.Date, theme.words, BlockedStrings);
        if (DailyProgress.Of(session.Date) is { } saved)
        {
            // an unfinished puzzle of the date goes on where it was left, as late as it was then
            var palette = StrokeStyle.ColorBlind ? StrokeStyle.ColorBlindPalette : PlayLayout.HighLightPalette;
            DailyProgress.Apply(saved, board, palette.Select(c => c.WithAlpha(Grid.HighLightAlpha)).ToArray());
            CurrentDaily = session = session with { Late = session.Late || saved.Late };
            ResumedSeconds = saved.Seconds;
        }
        GameServices.Current.TriggerStatEvent("进入每日谜题", new Dictionary<string, object>
        {
            ["日期"] = DailyPuzzle.Key(session.Date),
            ["补玩"] = session.Late ? "True" : "False",
        });
        return board;
    }

    /// <summary>What the last finished daily puzzle did (its reward and the streak after it).</summary>
    public DailyFinish LastDailyFinish { get; private set; }

    // the seconds of the unfinished puzzle being resumed, for the board's clock to start from
    private double ResumedSeconds;

    /// <summary>Keeps the daily puzzle in play as it is now, to be resumed later (nothing for another mode or a finished board).</summary>
    public bool SaveDailyProgress()
    {
        if (CurrentGameMode != GameMode.Daily || CurrentDaily is not { } session || CurrentBoard is not { } board) return false;
        if (board.UsedWords.Count > 0 && board.FoundWords.Count >= board.UsedWords.Count) return false;
        return DailyProgress.Write(session, board, BoardSeconds);
    }

    private void RecordDailyEnd()
    {
        var session = CurrentDaily ?? throw new InvalidOperationException("结束每日谜题但是没有日期");
        LastDailyFinish = DailyRecord.Finish(session.Date, BoardSeconds, session.Late, DailyRecord.Today);
        if (DailyProgress.Read() is { } saved && saved.Date == session.Date) DailyProgress.Clear();
        Log.Info($"每日谜题完成: {DailyPuzzle.Key(session.Date)} {DailyRecord.FormatTime(BoardSeconds)}, 奖励 {LastDailyFinish.Reward}, 连续 {LastDailyFinish.Streak.Current}");
        if (LastDailyFinish.First && !session.Late) DailyScores.Flush(DailyRecord.Today);
        GameServices.Current.TriggerStatEvent("完成每日谜题", new Dictionary<string, object>
        {
            ["日期"] = DailyPuzzle.Key(session.Date),
            ["连续"] = LastDailyFinish.Streak.Current.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }
}
