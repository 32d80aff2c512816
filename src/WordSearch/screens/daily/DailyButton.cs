using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The main menu's "Daily Puzzle" button: it shows today's state (new, in progress, or done with
/// the time) and opens today's puzzle; once today is done it opens the calendar instead. The
/// state is read again whenever the menu shows and when the date changes while it does.
/// </summary>
public sealed class DailyButton : Component
{
    public Text? stateText;

    private DateOnly _shownDay;

    protected override void OnEnable()
    {
        ShowState();
        // times that waited for the service (offline, not signed in) go now
        DailyScores.Flush(DailyRecord.Today);
    }

    protected override void Update()
    {
        if (DailyRecord.Today != _shownDay) ShowState();
    }

    /// <summary>Today's state on the button.</summary>
    public void ShowState()
    {
        var today = DailyRecord.Today;
        _shownDay = today;
        if (stateText != null) stateText.Value = StateText(today);
    }

    /// <summary>"New puzzle", "In progress · 1:05" or "Done in 3:12 · streak 4".</summary>
    public static string StateText(DateOnly today)
    {
        if (DailyRecord.DayOf(today) is { } done)
            return LocalizedUtil.T("HallBoard_DailyDone_Text", DailyRecord.FormatTime(done.Seconds), DailyRecord.StreakOn(today).Current.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (DailyProgress.Of(today) is { } saved)
            return LocalizedUtil.T("HallBoard_DailyInProgress_Text", DailyRecord.FormatTime(saved.Seconds));
        return LocalizedUtil.T("HallBoard_DailyNew_Text");
    }

    /// <summary>Today's puzzle, or the calendar when today is done.</summary>
    public void OnClick()
    {
        var today = DailyRecord.Today;
        if (DailyRecord.DayOf(today) != null)
        {
            DailyCalendarDialog.Show();
            return;
        }
        if (GameController.Ins is not { } controller)
        {
            Log.Error("DailyButton: no game controller to start the daily puzzle");
            return;
        }
        controller.StartDaily(today);
    }
}
