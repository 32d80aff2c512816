/*
 * Tests the game-center bridge on its own: session handling, the stored log of entries, reports
 * with their retries, heartbeats, configuration announcements and single API calls. A test first
 * prepares the preferences, the server's handler and the fixture's clock, because Init reads the
 * stored state at once. After that, a stepped frame sends what is pending and the reply is handled
 * while the test waits. Entries are checked in three places: logList in memory, the preference
 * store, and the reports that reached the server. The clock in _fx.Now stamps entries and ages
 * sessions, while StepSeconds advances the frame time that drives retries and heartbeats.
 */
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.ClientNet;

public sealed class GameCenterTests : IDisposable
{
    private readonly NetFixture _fx = new();
    /// <summary>
    /// Each announced configuration as text, in order of arrival. The text is taken at the moment
    /// of the call, so later changes to the object do not alter it.
    /// </summary>
    private readonly List<string> _announced = new();

    public GameCenterTests()
    {
        // Reports are answered with heartbeat interval 0 by default, so no heartbeat requests
        // disturb the request counts.
        _fx.Server.Handler = r => r.Form["A"] == "Client.Report" ? Reply(new JObject { ["hbTime"] = 0 }) : Reply(new JObject());
    }

    public void Dispose() => _fx.Dispose();

    private static ServerReply Reply(JToken p) => ServerReply.Json(new JObject { ["P"] = p }.ToString());

    private void Init(TestGameConfig? config = null)
    {
        // The listener must be attached before Init, which announces the cached configuration
        // immediately.
        VGameCenter.OnConfigInited += c => _announced.Add(c.ToString());
        VGameCenter.Init(config ?? new TestGameConfig());
    }

    private static List<string> Types(IEnumerable<JToken> entries) => entries.Select(e => e["type"].AsString()!).ToList();

    /// <summary>
    /// Reads the log from the preference store instead of logList, so assertions show what the next
    /// start would find.
    /// </summary>
    private static JArray StoredLog() => JArray.OptParse(Prefs.GetString(VGameCenter.PREF_SE_LOG, ""));

    /// <summary>
    /// The bodies of the session reports in order of arrival, without heartbeats or other actions,
    /// so tests can pick one by index.
    /// </summary>
    private List<JObject> Reports() =>
        _fx.Server.To("/api").Where(r => r.Form["A"] == "Client.Report").Select(r => JObject.Parse(r.Form["P"]!)!).ToList();

    /// <summary>Steps one frame (which sends what is pending) and waits for the reply to be handled.</summary>
    private void SendAndWait()
    {
        // The count is taken before the step so that the wait is for this frame's request. The
        // arrival of the request is not enough: sendingList becomes null only when the reply has
        // been dealt with. Something must be pending and the network on, otherwise the wait fails.
        int before = _fx.Server.Count;
        _fx.Host.Step();
        _fx.WaitForRequests(before + 1);
        Assert.True(_fx.WaitFor(() => VGameCenter.sendingList is null), "the report never completed");
    }

    private void StoreSession(string sid, long start, long? alive)
    {
        // The session is stored as its ID, a comma and its start time. The alive mark has its own
        // key, which stays unwritten when the argument is null.
        Prefs.SetString(VGameCenter.PREF_SE_NOW, sid + "," + start);
        if (alive is long a)
            Prefs.SetString(VGameCenter.PREF_SE_ALIVE, a.ToString());
    }

