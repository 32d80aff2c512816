namespace GameClient;

/// <summary>
/// Local notifications through the platform side. The daily reminders in
/// <see cref="RepeatDayMessage"/> are scheduled when the player leaves the game and cancelled when
/// the player comes back (the host does both), so they only appear while the game is not running.
/// </summary>
public sealed class NotificationModule : BaseModule
{
    public readonly List<NotificationInfo> RepeatDayMessage = new();

    private static NativeModule? Native => Client.Ins?.Native;

    public void Init(Action cb)
    {
        Clean();
        cb();
    }

    public void Ready() { }

    public void Destroy() { }

    /// <summary>Cancels every scheduled local notification.</summary>
    public void Clean() => Native?.CleanNotification();

    /// <summary>Adds a daily reminder, unless that same object is already listed.</summary>
    public void AddRepeat(NotificationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!RepeatDayMessage.Contains(info))
            RepeatDayMessage.Add(info);
    }

    /// <summary>Schedules every daily reminder, in list order, repeating daily.</summary>
    public void Register()
    {
        foreach (var info in RepeatDayMessage)
            Schedule(info.Title, info.Message, info.Time, true);
    }

    /// <summary>Schedules one notification once.</summary>
    public void Send(NotificationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Schedule(info.Title, info.Message, info.Time, false);
    }

    public void Schedule(string title, string message, NotificationTime time, bool isRepeatDay)
    {
        ArgumentNullException.ThrowIfNull(time);
        Native?.LocalNotification(title, message, time.ToTimeMillis(), isRepeatDay);
    }
}
