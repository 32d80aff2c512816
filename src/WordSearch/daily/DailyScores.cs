using System.Globalization;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Daily times for the game-center leaderboard ("Daily:yyyy-MM-dd", whole seconds, lower is
/// better). A date finished on its own day is queued in the store under <see cref="QueueKey"/>
/// in the transaction that records it, then sent (<see cref="Flush"/>); an entry leaves the queue
/// only when the service has kept it, so a time waits while the game is offline or not signed
/// in and is sent later, and once. The service takes a date only around its own today, so an
/// entry older than <see cref="KeepDays"/> days is dropped unsent.
/// </summary>
public static class DailyScores
{
    /// <summary>The queue's key: {"times": [{"date": "yyyy-M-d", "score": seconds}]}, oldest first.</summary>
    public const string QueueKey = "daily_score_queue";

    /// <summary>Days an unsent time waits before it is dropped.</summary>
    public const int KeepDays = 1;

    /// <summary>The leaderboard of a date.</summary>
    public static string Board(DateOnly date) => "Daily:" + date.ToString(DailyPuzzle.DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The service's score for a time: whole seconds, at least 1.</summary>
    public static long Score(double seconds) => Math.Clamp((long)Math.Round(seconds), 1, 86_399);

    private static readonly HashSet<string> InFlight = new(StringComparer.Ordinal);

    /// <summary>The queued times, oldest first.</summary>
    public static List<(DateOnly Date, long Score)> Queued()
    {
        var list = new List<(DateOnly, long)>();
        var text = PlayerPrefsAES.GetString(QueueKey, "") ?? "";
        if (text.Length == 0) return list;
        try
        {
            if (JToken.Parse(text) is JObject root && root["times"] is JArray items)
            {
                foreach (var item in items)
                    if (DailyPuzzle.TryParseKey(item["date"].OptString(null), out var date) && item["score"].OptLong(0) > 0)
                        list.Add((date, item["score"].OptLong(0)));
                return list;
            }
        }
        catch (JsonException)
        {
        }
        PlayerPrefsAES.KeepAside(QueueKey);
        return list;
    }

    /// <summary>Queues the date's time (a date queued already keeps its first time).</summary>
    public static void Enqueue(DateOnly date, double seconds)
    {
        var list = Queued();
        if (list.Any(e => e.Date == date)) return;
        list.Add((date, Score(seconds)));
        Write(list);
    }

    private static void Write(List<(DateOnly Date, long Score)> list)
    {
        if (list.Count == 0)
        {
            Prefs.DeleteKey(PlayerPrefsAES.StoredKey(QueueKey));
            return;
        }
        var items = new JArray();
        foreach (var (date, score) in list)
            items.Add(new JObject { ["date"] = DailyPuzzle.Key(date), ["score"] = score });
        PlayerPrefsAES.SetString(QueueKey, new JObject { ["times"] = items }.ToString());
    }

    /// <summary>
    /// Sends every queued time not on its way already; each one the service keeps leaves the
    /// queue. Without a service nothing is sent (the times wait). <paramref name="done"/> gets
    /// the times sent and kept.
    /// </summary>
    public static void Flush(DateOnly today, Action<int>? done = null)
    {
        var list = Queued();
        var stale = list.Where(e => e.Date < today.AddDays(-KeepDays)).ToList();
        if (stale.Count > 0)
        {
            foreach (var (date, _) in stale) Log.Info("[DailyScores] " + Board(date) + " dropped unsent (too old for the service)");
            list.RemoveAll(e => e.Date < today.AddDays(-KeepDays));
            Write(list);
        }
        var sending = list.Where(e => !InFlight.Contains(Board(e.Date))).ToList();
        if (!OnlineLeaderboard.IsOn || sending.Count == 0)
        {
            done?.Invoke(0);
            return;
        }
        int left = sending.Count, kept = 0;
        foreach (var (date, score) in sending)
        {
            string board = Board(date);
            InFlight.Add(board);
            OnlineLeaderboard.Report(board, score.ToString(CultureInfo.InvariantCulture), data =>
            {
                InFlight.Remove(board);
                if (data != null)
                {
                    var now = Queued();
                    now.RemoveAll(e => e.Date == date);
                    Write(now);
                    kept++;
                }
                if (--left == 0) done?.Invoke(kept);
            });
        }
    }
}
