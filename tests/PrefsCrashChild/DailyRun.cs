using System.Globalization;
using Game;
using UI;
using VPlugin.Localization;
using WordSearch.Engine;

namespace PrefsCrashChild;

/// <summary>
/// Plays the daily puzzle headless on a preference file, on the date the system clock says (the
/// tests set it with faketime), the way the game does: the menu's button starts today's puzzle
/// (<see cref="GameController.StartDaily"/>), every word is found on the grid's board and the
/// board completes. Then it prints what the calendar dialog shows:
///   PrefsCrashChild daily FILE play        play today's puzzle, then print "state ..."
///   PrefsCrashChild daily FILE late DATE   play the past date DATE (yyyy-MM-dd) from the calendar
///   PrefsCrashChild daily FILE state       print "state ..." only
///   PrefsCrashChild daily FILE repeat      print "loaded ...", play today's puzzle and print "ack ...",
///                                          then finish it again and again, "ack ..." after each, until killed
/// STATE: today=yyyy-M-d streak=N best=N marked=d,d,... before=d,d,... diamonds=N time=m:ss shown="..."
/// (marked: the days of today's month the calendar marks as finished; before: of the month before;
/// shown: the calendar's streak line)
/// </summary>
public static class DailyRun
{
    public static int Run(string prefsFile, string action, string? date)
    {
        Log.ConsoleEnabled = false;
        Prefs.Open(prefsFile);
        if (!Prefs.Store.IsPersistent)
        {
            Console.Error.WriteLine("the store did not open on its file");
            return 3;
        }
        // a returning player (a new one is sent into level 1 first)
        if (PlayerPrefsAES.GetString(GameController.SaveKey, "")!.Length == 0)
            PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false, \"current_level\": 1}");
        Localization.Init(LanguageEnum.en);
        LocalizedDict.Load("LumoText");
        DailyLayout.Register();

        using var host = new HeadlessHost();
        var gc = GameController.CreateFromContent(host.World);
        host.Step();
        if (GameController.Ins != gc || !gc.IsLoaded)
        {
            Console.Error.WriteLine("the game did not start");
            return 4;
        }

        switch (action)
        {
            case "state":
                Console.Out.WriteLine("state " + State(host));
                return 0;
            case "play":
                Play(gc, DailyRecord.Today, seconds: 75);
                Console.Out.WriteLine("state " + State(host));
                return 0;
            case "late":
                Play(gc, DateOnly.ParseExact(date ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture), seconds: 90);
                Console.Out.WriteLine("state " + State(host));
                return 0;
            case "repeat":
                Console.Out.WriteLine("loaded " + State(host));
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromMinutes(1))
                {
                    Play(gc, DailyRecord.Today, seconds: 60);
                    Console.Out.WriteLine("ack " + State(host));
                }
                return 0;
            default:
                Console.Error.WriteLine("daily: play, late DATE, state or repeat");
                return 2;
        }
    }

    // What the player does: start the date's puzzle, find every word, and the board completes.
    private static void Play(GameController gc, DateOnly date, double seconds)
    {
        gc.StartDaily(date);
        var board = gc.CurrentBoard!;
        gc.BoardSeconds = seconds;
        foreach (var word in board.UsedWords) board.FoundWords.Add(DailyPuzzle.LetterForm(word));
        gc.CompleteBoard();
        gc.EndGame();
    }

    // What the calendar dialog shows (its template instantiated, as the screen stack would).
    private static string State(HeadlessHost host)
    {
        var calendar = App.Instantiate((Template)Resources.Load<object>(DailyCalendarDialog.ScreenName)!, null)
            .GetComponent<DailyCalendarDialog>()!;
        calendar.OnUIShow([]);
        string Marked() => string.Join(",", calendar.MarkedDates().Select(d => d.Day.ToString(CultureInfo.InvariantCulture)));
        var marked = Marked();
        string shown = calendar.streakText!.Value;
        calendar.OnPreviousBtnClick();
        var before = Marked();
        var streak = DailyRecord.StreakOn(DailyRecord.Today);
        string time = DailyRecord.DayOf(DailyRecord.Today) is { } today ? DailyRecord.FormatTime(today.Seconds) : "-";
        var line = $"today={DailyPuzzle.Key(DailyRecord.Today)} streak={streak.Current} best={streak.Best} marked={marked} " +
                   $"before={before} diamonds={StaticData.DiamondNum} time={time} shown=\"{shown}\"";
        calendar.Node.Destroy();
        return line;
    }
}
