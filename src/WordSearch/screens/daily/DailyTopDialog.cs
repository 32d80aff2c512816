using System.Globalization;
using Game;
using GameClient;
using VPlugin.Data.Json;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// "UI/DailyTopDialog": the day's ten best times on the game-center service and the player's own
/// rank, from the calendar. Without the service, or while it does not answer, it says so; the
/// player's times wait on this computer meanwhile (<see cref="DailyScores"/>).
/// </summary>
public class DailyTopDialog : UIBehaviour
{
    public const string ScreenName = "UI/DailyTopDialog";
    public const int Rows = 10;

    public Text? dateText;
    public Text? statusText;
    public Text? ownText;
    public Text[] rowTexts = [];

    private int _request;

    public static void Show() => OverlayDialogs.Show(ScreenName);

    public override void OnUIShow(object[] args)
    {
        var today = DailyRecord.Today;
        if (dateText != null) dateText.Value = today.ToString("D", CultureInfo.CurrentCulture);
        ShowRows(0, own: false);
        if (statusText != null) statusText.Value = LocalizedUtil.T("DailyTop_Loading_Text");
        int request = ++_request;
        // the player's own time first, so the list has it
        DailyScores.Flush(today, _ => OnlineLeaderboard.Top(DailyScores.Board(today), (data, reason) =>
        {
            if (request == _request && !Node.IsDestroyed) Fill(data, reason);
        }));
    }

    public override void OnUIClose() => _request++;

    // Only the lines that have a time show (and the own line when there is one).
    private void ShowRows(int count, bool own)
    {
        for (int i = 0; i < rowTexts.Length; i++)
        {
            if (i >= count) rowTexts[i].Value = "";
            rowTexts[i].Node.Parent?.SetActive(i < count);
        }
        if (ownText == null) return;
        if (!own) ownText.Value = "";
        ownText.Node.Parent?.SetActive(own);
    }

    /// <summary>Shows a top list ("entries", "own") or why there is none.</summary>
    public void Fill(JObject? data, string reason)
    {
        if (data == null)
        {
            ShowRows(0, own: false);
            if (statusText != null) statusText.Value = LocalizedUtil.T("DailyTop_Offline_Text");
            Log.Info("DailyTopDialog: no top list (" + reason + ")");
            return;
        }
        var entries = data["entries"].OptArray();
        if (statusText != null) statusText.Value = entries.Count == 0 ? LocalizedUtil.T("DailyTop_Empty_Text") : "";
        for (int i = 0; i < rowTexts.Length; i++)
        {
            var entry = i < entries.Count ? entries[i] : null;
            rowTexts[i].Value = entry == null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}.  {1}  {2}",
                entry["rank"].OptLong(0), entry["name"].OptString(""), DailyRecord.FormatTime(entry["score"].OptLong(0)));
        }
        var own = data["own"].OptObject(null);
        ShowRows(Math.Min(entries.Count, rowTexts.Length), own != null);
        if (ownText != null)
            ownText.Value = own == null ? "" : LocalizedUtil.T("DailyTop_Own_Text",
                own["rank"].OptLong(0).ToString(CultureInfo.InvariantCulture),
                data["total"].OptLong(0).ToString(CultureInfo.InvariantCulture),
                DailyRecord.FormatTime(own["score"].OptLong(0)));
        Log.Info($"DailyTopDialog: {entries.Count} times, own rank {own?["rank"].OptLong(0) ?? 0}");
    }
}
