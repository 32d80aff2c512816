using System.Globalization;

namespace UI;

/// <summary>
/// The wall clock of the screens that keep times and dates in the store (the free-diamond
/// cool-down, the shortage dialog's once-a-day rule, the share marker's day). Tests put a clock
/// of their own in <see cref="Source"/>.
/// </summary>
public static class ScreenClock
{
    private static readonly Func<DateTimeOffset> SystemClock = () => DateTimeOffset.Now;

    /// <summary>The current local time with its offset; the system clock unless replaced.</summary>
    public static Func<DateTimeOffset> Source { get; set; } = SystemClock;

    public static DateTimeOffset Now => Source();

    /// <summary>The current Unix time in whole seconds.</summary>
    public static long Timestamp => Now.ToUnixTimeSeconds();

    /// <summary>The current Unix time in seconds, with the fraction.</summary>
    public static double PreciseTimestamp => Now.ToUnixTimeMilliseconds() / 1000.0;

    /// <summary>Seconds left in the current local day: 86400 minus the seconds since local midnight.</summary>
    public static double SecondsLeftToday => 86400 - Now.TimeOfDay.TotalSeconds;

    /// <summary>Today's local date in the stored form "yyyy-M-d".</summary>
    public static string Today => Now.ToString("yyyy-M-d", CultureInfo.InvariantCulture);

    /// <summary>Back to the system clock.</summary>
    public static void Reset() => Source = SystemClock;
}
