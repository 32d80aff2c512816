/*
 * Checks how a reminder's time is worked out and when reminders are handed to the plug-in.
 * NotificationTimeTests passes a fixed moment as the current time, so its results do not depend on
 * the clock. NotificationModuleTests runs a whole client, pauses and resumes the host, and reads
 * both the calls the plug-in received and the notifications it holds. Pausing cancels what is
 * scheduled and then schedules the repeating reminders, and resuming cancels them again.
 */
using VPlugin.Data.Json;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class NotificationTimeTests
{
    /// <summary>
    /// The minute and second are not zero, so a result of 14:00:00 shows that they were cleared and
    /// not copied.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 10, 14, 25, 41, DateTimeKind.Local);

    [Fact]
    public void Fields_left_at_minus_one_give_the_current_hour_and_keep_it_for_later_calls()
    {
        var time = new NotificationTime();

        Assert.Equal(new DateTime(2024, 3, 10, 14, 0, 0), time.ToDateTime(Now));
        Assert.Equal((14, 0, 0), (time.Hour, time.Minute, time.Second));
        // Twenty hours later it is 10:25 on 11 March. The result is still 14:00, because the first
        // call stored the hour in the fields, and only the date follows the new moment.
        Assert.Equal(new DateTime(2024, 3, 11, 14, 0, 0), time.ToDateTime(Now.AddHours(20)));
    }

    /// <summary>
    /// An unset minute or second becomes 0, so 23, -1, 15 gives 23:00:15. Zeros are real values:
    /// the last row is midnight, not the current hour. 8:30 lies before the current 14:25 and still
    /// stays on the same day.
    /// </summary>
    [Theory]
    [InlineData(8, 30, -1, 8, 30, 0)]
    [InlineData(23, -1, 15, 23, 0, 15)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void A_time_of_day_is_today_even_when_it_has_passed(int hour, int minute, int second, int h, int m, int s)
    {
        var time = new NotificationTime { Hour = hour, Minute = minute, Second = second };

        Assert.Equal(new DateTime(2024, 3, 10, h, m, s), time.ToDateTime(Now));
    }

    [Fact]
    public void AddSecond_counts_from_now_whatever_the_other_fields_hold()
    {
        // AddSecond takes precedence over the time of day, and the result keeps the current
        // minutes and seconds: 15:25:41. The other fields are left as they were.
        var time = new NotificationTime { Hour = 3, Minute = 4, Second = 5, AddSecond = 3600 };

        Assert.Equal(Now.AddHours(1), time.ToDateTime(Now));
        Assert.Equal((3, 4, 5), (time.Hour, time.Minute, time.Second));
    }

    [Fact]
    public void The_moment_in_milliseconds_applies_the_local_time_zone()
    {
        var time = new NotificationTime { Hour = 9, Minute = 0, Second = 0 };
        var local = new DateTime(2024, 3, 10, 9, 0, 0, DateTimeKind.Local);

        Assert.Equal(new DateTimeOffset(local).ToUnixTimeMilliseconds(), time.ToTimeMillis(Now));
        Assert.Equal(local.ToUniversalTime(), DateTimeOffset.FromUnixTimeMilliseconds(time.ToTimeMillis(Now)).UtcDateTime);
    }
}

public sealed class NotificationModuleTests : IDisposable
{
    private readonly ClientFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Keeps only the two notification methods, in call order, since the client also sends the
    /// plug-in other requests.
    /// </summary>
    private List<string> NotificationCalls() =>
        _f.Plugin.Methods.Where(m => m is "localNotification" or "cleanNotification").ToList();

    [Fact]
    public void A_reminder_added_twice_is_scheduled_once_on_pause_and_cancelled_on_resume()
    {
        var client = _f.CreateAndInit();
        var evening = new NotificationInfo { Title = "Word time", Message = "Your puzzle waits", Time = new NotificationTime { Hour = 19, Minute = 30 } };
        var morning = new NotificationInfo { Title = "Good morning", Message = "A new board", Time = new NotificationTime { Hour = 8 } };
        client.Notification.AddRepeat(evening);
        client.Notification.AddRepeat(morning);
        // The same instance is added again, so the list keeps two entries in the order in which
        // they were first added.
        client.Notification.AddRepeat(evening);

        _f.Host.Pause();

        Assert.Equal([evening, morning], client.Notification.RepeatDayMessage);
        var scheduled = _f.Desktop.ScheduledNotifications();
        Assert.Equal(["Word time", "Good morning"], scheduled.Select(n => n["title"].OptString()));
        // The fallback false makes an entry without the field fail. The test for Send passes true
        // for the same reason.
        Assert.All(scheduled, n => Assert.True(n["repeatDay"].OptBool(false)));
        Assert.Equal(evening.Time.ToTimeMillis(), scheduled[0]["time"].OptLong(0));
        var first = _f.Plugin.Calls.First(c => c.Method == "localNotification").Args;
        var at = DateTimeOffset.FromUnixTimeMilliseconds((long)first[2]!).LocalDateTime;
        Assert.Equal((DateTime.Today, 19, 30), (at.Date, at.Hour, at.Minute));

        _f.Host.Resume();

        Assert.Empty(_f.Desktop.ScheduledNotifications());
        Assert.Equal(["cleanNotification", "localNotification", "localNotification", "cleanNotification"], NotificationCalls());
    }

    [Fact]
    public void Pausing_with_no_reminders_schedules_nothing_and_resuming_still_cancels()
    {
        _f.CreateAndInit();

        _f.Host.Pause();
        _f.Host.Resume();

        // One cancellation comes from the pause and one from the resume.
        Assert.Equal(["cleanNotification", "cleanNotification"], NotificationCalls());
    }

    [Fact]
    public void Send_schedules_one_notification_once()
    {
        var client = _f.CreateAndInit();

        client.Notification.Send(new NotificationInfo { Title = "Bonus", Message = "Ready", Time = new NotificationTime { AddSecond = 60 } });

        var single = Assert.Single(_f.Desktop.ScheduledNotifications());
        Assert.False(single["repeatDay"].OptBool(true));
        long inAMinute = DateTimeOffset.UtcNow.AddSeconds(60).ToUnixTimeMilliseconds();
        // The time was worked out slightly before the comparison value, so the range reaches 5
        // seconds below it but only 1 second above.
        Assert.InRange(single["time"].OptLong(0), inAMinute - 5000, inAMinute + 1000);
        Assert.Contains(_f.LogText, l => l.StartsWith("[DesktopPlugin] notification \"Bonus\" at "));
    }
}
