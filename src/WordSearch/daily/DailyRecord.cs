using System.Globalization;
using UI;
using VPlugin.Data.Json;

namespace Game;

/// <summary>One finished daily puzzle: its time and whether it was finished on a later date (from the calendar).</summary>
public readonly record struct DailyDay(double Seconds, bool Late);

/// <summary>The player's streak: consecutive dates finished up to today (or yesterday), and the longest ever.</summary>
public readonly record struct DailyStreak(int Current, int Best);

/// <summary>What finishing a daily puzzle did: false <see cref="First"/> when the date was finished before (nothing paid).</summary>
public readonly record struct DailyFinish(bool First, int Reward, DailyStreak Streak);

/// <summary>
/// The daily puzzles the player has finished, kept in the encrypted store under
/// <see cref="RecordKey"/> as {"days": {"yyyy-M-d": {"seconds": s, "late": b}}, "best": n}.
/// A date enters once: its first finish is recorded together with its reward in one
/// transaction, so the reward is paid once per date, also when the game is killed in between.
/// <para>
/// The streak counts the dates finished on their own day in the unbroken run of finished dates
/// that ends today (or yesterday, while today is still open). A date finished late, from the
/// calendar, fills its gap in the run but does not count itself. The best streak is kept.
/// </para>
/// </summary>
public static class DailyRecord
{
    public const string RecordKey = "daily_record";

    /// <summary>Past dates that can still be played from the calendar, counted back from yesterday.</summary>
    public const int PlayableDays = 30;

    /// <summary>Diamonds for a finished daily puzzle, and per day of streak beyond the first (up to <see cref="MaxStreakBonus"/>).</summary>
    public const int BaseReward = 30, StreakBonus = 10, MaxStreakBonus = 70;

    /// <summary>Today's local date, from the screens' clock.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(ScreenClock.Now.DateTime);

    /// <summary>The finished dates, read from the store.</summary>
    public static SortedDictionary<DateOnly, DailyDay> Days() => Read().days;

    /// <summary>The date's result, when it was finished.</summary>
    public static DailyDay? DayOf(DateOnly date) => Read().days.TryGetValue(date, out var day) ? day : null;

    /// <summary>The streak as of <paramref name="today"/>.</summary>
    public static DailyStreak StreakOn(DateOnly today)
    {
        var (days, best) = Read();
        return Streak(days, today, best);
    }

    /// <summary>Whether the date can be played: today, or one of the <see cref="PlayableDays"/> before it.</summary>
    public static bool IsPlayable(DateOnly date, DateOnly today) => date <= today && date >= today.AddDays(-PlayableDays);

    /// <summary>The reward for a finish that leaves the streak at <paramref name="streak"/>.</summary>
    public static int RewardFor(int streak, bool late) =>
        BaseReward + (late ? 0 : Math.Min(Math.Max(0, streak - 1) * StreakBonus, MaxStreakBonus));

    /// <summary>
    /// Records the date as finished in <paramref name="seconds"/> and pays its reward, in one
    /// transaction. A date already recorded keeps its first result and pays nothing.
    /// </summary>
    public static DailyFinish Finish(DateOnly date, double seconds, bool late, DateOnly today)
    {
        DailyFinish result = default;
        PlayerPrefsAES.WriteTogether(() =>
        {
            var (days, best) = Read();
            if (days.ContainsKey(date))
            {
                result = new DailyFinish(false, 0, Streak(days, today, best));
                return;
            }
            days[date] = new DailyDay(Math.Max(0, seconds), late);
            var streak = Streak(days, today, best);
            int reward = RewardFor(streak.Current, late);
            Write(days, streak.Best);
            StaticData.AddDiamonds(reward);
            // a date's own day goes to the service's leaderboard of that date
            if (!late) DailyScores.Enqueue(date, seconds);
            result = new DailyFinish(true, reward, streak);
        });
        return result;
    }

    /// <summary>The streak of a set of finished dates as of <paramref name="today"/>, with a best of at least <paramref name="storedBest"/>.</summary>
    public static DailyStreak Streak(IReadOnlyDictionary<DateOnly, DailyDay> days, DateOnly today, int storedBest = 0)
    {
        int current = 0;
        var d = days.ContainsKey(today) ? today : today.AddDays(-1);
        while (days.TryGetValue(d, out var day))
        {
            if (!day.Late) current++;
            d = d.AddDays(-1);
        }

        int best = Math.Max(storedBest, current), run = 0;
        DateOnly? previous = null;
        foreach (var (date, day) in days.OrderBy(p => p.Key))
        {
            if (previous is not { } p || p.AddDays(1) != date) run = 0;
            if (!day.Late) run++;
            best = Math.Max(best, run);
            previous = date;
        }
        return new DailyStreak(current, best);
    }

    // The record as stored; an unreadable one reads as empty (the store has already kept it aside
    // when it did not decrypt; a member that is not what it should be is skipped).
    private static (SortedDictionary<DateOnly, DailyDay> days, int best) Read()
    {
        var days = new SortedDictionary<DateOnly, DailyDay>();
        var text = PlayerPrefsAES.GetString(RecordKey, "") ?? "";
        if (text.Length == 0) return (days, 0);
        JObject? root;
        try
        {
            root = JToken.Parse(text) as JObject;
        }
        catch (JsonException)
        {
            root = null;
        }
        if (root == null)
        {
            WordSearch.Engine.Log.Warning("每日谜题记录无法读取，已另存: " + RecordKey);
            PlayerPrefsAES.KeepAside(RecordKey);
            return (days, 0);
        }
        if (root["days"].OptObject(null) is { } stored)
        {
            foreach (var key in stored.Keys)
            {
                if (!DailyPuzzle.TryParseKey(key, out var date) || stored[key] is not JObject day) continue;
                days[date] = new DailyDay(day["seconds"].OptDouble(0), day["late"].OptBool(false));
            }
        }
        return (days, root["best"].OptInt(0));
    }

    private static void Write(SortedDictionary<DateOnly, DailyDay> days, int best)
    {
        var stored = new JObject();
        foreach (var (date, day) in days)
            stored[DailyPuzzle.Key(date)] = new JObject { ["seconds"] = Math.Round(day.Seconds, 1), ["late"] = day.Late };
        PlayerPrefsAES.SetString(RecordKey, new JObject { ["days"] = stored, ["best"] = best }.ToString());
    }

    /// <summary>A time as the screens show it: "m:ss", or "h:mm:ss" from an hour on.</summary>
    public static string FormatTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }
}
