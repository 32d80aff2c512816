using System.Numerics;
using Game;
using GameClient;
using UI;
using VPlugin.HotUpdate;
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
/// The dialogs' world as the game starts it: the main screen stack on a 1080 x 1920 canvas, whose
/// start-up loads the text table and creates and initialises the client host over the desktop
/// plug-in (its calls recorded; the update check counts as passed a moment ago), the audio
/// manager (sounds recorded), a game controller that does not start itself, the game's services
/// recorded, and the dialogs' templates with stand-ins for the screens around them (the main
/// menu, the play screen, the theme list and the difficulty chooser), the tutorial and a diamond
/// counter.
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
    private readonly LanguageEnum _language;
    private readonly long _passUpdateTime;

    /// <param name="stored">Runs on the fresh preference store before anything is created (volumes from an earlier run).</param>
    /// <param name="plugin">Adjusts the desktop plug-in's options (advertisement timings and results).</param>
    public SettingsFixture(Action? stored = null, Action<DesktopPluginOptions>? plugin = null)
    {
        Client = new ClientFixture(plugin);
        stored?.Invoke();
        Services = new RecordingServices();
        GameServices.Current = Services;
        UpdateManager.Reset();
        UpdateHooks.Reset();
        _language = Localization.Language;
        _passUpdateTime = ModMenu.passUpdateTime;
        ModMenu.passUpdateTime = ModMenu.Clock();

        foreach (var name in Dialogs.Concat([TutorialDialog.ScreenName, HallBoard, ThemeBoard, DifficultyBoard, GameBoard]))
            _replaced[name] = Resources.TryLoad(name, typeof(Template));
        Resources.Unregister(OverlayDialogs.Backdrop);
        SettingsTemplates.Register();
        Resources.Register(TutorialDialog.ScreenName, TutorialLayout.TutorialDialogTemplate());
        foreach (var name in new[] { HallBoard, ThemeBoard, DifficultyBoard, GameBoard })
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
            Stack.isAppRoot = true;

            var counter = new Node("DiamondCounter", stack);
            Counter = counter.AddComponent<DiamondNum>();
            Counter.DiamondNumLbl = counter.AddComponent<Text>();
        }
        // The controller's own start-up (catalogues, save record, main menu) is not part of these tests.
        Controller.Enabled = false;
        Host.Step();
        Assert.True(Client.Pump(() => GameClient.Client.IsInited), "the client services did not initialise");
    }

    public ClientFixture Client { get; }
    public HeadlessHost Host => Client.Host;
    public RecordingServices Services { get; }
    public RecordingAudioOutput Audio { get; }
    public GameController Controller { get; private set; } = null!;
    public ModMenu Stack { get; private set; } = null!;

    /// <summary>The diamond counter of the screen under the dialogs.</summary>
    public DiamondNum Counter { get; private set; } = null!;
    public RecordingPlugin Plugin => Client.Plugin;
    public List<Exception> Errors { get; } = new();

    public AudioManager AudioManager => Game.AudioManager.Ins!;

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

    /// <summary>Installs a patch index of <paramref name="version"/> in the patch folder (none for null) and lets the updater read it afresh.</summary>
    public static void InstallPatch(int? version)
    {
        string file = Path.Combine(AppPaths.PatchRoot!, "patch_index.json");
        if (version is { } v)
        {
            Directory.CreateDirectory(AppPaths.PatchRoot!);
            int package = GameClient.Client.Ins?.Config.VersionCode ?? 0;
            File.WriteAllText(file, "{\"version\": " + v + ", \"versionCode\": " + package + ", \"files\": {}}");
        }
        else if (File.Exists(file))
        {
            File.Delete(file);
        }
        UpdateManager.Reset();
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
        Localization.Init(_language);
        ModMenu.passUpdateTime = _passUpdateTime;
        UpdateManager.Reset();
        UpdateHooks.Reset();
    }
}
