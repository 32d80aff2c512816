using System.Globalization;

namespace Game;

/// <summary>
/// The daily puzzle: one board per calendar date, the same for every player on that date. The
/// board depends on the date alone: the theme comes from a rotation that goes through every theme
/// (free and locked) once per cycle, in an order shuffled per cycle; the size grows over the week,
/// from 9 x 9 on Monday to 13 x 13 on Sunday; the seed is a fixed mix of the date's day number.
/// A board that is not clean is drawn again with the next seed (<see cref="CleanBoard.Draw"/>).
/// </summary>
public static class DailyPuzzle
{
    /// <summary>The first day of the first theme cycle (a Monday); dates before it count backwards.</summary>
    public static readonly DateOnly Epoch = new(2026, 1, 5);

    /// <summary>Board sizes by weekday, Monday first.</summary>
    private static readonly int[] SizeByWeekday = [9, 10, 10, 11, 12, 12, 13];

    /// <summary>The form of a date on the command line and in the services: "yyyy-MM-dd".</summary>
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The form of a date in the store, as every stored day of the game: "yyyy-M-d".</summary>
    public const string StoredFormat = "yyyy-M-d";

    /// <summary>Rows and columns of the date's board.</summary>
    public static int SizeOf(DateOnly date) => SizeByWeekday[((int)date.DayOfWeek + 6) % 7];

    /// <summary>
    /// The shape of the date's board: its size, words by size (9 on 9 x 9 up to 15 on 13 x 13),
    /// of 3 letters up to the size (at most 12).
    /// </summary>
    public static BoardCreateConfig ConfigOf(DateOnly date)
    {
        int size = SizeOf(date);
        int count = size switch { 9 => 9, 10 => 10, 11 => 12, 12 => 13, _ => 15 };
        return new BoardCreateConfig(size, size, count, 3, Math.Min(size, 12));
    }

    /// <summary>The first seed of the date's board; the next draws take the following ones.</summary>
    public static int FirstSeed(DateOnly date) => Mix(date.DayNumber);

    /// <summary>
    /// The date's theme. The themes are taken in the order of their names (so the order the content
    /// lists them in does not matter); each cycle of as many days as there are themes shows every
    /// theme once, in an order shuffled with the cycle's own seed.
    /// </summary>
    public static T ThemeOf<T>(DateOnly date, IReadOnlyList<T> themes, Func<T, string> name)
    {
        if (themes.Count == 0) throw new InvalidOperationException("每日谜题没有主题");
        var sorted = themes.OrderBy(name, StringComparer.Ordinal).ToList();
        int n = sorted.Count;
        int day = date.DayNumber - Epoch.DayNumber;
        int cycle = (int)Math.Floor(day / (double)n);
        int slot = day - cycle * n;
        var order = BoardCreator.RandomSortList(sorted, new Random(Mix(cycle ^ 0x5EED)));
        return order[slot];
    }

    /// <summary>
    /// The date's board from the theme's word pool (what the game shows and <c>daily --date</c>
    /// prints): the clean draw from the date's first seed against the blocked strings.
    /// </summary>
    public static Board CreateBoard(DateOnly date, OrderedDictionary<int, OrderedSet<string>> words, BlockedStrings blocked) =>
        CleanBoard.Draw(words, ConfigOf(date), FirstSeed(date), blocked).Board;

    /// <summary>The letters of a word as they go into the grid and into the found words: without spaces, hyphens and apostrophes, lower case.</summary>
    public static string LetterForm(string word) =>
        word.Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal)
            .Replace("'", "", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>The date in its stored form.</summary>
    public static string Key(DateOnly date) => date.ToString(StoredFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date; false for anything that is not a date in <see cref="StoredFormat"/>.</summary>
    public static bool TryParseKey(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    // A fixed integer mix (the finaliser of MurmurHash3): the same on every machine and run, and
    // neighbouring days get unrelated seeds.
    private static int Mix(int value)
    {
        unchecked
        {
            uint h = (uint)value * 0x9E3779B1u;
            h ^= h >> 16;
            h *= 0x85EBCA6Bu;
            h ^= h >> 13;
            h *= 0xC2B2AE35u;
            h ^= h >> 16;
            return (int)h;
        }
    }
}
