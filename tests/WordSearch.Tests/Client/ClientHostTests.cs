/*
 * Exercises the life of the Client host: creation, the module chain started by Init, pause and
 * resume, destruction and restart, and also the event module on its own. The host tests use
 * ClientFixture, whose RecordingPlugin lists the native calls in order, so most checks on sequence
 * read Plugin.Methods. Native answers arrive from the plug-in's thread through the main-thread
 * queue, so a test must pump frames until client.Inited holds, or for a fixed time to show that
 * nothing happens. StepModule replaces the real modules where only the order of the chain matters.
 */
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class ClientHostTests : IDisposable
{
    private readonly ClientFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Create_makes_one_persistent_host_object_with_the_configuration_loaded()
    {
        Client client;
        // The application root creates the host while its scene is being built.
        using (_f.Host.World.BeginBuild())
        {
            client = Client.Create();
            Assert.Equal("1.0.0", client.Config.Version);
        }

        Assert.Same(client, Client.Ins);
        Assert.Equal("Client", client.Node.Name);
        Assert.True(_f.Host.World.IsKeptAlive(client.Node));
        Assert.False(Client.IsInited);

        // Loading a scene removes ordinary roots, so the checks after it show that the keep-alive
        // mark really protects the host.
        _f.Host.World.RegisterScene("Other", w => new Node("OtherRoot", w));
        _f.Host.World.LoadScene("Other");
        Assert.False(client.IsDestroyed);
        Assert.Same(client, Client.Ins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_runs_the_modules_one_after_another_waiting_for_the_native_reply(bool withCallback)
    {
        var client = Client.Create();
        int called = 0;
        // Starts as true so that only a callback that really ran and saw Inited as false can
        // change it.
        bool initedInCallback = true;
        var modulesAtCallback = new List<string>();

        client.Init(withCallback ? () =>
        {
            called++;
            initedInCallback = client.Inited;
            modulesAtCallback.AddRange(_f.Plugin.Methods);
        } : null);

        // The native module waits for the plug-in's answer, which comes from the plug-in's thread
        // through the main-thread queue: nothing after it has run yet.
        Assert.Equal(["setCallback", "init"], _f.Plugin.Methods);
        Assert.False(client.Inited);
        // The two log texts mean "client starts initialising" and "client initialisation
        // finished".
        Assert.Contains("客户端开始初始化", _f.LogText);
        Assert.DoesNotContain("客户端初始化结束", _f.LogText);

        Assert.True(_f.Pump(() => client.Inited));

        // Event completes synchronously inside the native completion; the advertisement module
        // fetches its house advertisement (for which it needs the device identifier) and
        // completes before it asks for the networks, so "initAds" comes after the rest of the chain.
        // The game-center bridge announces its cached configuration at once, and the feedback address
        // it gives names the device.
        Assert.Equal(["setCallback", "init", "getDeviceID", "getTDAppID", "getChannelName", "cleanNotification", "initAds"], _f.Plugin.Methods);
        Assert.Equal(["NativeModule", "EventModule", "AdsModule", "AnalytcsModule", "LoginModule", "NotificationModule"],
            client.modList.Select(m => m.GetType().Name));
        Assert.Equal(withCallback ? 1 : 0, called);
        // Inited becomes true only after the callback has returned. Without a callback the
        // variable keeps its starting value, hence the second operand.
        Assert.False(initedInCallback && withCallback);
        if (withCallback)
            Assert.DoesNotContain("initAds", modulesAtCallback);
        Assert.True(Client.IsInited);
        Assert.Contains("客户端初始化结束", _f.LogText);
        // The type name and the quit flag come from the plug-in's reply to "init", built from the
        // shipped settings, not from the packaged file.
        Assert.Equal("desktop", client.Config.TypeName);
        Assert.True(client.Config.SupportQuit);
        Assert.Empty(_f.Errors);
    }

    /// <summary>
    /// Records its calls in a shared trace and leaves it to the complete delegate when, how often
    /// and from which thread the completion runs.
    /// </summary>
    private sealed class StepModule(string name, List<string> trace, Action<Action> complete) : BaseModule
    {
        public void Init(Action cb)
        {
            trace.Add("init " + name);
            complete(cb);
        }

        public void Ready() => trace.Add("ready " + name);

        public void Destroy() => trace.Add("destroy " + name);
    }

    [Fact]
    public void Each_module_waits_for_the_previous_ones_completion_synchronous_or_from_another_thread()
    {
        var trace = new List<string>();
        var client = Client.Create();
        Action? again = null;
        var modules = new BaseModule[]
        {
            new StepModule("sync", trace, cb => cb()),
            // Completes later: a worker thread hands the completion to the main thread.
            new StepModule("later", trace, cb => new Thread(() => { Thread.Sleep(30); MainThreadDispatcher.Post(cb); }).Start()),
            new StepModule("twice", trace, cb => { again = cb; cb(); }),
            new StepModule("last", trace, cb => cb()),
        };

        client.InitModules(() => trace.Add("cb inited=" + client.Inited), modules);

        // The second module's completion is still on its worker thread, so the third must not have
        // started.
        Assert.Equal(["init sync", "init later"], trace);
        Assert.True(_f.Pump(() => client.Inited));
        // Ready runs only once each module has completed Init, in the same order, and the caller's
        // callback comes last, still before Inited is set.
        Assert.Equal(["init sync", "init later", "init twice", "init last",
            "ready sync", "ready later", "ready twice", "ready last", "cb inited=False"], trace);

        // A module that completes a second time does not run the chain again.
        again!();
        // Nine is four inits, four readies and one callback; the second completion adds nothing.
        Assert.Equal(9, trace.Count);
        Assert.Contains(_f.LogText, l => l.Contains("completed its initialisation twice"));

        Client.Destroy();
        Assert.Equal(["destroy sync", "destroy later", "destroy twice", "destroy last"], trace.Skip(9));
    }

    [Fact]
    public void A_plug_in_that_never_answers_leaves_the_host_initialising_and_deaf_to_pause()
    {
        // The call is recorded but never passed on, so the chain stops at its first module.
        _f.Plugin.Swallow.Add("init");
        var client = Client.Create();
        bool called = false;
        client.Init(() => called = true);

        _f.PumpFor(0.2);
        _f.Host.Pause();
        _f.Host.Resume();

        Assert.False(called);
        Assert.False(Client.IsInited);
        Assert.Equal(["setCallback", "init"], _f.Plugin.Methods);
        // Not even a "start" line is written: neither the pause nor the resume reached the
        // analytics module.
        Assert.Empty(_f.AnalyticsLines());
    }

    [Fact]
    public void A_second_Init_is_ignored()
    {
        var client = _f.CreateAndInit();
        int before = _f.Plugin.Calls.Count;

        client.Init(() => throw new InvalidOperationException("must not run"));

        Assert.Equal(before, _f.Plugin.Calls.Count);
        // The module list still holds the first run's six entries, so the second call did not
        // append another set.
        Assert.Equal(6, client.modList.Count);
    }

    [Fact]
    public void Destroying_the_host_tears_the_modules_down_and_drops_late_answers()
    {
        var client = _f.CreateAndInit();
        bool finished = false;
        // Leaves a native answer outstanding when the host goes. The fixture's videos last 0.05
        // seconds, so the 0.2 seconds pumped below are long enough for it to arrive late.
        client.Ads.ShowVideo("dailyBonus", null, _ => finished = true);

        Client.Destroy();

        Assert.Null(Client.Ins);
        Assert.False(Client.IsInited);
        Assert.True(client.IsDestroyed);
        _f.PumpFor(0.2);
        Assert.False(finished);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void RestartGame_destroys_every_root_and_the_host_before_loading_the_start_scene()
    {
        var client = _f.CreateAndInit();
        var other = new Node("SceneRoot", _f.Host.World);
        // A kept root survives an ordinary scene load, but a restart must remove it too.
        var kept = new Node("KeptRoot", _f.Host.World);
        App.DontDestroyOnLoad(kept);
        // Null means that the scene was never built, and Assert.True fails on null as well as on
        // false.
        bool? hostGoneAtLoad = null;
        bool? nativeDroppedAtLoad = null;
        bool late = false;
        client.Ads.ShowVideo("dailyBonus", null, _ => late = true);
        // The checks are taken inside the scene factory because order is the point: the host and
        // its pending native callbacks must be gone before the new scene is built.
        _f.Host.World.RegisterScene(Client.StartScene, w =>
        {
            hostGoneAtLoad = Client.Ins is null && client.IsDestroyed;
            nativeDroppedAtLoad = client.Native.nativeDelegate.cbList.Count == 0;
            new Node("MenuRoot", w);
        });

        Client.RestartGame();

        Assert.True(hostGoneAtLoad);
        Assert.True(nativeDroppedAtLoad);
        Assert.True(other.IsDestroyed);
        Assert.True(kept.IsDestroyed);
        Assert.Equal(["MenuRoot"], _f.Host.World.Roots.Select(r => r.Name));
        _f.PumpFor(0.2);
        Assert.False(late);
    }

    [Fact]
    public void Pause_ends_the_analytics_session_and_schedules_the_reminders_resume_undoes_both()
    {
        var client = _f.CreateAndInit();
        // Adding a reminder makes no native call yet; it is scheduled only when the game pauses.
        client.Notification.AddRepeat(new NotificationInfo { Title = "Words", Message = "Come back", Time = new NotificationTime { Hour = 20 } });

        _f.Host.Pause();
        Assert.Equal(["start", "end"], Kinds("start", "end"));
        Assert.Single(_f.Desktop.ScheduledNotifications());
        Assert.Equal(["cleanNotification", "localNotification"], _f.Plugin.Methods.Where(m => m.Contains("otification")));

        _f.Host.Resume();
        Assert.Equal(["start", "end", "start"], Kinds("start", "end"));
        Assert.Empty(_f.Desktop.ScheduledNotifications());
        Assert.Equal(["cleanNotification", "localNotification", "cleanNotification"], _f.Plugin.Methods.Where(m => m.Contains("otification")));
        // The first start and its end share session 1, and resuming opens session 2 instead of
        // continuing the old one.
        Assert.Equal([1, 1, 2], _f.AnalyticsLines().Where(l => l["kind"].OptString() is "start" or "end").Select(l => l["session"].OptInt(0)));
    }

    private List<string> Kinds(params string[] kinds) =>
        _f.AnalyticsLines().Select(l => l["kind"].OptString()).Where(kinds.Contains).ToList();
}

public sealed class EventModuleTests
{
    [Fact]
    public void Events_reach_their_own_listeners_until_removed_and_a_failing_listener_is_logged()
    {
        var module = new EventModule();
        var first = new ClientEvent();
        var second = new ClientEvent();
        var heard = new List<string>();
        var logged = new List<string>();
        void Listener(ClientEvent e, object?[] args) => heard.Add($"{(e == first ? "first" : "second")}:{string.Join(",", args)}");
        void Failing(ClientEvent e, object?[] args) => throw new InvalidOperationException("boom");
        void OnLog(LogLevel level, string text) => logged.Add(text);
        Log.ConsoleEnabled = false;
        Log.Logged += OnLog;
        try
        {
            // The failing listener is registered first, so hearing the second one proves that an
            // exception does not stop the rest.
            module.Register(first, Failing);
            module.Register(first, Listener);
            module.Register(second, Listener);
            module.Trigger(first, 1, "a");
            module.Trigger(second);
            // Takes away one listener only: Failing stays on the first event and throws again on
            // the next trigger, which makes the two "boom" lines counted below.
            module.Remove(first, Listener);
            module.Trigger(first, 2);
            module.RemoveAll(first);
            module.Trigger(first, 3);
            module.Trigger(second, 4);
            module.RemoveAll();
            module.Trigger(second, 5);
        }
        finally
        {
            Log.Logged -= OnLog;
        }

        // Numbers are handed out in order of creation, so this holds only while no other event is
        // created between the two.
        Assert.Equal(first.ID + 1, second.ID);
        Assert.Equal(["first:1,a", "second:", "second:4"], heard);
        Assert.Equal(2, logged.Count(l => l.Contains("boom")));
        Assert.Empty(module.evtMap);
    }

    [Fact]
    public void Client_events_do_nothing_without_a_host()
    {
        // Ins is static, so a host left behind by another test would show up here first.
        Assert.Null(Client.Ins);
        var evt = new ClientEvent();
        bool heard = false;

        // With no host there is no event module to hold the listener; both calls must pass quietly
        // instead of throwing.
        evt.Register((_, _) => heard = true);
        evt.Trigger();

        Assert.False(heard);
    }
}
