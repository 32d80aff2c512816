using System.Numerics;
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;
using WordSearch.Tests.GameFlow;

namespace WordSearch.Tests.Hud;

/// <summary>The toasts and other client screens, recorded.</summary>
internal sealed class RecordingClientScreens : IClientScreens
{
    public readonly List<string> Tips = new();

    public void ShowTip(string text) => Tips.Add(text);
    public void ShowWait() { }
    public void HideWait() { }
    public void ShowQRCode(string url) { }
    public void ShowLumoAdDialog(Action<bool> onReward) { }
    public void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin) { }
    public void OpenURL(string url) { }
}

/// <summary>Records the clips the world's audio starts (as "Audio/" and the clip's name) and plays nothing.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly List<string> Started = new();

    public IAudioVoice? Start(AudioClip clip, float offset, bool loop, float volume, bool paused)
    {
        Started.Add("Audio/" + clip.Name);
        return null;
    }

    public void Dispose() { }
}

/// <summary>
/// The screens of the game in a headless world: the main stack and the diamond pool on design-size
/// canvases, the audio manager, the screen templates, the English text table, a game controller
/// with a small content of its own, and the screen services in front of recorded ones (or in front
/// of the client services of a <see cref="Client.ClientFixture"/> whose desktop advertisements end
/// with <c>video</c>, for the rewarded videos). The screens' clock is <see cref="Clock"/>; toasts
/// are collected in <see cref="Tips"/>, the sounds started in <see cref="Sounds"/>.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    private readonly string? _dir;
    private readonly Client.ClientFixture? _client;
    private readonly List<Exception> _errors = new();
    private readonly List<string> _registered = new();
    private readonly RecordingAudioOutput _output = new();

    public HudFixture(DesktopAdResult? video = null, bool videoReady = true, TestContent? content = null)
    {
        Log.ConsoleEnabled = false;
        Client.ClientFixture? client = null;
        if (video is { } result)
        {
            client = new Client.ClientFixture();
            client.Options.Ads.VideoResult = result;
            if (!videoReady) client.Options.Ads.LoadSeconds = 600;
            var host = client.CreateAndInit();
            if (videoReady) Assert.True(client.Pump(() => host.Ads.IsVideoReady("")), "no video became ready");
        }
        _client = client;
        Log.Logged += OnLogged;
        if (client == null)
        {
            _dir = Path.Combine(Path.GetTempPath(), "ws-hud-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dir);
            Prefs.Open(Path.Combine(_dir, "prefs.db"));
            Host = new HeadlessHost();
        }
        else
        {
            Host = client.Host;
        }
        Host.World.UnhandledException += _errors.Add;

        Localization.Init(LanguageEnum.en);
        LocalizedDict.UnLoad();
        LocalizedDict.Load("LumoText");

        ClientScreens.Current = Screens;
        ScreenClock.Source = () => Clock;

        GameServices.Current = Services;
        if (client != null) ClientGameServices.Install();
        ScreenGameServices.Install();

        ScreenTemplates.RegisterAll();
        UiSystem.Install(Host.World);
        AudioMixer.Install(Host.World, _output);
        Audio = AudioManager.Create(Host.World, null);
        using (Host.World.BeginBuild())
        {
            Menu = DesignCanvas("ModMenu", 0).AddComponent<ModMenu>();
            // the application root's start-up (language, client services, update check) is not part of these tests
            Menu.Enabled = false;
            Pool = DesignCanvas("DiamondPool", 800).AddComponent<DiamondPool>();
        }

        Controller = new Node("GameController", Host.World).AddComponent<GameController>();
        (content ?? Content()).Apply(Controller);
    }

    public HeadlessHost Host { get; }
    public RecordingServices Services { get; } = new();
    public RecordingClientScreens Screens { get; } = new();
    public GameController Controller { get; }
    public AudioManager Audio { get; }

    /// <summary>The main screen stack.</summary>
    public ModMenu Menu { get; }

    /// <summary>The flying diamonds' pool, drawn above the screens.</summary>
    public DiamondPool Pool { get; }

    private Node DesignCanvas(string name, int order)
    {
        var node = new Node(name, Host.World);
        node.AddComponent<Canvas>().SortingOrder = order;
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        node.AddComponent<GraphicRaycaster>();
        return node;
    }

    /// <summary>The screens' wall clock; tests move it.</summary>
    public DateTimeOffset Clock { get; set; } = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    public List<string> Tips => Screens.Tips;

    /// <summary>The clips started so far, in order.</summary>
    public List<string> Sounds => _output.Started;

    /// <summary>The client fixture of the rewarded videos, when there is one.</summary>
    public Client.ClientFixture Video => _client ?? throw new InvalidOperationException("no client services in this fixture");

    /// <summary>Steps frames until the condition holds; with client services, in real time so their thread can answer.</summary>
    public bool PumpUntil(Func<bool> condition) =>
        _client != null ? _client.Pump(condition) : Host.StepUntil(condition, 2000);
    public List<(LogLevel Level, string Text)> Lines { get; } = new();
    public IEnumerable<string> ErrorLines => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IReadOnlyList<Exception> Errors => _errors;

    public GameBoard Board => GameBoard.Ins ?? throw new InvalidOperationException("the play screen is not shown");
    public Grid Grid => Board.grid;
    public Board CurrentBoard => Controller.CurrentBoard!;

    /// <summary>
    /// The content: chapter 1 is levels 1-10 (reward 20), chapter 2 levels 11-18 (reward 40),
    /// chapter 3 the single level 19 (reward 50), the last one. Boards are 5 x 5 with three words.
    /// </summary>
    public static TestContent Content()
    {
        var rows = new List<string>();
        for (int i = 1; i <= 19; i++)
        {
            int chapter = i <= 10 ? 1 : i <= 18 ? 2 : 3;
            int reward = chapter switch { 1 => 20, 2 => 40, _ => 50 };
            string theme = i % 2 == 1 ? "Alpha" : "Beta";
            rows.Add($"[{i}, {chapter}, 5, 5, 3, 3, 4, {reward}, {3000 + i}, \"{theme}\", false, false]");
        }
        return new TestContent
        {
            Themes = { ("Alpha", TestContent.AlphaWords, 0), ("Beta", TestContent.BetaWords, 0) },
            Config = TestContent.Tables("[\"Alpha\", 0], [\"Beta\", 0]", string.Join(",\n", rows)),
        };
    }

    /// <summary>Starts the controller as a returning player on <paramref name="level"/> (the main menu is left to the recorded services).</summary>
    public void StartController(int level = 1, long playTimes = 0)
    {
        PlayerPrefsAES.SetString(GameController.SaveKey,
            $"{{\"is_new_user\": false, \"current_level\": {level}, \"play_times\": {playTimes}, \"is_rate\": true}}");
        Host.Step();
        Assert.Empty(_errors);
        Assert.Same(Controller, GameController.Ins);
    }

    /// <summary>What the main menu's play button does: a level game from the menu.</summary>
    public void PlayLevel(int level)
    {
        Controller.CurrentGameMode = GameMode.Level;
        Controller.CurrentLevel = Controller.LevelsMap[level];
        Controller.StartGame();
        Host.Step();
    }

    /// <summary>What the difficulty chooser does: a theme game.</summary>
    public void PlayTheme(string theme, Difficulty difficulty)
    {
        Controller.CurrentGameMode = GameMode.Theme;
        Controller.CurrentTheme = Controller.ThemesMap[theme];
        Controller.CurrentDifficulty = difficulty;
        Controller.StartGame();
        Host.Step();
    }

    /// <summary>Registers a plain full screen (standing for a screen of the menus) and returns its name.</summary>
    public string PlainScreen(string name, List<string>? log = null)
    {
        string path = "UI/HudTest/" + name;
        Resources.Register(path, Template.FromFunc(path, world =>
        {
            var root = new Node(name, world);
            root.Stretch();
            var rec = root.AddComponent<ScreenStack.Recorder>();
            rec.Label = name;
            rec.Sink = log ?? new List<string>();
            return root;
        }));
        _registered.Add(path);
        return path;
    }

    // ---- playing ----

    public static Vector2 At(Node node) => new(node.Position.X, node.Position.Y);

    /// <summary>Drags from the first to the last letter of a placement and waits for the grid's feedback to end.</summary>
    public void Find(WordPlace place)
    {
        var from = Grid.GetLetter(place.StartPosition.row, place.StartPosition.col)!;
        var to = Grid.GetLetter(place.EndPosition.row, place.EndPosition.col)!;
        Host.Drag(At(from.Node), At(to.Node));
        Assert.True(Host.StepUntil(() => !Grid.IsPlaying, 600), "the word's feedback did not end");
    }

    /// <summary>The placements not found yet.</summary>
    public List<WordPlace> Unfound() =>
        CurrentBoard.Places.Where(p => !CurrentBoard.FoundWords.Contains(Grid.filterWord(p.Word))).ToList();

    /// <summary>Finds every word left.</summary>
    public void Solve()
    {
        foreach (var place in Unfound()) Find(place);
    }

    public static Button ButtonOf(Node node) => node.GetComponent<Button>()!;

    /// <summary>Waits until the tap to continue works.</summary>
    public void WaitUntilContinueWorks() =>
        Assert.True(Host.StepUntil(() => ButtonOf(Board.boardDetection).IsInteractable(), 2000), "the board never became tappable");

    /// <summary>A tap on the middle of a node's rectangle.</summary>
    public void Tap(Node node)
    {
        var r = node.WorldRect;
        Host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>A tap on the board of the completion screen (away from its buttons).</summary>
    public void TapBoard() => Host.Tap(540, 1300);

    public DiamondNum Counter => Board.diamondNum.GetComponent<DiamondNum>()!;

    public void Dispose()
    {
        if (_client == null) Host.Dispose();
        foreach (var path in _registered) Resources.Unregister(path);
        ScreenTemplates.UnregisterAll();
        ScreenClock.Reset();
        LocalizedDict.UnLoad();
        ClientScreens.Reset();
        PlayServices.Reset();
        GameServices.Reset();
        StaticData.DiamondFlight = null;
        GameBoard.ClearInstance();
        DiamondNum.ClearInstance();
        Log.Logged -= OnLogged;
        _client?.Dispose();
        if (_dir != null)
        {
            Prefs.Close();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }
}
