using System.Globalization;
using Game;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The daily puzzle's calendar "UI/DailyCalendar": the streak, a month of dates with each
/// finished date marked with its time (a date played late in a lighter mark), today ringed, and
/// today's button (play, continue, or done with the time). A past date of the last 30 that is not
/// finished can be tapped to play it late: it fills its day in the streak but does not count.
/// </summary>
public class DailyCalendarDialog : UIBehaviour
{
    public const string ScreenName = "UI/DailyCalendar";

    /// <summary>One date's cell of the month grid.</summary>
    public sealed class Cell
    {
        public Node node = null!;
        public Image face = null!;
        public Text day = null!;
        public Text time = null!;
        public Node ring = null!;
        public Button button = null!;

        /// <summary>The date the cell shows now; null for a cell outside the month.</summary>
        public DateOnly? Date;
    }

    public Text? streakText;
    public Text? monthText;
    public Text? playText;
    public Button? playBtn;
    public Button? previousBtn;
    public Button? nextBtn;
    public Text[] weekdayTexts = [];
    public Cell[] cells = [];

    /// <summary>The first day of the month shown.</summary>
    public DateOnly Month { get; private set; }

    public static void Show() => OverlayDialogs.Show(ScreenName);

    public override void OnUIShow(object[] args)
    {
        var today = DailyRecord.Today;
        Month = new DateOnly(today.Year, today.Month, 1);
        Refresh();
    }

    /// <summary>The month before (as far back as the playable days and the finished dates go).</summary>
    public void OnPreviousBtnClick()
    {
        if (Month > FirstMonth()) Month = Month.AddMonths(-1);
        Refresh();
    }

    /// <summary>The month after, up to today's.</summary>
    public void OnNextBtnClick()
    {
        var today = DailyRecord.Today;
        if (Month < new DateOnly(today.Year, today.Month, 1)) Month = Month.AddMonths(1);
        Refresh();
    }

    /// <summary>Today's puzzle (new or unfinished).</summary>
    public void OnPlayBtnClick() => Play(DailyRecord.Today);

    /// <summary>The date of a tapped cell, when it can be played.</summary>
    public void OnCellClick(int index)
    {
        if (index < 0 || index >= cells.Length || cells[index].Date is not { } date) return;
        Play(date);
    }

    private void Play(DateOnly date)
    {
        var today = DailyRecord.Today;
        if (!DailyRecord.IsPlayable(date, today) || DailyRecord.DayOf(date) != null) return;
        if (GameController.Ins is not { } controller) return;
        // the calendar closes under the puzzle, so leaving the puzzle returns to the menu
        OverlayDialogs.Close();
        controller.StartDaily(date);
    }

    private static DateOnly FirstMonth()
    {
        var first = DailyRecord.Today.AddDays(-DailyRecord.PlayableDays);
        var days = DailyRecord.Days();
        if (days.Count > 0 && days.Keys.First() < first) first = days.Keys.First();
        return new DateOnly(first.Year, first.Month, 1);
    }

    /// <summary>Shows the month, the streak and today's button from the store.</summary>
    public void Refresh()
    {
        var today = DailyRecord.Today;
        var days = DailyRecord.Days();
        var streak = DailyRecord.Streak(days, today, DailyRecord.StreakOn(today).Best);
        if (streakText != null)
            streakText.Value = LocalizedUtil.T("DailyCalendar_Streak_Text", Decimal(streak.Current), Decimal(streak.Best));
        var culture = CultureInfo.CurrentCulture;
        if (monthText != null) monthText.Value = Month.ToString("MMMM yyyy", culture);
        // the week starts on Monday, as the puzzle's sizes do
        for (int i = 0; i < weekdayTexts.Length; i++)
            weekdayTexts[i].Value = culture.DateTimeFormat.GetShortestDayName((DayOfWeek)((i + 1) % 7));
        if (previousBtn != null) previousBtn.Interactable = Month > FirstMonth();
        if (nextBtn != null) nextBtn.Interactable = Month < new DateOnly(today.Year, today.Month, 1);

        int lead = ((int)Month.DayOfWeek + 6) % 7;
        int length = DateTime.DaysInMonth(Month.Year, Month.Month);
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            int dayOfMonth = i - lead + 1;
            if (dayOfMonth < 1 || dayOfMonth > length)
            {
                cell.Date = null;
                cell.node.SetActive(false);
                continue;
            }
            var date = Month.AddDays(dayOfMonth - 1);
            cell.Date = date;
            cell.node.SetActive(true);
            cell.day.Value = Decimal(dayOfMonth);
            cell.ring.SetActive(date == today);
            bool playable = DailyRecord.IsPlayable(date, today);
            if (days.TryGetValue(date, out var done))
            {
                cell.face.Color = done.Late ? DialogKit.Accent.WithAlpha(0.5f) : DialogKit.Accent;
                cell.day.Color = Color.White;
                cell.time.Color = Color.White;
                cell.time.Value = DailyRecord.FormatTime(done.Seconds);
                cell.button.Interactable = false;
            }
            else
            {
                cell.face.Color = playable ? DialogKit.Light : DialogKit.RowColor.WithAlpha(0);
                cell.day.Color = playable ? DialogKit.Navy : DialogKit.Faint;
                cell.time.Value = "";
                cell.button.Interactable = playable;
            }
        }

        if (playText != null && playBtn != null)
        {
            var todayDone = DailyRecord.DayOf(today);
            playText.Value = todayDone is { } d
                ? LocalizedUtil.T("DailyCalendar_Done_Text", DailyRecord.FormatTime(d.Seconds))
                : DailyProgress.Of(today) is { } saved
                    ? LocalizedUtil.T("DailyCalendar_Continue_Text", DailyRecord.FormatTime(saved.Seconds))
                    : LocalizedUtil.T("DailyCalendar_Play_Text");
            playBtn.Interactable = todayDone == null;
        }
    }

    /// <summary>The dates of the shown month marked as finished (for tests and tools).</summary>
    public IEnumerable<DateOnly> MarkedDates()
    {
        var days = DailyRecord.Days();
        return cells.Where(c => c.Date is { } d && days.ContainsKey(d)).Select(c => c.Date!.Value);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
