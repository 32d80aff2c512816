/*
 * Exercises the desktop native plug-in in two ways: directly, by method name through Call, and
 * through the client host's Native wrapper. xUnit builds a new instance of the class for each test
 * case, so each case works on its own ClientFixture, with its root folder, plug-in options and
 * captured log. Several tests create a second plug-in over the same options to play the next start
 * of the game, so what it answers must have come through storage. Answers that arrive later, such
 * as a login or a logout event, are awaited with the fixture's Pump before anything is asserted.
 */
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class DesktopPluginTests : IDisposable
{
    private readonly ClientFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The plug-in keeps its files in a "native" folder below the data folder, and the fixture's
    /// root serves as that data folder.
    /// </summary>
    private string NativeFile(string name) => Path.Combine(_f.Root, "native", name);

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        string first = (string)_f.Desktop.Call("getDeviceID")!;
        // A separate plug-in object shares no fields with the first, so equal answers show that
        // the identifier was read back from the file.
        using var again = new DesktopNativePlugin(_f.Options);
        string second = (string)again.Call("getDeviceID")!;

        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(NativeFile(DesktopNativePlugin.DeviceIdFile)).Trim());

        // The second plug-in has already answered once, yet it must notice the damage. The file is
        // therefore checked on each request, and text that is no GUID is replaced by a new
        // identifier.
        File.WriteAllText(NativeFile(DesktopNativePlugin.DeviceIdFile), "damaged");
        string third = (string)again.Call("getDeviceID")!;
        Assert.NotEqual(first, third);
        Assert.True(Guid.TryParse(third, out _));
    }

    [Fact]
    public void Through_the_host_the_device_identifier_comes_from_the_plug_in_and_is_stored_encrypted()
    {
        var client = _f.CreateAndInit();

        string id = client.Native.GetDeviceID();

        Assert.Equal(File.ReadAllText(NativeFile(DesktopNativePlugin.DeviceIdFile)).Trim(), id);
        // The host keeps its own copy, readable only through the encrypted preferences, next to
        // the plug-in's plain file.
        Assert.Equal(id, Game.PlayerPrefsAES.GetString(Defines.SettingUDID, ""));
    }

    [Fact]
    public void The_answers_come_from_the_settings_with_desktop_defaults()
    {
        // The expected value is read from the shipped settings, so changing the ID there does not
        // break this test.
        Assert.Equal(ClientFixture.ShippedSettings()["TDAppID"].OptString(), _f.Desktop.Call("getTDAppID"));
        Assert.Equal("desktop", _f.Desktop.Call("getChannelName"));

        // With neither settings nor a data folder, the app ID falls back to empty text, the
        // channel and package type to "desktop", and there is no folder.
        using var bare = new DesktopNativePlugin(new DesktopPluginOptions());
        Assert.Equal(("", "desktop", "desktop"), (bare.Call("getTDAppID"), bare.Call("getChannelName"), bare.Call("getPkgType")));
        var info = JObject.Parse((string)bare.Call("getDeviceInfo")!)!;
        Assert.Equal("desktop", info["platform"].OptString());
        Assert.Null(bare.Folder);
    }

    [Fact]
    public void The_game_options_read_the_packaged_settings_and_the_data_folder()
    {
        // ForGame takes no arguments, so it can find this root only through process-wide state
        // that the fixture has set up beforehand.
        var options = DesktopPluginOptions.ForGame();

        Assert.Equal(_f.Root, options.DataDir);
        Assert.False(options.AllowBrowser);
        Assert.Equal("desktop", options.Settings["Config"]["TypeName"].OptString());
        Assert.Equal(5, options.Ads.VideoSeconds);
        Assert.Equal(3, options.Ads.InterSeconds);
    }

    /// <summary>
    /// The first row shows that 0.5 seconds is in range and that result names match in any letter
    /// case. In the others, -1 and 100000 seconds fall back to 3, and an unknown name, a number or
    /// a missing result falls back to Watched.
    /// </summary>
    [Theory]
    [InlineData("{\"VideoSeconds\": 0.5, \"VideoResult\": \"skipped\", \"InterResult\": \"Failed\"}", 0.5, DesktopAdResult.Skipped, DesktopAdResult.Failed)]
    [InlineData("{\"VideoSeconds\": -1, \"VideoResult\": \"never\", \"InterResult\": 7}", 3, DesktopAdResult.Watched, DesktopAdResult.Watched)]
    [InlineData("{\"VideoSeconds\": 100000}", 3, DesktopAdResult.Watched, DesktopAdResult.Watched)]
    public void Advertisement_settings_out_of_range_keep_the_defaults(string json, double video, DesktopAdResult videoResult, DesktopAdResult interResult)
    {
        var ads = DesktopAdOptions.From(JObject.Parse(json));
        Assert.Equal((video, videoResult, interResult), (ads.VideoSeconds, ads.VideoResult, ads.InterResult));
    }

    [Fact]
    public void Unknown_methods_and_wrong_arguments_are_refused()
    {
        // An unknown name and a known name with unsuitable arguments raise different exceptions.
        // The notification delay must be a long: the int 5 is refused here, while 10L is accepted
        // in the test without a data folder.
        Assert.Throws<MissingMethodException>(() => _f.Desktop.Call("format"));
        Assert.Throws<ArgumentException>(() => _f.Desktop.Call("showVideoAds", "p", 1));
        Assert.Throws<ArgumentException>(() => _f.Desktop.Call("localNotification", "t", "m", 5, true));
    }

    [Fact]
    public void Leaderboard_records_live_in_the_preference_store_and_an_earlier_file_is_moved_in_once()
    {
        string native = Path.Combine(_f.Options.DataDir!, "native");
        Directory.CreateDirectory(native);
        // The old file exists before the client does, so it can be moved in at any point up to the
        // first report. The new score then builds on it: best 9 becomes 11 and count 2 becomes 3.
        // A lost record would show as a count of 1.
        File.WriteAllText(Path.Combine(native, DesktopNativePlugin.LeaderboardFile), "{\"MaxLevel\": {\"last\": \"7\", \"count\": 2, \"best\": 9, \"bestTime\": 1}}");
        var client = _f.CreateAndInit();

        client.Native.ReportLeaderboard("MaxLevel", "11");

        // With the file gone, a later start has nothing to import over newer records.
        Assert.False(File.Exists(Path.Combine(native, DesktopNativePlugin.LeaderboardFile)));
        var stored = VPlugin.Data.Json.JObject.Parse(PlayerPrefsAES.GetString(DesktopNativePlugin.LeaderboardKey, ""))!;
        Assert.Equal((11, "11", 3), (stored["MaxLevel"]["best"].OptInt(0), stored["MaxLevel"]["last"].OptString(), stored["MaxLevel"]["count"].OptInt(0)));
        Assert.Contains(_f.LogText, l => l.Contains("moved from native/leaderboard.json into the preference store"));
    }

    [Fact]
    public void Leaderboard_scores_are_recorded_with_the_best_the_last_and_the_count()
    {
        var client = _f.CreateAndInit();
        client.Native.InitLeaderboard();
        // The highest score comes in the middle, so best (12) and last ("5") differ. Scores must
        // be compared as numbers, because as text "5" would beat "12".
        foreach (string score in (string[])["3", "12", "5"])
            client.Native.ReportLeaderboard("MaxLevel", score);
        // A score that is no number still updates last and count, but the record gets no best
        // member.
        client.Native.ReportLeaderboard("Other", "many");
        client.Native.ShowLeaderboard("");

        using var reread = new DesktopNativePlugin(_f.Options);
        var boards = reread.Leaderboards();
        Assert.Equal((12, "5", 3), (boards["MaxLevel"]["best"].OptInt(0), boards["MaxLevel"]["last"].OptString(), boards["MaxLevel"]["count"].OptInt(0)));
        Assert.Equal("{\"last\":\"many\",\"count\":1}", boards["Other"].ToString());
        Assert.Contains(_f.LogText, l => l.StartsWith("[DesktopPlugin] leaderboard (all)"));
    }

    /// <summary>
    /// Only http and https addresses pass, a loopback address with a port included. Other schemes,
    /// a space, a user name with password and empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?x=1", true)]
    [InlineData("http://127.0.0.1:8080/feedback", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://user:pw@example.com/", false)]
    [InlineData("xdg-open; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_plain_web_addresses_are_opened_and_never_without_permission(string url, bool accepted)
    {
        _f.Desktop.Call("openWebView", url);

        Assert.Equal(accepted, SystemBrowser.IsWebAddress(url));
        // The fixture's options forbid the browser, so even an accepted address returns false.
        // OpenedPages still lists it, which lets the test see what would have been shown.
        Assert.False(SystemBrowser.OpenURL(url));
        Assert.Equal(accepted ? [url] : [], _f.Desktop.OpenedPages);
        if (accepted)
        {
            // The query can carry account data: the log shows the address without it.
            var lines = _f.LogText.Where(l => l.StartsWith("[SystemBrowser] not allowed to open ")).ToList();
            // One line comes from openWebView and one from the direct OpenURL call.
            Assert.Equal(2, lines.Count);
            Assert.All(lines, l => Assert.DoesNotContain("x=1", l));
        }
        else
        {
            Assert.Equal(2, _f.LogText.Count(l => l == "[SystemBrowser] refused: not an http(s) address"));
        }
    }

    [Fact]
    public void A_login_is_kept_for_the_next_start_until_logout_which_raises_the_logout_event()
    {
        var client = _f.CreateAndInit();
        JObject? login = null;
        var logouts = new List<JObject?>();
        client.Native.RegisterEvent(Defines.LogoutEvent, logouts.Add);

        client.Native.Login(new JObject { ["autoVisitor"] = true }, o => login = o);
        Assert.True(_f.Pump(() => login is not null));
        Assert.Equal("desktop", login!["type"].OptString());
        Assert.Equal(client.Native.GetDeviceID(), login["openid"].OptString());

        // The next start's initialisation answer carries the stored login.
        using var next = new DesktopNativePlugin(_f.Options);
        var answers = new List<string>();
        // The callback object has to be set before init, because the answer is delivered through
        // it.
        next.Call("setCallback", new Capture(answers));
        next.Call("init", 1);
        Assert.True(_f.Pump(() => answers.Count == 1));
        // Comparing the whole text proves that no member of the login was lost or changed in the
        // file.
        Assert.Equal(login.ToString(), JObject.Parse(answers[0])!["LoginData"].ToString());

        client.Native.Logout();
        Assert.True(_f.Pump(() => logouts.Count == 1));
        Assert.False(File.Exists(NativeFile(DesktopNativePlugin.LoginFile)));
    }

    [Fact]
    public void Without_a_data_folder_everything_lives_in_memory()
    {
        using var plugin = new DesktopNativePlugin(new DesktopPluginOptions());

        string id = (string)plugin.Call("getDeviceID")!;
        plugin.Call("reportLeaderboard", "MaxLevel", "4");
        plugin.Call("localNotification", "t", "m", 10L, false);

        // The second answer must come from memory, since there is no folder to read it from.
        Assert.Equal(id, plugin.Call("getDeviceID"));
        Assert.Equal(4, plugin.Leaderboards()["MaxLevel"]["best"].OptInt(0));
        Assert.Single(plugin.ScheduledNotifications());
        Assert.False(Directory.Exists(Path.Combine(_f.Root, "native")));
    }

    /// <summary>
    /// Collects the answers to plug-in calls and ignores events. The lock is there because the
    /// plug-in can answer from a thread of its own while the test is pumping frames.
    /// </summary>
    private sealed class Capture(List<string> answers) : INativePluginDelegate
    {
        public void OnCallback(int id, string content)
        {
            lock (answers) answers.Add(content);
        }

        public void OnEvent(string evt, string content) { }
    }
}
