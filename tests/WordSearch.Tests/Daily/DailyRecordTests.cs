using Game;
using UI;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.Daily;

/// <summary>The finished dates, the streak and the reward, on a real store with the screens' clock moved by the test.</summary>
public sealed class DailyRecordTests : IDisposable
{
    private readonly TempGameData _data = new();

    public void Dispose()
    {
        ScreenClock.Reset();
        _data.Dispose();
    }

    private static DateOnly D(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    // "2027-01-30" on time, "2027-01-31~" late
    private static Dictionary<DateOnly, DailyDay> Days(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(d => D(d.TrimEnd('~')), d => new DailyDay(60, d.EndsWith('~')));

    [Theory]
    // today and the two days before, across the end of January
    [InlineData("2027-01-30 2027-01-31 2027-02-01", "2027-02-01", 3, 3)]
    // today still open: the run up to yesterday counts
    [InlineData("2027-01-30 2027-01-31", "2027-02-01", 2, 2)]
    // a missed day resets the current streak and keeps the best
    [InlineData("2027-01-29 2027-01-30 2027-01-31 2027-02-02", "2027-02-02", 1, 3)]
    [InlineData("2027-01-29 2027-01-30 2027-01-31", "2027-02-02", 0, 3)]
    // a date played late fills its gap but does not count itself
    [InlineData("2027-01-29 2027-01-30~ 2027-01-31", "2027-01-31", 2, 2)]
    [InlineData("2027-02-01~", "2027-02-01", 0, 0)]
    // the clock set back before finished dates: they are in the future and do not count now
    [InlineData("2027-02-01 2027-02-02 2027-02-03", "2027-01-31", 0, 3)]
    // across the end of February of a leap year
    [InlineData("2028-02-28 2028-02-29 2028-03-01", "2028-03-01", 3, 3)]
    public void The_streak_counts_consecutive_dates_finished_on_their_day(string finished, string today, int current, int best)
    {
        Assert.Equal(new DailyStreak(current, best), DailyRecord.Streak(Days(finished), D(today)));
    }

    [Fact]
    public void Finishing_pays_once_per_date_with_a_streak_bonus_and_keeps_the_first_time()
    {
        int start = StaticData.DiamondNum;
        var day1 = D("2027-03-13");
        var first = DailyRecord.Finish(day1, 95.4, late: false, today: day1);
        Assert.Equal(new DailyFinish(true, DailyRecord.BaseReward, new DailyStreak(1, 1)), first);

        var again = DailyRecord.Finish(day1, 20, late: false, today: day1);
        Assert.False(again.First);
        Assert.Equal(0, again.Reward);
        Assert.Equal(95.4, DailyRecord.DayOf(day1)!.Value.Seconds, 1);

        var second = DailyRecord.Finish(day1.AddDays(1), 30, late: false, today: day1.AddDays(1));
        Assert.Equal(DailyRecord.BaseReward + DailyRecord.StreakBonus, second.Reward);
        Assert.Equal(new DailyStreak(2, 2), second.Streak);

        // a past date from the calendar: the base reward, and the streak does not grow
        var late = DailyRecord.Finish(day1.AddDays(-5), 30, late: true, today: day1.AddDays(1));
        Assert.Equal(new DailyFinish(true, DailyRecord.BaseReward, new DailyStreak(2, 2)), late);

        Assert.Equal(start + 3 * DailyRecord.BaseReward + DailyRecord.StreakBonus, StaticData.DiamondNum);
        Assert.Equal(DailyRecord.BaseReward + DailyRecord.MaxStreakBonus, DailyRecord.RewardFor(30, late: false));
    }

    [Fact]
    public void The_best_streak_survives_the_days_it_was_made_of_being_forgotten_and_a_damaged_record_reads_empty()
    {
        var day = D("2027-05-01");
        for (int i = 0; i < 4; i++) DailyRecord.Finish(day.AddDays(i), 10, false, day.AddDays(i));
        Assert.Equal(new DailyStreak(0, 4), DailyRecord.StreakOn(day.AddDays(10)));

        // the stored best stands even for a record that keeps fewer days
        var stored = PlayerPrefsAES.GetString(DailyRecord.RecordKey, "")!;
        PlayerPrefsAES.SetString(DailyRecord.RecordKey, "{\"days\": {\"2027-5-20\": {\"seconds\": 5}}, \"best\": 4}");
        Assert.Equal(new DailyStreak(1, 4), DailyRecord.StreakOn(D("2027-05-20")));
        Assert.Contains("\"2027-5-1\"", stored);

        PlayerPrefsAES.SetString(DailyRecord.RecordKey, "{not json");
        Assert.Empty(DailyRecord.Days());
        Assert.Equal("{not json", PlayerPrefsAES.GetString(DailyRecord.RecordKey + "_backup", ""));
    }

    [Fact]
    public void The_player_s_data_file_carries_the_daily_record_its_unsent_times_and_the_statistics()
    {
        var day = D("2027-05-01");
        DailyRecord.Finish(day, 61, late: false, today: day);
        PlayStats.RecordBoard(PlayStats.Daily, 61);
        var skipped = new List<string>();
        var values = PlayerDataFile.Export(WordSearch.Engine.Prefs.Store, DateTimeOffset.UnixEpoch, skipped)["values"].OptObject();
        Assert.Empty(skipped);
        Assert.Equal(61, values[DailyRecord.RecordKey]["days"]["2027-5-1"]["seconds"].OptDouble(0));
        Assert.Equal(61, values[DailyScores.QueueKey]["times"][0]["score"].OptInt(0));
        Assert.Equal(1, values[PlayStats.StatsKey][PlayStats.Daily]["boards"].OptInt(0));

        // read back into a store without them, as an import does
        PlayerDataFile.Forget(WordSearch.Engine.Prefs.Store);
        Assert.Empty(DailyRecord.Days());
        Assert.True(PlayerDataFile.Write(WordSearch.Engine.Prefs.Store, values));
        Assert.Equal(new DailyDay(61, false), DailyRecord.DayOf(day));
        Assert.Equal(1, PlayStats.Of(PlayStats.Daily).Boards);
    }

    [Fact]
    public void Today_follows_the_local_clock_and_only_the_last_30_days_can_be_played()
    {
        // a quarter to midnight in New York is the next day in UTC: the local date counts
        ScreenClock.Source = () => new DateTimeOffset(2027, 3, 13, 23, 45, 0, TimeSpan.FromHours(-5));
        Assert.Equal(D("2027-03-13"), DailyRecord.Today);
        var today = DailyRecord.Today;
        Assert.True(DailyRecord.IsPlayable(today, today));
        Assert.True(DailyRecord.IsPlayable(today.AddDays(-30), today));
        Assert.False(DailyRecord.IsPlayable(today.AddDays(-31), today));
        Assert.False(DailyRecord.IsPlayable(today.AddDays(1), today));
    }
}
