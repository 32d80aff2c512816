using System.Globalization;
using VPlugin.Data.Json;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The desktop's leaderboard: the player's own best results, kept on this computer by the
/// platform side from the scores the game reports. It shows the highest level reached and when,
/// and how many finished boards were reported.
/// </summary>
public class LeaderboardDialog : UIBehaviour
{
    public const string TemplateName = "UI/LeaderboardDialog";

    /// <summary>The board of the level score ("MaxLevel").</summary>
    public const string MaxLevelBoard = "MaxLevel";

    public Text? bestText;
    public Text? reachedText;
    public Text? countText;

    /// <summary>Shows the boards (as the platform side keeps them) over the screens.</summary>
    public static void Show(JObject boards) => OverlayDialogs.Show(TemplateName, boards);

    public override void OnUIShowArgs(object[] args)
    {
        var boards = args.Length > 0 ? args[0] as JObject : null;
        var board = boards?[MaxLevelBoard].OptObject(null);
        long? best = board?["best"].GetLong();
        if (bestText != null) bestText.Value = best is { } b ? b.ToString(CultureInfo.InvariantCulture) : "–";
        if (reachedText != null)
        {
            long? at = board?["bestTime"].GetLong();
            reachedText.Value = best is null ? LocalizedUtil.T("LeaderboardDialog_Empty_Text")
                : at is { } ms ? LocalizedUtil.T("LeaderboardDialog_Reached_Text",
                    DateTimeOffset.FromUnixTimeMilliseconds(ms).ToLocalTime().ToString("d MMMM yyyy", CultureInfo.CurrentCulture))
                : "";
        }
        Log.Info($"LeaderboardDialog: best {(best is { } v ? v.ToString(CultureInfo.InvariantCulture) : "none")}");
        if (countText != null)
            countText.Value = LocalizedUtil.T("LeaderboardDialog_Count_Text", (board?["count"].OptInt(0) ?? 0).ToString(CultureInfo.InvariantCulture));
    }
}
