using System.Numerics;
using Game;
using GameClient;
using UI;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;
using WordSearch.Tests.Client;
using WordSearch.Tests.GameFlow;
using WordSearch.Tests.Play;

namespace WordSearch.Tests.Settings;

/// <summary>Marks a stand-in screen with its name.</summary>
public sealed class StandIn : Component
{
    public string ScreenName = "";
}

/// <summary>
/// The dialogs' world: the client host initialised over the desktop plug-in (its calls recorded),
/// the main screen stack on a 1080 x 1920 canvas, the audio manager (sounds recorded), a game
/// controller that does not start itself, the game's services recorded, the text table loaded,
/// and the dialogs' templates with stand-ins for the screens around them (the main menu, the
/// play screen, the theme list, the difficulty chooser and the tutorial).
/// </summary>
internal sealed class SettingsFixture : IDisposable
{
    public const string HallBoard = "UI/SettingsTest/HallBoard";
    public const string ThemeBoard = "UI/SettingsTest/ThemeBoard";
    public const string DifficultyBoard = "UI/SettingsTest/DifficultyBoard";
    public const string GameBoard = "UI/SettingsTest/GameBoard";

    private static readonly string[] Dialogs =
    [
        OverlayDialogs.Backdrop, SettingDialog.TemplateName, PauseDialog.TemplateName, CommentGameDialog.TemplateName,
        HotUpdateDialog.TemplateName, MainPackageUpdateDialog.TemplateName,
    ];

    private readonly Dictionary<string, object?> _replaced = new();
    private readonly bool _loadedTexts;
    private readonly LanguageEnum _language;

    /// <param name="stored">Runs on the fresh preference store before anything is created (volumes from an earlier run).</param>
    /// <param name="plugin">Adjusts the desktop plug-in's options (advertisement timings and results).</param>
    /// <param name="client">Creates and initialises the client host.</param>
    public SettingsFixture(Action? stored = null, Action<DesktopPluginOptions>? plugin = null, bool client = true)
    {
        Client = new ClientFixture(plugin);
        stored?.Invoke();
        Services = new RecordingServices();
        GameServices.Current = Services;
        UpdateHooks.Reset();

        _language = Localization.Language;
        if (LocalizedDict.Ins.Dict.Count == 0)
        {
            Localization.Init(LanguageEnum.en);
            LocalizedDict.Load("LumoText");
            _loadedTexts = true;
        }

        foreach (var name in Dialogs.Concat([SettingActions.TutorialDialog, HallBoard, ThemeBoard, DifficultyBoard, GameBoard]))
            _replaced[name] = Resources.TryLoad(name, typeof(Template));
        Resources.Unregister(OverlayDialogs.Backdrop);
        SettingsTemplates.Register();
        foreach (var name in new[] { SettingActions.TutorialDialog, HallBoard, ThemeBoard, DifficultyBoard, GameBoard })
            Resources.Register(name, StandInTemplate(name));

        Host.World.UnhandledException += Errors.Add;
        Audio = new RecordingAudioOutput();
        AudioMixer.Install(Host.World, Audio);
        using (Host.World.BeginBuild())
        {
            AudioManager.Create(Host.World, null, "Audio/bgm_calm");
            Controller = new Node("GameController", Host.World).AddComponent<GameController>();
            var stack = new Node("ModMenu", Host.World);
            stack.AddComponent<Canvas>();
            stack.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            Stack = stack.AddComponent<ModMenu>();
        }
        // The controller's own start-up (catalogues, save record, main menu) is not part of these tests.
        Controller.Enabled = false;
        Host.Step();
        if (client) InitClient();
    }

    public ClientFixture Client { get; }
    public HeadlessHost Host => Client.Host;
    public RecordingServices Services { get; }
    public RecordingAudioOutput Audio { get; }
    public GameController Controller { get; private set; } = null!;
    public ModMenu Stack { get; private set; } = null!;
    public RecordingPlugin Plugin => Client.Plugin;
    public List<Exception> Errors { get; } = new();

    public AudioManager AudioManager => Game.AudioManager.Ins!;

    /// <summary>Creates the client host and initialises it over the desktop plug-in.</summary>
    public GameClient.Client InitClient() => Client.CreateAndInit();

    /// <summary>The names of the items of the topmost group, in order.</summary>
    public List<string> TopGroup => Stack.TopPage?.Last?.Items.Select(i => i.Template.Name).ToList() ?? new();

    /// <summary>The topmost group's first item of each page and group, bottom to top.</summary>
    public List<string> Screens => Stack.Pages.Reverse()
        .SelectMany(p => p.Select(g => g.Items.Last().Template.Name)).ToList();

    /// <summary>The component of type T on the root of an item of the topmost group.</summary>
    public T Top<T>() where T : class => Stack.TopPage?.Last?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on top");

    /// <summary>Covers the stack with a stand-in screen.</summary>
    public void Cover(string screen) => Stack.Cover(screen);

    /// <summary>Runs a dialog's opening call and the frame after it (its first frame).</summary>
    public T Open<T>(Action show) where T : class
    {
        show();
        Host.Step();
        return Top<T>();
    }

    /// <summary>A press and release on the centre of a node, as the pointer does.</summary>
    public void Tap(Node node)
    {
        Host.Step();
        var p = node.WorldRect.Center;
        Host.Tap(p.X, p.Y);
    }

    /// <summary>The arguments of every plug-in call of one method, in order.</summary>
    public List<object?[]> CallsOf(string method) => Plugin.Calls.Where(c => c.Method == method).Select(c => c.Args).ToList();

    private static Template StandInTemplate(string name) => Template.FromFunc(name, world =>
    {
        var root = new Node(name[(name.LastIndexOf('/') + 1)..], world);
        root.Stretch();
        root.AddComponent<StandIn>().ScreenName = name;
        return root;
    });

    public void Dispose()
    {
        Client.Dispose();
        foreach (var (name, before) in _replaced)
        {
            Resources.Unregister(name);
            if (before != null) Resources.Register(name, before);
        }
        if (_loadedTexts)
        {
            LocalizedDict.UnLoad();
            Localization.Init(_language);
        }
        UpdateHooks.Reset();
    }
}
