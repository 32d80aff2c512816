/*
 * Starts a separate dotnet program that writes preferences in rounds and prints each round's
 * number, kills it, then opens the database it left and compares it with those numbers. A task
 * collects the numbers under a lock while the test waits on an event for 300 of them. The checks
 * rest on a pattern shared with the child: the type of k{i} follows i % 3, and last, flip, pairA
 * and pairB are overwritten as it goes, so a change to the child's writes needs a matching change
 * here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

/// <summary>
/// Kills a process in the middle of a stream of preference writes and checks that every write
/// it had acknowledged (printed after the setter returned) is in the file.
/// </summary>
public class PreferenceCrashTests : EngineSandbox
{
    [Fact]
    public async Task Every_acknowledged_write_survives_the_writer_being_killed()
    {
        string db = Path.Combine(DataDir, "crash.db");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(db);

        var acknowledged = new List<int>();
        var enough = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        // Read in the background so that a full error pipe cannot block the child.
        var stderr = child.StandardError.ReadToEndAsync();
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int round))
                    continue;
                lock (acknowledged)
                {
                    acknowledged.Add(round);
                    if (acknowledged.Count >= 300)
                        enough.Set();
                }
            }
        });

        // The result is asserted only after the kill, so a timeout leaves no child running and its
        // error output can go into the message.
        bool reached = enough.Wait(TimeSpan.FromSeconds(60));
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // The kill ends the output stream, which ends the reader. Lines still in the pipe count as
        // acknowledged too, so the list is judged only after this.
        await reader.WaitAsync(TimeSpan.FromSeconds(10));
        string errors = await stderr.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(reached, "the child acknowledged fewer than 300 rounds; its errors: " + errors);
        Assert.NotEqual(0, child.ExitCode); // killed, not finished

        int lastAck;
        lock (acknowledged)
        {
            // The rounds must run 0, 1, 2 and so on without a gap, which makes lastAck the count
            // minus one.
            Assert.Equal(Enumerable.Range(0, acknowledged.Count), acknowledged);
            lastAck = acknowledged[^1];
        }

        using var store = new PreferenceStore(db);
        Assert.True(store.IsPersistent);
        Assert.Null(store.DamagedFileMovedTo);
        for (int i = 0; i <= lastAck; i++)
        {
            string key = $"k{i}";
            // Round 3 stored "v3", round 4 the int 4 and round 5 the float 5.5.
            switch (i % 3)
            {
                case 0: Assert.Equal($"v{i}", store.GetString(key, "<missing>")); break;
                case 1: Assert.Equal(i, store.GetInt(key, -1)); break;
                default: Assert.Equal(i + 0.5f, store.GetFloat(key, -1f)); break;
            }
        }
        // The overwritten keys hold a round at least as late as the last acknowledged one.
        int last = store.GetInt("last", -1);
        // The kill can fall between a write and its printed line, so the file may be ahead of
        // lastAck.
        Assert.True(last >= lastAck, $"last = {last}, acknowledged {lastAck}");
        // Even rounds store an int, odd rounds "s" plus the number. A missing key gives "s-1", so
        // -1, which fails the range check below.
        int flipRound = store.TypeOf("flip") == PrefType.Int
            ? store.GetInt("flip", -1)
            : int.Parse(store.GetString("flip", "s-1")[1..], CultureInfo.InvariantCulture);
        Assert.True(flipRound >= lastAck && flipRound <= last + 1, $"flip from round {flipRound}, last {last}");
        Assert.Equal(flipRound % 2 == 0 ? PrefType.Int : PrefType.String, store.TypeOf("flip"));
        // The pair written together is never half of one round and half of another.
        int pair = store.GetInt("pairA", -1);
        Assert.Equal($"p{pair}", store.GetString("pairB", "<missing>"));
        Assert.True(pair >= lastAck, $"pair from round {pair}, acknowledged {lastAck}");
        Assert.True(store.SetString("after", "crash"));
    }

    private static string ChildPath()
    {
        // The build records the child's path in this assembly's metadata; Single throws if the
        // entry is missing or doubled.
        string path = typeof(PreferenceCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsCrashChildPath").Value!;
        Assert.True(File.Exists(path), $"the crash child is not built at {path}");
        return Path.GetFullPath(path);
    }
}
