/*
 * Tests crash safety from outside the process that writes the data. The test loops over
 * RunAndKill, which starts the child, gathers its "loaded" and "ack" lines as State records on a
 * reader task, and then kills it. AssertKept compares what a run loaded with the last state known
 * before it, and AssertConsistent recomputes the balance from a catalogue built in the test
 * process. The runs share one preference file, so they must go one after the other, each child
 * gone before the next starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Game;

namespace WordSearch.Tests.GameFlow;

/// <summary>
/// Plays the game in a child process on one preference file and kills it (SIGKILL) at random
/// moments, again and again. Every restart must show at least what the last run had
/// acknowledged, and the diamond balance must always match what it paid for: the start balance,
/// plus the chapter rewards of the passed chapters, 30 per finished theme board and the free
/// diamonds claimed, minus the bought themes and 160 per hint.
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ws-kill-" + Guid.NewGuid().ToString("N"));

    public KillTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Killed_at_random_moments_a_restart_keeps_every_acknowledged_change_and_the_balance_matches_what_it_paid_for()
    {
        var catalogue = new GameController();
        catalogue.SetupFromContent();
        catalogue.InitThemes();
        catalogue.InitSections();

        string prefs = Path.Combine(_dir, "prefs.db");
        var random = new System.Random(20261225);
        State? acknowledged = null;
        int kills = 0, acks = 0;
        for (int round = 0; round < 12; round++)
        {
            var (loaded, acked) = RunAndKill(prefs, seed: random.Next(), waitForAcks: random.Next(1, 60), extraMilliseconds: random.Next(0, 4));
            kills++;
            if (acknowledged != null) AssertKept(acknowledged, loaded, round);
            AssertConsistent(catalogue, loaded, round);
            // If a run acknowledged nothing, the state it loaded becomes the next lower bound,
            // since what was once read back from disk must not be lost later either.
            acknowledged = acked.Count > 0 ? acked[^1] : loaded;
            acks += acked.Count;
        }
        // the last run's work survives too
        var (final, _) = RunAndKill(prefs, seed: 1, waitForAcks: 0, extraMilliseconds: 0);
        AssertKept(acknowledged!, final, 12);
        AssertConsistent(catalogue, final, 12);
        Assert.True(acks >= 12, $"only {acks} changes were acknowledged over {kills} runs");
    }

    /// <summary>
    /// These values can only grow during play, so lower bounds are enough. Diamonds is left out
    /// because a purchase lowers it; AssertConsistent checks it instead.
    /// </summary>
    private static void AssertKept(State acked, State loaded, int round)
    {
        string why = $"round {round}: acknowledged {acked.Line}\n  restarted with {loaded.Line}";
        Assert.True(loaded.Level >= acked.Level, why);
        Assert.True(loaded.Plays >= acked.Plays, why);
        Assert.True(loaded.Hints >= acked.Hints, why);
        Assert.True(loaded.Free >= acked.Free, why);
        Assert.True(!acked.Rated || loaded.Rated, why);
        Assert.True(loaded.Unlocked.IsSupersetOf(acked.Unlocked), why);
        foreach (var (theme, times) in acked.Ads)
            Assert.True(loaded.Ads.GetValueOrDefault(theme) >= times, why);
        // At most one change beyond the acknowledged ones can have been made before the kill.
        int beyond = (loaded.Level - acked.Level) + (int)(loaded.Plays - acked.Plays - (loaded.Level - acked.Level))
                     + (loaded.Hints - acked.Hints) + (loaded.Free - acked.Free) + (loaded.Unlocked.Count - acked.Unlocked.Count > 0 ? 1 : 0);
        // The level difference cancels out of the sum, which leaves plays, hints, free claims and
        // a single 1 for new unlocks, however many. A finished level that raises Level and Plays
        // by one each gives 1 + 0 = 1, not 2.
        Assert.True(beyond <= 2, why);
    }

    private static void AssertConsistent(GameController catalogue, State s, int round)
    {
        // A chapter counts as paid once the player is past its last level: one that starts at 1
        // with 10 levels ends at 1 + 10 - 1 = 10 and counts from level 11. Distinct keeps a
        // section shared by many levels from being summed repeatedly.
        long chapters = catalogue.LevelsMap.Values
            .Select(l => l.OwnSection).Where(c => c != null).Distinct()
            .Where(c => c!.StartLevelIndex + c.LevelSize - 1 < s.Level)
            .Sum(c => (long)c!.Reward);
        // A player on level N has finished N - 1 levels, and the other plays are theme boards:
        // level 5 with 7 plays gives 7 - 4 = 3.
        long themeBoards = s.Plays - (s.Level - 1);
        // An unlocked theme with a price counts as bought unless it has three videos, which unlock
        // it for free. With two videos it was still paid in full.
        long bought = catalogue.Themes
            .Where(t => t.UnlockCost > 0 && s.Unlocked.Contains(t.Name) && s.Ads.GetValueOrDefault(t.Name) < 3)
            .Sum(t => (long)t.UnlockCost);
        long free = UI.Config.Ins.freeDiamond * (long)s.Free;
        long expected = StaticData.DEFAULT_DIAMOND_NUM + chapters + catalogue.hardReward * themeBoards + free - bought - catalogue.tipCoast * (long)s.Hints;
        Assert.True(expected == s.Diamonds, $"round {round}: balance {s.Diamonds}, but what it paid for gives {expected}: {s.Line}");
        // every theme with three videos is unlocked: the third video and its unlock are one change
        foreach (var (theme, times) in s.Ads)
            Assert.True(times < 3 || s.Unlocked.Contains(theme), $"round {round}: {theme} has {times} videos but is locked");
    }

    private static (State Loaded, List<State> Acked) RunAndKill(string prefs, int seed, int waitForAcks, int extraMilliseconds)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(ChildPath());
        psi.ArgumentList.Add("game");
        psi.ArgumentList.Add(prefs);
        psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(psi)!;
        // Read in parallel with stdout, so that a full stderr pipe cannot block the child.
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
                var state = State.TryParse(line);
                lock (acked)
                {
                    if (state == null) { }
                    else if (line.StartsWith("loaded ", StringComparison.Ordinal)) loaded = state;
                    else if (line.StartsWith("ack ", StringComparison.Ordinal)) acked.Add(state);
                    if (loaded != null && acked.Count >= waitForAcks) enough.Set();
                }
            }
            // The end of the output also releases the waiting thread, so a child that exits early
            // is reported at once with its errors instead of after the full minute.
            enough.Set();
        });
        bool reached = enough.Wait(TimeSpan.FromSeconds(60));
        if (extraMilliseconds > 0) Thread.Sleep(extraMilliseconds);
        child.Kill(entireProcessTree: true); // SIGKILL
        // The process must be gone before the next run opens the same file, and the reader needs
        // time to drain lines still in the pipe.
        child.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(10));
        string errors = stderr.Wait(TimeSpan.FromSeconds(10)) ? stderr.Result : "";
        Assert.True(reached && loaded != null, "the child did not start: " + errors);
        lock (acked) return (loaded!, acked.ToList());
    }

    private static string ChildPath()
    {
        string path = typeof(KillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsCrashChildPath").Value!;
        Assert.True(File.Exists(path), $"the crash child is not built at {path}");
        return Path.GetFullPath(path);
    }

    private sealed record State(string Line, int Level, long Plays, long Diamonds, int Hints, int Free, bool Rated, HashSet<string> Unlocked, Dictionary<string, int> Ads)
    {
        /// <summary>
        /// Gives null for a line with a missing field or a malformed number, so the reader can pass
        /// over stray output.
        /// </summary>
        public static State? TryParse(string line)
        {
            try { return Parse(line); }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or KeyNotFoundException or ArgumentException) { return null; }
        }

        private static State Parse(string line)
        {
            // Drops the first word and splits the rest at spaces into key=value pairs, so a value
            // cannot hold a space. In the ads field, "ads=Beta:2,Gamma:1" becomes Beta 2 and Gamma
            // 1.
            var f = line[(line.IndexOf(' ') + 1)..].Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            int I(string k) => int.Parse(f[k], CultureInfo.InvariantCulture);
            return new State(line, I("level"), long.Parse(f["plays"], CultureInfo.InvariantCulture), long.Parse(f["diamonds"], CultureInfo.InvariantCulture),
                I("hints"), I("free"), bool.Parse(f["rate"]),
                f["unlocked"].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(),
                f["ads"].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Split(':')).ToDictionary(a => a[0], a => int.Parse(a[1], CultureInfo.InvariantCulture)));
        }
    }
}
