using System.Numerics;
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.GameFlow;

namespace WordSearch.Tests.Hall;

/// <summary>
/// The game as far as the main menu reaches, in a headless 1080 x 1920 world: the client services
/// on the desktop plug-in (recorded, quick videos, analytics written to a file), the three stacks
/// on design-size layers, the English text table, every registered screen, a game controller
/// with the standard test content, and the game's own seam from the controller to the screens.
/// The main stack's own start-up (language, services, updater) is not run: the fixture does it.
/// The screens' clock is <see cref="Clock"/> (local dates as the test sets them).
/// </summary>
internal sealed class HallFixture : IDisposable
{
    private readonly List<Exception> _errors = new();
    private readonly List<string> _registered = new();

    public HallFixture(Action<DesktopPluginOptions>? configure = null)
    {
        Client = new Client.ClientFixture(configure);
        Host.World.UnhandledException += _errors.Add;
        ScreenClock.Source = () => Clock;

        Localization.Init(LanguageEnum.en);
        LocalizedDict.UnLoad();
        LocalizedDict.Load("LumoText");

        // the game scene's chain of services, in front of recorded ones
        GameServices.Current = Services;
        MenuScreens.Install();
        ScreenGameServices.Install();
        ClientGameServices.Install();

        HallTemplates.Register();
        ScreenTemplates.RegisterAll();
        CommonTip.RegisterTemplate();
        UiSystem.Install(Host.World);

        using (Host.World.BeginBuild())
        {
            var root = new Node("Canvas", Host.World);
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            root.AddComponent<GraphicRaycaster>();
            Menu = Layer<ModMenu>(root, "ModMenu", 0);
            // the stack alone: the application's start-up is the fixture's
            Menu.Enabled = false;
            Pool = Layer<DiamondPool>(root, "DiamondPool", 800);
            Layer<ModTip>(root, "ModTip", 1100);
            AudioManager.Create(Host.World);
        }
        UI.MainStack.Locator = () => ModMenu.Ins;
    }

    public Client.ClientFixture Client { get; }
    public HeadlessHost Host => Client.Host;
    public RecordingServices Services { get; } = new();
    public ModMenu Menu { get; }
    public DiamondPool Pool { get; }
    /// <summary>The game controller, once <see cref="Launch"/> has made it.</summary>
    public GameController Controller { get; private set; } = null!;

    /// <summary>The screens' wall clock (local time); tests move it.</summary>
    public DateTimeOffset Clock { get; set; } = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Today as the screens see it.</summary>
    public DateTime Today => Clock.Date;

    public List<string> Tips => Client.Tips;
    public IReadOnlyList<Exception> Errors => _errors;

    /// <summary>The shown main menu.</summary>
    public HallBoard Hall => Host.FindComponent<HallBoard>(includeInactive: true) ?? throw new InvalidOperationException("no main menu");

    /// <summary>The calendar on the stack, or null.</summary>
    public DailyBonusDialog? Bonus => Host.FindComponent<DailyBonusDialog>(includeInactive: true);

    public DailyBonusDialog ShownBonus => Bonus ?? throw new InvalidOperationException("no daily bonus dialog");

    /// <summary>
    /// Creates and initialises the client services (with <paramref name="server"/> as the
    /// game-center bridge's configuration) and waits until a video is ready.
    /// </summary>
    public GameClient.Client StartClient(JObject? server = null)
    {
        var client = Client.CreateAndInit();
        if (server != null) client.Config.OnConfigInited(server);
        Assert.True(Client.Pump(() => client.Ads.IsVideoReady("")), "no video became ready");
        return client;
    }

    /// <summary>
    /// The game's start-up: the services (unless started already), then the controller, which
    /// shows the main menu, with a stored record that puts a returning player on
    /// <paramref name="level"/>, or none for a new player.
    /// </summary>
    public void Launch(int level = 1, bool newPlayer = false, JObject? server = null)
    {
        if (GameClient.Client.Ins == null) StartClient(server);
        if (!newPlayer)
            PlayerPrefsAES.SetString(GameController.SaveKey, $"{{\"is_new_user\": false, \"current_level\": {level}}}");
        using (Host.World.BeginBuild())
        {
            Controller = new Node("GameController", Host.World).AddComponent<GameController>();
            TestContent.Standard().Apply(Controller);
        }
        Host.Step();
        Assert.Empty(_errors);
        Assert.Same(Controller, GameController.Ins);
        Host.Step();
    }