    [Fact]
    public void First_start_opens_a_session_and_reports_it_with_the_device_members()
    {
        _fx.Server.Handler = _ => Reply(new JObject { ["hbTime"] = 45, ["config"] = new JObject { ["SupportShare"] = false } });
        Init();

        Assert.Matches("^[0-9a-f]{32}$", VGameCenter.sessionID);
        Assert.Equal(VGameCenter.sessionID + "," + _fx.Now, Prefs.GetString(VGameCenter.PREF_SE_NOW, ""));
        Assert.Equal(["open"], Types(StoredLog()));
        Assert.Equal(["{}"], _announced);   // the (empty) cached configuration, at once

        SendAndWait();

        var request = Assert.Single(_fx.Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(["A", "P"], request.FieldNames);
        var p = JObject.Parse(request.Form["P"]!)!;
        var open = Assert.Single(p["logs"].AsArray());
        Assert.Equal("open", open["type"].AsString());
        Assert.Equal(VGameCenter.sessionID, open["sid"].AsString());
        // The clock moves only when a test changes it, so the entry's time and the report's time
        // can be compared exactly.
        Assert.Equal(_fx.Now, open["time"].AsLong());
        Assert.Equal(_fx.Now, p["time"].AsLong());
        Assert.Equal("0123456789ABCDEF0123456789ABCDEF", p["appId"].AsString());
        Assert.Equal("desktop", p["pkgType"].AsString());
        Assert.Equal("3.0", p["pkgVersion"].AsString());
        Assert.Equal("device-1", p["udid"].AsString());
        Assert.Equal("test-box", p["info"]["model"].AsString());

        // The service took the batch: nothing stays stored, its heartbeat and configuration are kept.
        Assert.Empty(StoredLog());
        Assert.Equal(45, VGameCenter.hbInterval);
        Assert.Equal(45, Prefs.GetInt(VGameCenter.PREF_HB_INTERVAL, 0));
        Assert.Equal("{\"SupportShare\":false}", Prefs.GetString(VGameCenter.PREF_CONFIG, ""));
        Assert.Equal(["{}", "{\"SupportShare\":false}"], _announced);
    }

    [Fact]
    public void A_batch_without_an_open_entry_carries_no_device_members()
    {
        // An alive mark 5 seconds old lets the stored session continue, so no open entry is made
        // and the batch holds only the valid entry.
        StoreSession("aaaabbbbccccddddeeeeffff00001111", _fx.Now - 100, _fx.Now - 5);
        Init();
        VGameCenter.SetTodayValid();
        SendAndWait();

        var p = Assert.Single(Reports());
        Assert.Equal(["valid"], Types(p["logs"].AsArray()));
        foreach (string member in new[] { "appId", "pkgType", "pkgVersion", "udid", "info" })
            Assert.True(p[member].IsNone, member);
    }

    /// <summary>
    /// The age of the alive mark decides. Up to and including 30 seconds the session goes on; from
    /// 31 seconds it is closed and a new one opened. A mark that is missing, earlier than the
    /// session start or in the future gives no usable end time, so the new session opens without a
    /// close entry for the old one.
    /// </summary>
    public static TheoryData<string, long?, long, bool, bool> Restarts => new()
    {
        // case, alive mark (seconds before now; null: none), session start (seconds before now), same session, close entry
        { "20 s after the last alive mark", 20, 600, true, false },
        { "exactly 30 s after it", 30, 600, true, false },
        { "31 s after it", 31, 600, false, true },
        { "5 minutes after it", 300, 600, false, true },
        { "no alive mark", null, 600, false, false },
        { "alive mark before the session start", 700, 600, false, false },
        { "alive mark in the future", -50, 600, false, false },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_continues_or_replaces_the_stored_session(string name, long? aliveAgo, long startAgo, bool same, bool close)
    {
        const string old = "0123456789abcdef0123456789abcdef";
        // A negative age gives a mark in the future: -50 becomes the clock plus 50 seconds.
        StoreSession(old, _fx.Now - startAgo, aliveAgo is long a ? _fx.Now - a : null);

        Init();

        var entries = StoredLog();
        Assert.True(same == (VGameCenter.sessionID == old), name);
        if (same)
        {
            Assert.Empty(entries);
        }
        else
        {
            Assert.Equal(close ? ["close", "open"] : ["open"], Types(entries));
            if (close)
            {
                // The close entry belongs to the old session and is dated by its last alive mark,
                // not by the restart. With a mark 31 seconds old, it carries the clock minus 31.
                Assert.Equal(old, entries[0]["sid"].AsString());
                Assert.Equal(_fx.Now - aliveAgo!.Value, entries[0]["time"].AsLong());
            }
            Assert.Equal(VGameCenter.sessionID, entries[^1]["sid"].AsString());
        }
    }

    [Fact]
    public void The_stored_state_of_the_last_run_is_read_back()
    {
        Prefs.SetInt(VGameCenter.PREF_HB_INTERVAL, 12);
        Prefs.SetString(VGameCenter.PREF_CONFIG, "{\"share_url\":\"http://x\"}");
        Prefs.SetString(VGameCenter.PREF_SE_LOG, "[{\"type\":\"valid\",\"time\":5,\"sid\":\"s\",\"uid\":\"u\"},7]");
        // The mark is 10 seconds old, so the session continues and no open entry is added behind
        // the restored one.
        StoreSession("0123456789abcdef0123456789abcdef", _fx.Now - 60, _fx.Now - 10);

        Init();

        Assert.Equal(12, VGameCenter.hbInterval);
        Assert.Equal(["{\"share_url\":\"http://x\"}"], _announced);
        // The unsent entry from before comes first; the element that is no entry is dropped.
        Assert.Equal(["valid"], Types(VGameCenter.logList));
        Assert.Equal("0123456789abcdef0123456789abcdef", VGameCenter.sessionID);
    }

    [Fact]
    public void A_damaged_stored_session_starts_a_new_one()
    {
        // The start time after the comma is missing. The alive mark is fresh, so the damage alone
        // must cause the new session, and no close entry is written for the old one.
        Prefs.SetString(VGameCenter.PREF_SE_NOW, "0123456789abcdef0123456789abcdef,");
        Prefs.SetString(VGameCenter.PREF_SE_ALIVE, (_fx.Now - 5).ToString());

        Init();

        Assert.NotEqual("0123456789abcdef0123456789abcdef", VGameCenter.sessionID);
        Assert.Equal(["open"], Types(StoredLog()));
        Assert.Contains(_fx.LogLines, l => l.StartsWith("[VGameCenter] stored session is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Account_and_valid_day_entries_carry_the_session_and_account()
    {
        Init();
        // Moving the clock separates the later entries from the open entry, so a time copied from
        // the session start would be noticed.
        _fx.Now += 7;
        VGameCenter.SetAccount("uid-9", "none");
        VGameCenter.SetTodayValid();

        var entries = StoredLog();
        Assert.Equal(["open", "login", "valid"], Types(entries));
        Assert.Equal("uid-9", VGameCenter.CurUid);
        foreach (var e in entries.Skip(1))
        {
            Assert.Equal(VGameCenter.sessionID, e["sid"].AsString());
            Assert.Equal(_fx.Now, e["time"].AsLong());
            Assert.Equal("uid-9", e["uid"].AsString());
        }
        Assert.Equal("none", entries[1]["name"].AsString());
    }

    [Fact]
    public void A_report_lost_on_the_network_keeps_its_entries_ahead_of_new_ones_and_is_sent_again_later()
    {
        var release = new ManualResetEventSlim();
        int calls = 0;
        _fx.Server.Handler = _ =>
        {
            // The first request is held until the test has added another entry, and then its
            // connection is dropped. The limit of five seconds keeps a failing test from blocking
            // the server for good.
            if (Interlocked.Increment(ref calls) == 1)
            {
                release.Wait(TimeSpan.FromSeconds(5));
                return ServerReply.Dropped;
            }
            return Reply(new JObject { ["hbTime"] = 0 });
        };
        Init();
        _fx.Host.Step();
        Assert.True(_fx.WaitFor(() => _fx.Server.Count == 1));

        // Entries added while the report is in flight: stored behind the batch.
        VGameCenter.SetTodayValid();
        // The batch in flight stays in the store until the service has taken it, so a game that
        // stops in the middle of a report loses nothing.
        Assert.Equal(["open", "valid"], Types(StoredLog()));
        release.Set();
        Assert.True(_fx.WaitFor(() => VGameCenter.sendingList is null));

        // The failed batch goes back in front of the newer entry, which keeps the entries in the
        // order they were made.
        Assert.Equal(["open", "valid"], Types(VGameCenter.logList));
        Assert.Equal(["open", "valid"], Types(StoredLog()));
        Assert.Contains(_fx.LogLines, l => l.StartsWith("[VGameCenter] Report failed: ", StringComparison.Ordinal));

        // No new attempt at once: the next report waits a while.
        _fx.Host.StepSeconds(VGameCenter.REPORT_RETRY_DELAY / 2);
        // Settling gives a report sent too early the time to reach the server, so the count below
        // would reveal it.
        _fx.Settle();
        Assert.Equal(1, _fx.Server.Count);

        // The second half of the delay, with a tenth of a second to spare, takes the frame time
        // past the retry point.
        _fx.Host.StepSeconds(VGameCenter.REPORT_RETRY_DELAY / 2 + 0.1f);
        _fx.WaitForRequests(2);
        Assert.True(_fx.WaitFor(() => VGameCenter.sendingList is null));
        var second = Reports()[^1];
        Assert.Equal(["open", "valid"], Types(second["logs"].AsArray()));
        // The repeated batch still contains the open entry, so it has to carry the device members
        // again.
        Assert.False(second["appId"].IsNone);
        Assert.Empty(StoredLog());
    }

    /// <summary>
    /// The last two rows are sent as the body of a reply with status 200. "[1,2]" parses as JSON
    /// but is no object, so it is treated like the web page and the batch is kept.
    /// </summary>
    [Theory]
    [InlineData("status 500")]
    [InlineData("connection reset")]
    // a 200 answer that is not the service's (a captive portal's page): the entries are not lost
    [InlineData("<html>Sign in to the hotel Wi-Fi</html>")]
    [InlineData("[1,2]")]
    public void TransportFailuresAndRepliesThatAreNotJsonKeepTheBatch(string kind)
    {
        _fx.Server.Handler = _ => kind switch
        {
            "status 500" => ServerReply.Status500(),
            "connection reset" => ServerReply.Dropped,
            _ => ServerReply.Bytes(System.Text.Encoding.UTF8.GetBytes(kind), "text/html"),
        };
        Init();
        SendAndWait();

        Assert.Equal(["open"], Types(VGameCenter.logList));
        Assert.Equal(["open"], Types(StoredLog()));
        Assert.Equal(["{}"], _announced);   // a failed report announces nothing
    }

    /// <summary>
    /// An error text from the service means that the batch was received, so it is dropped, unlike
    /// after a transport failure. In the second row the JSON escape becomes a real line break in
    /// the message; the log must write it as a backslash and n, so that a reply cannot start a log
    /// line of its own.
    /// </summary>
    [Theory]
    [InlineData("{\"E\":\"bad app\"}", "[VGameCenter] Report error: bad app")]
    [InlineData("{\"E\":\"bad\\nINFO forged\"}", "[VGameCenter] Report error: bad\\nINFO forged")]
    public void AServiceErrorDropsTheBatchAndStillAnnouncesTheConfiguration(string body, string logged)
    {
        Prefs.SetString(VGameCenter.PREF_CONFIG, "{\"k\":1}");
        _fx.Server.Handler = _ => ServerReply.Json(body);
        Init();
        SendAndWait();

        Assert.Empty(VGameCenter.logList);
        Assert.Empty(StoredLog());
        Assert.Contains(logged, _fx.LogLines);
        // The cached configuration is announced once by Init and once more after the reply,
        // although the reply brought none.
        Assert.Equal(["{\"k\":1}", "{\"k\":1}"], _announced);
    }

    [Fact]
    public void While_the_service_cannot_be_reached_only_the_change_is_logged_not_every_retry()
    {
        bool down = true;
        _fx.Server.Handler = _ => down ? ServerReply.Status500() : Reply(new JObject { ["hbTime"] = 0 });
        Init();
        for (int tries = 1; tries <= 3; tries++)
        {
            // each stretch sends the kept entries once more, and the reply fails
            _fx.Host.StepSeconds(VGameCenter.REPORT_RETRY_DELAY + 0.1f);
            // The number of requests must match exactly, so an additional attempt within the delay
            // fails the test as well.
            Assert.True(_fx.WaitFor(() => _fx.Server.Count == tries && VGameCenter.sendingList is null), $"try {tries} was not made");
        }
        down = false;
        _fx.Host.StepSeconds(VGameCenter.REPORT_RETRY_DELAY + 0.1f);
        Assert.True(_fx.WaitFor(() => StoredLog().Count == 0), "the kept entries were not sent once the service came back");

        var lines = _fx.LogLines.Where(l => l.StartsWith("[VGameCenter]", StringComparison.Ordinal)).ToList();
        Assert.Single(lines, l => l.StartsWith("[VGameCenter] Report failed: HTTP 500", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("can be reached again", StringComparison.Ordinal));
        // Three failed attempts and one success make four requests, but the log gets just two
        // lines: the first failure and the recovery.
        Assert.Equal(4, _fx.Server.Count);
    }

    /// <summary>
    /// If P is an object, its hbTime is taken over, and a missing one counts as 0. If P is true or
    /// absent, the stored interval of 9 stays. A config member that is no object, such as [1],
    /// leaves the cached configuration in place.
    /// </summary>
    [Theory]
    [InlineData("{\"P\":{\"hbTime\":30}}", 30, "{\"k\":1}")]
    [InlineData("{\"P\":{\"hbTime\":30,\"config\":[1]}}", 30, "{\"k\":1}")]
    [InlineData("{\"P\":{\"config\":{\"k\":2}}}", 0, "{\"k\":2}")]
    [InlineData("{\"P\":true}", 9, "{\"k\":1}")]
    [InlineData("{}", 9, "{\"k\":1}")]
    public void AReplyWithoutAConfigurationKeepsTheCachedOneAndAnnouncesIt(string body, int hb, string config)
    {
        Prefs.SetString(VGameCenter.PREF_CONFIG, "{\"k\":1}");
        Prefs.SetInt(VGameCenter.PREF_HB_INTERVAL, 9);
        _fx.Server.Handler = _ => ServerReply.Json(body);
        Init();
        SendAndWait();

        Assert.Equal(hb, VGameCenter.hbInterval);
        Assert.Equal(config, VGameCenter.Config.ToString());
        Assert.Equal(config, Prefs.GetString(VGameCenter.PREF_CONFIG, ""));
        Assert.Equal(["{\"k\":1}", config], _announced);
        // Even the reply {} counts as the service having taken the batch, so nothing is sent
        // again.
        Assert.Empty(StoredLog());
    }

    [Fact]
    public void Only_one_report_is_in_flight()
    {
        // The reply is delayed for 400 ms so that the frames stepped below run while the first
        // report is still in flight.
        _fx.Server.Handler = _ => new ServerReply { Body = "{\"P\":{}}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(400) };
        Init();
        _fx.Host.Step();
        VGameCenter.SetTodayValid();
        _fx.Host.Step(5);
        Assert.True(_fx.WaitFor(() => VGameCenter.sendingList is null));
        Assert.Single(Reports());
        // The entry added in the meantime did not join the running report; it waits in the list
        // for the next one.
        Assert.Equal(["valid"], Types(VGameCenter.logList));

        SendAndWait();
        Assert.Equal(["valid"], Types(Reports()[1]["logs"].AsArray()));
    }

    [Fact]
    public void Without_network_nothing_is_sent_and_entries_accumulate()
    {
        _fx.Online = false;
        Init();
        VGameCenter.SetTodayValid();
        // Thirty frames with entries waiting give the bridge many chances to send, and all of them
        // must pass unused while offline.
        _fx.Host.Step(30);
        _fx.Settle();

        Assert.Equal(0, _fx.Server.Count);
        Assert.Equal(["open", "valid"], Types(StoredLog()));

        _fx.Online = true;
        SendAndWait();
        Assert.Equal(["open", "valid"], Types(Reports()[0]["logs"].AsArray()));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_app_ID_stops_reporting_for_the_run_and_keeps_the_entries(string? appId)
    {
        Init(new TestGameConfig { AppID = appId! });
        _fx.Host.Step(3);
        VGameCenter.SetTodayValid();
        _fx.Host.Step(3);
        _fx.Settle();

        Assert.Equal(0, _fx.Server.Count);
        // The message appears once although six frames ran and another entry was added between
        // them, so the bridge does not try again on each frame.
        Assert.Single(_fx.LogLines, l => l == "[VGameCenter] Report failed: AppID is null");
        Assert.Equal(["open", "valid"], Types(StoredLog()));
    }

    [Fact]
    public void Heartbeats_follow_the_interval_and_never_with_interval_zero()
    {
        // The stored interval and the one in the reply are both 0, so five seconds of frames must
        // pass without a heartbeat.
        Prefs.SetInt(VGameCenter.PREF_HB_INTERVAL, 0);
        Init();
        SendAndWait();   // the reply says hbTime 0
        _fx.Host.StepSeconds(5);
        _fx.Settle();
        Assert.DoesNotContain(_fx.Server.To("/api"), r => r.Form["A"] == "Client.Alive");

        _fx.Server.Handler = _ => Reply(new JObject { ["hbTime"] = 2 });
        // A new interval arrives only with the reply to a report, so there must be an entry to
        // send.
        VGameCenter.SetTodayValid();
        SendAndWait();
        Assert.Equal(2, VGameCenter.hbInterval);
        // With an interval of 2 seconds, the beats fall at 2 and 4 seconds. The extra tenth keeps
        // the second one clear of rounding in the frame times.
        _fx.Host.StepSeconds(4.1f);
        _fx.Settle();

        var alive = _fx.Server.To("/api").Where(r => r.Form["A"] == "Client.Alive").ToList();
        Assert.Equal(2, alive.Count);
        Assert.All(alive, r => Assert.Equal("{\"sessionId\":\"" + VGameCenter.sessionID + "\"}", r.Form["P"]));
    }

    [Fact]
    public void The_alive_mark_is_written_every_ten_seconds_and_on_pause()
    {
        Init();
        _fx.Host.Step();
        Assert.Equal("", Prefs.GetString(VGameCenter.PREF_SE_ALIVE, ""));

        // The clock and the frame time are moved separately: just over ten seconds of frames
        // trigger the write, and the clock supplies the value written.
        _fx.Now += 11;
        _fx.Host.StepSeconds(10.1f);
        Assert.Equal(_fx.Now.ToString(), Prefs.GetString(VGameCenter.PREF_SE_ALIVE, ""));

        _fx.Now += 3;
        // Pausing writes the mark immediately, without waiting for the next ten seconds to pass.
        _fx.Host.Pause();
        Assert.Equal(_fx.Now.ToString(), Prefs.GetString(VGameCenter.PREF_SE_ALIVE, ""));
        _fx.Host.Resume();
        _fx.Settle();
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(31, true)]
    public void Resuming_after_a_pause_renews_the_session_only_after_thirty_seconds(int pauseSeconds, bool renewed)
    {
        // The default reply contains no configuration, so this one stays cached and is what Init,
        // the report's reply and the resume announce: three times in all.
        Prefs.SetString(VGameCenter.PREF_CONFIG, "{\"c\":1}");
        Init();
        SendAndWait();
        string first = VGameCenter.sessionID;
        long pausedAt = _fx.Now;

        _fx.Host.Pause();
        _fx.Now += pauseSeconds;
        _fx.Host.Resume();

        Assert.Equal(renewed, first != VGameCenter.sessionID);
        var entries = StoredLog();
        if (renewed)
        {
            Assert.Equal(["close", "open"], Types(entries));
            Assert.Equal(first, entries[0]["sid"].AsString());
            // The old session ends at the moment of the pause, when the alive mark was written,
            // and the new one starts at the resume. With 31 seconds between them, the paused time
            // belongs to neither.
            Assert.Equal(pausedAt, entries[0]["time"].AsLong());
            Assert.Equal(_fx.Now, entries[1]["time"].AsLong());
        }
        else
        {
            Assert.Empty(entries);
        }
        // The cached configuration is announced again on every resume.
        Assert.Equal(3, _announced.Count);
        Assert.Equal("{\"c\":1}", _announced[^1]);
        Assert.Single(_fx.Host.World.Roots, n => n.Name == VGameCenter.OBJECT_NAME);
    }

    [Fact]
    public void The_scene_object_is_persistent_and_made_once()
    {
        Init();
        // A second Init must find the existing object. A second one would run the bridge's frame
        // work twice.
        VGameCenter.Init(new TestGameConfig());
        var node = Assert.Single(_fx.Host.World.Roots, n => n.Name == VGameCenter.OBJECT_NAME);
        Assert.True(_fx.Host.World.IsKeptAlive(node));
        Assert.NotNull(node.GetComponent<VGameCenter>());
    }

    [Fact]
    public void A_stopped_game_stores_its_alive_mark_and_the_next_start_continues_the_session()
    {
        Init();
        SendAndWait();
        string sid = VGameCenter.sessionID;
        // The clock moves on before the stop, so the mark checked below can only have been written
        // by stopping, not left from the start.
        _fx.Now += 100;

        _fx.Restart();
        Assert.Equal((_fx.Now).ToString(), Prefs.GetString(VGameCenter.PREF_SE_ALIVE, ""));
        // Ten seconds is within the limit of thirty, so the next start adds neither a close nor an
        // open entry.
        _fx.Now += 10;
        VGameCenter.Init(new TestGameConfig());

        Assert.Equal(sid, VGameCenter.sessionID);
        Assert.Empty(StoredLog());
    }

    /// <summary>
    /// An error takes precedence over the result, so the row with both E and a true P gives false.
    /// A bare true without the surrounding object is no result either.
    /// </summary>
    public static TheoryData<string, ServerReply, bool> RedPoints => new()
    {
        { "true", ServerReply.Json("{\"P\":true}"), true },
        { "false", ServerReply.Json("{\"P\":false}"), false },
        { "absent", ServerReply.Json("{}"), false },
        { "service error", ServerReply.Json("{\"E\":\"no\",\"P\":true}"), false },
        { "not JSON", ServerReply.Text("true"), false },
        { "transport", ServerReply.Dropped, false },
    };

    [Theory]
    [MemberData(nameof(RedPoints))]
    public void The_feedback_red_point_is_true_only_for_a_true_result(string name, ServerReply reply, bool expected)
    {
        _fx.Server.Handler = r => r.Form["A"] == "Feedback.RedPoint" ? reply : Reply(new JObject());
        // Being offline holds back the session report, which leaves the red point query as the
        // only request. It also shows that this query is sent without regard to the network state.
        _fx.Online = false;
        Init();
        VGameCenter.SetAccount("player-7", "none");
        bool? answer = null;
        // The first argument has no effect on the request: the uid sent is the account set above.
        VGameCenter.CheckFeedbackRedPoint("ignored", b => answer = b);
        Assert.True(_fx.WaitFor(() => answer.HasValue), name);

        Assert.Equal(expected, answer);
        var request = Assert.Single(_fx.Server.Requests);
        Assert.Equal("/api", request.Path);
        Assert.Equal("Feedback.RedPoint", request.Form["A"]);
        Assert.Equal("{\"appId\":\"0123456789ABCDEF0123456789ABCDEF\",\"udid\":\"device-1\",\"uid\":\"player-7\"}", request.Form["P"]);
    }

    /// <summary>
    /// The columns are the reply, then the expected transport error, service error and result. An E
    /// member that is no text, such as 5, does not count as an error, so the result 1 is still
    /// delivered.
    /// </summary>
    public static TheoryData<ServerReply, string?, string?, string?> ApiOutcomes => new()
    {
        { ServerReply.Json("{\"P\":{\"x\":1}}"), null, null, "{\"x\":1}" },
        { ServerReply.Json("{\"E\":\"denied\",\"P\":1}"), null, "denied", null },
        { ServerReply.Json("{\"E\":5,\"P\":1}"), null, null, "1" },
        { ServerReply.Json("oops"), null, "Response format error!", null },
        { ServerReply.Status500(), "HTTP 500 Internal Server Error", null, null },
    };

    [Theory]
    [MemberData(nameof(ApiOutcomes))]
    public void Request_API_reports_each_outcome(ServerReply reply, string? netErr, string? err, string? ret)
    {
        _fx.Server.Handler = _ => reply;
        (string? N, string? E, JToken? R)? got = null;
        // Init is not called here: a single request needs no session, only the base address.
        VGameCenter.RequestAPI("Some.Action", new JObject { ["a"] = 1 }, (n, e, r) => got = (n, e, r));
        Assert.True(_fx.WaitFor(() => got.HasValue));

        Assert.Equal(netErr, got!.Value.N);
        Assert.Equal(err, got.Value.E);
        Assert.Equal(ret, got.Value.R?.ToString());
        Assert.Equal("{\"a\":1}", _fx.Server.Requests[0].Form["P"]);
    }

    [Fact]
    public void An_absent_result_is_none_and_an_error_in_the_callback_is_logged_only()
    {
        _fx.Server.Handler = _ => ServerReply.Json("{}");
        JToken? got = null;
        VGameCenter.RequestAPI("X", new JObject(), (_, _, r) =>
        {
            // The result is stored before the exception is thrown, so the wait below can end even
            // though the callback fails.
            got = r;
            throw new InvalidOperationException("listener broke");
        });
        Assert.True(_fx.WaitFor(() => got is not null));
        // A missing P reaches the callback as a token that reports IsNone, not as a C# null, which
        // is what it gets when there was an error.
        Assert.True(got!.IsNone);
        Assert.Contains(_fx.LogLines, l => l.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_connection_refused_is_a_transport_error()
    {
        VGameCenter.BaseURL = "http://127.0.0.1:1";
        string? netErr = null;
        // A call without a transport error is recorded as "(none)", so the wait ends and the last
        // assertion fails with a clear value instead of a timeout.
        VGameCenter.RequestAPI("X", new JObject(), (n, _, _) => netErr = n ?? "(none)");
        Assert.True(_fx.WaitFor(() => netErr is not null));
        Assert.NotEqual("(none)", netErr);
    }

    [Fact]
    public void The_update_check_and_feedback_addresses_are_built_from_the_base_URL()
    {
        VGameCenter.BaseURL = "https://gc.example.com";
        Init(new TestGameConfig { AppID = "ABCDEF", UDID = "dev 1&x" });
        VGameCenter.SetAccount("u-1", "none");

        Assert.Equal("https://gc.example.com/api/update/check", VGameCenter.CheckUpdateURL);
        // The device identifier is escaped: the space becomes %20 and the ampersand %26.
        // Unescaped, the ampersand would end the udid value and begin another parameter.
        Assert.Equal("https://gc.example.com/feedback?appId=ABCDEF&udid=dev%201%26x&uid=u-1", VGameCenter.FeedBackURL);
    }

    [Fact]
    public void A_failing_configuration_listener_does_not_stop_the_others()
    {
        // This listener is attached ahead of the recording one in Init. A plain call of the event
        // would stop at its exception, so each listener has to be called under its own protection.
        VGameCenter.OnConfigInited += _ => throw new InvalidOperationException("first listener");
        Init();
        Assert.Equal(["{}"], _announced);
        Assert.Contains(_fx.LogLines, l => l.Contains("first listener", StringComparison.Ordinal));
    }

    [Fact]
    public void The_network_is_asked_only_while_a_report_or_the_heartbeat_is_due()
    {
        int asked = 0;
        // The override counts how often the network state is read while still answering from the
        // fixture's switch.
        NetworkState.ReachabilityOverride = () => { asked++; return _fx.Online; };
        Init();

        // the first session's entry waits: the network is asked and the report goes out
        SendAndWait();
        Assert.True(asked > 0);
        Assert.Equal(0, VGameCenter.hbInterval);

        // nothing pending and no heartbeat: idle frames do not ask
        asked = 0;
        _fx.Host.Step(30);
        Assert.Equal(0, asked);

        // an entry added later is due again; offline it waits, and is sent once online
        _fx.Online = false;
        VGameCenter.SetTodayValid();
        _fx.Host.Step(3);
        // One waiting entry costs one question per frame, so three frames ask three times.
        Assert.Equal(3, asked);
        Assert.Equal(["valid"], Types(StoredLog()));
        _fx.Online = true;
        SendAndWait();
        Assert.Empty(StoredLog());

        // with a heartbeat its clock runs only while there is a network, so every frame asks
        VGameCenter.hbInterval = 60;
        asked = 0;
        _fx.Host.Step(5);
        Assert.Equal(5, asked);
    }

    [Fact]
    public void Without_a_service_address_waiting_entries_cost_nothing_per_frame()
    {
        int asked = 0;
        NetworkState.ReachabilityOverride = () => { asked++; return _fx.Online; };
        Init();
        // The address is removed before any frame has run, so the open entry from Init is also
        // still waiting.
        VGameCenter.BaseURL = "";
        VGameCenter.SetTodayValid();
        // A few frames run before the measurement, so that allocations made only the first time do
        // not count.
        _fx.Host.Step(3);

        // The counter covers the current thread only. It works here because Step runs the frames
        // on the calling thread, and allocations by the server's threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _fx.Host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, asked);            // no report can go out: the network is not asked
        Assert.Equal(0, allocated);        // and no frame allocates for the entries waiting
        Assert.Contains("valid", Types(StoredLog())); // they stay stored for a run with a service
    }
}
