using System.Diagnostics;
using WordSearch.Engine;

// Streams preference writes into the store at args[0] and prints the round number once every
// write of that round has returned, until it is killed (or a minute passes, should the test
// that started it be gone). Round i writes, in this order:
//   "k{i}"  - a string, an int or a float, by i % 3
//   "flip"  - the int i when i is even, the string "s{i}" when odd (so its type keeps changing)
//   "last"  - the int i
//   "pairA" and "pairB" - the int i and the string "p{i}", together in one transaction
if (args.Length is 3 or 4 && args[0] == "daily")
    return PrefsCrashChild.DailyRun.Run(args[1], args[2], args.Length == 4 ? args[3] : null);
if (args.Length == 3 && args[0] == "game")
    return PrefsCrashChild.GameCrash.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashChild <prefs file> | PrefsCrashChild game <prefs file> <seed> | PrefsCrashChild daily <prefs file> play|late DATE|state|repeat");
    return 2;
}

Log.ConsoleEnabled = true;
using var store = new PreferenceStore(args[0]);
if (!store.IsPersistent)
{
    Console.Error.WriteLine("the store did not open on its file");
    return 3;
}
Console.WriteLine("ready");

var clock = Stopwatch.StartNew();
for (int i = 0; clock.Elapsed < TimeSpan.FromMinutes(1); i++)
{
    bool ok = (i % 3) switch
    {
        0 => store.SetString($"k{i}", $"v{i}"),
        1 => store.SetInt($"k{i}", i),
        _ => store.SetFloat($"k{i}", i + 0.5f),
    };
    ok &= i % 2 == 0 ? store.SetInt("flip", i) : store.SetString("flip", $"s{i}");
    ok &= store.SetInt("last", i);
    int round = i;
    ok &= store.WriteTogether(() =>
    {
        store.SetInt("pairA", round);
        store.SetString("pairB", $"p{round}");
    });
    if (!ok)
    {
        Console.Error.WriteLine($"a write of round {i} was not stored");
        return 4;
    }
    Console.WriteLine(i);
}
return 0;
