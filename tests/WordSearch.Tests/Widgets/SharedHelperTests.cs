/*
 * Checks helpers that need little or no scene: a two-level dictionary, time formatting, and
 * waiting and clocks in routines. Only the routine test starts a headless host; the others call
 * the helpers directly.
 */
using System.Collections;
using System.Globalization;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class SharedHelperTests
{
    [Fact]
    public void Indexing_a_missing_outer_key_stores_an_empty_inner_dictionary()
    {
        var d = new MultiKeyDictionary<string, int, string>();
        Assert.False(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a")); // asking does not create

        // Reading through the indexer creates and stores the inner dictionary, unlike ContainsKey,
        // so what is added to it here is found later through the outer one.
        var inner = d["a"];
        Assert.Empty(inner);
        Assert.True(d.ContainsKey("a"));
        inner[1] = "one";
        Assert.True(d.ContainsKey("a", 1));
        Assert.Same(inner, d["a"]);
        Assert.False(d.ContainsKey("a", 2));
    }

    [Theory]
    [InlineData(null, "2021-03-04 05:06:07")]
    [InlineData("yyyy-M-d", "2021-3-4")]
    public void FormatTime_uses_the_default_pattern_when_none_is_given(string? format, string expected)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // Separators in a date pattern can depend on the culture, so it is fixed for the test
            // and put back in the finally block.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // Takes the machine's own offset for that date, so the timestamp formats back to
            // 05:06:07 in whatever time zone the test runs.
            var local = new DateTimeOffset(2021, 3, 4, 5, 6, 7, TimeZoneInfo.Local.GetUtcOffset(new DateTime(2021, 3, 4, 5, 6, 7)));
            Assert.Equal(expected, TimeUtil.FormatTime(local.ToUnixTimeSeconds(), format));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void Timestamp_is_the_current_unix_time_in_seconds()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The clock may pass to the next second between the two readings, so one second either way
        // is accepted.
        Assert.InRange(TimeUtil.Timestamp, now - 1, now + 1);
    }

    /// <summary>
    /// An empty component that serves only to run the routine.
    /// </summary>
    private sealed class Owner : Component { }

    [Fact]
    public void WaitForUpdate_resumes_next_frame_and_real_time_runs_while_the_clock_is_frozen()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        host.World.Time.TimeScale = 0;
        var owner = new Node("o").AddComponent<Owner>();
        var seen = new List<float>();
        IEnumerator R()
        {
            seen.Add(RealTime.time);
            yield return new WaitForUpdate();
            seen.Add(RealTime.time);
        }
        owner.StartRoutine(R());
        host.Step();
        // The first value is noted as soon as the routine starts, before any frame, and the second
        // after one frame of 0.25 seconds, although game time stands still.
        Assert.Equal(new[] { 0f, 0.25f }, seen);
        Assert.Equal(0.25f, RealTime.deltaTime);
        Assert.Equal(0f, Time.DeltaTime);
    }
}
