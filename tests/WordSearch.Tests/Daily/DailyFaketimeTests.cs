using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace WordSearch.Tests.Daily;

/// <summary>
/// The daily puzzle played by the game in a process of its own on dates chosen with faketime
/// (the system clock and, with TZ, the local time zone as the process sees them), one run per
/// day on one data folder: what the calendar shows after each, and that a kill never pays a
/// date's reward twice.
/// </summary>
public sealed partial class DailyFaketimeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ws-daily-").FullName;
    private string Prefs => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed record State(string Line, string Today, int Streak, int Best, string Marked, string Before, int Diamonds, string Time, string Shown);

    [GeneratedRegex("^(?:state|loaded|ack) today=(\\S+) streak=(\\d+) best=(\\d+) marked=(\\S*) before=(\\S*) diamonds=(\\d+) time=(\\S+) shown=\"(.*)\"$")]
    private static partial Regex StateLine();

    private static State? Parse(string line)
    {
        var m = StateLine().Match(line);
        if (!m.Success) return null;
        int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new State(line, m.Groups[1].Value, I(2), I(3), m.Groups[4].Value, m.Groups[5].Value, I(6), m.Groups[7].Value, m.Groups[8].Value);
    }

    /// <summary>Runs the game's daily action at the local time <paramref name="at"/> ("yyyy-MM-dd HH:mm:ss"), in <paramref name="zone"/>.</summary>
    private State Run(string at, string action, string? date = null, string zone = "UTC")
    {
        using var child = Process.Start(Start(at, zone, action, date))!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000), "the game did not finish");
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode} at {at} ({zone}): {stdout.Result}{stderr.Result}");
        var line = stdout.Result.Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith("state ", StringComparison.Ordinal));
        return Parse(line ?? "") ?? throw new InvalidOperationException("no state line in: " + stdout.Result + stderr.Result);
    }

    private ProcessStartInfo Start(string at, string zone, string action, string? date)
    {
        // libfaketime preloaded into the child, without the faketime wrapper: the wrapper keeps a
        // named semaphore per process id in /dev/shm, and one left behind by an earlier run
        // (a killed child) makes a later one with the same id fail with "sem_open: File exists".
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["LD_PRELOAD"] = FindLibFaketime();
        // the clock starts at that moment and runs on
        psi.Environment["FAKETIME"] = "@" + at;
        psi.Environment.Remove("FAKETIME_SHARED");
        psi.ArgumentList.Add(ChildPath());
        psi.ArgumentList.Add("daily");
        psi.ArgumentList.Add(Prefs);
        psi.ArgumentList.Add(action);
        if (date != null) psi.ArgumentList.Add(date);
        psi.Environment["TZ"] = zone;
        return psi;
    }

    [Fact]
    public void Three_consecutive_dates_give_a_streak_of_3_and_three_marked_days_then_a_skipped_day_resets_it_and_keeps_the_best()
    {
        Assert.Equal((0, 0, ""), (Run("2027-03-09 09:00:00", "state").Streak, 0, Run("2027-03-09 09:00:00", "state").Marked));
        var first = Run("2027-03-09 21:15:00", "play");
        Run("2027-03-10 07:40:00", "play");
        var third = Run("2027-03-11 23:59:00", "play");
        Assert.Equal((3, 3, "9,10,11", "1:15"), (third.Streak, third.Best, third.Marked, third.Time));
        Assert.Equal("Streak 3 · best 3", third.Shown);

        // the next day, still open: the streak stands
        Assert.Equal(3, Run("2027-03-12 10:00:00", "state").Streak);
        // a day skipped: the current streak is gone, the best stays, the days stay marked
        var skipped = Run("2027-03-13 10:00:00", "state");
        Assert.Equal((0, 3, "9,10,11"), (skipped.Streak, skipped.Best, skipped.Marked));
        var again = Run("2027-03-13 10:05:00", "play");
        Assert.Equal((1, 3, "9,10,11,13"), (again.Streak, again.Best, again.Marked));

        // each date paid once: 30 for the first, then 10 more per day of streak
        Assert.Equal(first.Diamonds + 40 + 50 + 30, again.Diamonds);
        // played again the same day: nothing more
        Assert.Equal(again.Diamonds, Run("2027-03-13 18:00:00", "play").Diamonds);
    }

    [Fact]
    public void A_streak_runs_across_a_month_end_and_a_clock_set_back_keeps_the_best()
    {
        Run("2027-01-30 12:00:00", "play");
        Run("2027-01-31 12:00:00", "play");
        var february = Run("2027-02-01 12:00:00", "play");
        Assert.Equal((3, 3, "1", "30,31"), (february.Streak, february.Best, february.Marked, february.Before));

        // the clock set back before those dates: no streak now, the best is kept, and that day can be played
        var back = Run("2027-01-20 12:00:00", "state");
        Assert.Equal((0, 3, "30,31"), (back.Streak, back.Best, back.Marked));
        var played = Run("2027-01-20 12:10:00", "play");
        Assert.Equal((1, 3, "20,30,31"), (played.Streak, played.Best, played.Marked));
        // and set right again: the streak of February's first is back
        Assert.Equal((3, 3), (Run("2027-02-01 18:00:00", "state").Streak, Run("2027-02-01 18:00:00", "state").Best));
    }

    [Fact]
    public void The_local_date_counts_across_a_change_to_summer_time_and_a_missed_day_played_late_fills_its_gap()
    {
        const string zone = "America/New_York";
        // the night the clocks go forward (2 a.m. is 3 a.m. on 14 March 2027), and around it
        Run("2027-03-13 23:50:00", "play", zone: zone);
        var dst = Run("2027-03-14 03:05:00", "play", zone: zone);
        Assert.Equal(("2027-3-14", 2, "13,14"), (dst.Today, dst.Streak, dst.Marked));
        // 15 March missed; on the 16th it is played late from the calendar: it fills the gap, not the count
        Run("2027-03-16 00:20:00", "play", zone: zone);
        Assert.Equal(1, Run("2027-03-16 00:30:00", "state", zone: zone).Streak);
        var late = Run("2027-03-16 00:40:00", "late", "2027-03-15", zone);
        Assert.Equal((3, 3, "13,14,15,16"), (late.Streak, late.Best, late.Marked));
    }

    [Fact]
    public void Killed_at_random_moments_the_daily_reward_is_paid_once_for_the_date()
    {
        var random = new System.Random(20270104);
        int? start = null, paidOnce = null;
        for (int round = 0; round < 6; round++)
        {
            var (loaded, acked) = RunAndKill("2027-04-02 12:00:00", random.Next(0, 4), random.Next(0, 30));
            start ??= loaded.Diamonds;
            if (loaded.Time != "-") Assert.Equal(paidOnce ?? loaded.Diamonds, loaded.Diamonds);
            else Assert.Equal(start, loaded.Diamonds);
            foreach (var ack in acked)
            {
                paidOnce ??= ack.Diamonds;
                Assert.True(ack.Diamonds == paidOnce, $"round {round}: {ack.Line}");
            }
        }
        var final = Run("2027-04-02 13:00:00", "state");
        Assert.Equal(start + 30, final.Diamonds);
        Assert.Equal("2", final.Marked);
    }

    private (State Loaded, List<State> Acked) RunAndKill(string at, int waitForAcks, int extraMilliseconds)
    {
        using var child = Process.Start(Start(at, "UTC", "repeat", null))!;
        var stderr = child.StandardError.ReadToEndAsync();
        State? loaded = null;
        var acked = new List<State>();
        var enough = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                // the kill may cut the last line short: only whole lines count
                var state = Parse(line);
                lock (acked)
                {
                    if (state == null) { }
                    else if (line.StartsWith("loaded ", StringComparison.Ordinal)) loaded = state;
                    else acked.Add(state);
                    if (loaded != null && acked.Count >= waitForAcks) enough.Set();
                }
            }
            enough.Set();
        });
        Assert.True(enough.Wait(60_000), "the game did not report");
        Thread.Sleep(extraMilliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reader.Wait(10_000);
        lock (acked)
        {
            Assert.True(loaded != null, "no loaded line: " + stderr.Result);
            return (loaded!, acked.ToList());
        }
    }

    private static string FindLibFaketime()
    {
        foreach (var lib in Directory.EnumerateDirectories("/usr/lib").Select(d => Path.Combine(d, "faketime", "libfaketimeMT.so.1"))
                     .Prepend("/usr/lib/faketime/libfaketimeMT.so.1"))
            if (File.Exists(lib)) return lib;
        throw new InvalidOperationException("libfaketime is not installed (bash scripts/setup.sh test installs faketime)");
    }

    private static string ChildPath()
    {
        string path = typeof(DailyFaketimeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsCrashChildPath").Value!;
        Assert.True(File.Exists(path), $"the game's child process is not built at {path}");
        return Path.GetFullPath(path);
    }
}
