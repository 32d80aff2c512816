using System.Globalization;
using Game;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The statistics "UI/StatsDialog": per mode (levels, themes by difficulty, daily puzzle) the
/// boards finished, the best and average time, the words found and the hints used; and the daily
/// puzzle's current and best streak. Everything comes from the store when it is shown.
/// </summary>
public class StatsDialog : UIBehaviour
{
    public const string ScreenName = "UI/StatsDialog";

    /// <summary>One mode's row: boards, best, average, words, hints.</summary>
    public sealed class Row
    {
        public string mode = "";
        public Text boards = null!, best = null!, average = null!, words = null!, hints = null!;
    }

    public Row[] rows = [];
    public Text? streakText;

    public static void Show() => OverlayDialogs.Show(ScreenName);

    public override void OnUIShow(object[] args) => Refresh();

    public void Refresh()
    {
        foreach (var row in rows)
        {
            var stats = PlayStats.Of(row.mode);
            row.boards.Value = Decimal(stats.Boards);
            row.best.Value = stats.Boards > 0 ? DailyRecord.FormatTime(stats.BestSeconds) : "–";
            row.average.Value = stats.Boards > 0 ? DailyRecord.FormatTime(stats.AverageSeconds) : "–";
            row.words.Value = stats.Words.ToString(CultureInfo.InvariantCulture);
            row.hints.Value = stats.Hints.ToString(CultureInfo.InvariantCulture);
        }
        var streak = DailyRecord.StreakOn(DailyRecord.Today);
        if (streakText != null)
            streakText.Value = LocalizedUtil.T("StatsDialog_Streak_Text", Decimal(streak.Current), Decimal(streak.Best));
    }

    /// <summary>The shown figures of a mode, as "boards best average words hints" (for tests and tools).</summary>
    public string Shown(string mode)
    {
        var row = rows.First(r => r.mode == mode);
        return string.Join(" ", row.boards.Value, row.best.Value, row.average.Value, row.words.Value, row.hints.Value);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
