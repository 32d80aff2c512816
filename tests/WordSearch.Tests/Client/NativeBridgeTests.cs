/*
 * Checks the bridge between the game and a native plug-in: how callbacks are numbered and
 * answered, how requests and results are converted, and how answers cross from the plug-in's
 * thread to the main thread. NativeDelegateTests drives the delegate alone, without a host.
 * NativeBridgeTests puts a recording plug-in in place, answers the client's "init" request by hand
 * and then compares the recorded calls. BackKeyTests runs a component in the fixture's world and
 * presses a key. The plug-in is chosen through a static method of NativeModule, so the choice must
 * be made before the client is initialised.
 */
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class NativeDelegateTests
{
    [Fact]
    public void Callbacks_are_numbered_from_one_and_each_runs_once_on_its_own_answer()
    {
        var d = new NativeDelegate();
        var heard = new List<string>();

        int first = d.WrapCallback(o => heard.Add("first " + o?["n"].OptInt(0)));
        int second = d.WrapCallback(o => heard.Add("second " + o?["n"].OptInt(0)));
        // A missing callback gets -1 instead of a number, and that is what the plug-in is then
        // sent.
        int none = d.WrapCallback(null);

        d.OnCallback(second, "{\"n\":2}");
        d.OnCallback(first, "{\"n\":1}");
        // The callback was dropped with its first answer, so this repeat is ignored. The next call
        // uses a number that was never handed out, and it is ignored too.
        d.OnCallback(first, "{\"n\":9}");
        d.OnCallback(77, "{}");

        Assert.Equal((1, 2, -1), (first, second, none));
        Assert.Equal(["second 2", "first 1"], heard);
        Assert.Empty(d.cbList);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("[1]", true)]
    [InlineData("{\"a\":1}", false)]
    public void Answers_that_are_not_objects_arrive_as_null(string content, bool isNull)
    {
        var d = new NativeDelegate();
        // Starts as a non-null object so that a null afterwards proves the callback ran and was
        // given null, not that it was never called.
        JObject? got = new();
        d.OnCallback(d.WrapCallback(o => got = o), content);
        Assert.Equal(isNull, got is null);
    }

    [Fact]
    public void Event_listeners_stay_registered_until_removed()
    {
        var d = new NativeDelegate();
        var heard = new List<JObject?>();
        void Listener(JObject? o) => heard.Add(o);

        d.RegisterEvent(Defines.LogoutEvent, Listener);
        // Empty event content reaches the listener as null, which is the first entry checked
        // below.
        d.OnEvent(Defines.LogoutEvent, "");
        d.OnEvent(Defines.LogoutEvent, "{\"why\":\"user\"}");
        d.OnEvent("Other", "{}");
        d.RemoveEvent(Defines.LogoutEvent, Listener);
        // Removing a listener from an event nobody registered for must be harmless. Only the two
        // events raised before the removals are heard.
        d.RemoveEvent("Never", Listener);
        d.OnEvent(Defines.LogoutEvent, "{}");

        Assert.Equal(2, heard.Count);
        Assert.Null(heard[0]);
        Assert.Equal("user", heard[1]?["why"].OptString());
    }
}

public sealed class NativeBridgeTests : IDisposable
{
    private readonly ClientFixture _f = new();
    private readonly RecordingPlugin _peer = new();

