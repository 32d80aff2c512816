using System.Numerics;
using GameClient;
using UI;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The game's start scene "Menu". Its roots, in the order they start:
/// <list type="number">
/// <item>"Canvas": the root canvas (1080 x 1920 design size, expanding to the screen) fitted by
/// <see cref="ScreenFit"/>: the game area with its background and the safe-area panel holding
/// the three stacks as layers of their own (<see cref="ModMenu"/> for the screens and dialogs,
/// <see cref="DiamondPool"/> for the flying diamonds above them, <see cref="ModTip"/> for the
/// toast above those), and the edge bars over everything outside the game area. The back key's
/// <see cref="NativeBackPress"/> sits on it. <see cref="ModMenu"/> owns the start-up and creates
/// the client services' persistent object.</item>
/// <item>The wait indicator and the fade layer (inactive until used).</item>
/// <item>The audio manager, which starts the music, and the idle-advertisement clock.</item>
/// <item>The game controller, set up with the packaged content; it starts after the root, so
/// the language, the texts and the client configuration are there when it shows the main menu.</item>
/// </list>
/// Before the roots, every screen template is registered and the game controller's screens and
/// services are put in place (the main menu, the screens on the main stack, the client services).
/// Loading the scene again (a restart) builds all of it afresh; the client object that survived
/// is replaced by the new root's.
/// </summary>
public static class GameScene
{
    public const string SceneName = Client.StartScene;

    /// <summary>Drawing orders of the layers (the screens' items count up from 0 in steps of 20).</summary>
    public const int BackgroundOrder = -100, MenuOrder = 0, DiamondOrder = 800, EdgeOrder = 850, TipOrder = WidgetArt.ToastOrder;

    public static readonly Vector2 DesignSize = new(1080, 1920);

    public static readonly string[] MusicList = ["Audio/bgm_calm"];

    public static void Register(World world) => world.RegisterScene(SceneName, w => Build(w));

    /// <summary>Builds the scene's roots in the world (what loading the scene does) and returns the root canvas.</summary>
    public static Node Build(World world)
    {
        UiSystem.Install(world);
        RegisterScreens();
        MenuScreens.Install();
        ScreenGameServices.Install();
        ClientGameServices.Install();
        AccountTemplates.Install();
        MainStack.Locator = () => ModMenu.Ins;
        // The back key goes through the screens (a phone's would quit).
        NativeBackPress.Router = BackKey.Press;

        using (world.BeginBuild())
        {
            var root = BuildCanvas(world);
            world.Instantiate(WaitTip.CreateTemplate());
            world.Instantiate(Black.CreateTemplate());
            var audio = AudioManager.Create(world, null, MusicList);
            audio.AddComponent<SceneMusic>();
            AdController.Create(world);
            GameController.CreateFromContent(world);
            StorageNotices.Create(world);
            if (ProgressTrace.IsOn) ProgressTrace.Create(world);
            if (GMTool.DeveloperMode) DevPanelTemplates.Create(world);
            HelpKey.Create(world);
            return root;
        }
    }

    /// <summary>Registers every screen's template by its resource name (again after a restart, which replaces them).</summary>
    public static void RegisterScreens()
    {
        CommonTip.RegisterTemplate();
        WaitTip.RegisterTemplate();
        Black.RegisterTemplate();
        // the play screen's templates first: their dialog backdrop is the one the others keep
        ScreenTemplates.RegisterAll();
        HallTemplates.Register();
        ThemesTemplates.Register();
        MakerTemplates.Register();
        SettingsTemplates.Register();
        PlatformTemplates.Register();
        DailyLayout.Register();
        StorageNoticeDialog.Register();
    }

    private static Node BuildCanvas(World world)
    {
        var root = new Node("Canvas", world);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = BackgroundOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = DesignSize;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<NativeBackPress>();

        var game = new Node("GameArea", root) { SizeDelta = DesignSize };
        var background = new Node("Background", game);
        background.Stretch();
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Sprite = PlayLayout.Sprite("play_background");
        backgroundImage.RaycastTarget = false;

        var safe = new Node("SafeArea", game) { SizeDelta = DesignSize };
        Layer<ModMenu>(safe, "ModMenu", MenuOrder).isAppRoot = true;
        Layer<DiamondPool>(safe, "DiamondPool", DiamondOrder);
        Layer<ModTip>(safe, "ModTip", TipOrder);

        var edges = new Node("Edges", root);
        edges.Stretch();
        var edgeCanvas = edges.AddComponent<Canvas>();
        edgeCanvas.OverrideSorting = true;
        edgeCanvas.SortingOrder = EdgeOrder;
        Node Edge(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
        {
            var edge = new Node(name, edges) { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, SizeDelta = Vector2.Zero };
            edge.AddComponent<Image>().Color = Color.Black;
            edge.SetActive(false);
            return edge;
        }

        var fit = root.AddComponent<ScreenFit>();
        fit.Canvas = canvas;
        fit.GameArea = game;
        fit.SafeArea = safe;
        // a wide window is used to its width (the play screen puts the word list beside the
        // board; menus and dialogs stay centred); bars only beyond 21:9
        fit.Wide = new Vector2(21, 9);
        fit.TopEdge = Edge("TopEdge", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        fit.BottomEdge = Edge("BottomEdge", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        fit.LeftEdge = Edge("LeftEdge", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        fit.RightEdge = Edge("RightEdge", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
        return root;
    }

    // A stack on a full-size layer of its own: its canvas gives the base of its items' drawing order.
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
}

/// <summary>Starts a music track when the scene starts.</summary>
public sealed class SceneMusic : Component
{
    protected override void Start() => AudioManager.Ins?.PlayRandomMusic();
}
