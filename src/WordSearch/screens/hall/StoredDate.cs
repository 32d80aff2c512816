using System.Globalization;
using Game;

namespace UI;

/// <summary>
/// Days that the screens keep in the encrypted store, as local dates written "yyyy-M-d" (no
/// leading zeros). A missing or unreadable value reads as <see cref="DateTime.MinValue"/>, that
/// is as never set. "Today" comes from the screens' clock (<see cref="ScreenClock"/>), so tests
/// can move through the calendar.
/// </summary>
public static class StoredDate
{
    public const string Format = "yyyy-M-d";

    /// <summary>Today's local date (midnight).</summary>
    public static DateTime Today => ScreenClock.Now.Date;

    /// <summary>A day in the stored form.</summary>
    public static string ToText(DateTime day) => day.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The date part of a stored text; <see cref="DateTime.MinValue"/> when it is missing or no date.</summary>
    public static DateTime Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
        text = text.Trim();
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return day.Date;
        // a text with a time of day, or zero-padded: its day still counts
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out day))
            return day.Date;
        return DateTime.MinValue;
    }

    /// <summary>The day stored under <paramref name="key"/>, or <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime Read(string key) => Parse(PlayerPrefsAES.GetString(key, ""));

    /// <summary>Stores today under <paramref name="key"/>.</summary>
    public static void WriteToday(string key) => PlayerPrefsAES.SetString(key, ToText(Today));
}