    /// <summary>
    /// Takes every screen off the main stack and shows the main menu anew, as the next launch of
    /// the game does (the store keeps everything; the controller keeps its place).
    /// </summary>
    public void ShowMenuAgain()
    {
        while (Menu.TopPage != null) Menu.Back(true);
        HallBoard.Show();
        Host.Step();
    }

    // ---- input ----

    public Node Find(string name) => Host.FindDeep(name) ?? throw new InvalidOperationException("no node " + name);

    /// <summary>A tap on the centre of the named node (the topmost match in the world's order).</summary>
    public void Tap(string name) => Tap(Find(name));

    public void Tap(Node node)
    {
        var p = node.WorldRect.Center;
        Host.Tap(p.X, p.Y);
    }

    /// <summary>Taps a button of the daily bonus dialog.</summary>
    public void TapBonus(string name) => Tap(ShownBonus.Node.FindDeep(name) ?? throw new InvalidOperationException("no " + name));

    /// <summary>Taps a button of the main menu.</summary>
    public void TapHall(string name) => Tap(Hall.Node.FindDeep(name) ?? throw new InvalidOperationException("no " + name));

    // ---- what the player sees ----

    public bool RedDot => Hall.littleRedPoint!.ActiveSelf;
    public bool ShareMarker => Hall.diamond!.ActiveSelf;

    /// <summary>The days of the calendar: "C" claimed, "S" selected (the current day), "CS" both, "-" neither.</summary>
    public string Days()
    {
        var parts = ShownBonus.dailyItems.Select(item =>
        {
            string s = (item.hasGet_obj!.ActiveSelf ? "C" : "") + (item.hasSelected_obj!.ActiveSelf ? "S" : "");
            return s.Length == 0 ? "-" : s;
        });
        return string.Join(" ", parts);
    }

    /// <summary>Whether the calendar's buttons are greyed and unresponsive.</summary>
    public bool ButtonsGreyed()
    {
        var d = ShownBonus;
        bool greyed = d.getBtnInactive!.ActiveSelf && d.doubleBtnInactive!.ActiveSelf;
        bool dead = !d.getBtn!.Interactable && !d.doubleBtn!.Interactable;
        Assert.Equal(greyed, dead);
        return greyed;
    }

    /// <summary>The analytics events with <paramref name="id"/>, as their parameters.</summary>
    public List<JObject> Events(string id) =>
        Client.AnalyticsEvents().Where(e => e["id"].OptString() == id).Select(e => e["params"].OptObject()).ToList();

    /// <summary>Registers a plain screen under <paramref name="path"/> for the test.</summary>
    public void RegisterPlain(string path)
    {
        Resources.Register(path, Template.FromFunc(path, world =>
        {
            var root = new Node(path.Replace("UI/", ""), world);
            root.Stretch();
            return root;
        }));
        _registered.Add(path);
    }

    private static T Layer<T>(Node parent, string name, int order) where T : Component, new()
    {
        var node = new Node(name, parent);
        node.Stretch();
        var canvas = node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        node.AddComponent<GraphicRaycaster>();
        return node.AddComponent<T>();
    }

    public void Dispose()
    {
        Client.Dispose();
        foreach (var path in _registered) Resources.Unregister(path);
        Resources.Unregister(HallBoard.ScreenName);
        Resources.Unregister(DailyBonusDialog.ScreenName);
        ScreenTemplates.UnregisterAll();
        Resources.Unregister(CommonTip.TemplateName);
        UI.MainStack.Locator = null;
        ScreenClock.Reset();
        PlayServices.Reset();
        GameServices.Reset();
        StaticData.DiamondFlight = null;
        DiamondNum.ClearInstance();
        HallBoard.Group = null;
        LocalizedDict.UnLoad();
    }
}
