using System.Numerics;
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;
using WordSearch.Tests.Client;
using WordSearch.Tests.Play;
using Theme = Game.GameController.Theme;

namespace WordSearch.Tests.Themes;

/// <summary>
/// The game controller's screens and services for the theme screens: calls are recorded, and the
/// cover of the play screen is a real cover of the main stack with a stand-in "UI/GameBoard", so
/// that leaving a game resumes the theme list as it does in the game.
/// </summary>
internal sealed class ThemeServices : IGameServices
{
    public readonly List<string> Calls = new();

    public void ShowHallBoard() => Calls.Add("HallBoard.Show");

    public void Cover(string screen)
    {
        Calls.Add("Cover " + screen);
        ModMenu.Ins!.Cover(screen, false, null);
    }

    public void RefreshGameBoard() => Calls.Add("GameBoard.Refresh");
    public void ShowMaxLevelDialog() => Calls.Add("MaxLevelDialog.Show");
    public void ShowCommentGameDialog() => Calls.Add("CommentGameDialog.Show");
    public void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish) => Calls.Add("ShowInter " + placement);
    public void ShowBanner(string placement) => Calls.Add("ShowBanner " + placement);
    public void HideBanner() => Calls.Add("HideBanner");

    public void TriggerStatEvent(string id, Dictionary<string, object>? param) =>
        Calls.Add("StatEvent " + id + (param is null ? "" : " " + string.Join(" ", param.Select(p => p.Key + "=" + p.Value))));

    public void ReportLeaderboard(string id, string score) => Calls.Add("ReportLeaderboard " + id + " " + score);
    public void SetTodayValid() => Calls.Add("SetTodayValid");
    public void UpdateDiamondNumber(int step)
    {
        Calls.Add("UpdateNumber " + step);
        DiamondNum.Ins?.UpdateNumber(step);
    }
    public void SetMusicMute(bool mute) => Calls.Add("Mute " + mute);
}

/// <summary>
/// A headless 1080 x 1920 world with the packaged content: a game controller for a new player
/// (the six free themes unlocked, 300 diamonds, theme mode, on the main menu), the audio manager
/// with its sounds recorded, the main stack and the toast layer, and the theme screens
/// registered. With <c>videos</c> the client services run too, on the desktop plug-in with quick
/// rewarded videos (see <see cref="ClientFixture"/>), and frames are stepped in real time.
/// </summary>
internal sealed class ThemeFixture : IDisposable
{
    public const string GameBoard = "UI/GameBoard";

    private readonly ClientFixture? _client;
    private readonly string? _dir;
    private readonly RecordingScreens? _screens;

