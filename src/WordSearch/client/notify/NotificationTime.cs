namespace GameClient;

/// <summary>
/// The moment of a local notification: a time of day today (−1 fields: the current hour, minute
/// 0, second 0), or, when <see cref="AddSecond"/> is not 0, that many seconds from now.
/// </summary>
public sealed class NotificationTime
{
    public int Hour = -1;
    public int Minute = -1;
    public int Second = -1;
    public int AddSecond;

    /// <summary>
    /// The local date and time of the notification. The stand-ins for −1 fields are stored, so
    /// later calls keep the hour of the first one. A time of day that has passed is still today.
    /// </summary>
    public DateTime ToDateTime() => ToDateTime(DateTime.Now);

    internal DateTime ToDateTime(DateTime now)
    {
        if (AddSecond != 0)
            return now.AddSeconds(AddSecond);
        if (Hour == -1) Hour = now.Hour;
        if (Minute == -1) Minute = 0;
        if (Second == -1) Second = 0;
        return new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, DateTimeKind.Local)
            .AddHours(Hour).AddMinutes(Minute).AddSeconds(Second);
    }

    /// <summary>The moment as milliseconds since 1970-01-01 00:00 UTC.</summary>
    public long ToTimeMillis() => ToTimeMillis(DateTime.Now);

    internal long ToTimeMillis(DateTime now) => new DateTimeOffset(ToDateTime(now)).ToUnixTimeMilliseconds();
}

/// <summary>One local notification: its texts and its moment.</summary>
public sealed class NotificationInfo
{
    public string Title = "";
    public string Message = "";
    public NotificationTime Time = new();
}