    public NativeBridgeTests()
    {
        // Field initialisers run before the constructor body, so the fixture is already set up and
        // the peer takes the place of whatever plug-in it installed.
        NativeModule.UsePlugin(_peer);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Brings a client to the initialised state with the recording peer, which does not answer
    /// "init" by itself. The callback number is taken from the first argument of the recorded
    /// request and answered with an empty configuration. The answer is only handled in the next
    /// frame, so Inited holds after the step and not before it.
    /// </summary>
    private Client InitWithPeer()
    {
        var client = Client.Create();
        client.Init(null);
        _peer.Delegate!.OnCallback((int)_peer.LastArgs("init")[0]!, "{\"Config\":{}}");
        _f.Host.Step();
        Assert.True(client.Inited);
        // Forgets the calls made during initialisation, so that tests can count only their own
        // requests.
        _peer.Calls.Clear();
        return client;
    }

    [Fact]
    public void Answers_and_events_from_the_plug_ins_thread_run_on_the_main_thread_in_the_next_frame()
    {
        var client = InitWithPeer();
        var ran = new List<(string What, bool Main)>();
        client.Native.ShowVideoAds("dailyBonus", o => ran.Add(("start", MainThreadDispatcher.IsMainThread)), o => ran.Add(("finish " + o?["Status"].OptBool(false), MainThreadDispatcher.IsMainThread)));
        client.Native.RegisterEvent(Defines.LogoutEvent, o => ran.Add(("logout", MainThreadDispatcher.IsMainThread)));
        // The recorded arguments are the place, the number of the start callback and the number of
        // the finish callback, so indexes 1 and 2 are answered below.
        var args = _peer.LastArgs("showVideoAds");

        var worker = new Thread(() =>
        {
            _peer.Delegate!.OnCallback((int)args[1]!, "{}");
            _peer.Delegate.OnEvent(Defines.LogoutEvent, "{}");
            _peer.Delegate.OnCallback((int)args[2]!, "{\"Status\":true}");
        });
        worker.Start();
        // Joining the thread guarantees that all three messages have been handed over before the
        // list is found empty, so nothing ran on the worker. A single step then delivers them in
        // the order they were sent, with callbacks and events in one sequence.
        worker.Join();

        Assert.Empty(ran);
        _f.Host.Step();
        Assert.Equal([("start", true), ("logout", true), ("finish True", true)], ran);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the request, the expected method name and
    /// the expected arguments. Callback numbers count from 1 within a row and a missing callback is
    /// -1: a video with both callbacks sends 1 and 2, one without a start callback sends -1 and 1.
    /// A login without extra data sends "{}" and not null.
    /// </summary>
    public static TheoryData<string, Action<NativeModule>, string, object?[]> Requests => new()
    {
        { "login without ext", n => n.Login(null, _ => { }), "login", ["{}", 1] },
        { "login with ext", n => n.Login(new JObject { ["autoVisitor"] = true }, _ => { }), "login", ["{\"autoVisitor\":true}", 1] },
        { "video without start", n => n.ShowVideoAds("UnlockTheme", null, _ => { }), "showVideoAds", ["UnlockTheme", -1, 1] },
        { "video", n => n.ShowVideoAds("dailyBonus", _ => { }, _ => { }), "showVideoAds", ["dailyBonus", 1, 2] },
        { "interstitial", n => n.ShowInterAds("last_level", _ => { }, null), "showInterAds", ["last_level", 1, -1] },
        { "banner", n => n.ShowBannerAds(""), "showBannerAds", [""] },
        { "native ad", n => n.ShowNativeAds("p", "0|0|1|1"), "showNativeAds", ["p", "0|0|1|1"] },
        { "float ad", n => n.ShowFloatAds("p", "0.5|0|0.5|0.5"), "showFloatAds", ["p", "0.5|0|0.5|0.5"] },
        { "leaderboard", n => n.ReportLeaderboard("MaxLevel", "12"), "reportLeaderboard", ["MaxLevel", "12"] },
        { "show leaderboard", n => n.ShowLeaderboard(""), "showLeaderboard", [""] },
        { "share", n => n.Share("This game is awesome, let's play together.", "", "https://s.example.com"), "share", ["This game is awesome, let's play together.", "", "https://s.example.com"] },
        { "vibrate", n => n.Vibrator(200, 128), "vibrator", [200, 128] },
        { "notification", n => n.LocalNotification("T", "M", 1_700_000_000_000L, true), "localNotification", ["T", "M", 1_700_000_000_000L, true] },
        { "clean", n => n.CleanNotification(), "cleanNotification", [] },
        { "web view", n => n.OpenNativeView("https://feedback.example.com/?a=1"), "openWebView", ["https://feedback.example.com/?a=1"] },
        { "quit", n => n.Quit(), "quit", [] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_reach_the_plug_in_by_name_with_their_arguments_in_order(string name, Action<NativeModule> request, string method, object?[] args)
    {
        var client = InitWithPeer();
        // Initialisation has already used up a number, so the counter is set back to let the rows
        // expect numbers from 1.
        client.Native.nativeDelegate.cbID = 0;

        request(client.Native);

        var call = Assert.Single(_peer.Calls);
        Assert.Equal(method, call.Method);
        // The elements are compared as boxed objects, so the type counts as well as the value: the
        // notification time must arrive as a long, and the vibration values as ints.
        Assert.True(args.SequenceEqual(call.Args), $"{name}: {string.Join(", ", call.Args)}");
    }

    [Fact]
    public void In_television_mode_the_page_is_offered_as_a_QR_code_and_the_web_view_never_opened()
    {
        var client = InitWithPeer();
        client.Config.TVMode = true;

        client.Native.OpenNativeView("https://feedback.example.com/");

        Assert.DoesNotContain("openWebView", _peer.Methods);
        Assert.Equal(["QRCode https://feedback.example.com/"], _f.Screens.Calls);
    }

    [Fact]
    public void Results_of_the_plug_in_are_passed_back_and_failures_become_empty_answers()
    {
        var client = InitWithPeer();
        // The peer gets no answer for "getChannelName", which must come back as an empty string.
        // The device information is text that is not an object, which must come back as an object
        // without entries.
        _peer.Answers["getTDAppID"] = "TD-1";
        _peer.Answers["isVideoAdsReady"] = true;
        _peer.Answers["getDeviceInfo"] = "[not an object]";

        Assert.Equal("TD-1", client.Native.GetTDAppID());
        Assert.True(client.Native.IsVideoAdsReady(""));
        Assert.Equal(0, client.Native.GetDeviceInfo().Count);
        Assert.Equal("", client.Native.GetChannelName());

        // Replacing the plug-in takes effect for a client that is already running, and its next
        // calls go to the desktop plug-in.
        NativeModule.UsePlugin(_f.Desktop);
        Assert.False(client.Native.IsVideoAdsReady(""));
        client.Native.Vibrator(1, 2);
        Assert.Contains(_f.LogText, l => l.Contains("[DesktopPlugin] vibrator"));
    }

    /// <summary>
    /// Spaces are removed before the answer is judged. The second row shows the order: without its
    /// space it is the empty GUID, so it is rejected just like the third. A null expectation means
    /// that the identifier must be some other, non-empty GUID.
    /// </summary>
    [Theory]
    [InlineData(" 12ab 34cd ", "12ab34cd")]
    [InlineData("0000 0000-0000-0000-0000-000000000000", null)]
    [InlineData("00000000-0000-0000-0000-000000000000", null)]
    [InlineData("", null)]
    public void The_device_identifier_is_the_plug_ins_without_spaces_or_the_platforms_and_is_stored(string answer, string? expected)
    {
        // Set before the client starts, so that a read during initialisation would get the same
        // answer.
        _peer.Answers["getDeviceID"] = answer;
        var client = InitWithPeer();

        string id = client.Native.GetDeviceID();

        if (expected is null)
            Assert.True(Guid.TryParse(id, out var guid) && guid != Guid.Empty, id);
        else
            Assert.Equal(expected, id);
        Assert.Equal(id, PlayerPrefsAES.GetString(Defines.SettingUDID, ""));

        // Once stored it is fixed for the installation: a new process reads it, not the plug-in.
        _peer.Answers["getDeviceID"] = "another";
        NativeModule.UsePlugin(_peer);
        _peer.Calls.Clear();
        Assert.Equal(id, client.Native.GetDeviceID());
        Assert.DoesNotContain("getDeviceID", _peer.Methods);
    }

    [Fact]
    public void A_call_the_plug_in_refuses_is_logged_not_raised()
    {
        var client = InitWithPeer();
        // The swap comes after initialisation because ThrowingPlugin throws on every call, and
        // with it "init" could never be answered. A request without a result is then only logged,
        // while one that returns a bool yields false.
        NativeModule.UsePlugin(new RecordingPlugin(new ThrowingPlugin()));

        client.Native.Review();
        Assert.False(client.Native.IsVideoAdsReady(""));

        Assert.Contains(_f.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("[NativeModule] review failed"));
    }

    private sealed class ThrowingPlugin : INativePlugin
    {
        public object? Call(string method, params object?[] args) => throw new InvalidOperationException("no such method " + method);
    }
}

public sealed class BackKeyTests : IDisposable
{
    private readonly ClientFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.Enter, false)]
    public void The_back_key_quits_the_game_through_the_plug_in(Key key, bool quits)
    {
        _f.CreateAndInit();
        new Node("Start", _f.Host.World).AddComponent<NativeBackPress>();
        // Gives the new component a frame in the world before the key is pressed.
        _f.Host.Step();

        _f.Host.PressKey(key);

        Assert.Equal(quits, _f.Plugin.Methods.Contains("quit"));
        // For Escape the wait may last up to 5 seconds but ends as soon as the world is quitting.
        // For Enter the condition must stay false, so the test watches for just 0.2 seconds.
        Assert.Equal(quits, _f.Pump(() => _f.Host.World.IsQuitting, quits ? 5 : 0.2));
    }
}