    public ThemeFixture(bool videos = false, DesktopAdResult videoResult = DesktopAdResult.Watched, bool videoReady = true, double? videoSeconds = null)
    {
        Log.ConsoleEnabled = false;
        Log.Logged += OnLog;
        if (videos)
        {
            _client = new ClientFixture(o =>
            {
                o.Ads.VideoResult = videoResult;
                if (!videoReady) o.Ads.LoadSeconds = 600;
                if (videoSeconds is { } seconds) o.Ads.VideoSeconds = seconds;
            });
            Host = _client.Host;
        }
        else
        {
            _dir = Path.Combine(Path.GetTempPath(), "ws-themes-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dir);
            Prefs.Open(Path.Combine(_dir, "prefs.db"));
            _screens = new RecordingScreens();
            ClientScreens.Current = _screens;
            Host = new HeadlessHost(1f / 60f, 1080, 1920);
        }
        Host.World.UnhandledException += Exceptions.Add;
        Services = new ThemeServices();
        GameServices.Current = Services;
        Shortages = new RecordingPlayServices();
        PlayServices.Current = Shortages;
        Audio = new RecordingAudioOutput();
        AudioMixer.Install(Host.World, Audio);

        Localization.Init(LanguageEnum.en);
        LString.Load_LumoText();
        ThemesTemplates.Register();
        Resources.Register(AlphaBGBlock.ScreenName, AlphaBGBlock.CreateTemplate());
        CommonTip.RegisterTemplate();
        Resources.Register(GameBoard, Template.FromFunc(GameBoard, w =>
        {
            var root = new Node("GameBoard", w);
            root.Stretch();
            return root;
        }));

        using (Host.World.BeginBuild())
        {
            Controller = GameController.CreateFromContent(Host.World);
            AudioManager.Create(Host.World);
            Menu = Layer("ModMenu", 0).AddComponent<ModMenu>();
            Layer("ModTip", 100).AddComponent<ModTip>();
        }
        // the controller's own start-up (main menu, first level) and the application root's
        // (language, client services, update check) are not part of these tests
        Controller.Enabled = false;
        Menu.Enabled = false;
        Controller.InitThemes();
        Controller.InitSections();
        Controller.Load();
        Controller.IsNewUser = false;
        Controller.CurrentGameMode = GameMode.Theme;
        Controller.CurrentUiState = UiState.Hall;
        Host.Step();
        if (_client != null)
        {
            _client.CreateAndInit();
            if (videoReady) Assert.True(_client.Pump(() => GameClient.Client.Ins!.Ads.IsVideoReady("")));
        }
        Services.Calls.Clear();
    }

    public HeadlessHost Host { get; }
    public ThemeServices Services { get; }
    public RecordingPlayServices Shortages { get; }
    public RecordingAudioOutput Audio { get; }
    public GameController Controller { get; }
    public ModMenu Menu { get; }
    public List<Exception> Exceptions { get; } = new();
    public List<string> Errors { get; } = new();

    /// <summary>The toasts of the client services (a video that is not ready).</summary>
    public List<string> ServiceTips => _client?.Tips ?? _screens!.Tips;

    private Node Layer(string name, int order)
    {
        var node = new Node(name, Host.World);
        node.AddComponent<Canvas>().SortingOrder = order;
        node.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        return node;
    }

    public Theme Theme(string name) => Controller.ThemesMap[name];

    /// <summary>The theme names in the controller's order.</summary>
    public List<string> Order => Controller.Themes.Select(t => t.Name).ToList();

    // ---- the screens ----

    public ThemeBoard Board => ThemeBoard.Ins ?? throw new InvalidOperationException("the theme list is not shown");
    public SimpleScroller Grid => Board.scroller!;

    /// <summary>Opens the theme list as the main menu does and lets it lay out.</summary>
    public ThemeBoard ShowList()
    {
        ThemeBoard.Show();
        Host.Step(2);
        return Board;
    }

    /// <summary>The tiles in view, in item order.</summary>
    public List<ThemeItem> Tiles => Grid.VisibleCells.Select(c => c.Root.GetComponent<ThemeItem>()!).ToList();

    /// <summary>The tile showing the theme; fails when it is not in view.</summary>
    public ThemeItem Tile(string name) => Tiles.Single(t => t.ThemeName == name);

    /// <summary>The topmost group of the main stack.</summary>
    public UIGroup? Top => Menu.TopPage?.Last;

    public ThemeUnLockDialog? UnlockDialog => Top?.GetComponent<ThemeUnLockDialog>();
    public DifficultyBoard? Chooser => Top?.GetComponent<DifficultyBoard>();

    /// <summary>The screen point at the centre of a node.</summary>
    public static Vector2 CentreOf(Node n) => n.WorldRect.Center;

    public void Tap(Node n)
    {
        var p = CentreOf(n);
        Host.Tap(p.X, p.Y);
    }

    public void Tap(Component c) => Tap(c.Node);

    /// <summary>Taps the tile of a theme (it must be in view).</summary>
    public void TapTile(string name) => Tap(Tile(name));

    /// <summary>Steps frames for at least <paramref name="seconds"/>; with the client services, in real time.</summary>
    public void Wait(float seconds)
    {
        if (_client == null) Host.StepSeconds(seconds);
        else _client.PumpFor(seconds);
    }

    /// <summary>Steps until the condition holds (in real time with the client services).</summary>
    public bool Until(Func<bool> condition, float seconds = 5)
    {
        if (_client != null) return _client.Pump(condition, seconds);
        return Host.StepUntil(condition, (int)(seconds * 60));
    }

    /// <summary>Sounds started since the last call, as resource paths.</summary>
    public List<string> TakeSounds()
    {
        var clips = Audio.Clips;
        Audio.Voices.Clear();
        return clips;
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Errors.Add(text);
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        ThemeBoard.ClearInstance();
        ThemeUnLockDialog.ClearInstance();
        ThemesTemplates.Unregister();
        foreach (var name in new[] { AlphaBGBlock.ScreenName, GameBoard, CommonTip.TemplateName })
            Resources.Unregister(name);
        if (_client != null)
        {
            _client.Dispose();
        }
        else
        {
            Host.Dispose();
            ClientScreens.Reset();
            Prefs.Close();
            try { Directory.Delete(_dir!, true); } catch (IOException) { }
        }
        GameServices.Reset();
        PlayServices.Reset();
        LocalizedDict.UnLoad();
    }
}
