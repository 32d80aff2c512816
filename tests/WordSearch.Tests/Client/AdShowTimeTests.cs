/*
 * Checks the weekly schedule that hides house advertisements, written as [[first day, last day],
 * [from hour, to hour]]. Cases go through both entry points, a constructed AdShowTime and the
 * static Allows. The two differ only on malformed input, where the constructor throws and Allows
 * answers true.
 */
using VPlugin.Data.Json;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class AdShowTimeTests
{
    // 2024-01-01 is a Monday; day 0 of this table is Sunday 2023-12-31.
    private static DateTime At(DayOfWeek day, int hour) => new DateTime(2023, 12, 31, hour, 30, 0, DateTimeKind.Local).AddDays((int)day);

    [Theory]
    // Monday to Friday, 09:00 to 17:59.
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Monday, 9, false)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Friday, 17, false)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Friday, 18, true)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Wednesday, 8, true)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Saturday, 12, true)]
    // Friday to Monday, wrapping past Sunday, all day.
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Friday, 0, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Saturday, 12, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Sunday, 23, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Monday, 5, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Tuesday, 12, true)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Thursday, 12, true)]
    // Wednesdays 10:00 to 11:59 only.
    [InlineData("[[3,3],[10,12]]", DayOfWeek.Wednesday, 10, false)]
    [InlineData("[[3,3],[10,12]]", DayOfWeek.Wednesday, 11, false)]
    [InlineData("[[3,3],[10,12]]", DayOfWeek.Wednesday, 12, true)]
    [InlineData("[[3,3],[10,12]]", DayOfWeek.Thursday, 10, true)]
    // Sunday is last in the week order: 0 to 2 wraps and hides Sunday, Monday and Tuesday.
    [InlineData("[[0,2],[0,24]]", DayOfWeek.Sunday, 1, false)]
    [InlineData("[[0,2],[0,24]]", DayOfWeek.Monday, 1, false)]
    [InlineData("[[0,2],[0,24]]", DayOfWeek.Tuesday, 1, false)]
    [InlineData("[[0,2],[0,24]]", DayOfWeek.Wednesday, 1, true)]
    [InlineData("[[0,2],[0,24]]", DayOfWeek.Saturday, 1, true)]
    // A daily window that would wrap past midnight hides nothing.
    [InlineData("[[1,5],[18,9]]", DayOfWeek.Monday, 20, true)]
    [InlineData("[[1,5],[18,9]]", DayOfWeek.Tuesday, 3, true)]
    // Days outside 0-6 make no range.
    [InlineData("[[1,9],[0,24]]", DayOfWeek.Monday, 3, true)]
    [InlineData("[[-1,3],[0,24]]", DayOfWeek.Monday, 3, true)]
    public void House_advertisements_are_hidden_inside_the_weekly_window(string schedule, DayOfWeek day, int hour, bool shown)
    {
        var time = new AdShowTime(JArray.Parse(schedule)!);

        // At gives half past the hour, so Friday 17 means 17:30 and is still inside [9,18], while
        // 18:30 is outside because the end hour is exclusive. With [18,9] no hour is both at least
        // 18 and below 9, so nothing is hidden.
        Assert.Equal(shown, time.IsShow(At(day, hour)));
        Assert.Equal(shown, AdShowTime.Allows(JArray.Parse(schedule), At(day, hour)));
    }

    [Fact]
    public void The_weekday_range_expands_in_week_order()
    {
        // The result follows the week from Monday to Sunday, not the walk from first to last day.
        // The range 5 to 1 covers 5, 6, 0 and 1 but is listed as 1, 5, 6, 0, with Sunday's 0 at
        // the end.
        Assert.Equal([1, 2, 3, 4, 5], new AdShowTime(JArray.Parse("[[1,5],[9,18]]")!).weekDays);
        Assert.Equal([1, 5, 6, 0], new AdShowTime(JArray.Parse("[[5,1],[0,24]]")!).weekDays);
        Assert.Equal([1, 2, 0], new AdShowTime(JArray.Parse("[[0,2],[0,24]]")!).weekDays);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[]")]
    [InlineData("[[1,5]]")]
    [InlineData("[[\"1\",5],[9,18]]")]
    [InlineData("[1,5,9,18]")]
    [InlineData("[{\"a\":1},[9,18]]")]
    public void An_absent_or_malformed_schedule_hides_nothing(string? schedule)
    {
        var json = schedule is null ? null : JArray.Parse(schedule);

        // Wednesday at 10 lies inside the window that several rows nearly spell out. Reading the
        // text "1" as a number, for example, would hide the advertisement, so true shows that the
        // schedule was rejected.
        Assert.True(AdShowTime.Allows(json, At(DayOfWeek.Wednesday, 10)));
        if (json is not null)
            Assert.ThrowsAny<VPlugin.Data.Json.JsonException>(() => new AdShowTime(json));
    }
}
