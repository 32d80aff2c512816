using System.Globalization;
using GameClient;
using VPlugin.Data.Json;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The desktop's leaderboard. With the online services on it shows the board on the server: the
/// best players by highest level (their user names, guests under their guest names), and the
/// player's own rank under the list. With the services off, or when the server cannot be
/// reached, it shows the player's own best results kept on this computer by the platform side:
/// the highest level reached and when, and how many finished boards were reported.
/// </summary>
public class LeaderboardDialog : UIBehaviour
{
    public const string TemplateName = "UI/LeaderboardDialog";

    /// <summary>The board of the level score ("MaxLevel").</summary>
    public const string MaxLevelBoard = "MaxLevel";

    /// <summary>Rows of the online list.</summary>
    public const int Rows = 20;

    /// <summary>
    /// The card's height for the kept results; the online list's card grows with its lines: the
    /// list starts <see cref="RowTop"/> under the card's top, a line every <see cref="RowPitch"/>
    /// (room for <see cref="MinRows"/> when there are fewer, for the loading or empty text), then
    /// the player's own line.
    /// </summary>
    public const float LocalHeight = 900, RowTop = -320, RowPitch = 58, OwnHeight = 100, OwnGap = 24, BottomGap = 48;
    public const int MinRows = 3;

    public Node? card;

    // kept on this computer
    public Node? localGroup;
    public Text? bestText;
    public Text? reachedText;
    public Text? countText;
    public Text? localNote;

    // the board on the server
    public Node? onlineGroup;
    public Text? statusText;
    public Text? ownText;
    public Node? ownPanel;
    public LeaderboardRow[] rows = [];

    private JObject? _boards;
    private int _request;

    /// <summary>What the dialog shows now: "online", "loading" or "local".</summary>
    public string Mode { get; private set; } = "local";

    /// <summary>Shows the boards (as the platform side keeps them) over the screens.</summary>
    public static void Show(JObject boards) => OverlayDialogs.Show(TemplateName, boards);

    /// <summary>The statistics in place of this dialog.</summary>
    public void OnStatsBtnClick()
    {
        OverlayDialogs.Close();
        StatsDialog.Show();
    }

    public override void OnUIShowArgs(object[] args)
    {
        _boards = args.Length > 0 ? args[0] as JObject : null;
        FillLocal(unreachable: false);
        int request = ++_request;
        if (!OnlineLeaderboard.IsOn)
        {
            SetMode("local");
            return;
        }
        SetMode("loading");
        OnlineLeaderboard.Top(MaxLevelBoard, (data, error) =>
        {
            if (request != _request || Node.IsDestroyed) return;
            if (data is null)
            {
                Log.Info("LeaderboardDialog: the online board could not be read (" + error + "); showing the kept results");
                FillLocal(unreachable: true);
                SetMode("local");
                return;
            }
            FillOnline(data);
            SetMode("online");
        });
    }

    public override void OnUIClose() => _request++;

    private void SetMode(string mode)
    {
        Mode = mode;
        bool local = mode == "local";
        localGroup?.SetActive(local);
        onlineGroup?.SetActive(!local);
        if (local) SetHeight(LocalHeight);
        if (mode == "loading")
        {
            foreach (var row in rows) row.Node.SetActive(false);
            FitRows(0);
            if (statusText != null)
            {
                statusText.Node.SetActive(true);
                statusText.Value = LocalizedUtil.T("LeaderboardDialog_Loading_Text");
            }
            if (ownText != null) ownText.Value = "";
        }
    }

    private void FillLocal(bool unreachable)
    {
        var board = _boards?[MaxLevelBoard].OptObject(null);
        long? best = board?["best"].GetLong();
        if (bestText != null) bestText.Value = best is { } b ? Number(b) : "–";
        if (reachedText != null)
        {
            long? at = board?["bestTime"].GetLong();
            reachedText.Value = best is null ? LocalizedUtil.T("LeaderboardDialog_Empty_Text")
                : at is { } ms ? LocalizedUtil.T("LeaderboardDialog_Reached_Text",
                    DateTimeOffset.FromUnixTimeMilliseconds(ms).ToLocalTime().ToString("d MMMM yyyy", CultureInfo.CurrentCulture))
                : "";
        }
        Log.Info($"LeaderboardDialog: best {(best is { } v ? Number(v) : "none")}");
        if (countText != null)
            countText.Value = LocalizedUtil.T("LeaderboardDialog_Count_Text", Number(board?["count"].OptInt(0) ?? 0));
        if (localNote != null)
            localNote.Value = LocalizedUtil.T(unreachable ? "LeaderboardDialog_Unreachable_Text" : "LeaderboardDialog_Local_Text");
    }

    private void FillOnline(JObject data)
    {
        var entries = data["entries"].OptArray();
        var own = data["own"].OptObject(null);
        long ownRank = own?["rank"].OptLong(0) ?? 0;
        string ownName = own?["name"].OptString("") ?? "";
        var shown = new List<string>();
        for (int i = 0; i < rows.Length; i++)
        {
            var entry = i < entries.Count ? entries[i].OptObject(null) : null;
            var row = rows[i];
            row.Node.SetActive(entry != null);
            if (entry == null) continue;
            string name = entry["name"].OptString("") ?? "";
            long rank = entry["rank"].OptLong(0), score = entry["score"].OptLong(0);
            row.Set(Number(rank), name, Number(score), own != null && name == ownName);
            shown.Add($"{rank}. {name} {score}");
        }
        FitRows(Math.Min(entries.Count, rows.Length));
        if (statusText != null)
        {
            statusText.Node.SetActive(entries.Count == 0);
            statusText.Value = LocalizedUtil.T("LeaderboardDialog_NoScores_Text");
        }
        if (ownText != null)
        {
            ownText.Value = own != null
                ? LocalizedUtil.T("LeaderboardDialog_Own_Text", Number(ownRank), Number(data["total"].OptLong(0)), Number(own["score"].OptLong(0)))
                : data["signed_in"].OptBool(false) || LumoPassLogin.IsSignedIn ? LocalizedUtil.T("LeaderboardDialog_Empty_Text")
                : LocalizedUtil.T("LeaderboardDialog_SignIn_Text");
        }
        Log.Info("LeaderboardDialog: online " + (shown.Count == 0 ? "(empty)" : string.Join(", ", shown))
            + "; own " + (own != null ? "#" + Number(ownRank) : "none"));
    }

    /// <summary>The own line under <paramref name="shown"/> lines, and the card's height to hold them.</summary>
    private void FitRows(int shown)
    {
        float listBottom = RowTop - Math.Max(shown, MinRows) * RowPitch;
        if (ownPanel != null) ownPanel.AnchoredPosition = new System.Numerics.Vector2(0, listBottom - OwnGap);
        SetHeight(-(listBottom - OwnGap - OwnHeight) + BottomGap);
    }

    private void SetHeight(float height)
    {
        if (card != null) card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, height);
    }

    private static string Number(long value) => value.ToString(CultureInfo.CurrentCulture);
}

/// <summary>One line of the online leaderboard: rank, name and score; the player's own line is highlighted.</summary>
public sealed class LeaderboardRow : Component
{
    public Image? back;
    public Text? rank, player, score;

    public void Set(string rankText, string name, string scoreText, bool own)
    {
        if (rank != null) rank.Value = rankText;
        if (player != null) player.Value = name;
        if (score != null) score.Value = scoreText;
        if (back != null) back.Color = own ? Color.FromHex("#FFF1C7") : DialogKit.RowColor;
    }
}
