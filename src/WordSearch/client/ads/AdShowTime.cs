using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The weekly window in which house advertisements are hidden, from the server configuration's
/// "AdHideTime": [[StartDay, EndDay], [StartHour, EndHour]], weekdays 0 Sunday … 6 Saturday. The
/// day range runs in week order Monday first and may wrap past Sunday; the hours are a daily
/// window from StartHour up to (not including) EndHour that does not wrap past midnight.
/// </summary>
public sealed class AdShowTime
{
    /// <summary>The week in order, Monday first.</summary>
    public static readonly int[] allWeekDays = [1, 2, 3, 4, 5, 6, 0];

    public readonly int StartDay;
    public readonly int EndDay;
    public readonly int StartHour;
    public readonly int EndHour;

    /// <summary>The hiding weekdays, expanded from the range.</summary>
    public readonly List<int> weekDays = new();

    /// <summary>Reads the schedule with the strict accessors: members that are missing or not integers raise.</summary>
    public AdShowTime(JArray config)
    {
        ArgumentNullException.ThrowIfNull(config);
        StartDay = config[0][0].AsInt();
        EndDay = config[0][1].AsInt();
        StartHour = config[1][0].AsInt();
        EndHour = config[1][1].AsInt();
        ExpandDays();
    }

    private void ExpandDays()
    {
        int start = Array.IndexOf(allWeekDays, StartDay);
        int end = Array.IndexOf(allWeekDays, EndDay);
        // A day outside 0-6 makes no range: nothing is hidden.
        if (start < 0 || end < 0)
            return;
        if (end < start)
        {
            for (int i = 0; i <= end; i++) weekDays.Add(allWeekDays[i]);
            for (int i = start; i < allWeekDays.Length; i++) weekDays.Add(allWeekDays[i]);
        }
        else
        {
            for (int i = start; i <= end; i++) weekDays.Add(allWeekDays[i]);
        }
    }

    /// <summary>Whether house advertisements may be offered now (device local time).</summary>
    public bool IsShow() => IsShow(DateTime.Now);

    /// <summary>Whether house advertisements may be offered at the local time <paramref name="now"/>.</summary>
    public bool IsShow(DateTime now)
    {
        int hour = now.Hour;
        bool hidden = weekDays.Contains((int)now.DayOfWeek) && StartHour <= hour && hour < EndHour;
        return !hidden;
    }

    /// <summary>
    /// Whether the schedule <paramref name="adHideTime"/> lets house advertisements show at
    /// <paramref name="now"/> (local time, now when null). An absent schedule always does; so does
    /// a malformed one (members missing or not integers), which is logged.
    /// </summary>
    public static bool Allows(JArray? adHideTime, DateTime? now = null)
    {
        if (adHideTime is null)
            return true;
        AdShowTime schedule;
        try
        {
            schedule = new AdShowTime(adHideTime);
        }
        catch (JsonException ex)
        {
            Log.Warning("[AdModule] AdHideTime is malformed, house advertisements are not hidden: " + ex.Message);
            return true;
        }
        return schedule.IsShow(now ?? DateTime.Now);
    }
}
