using WordSearch.Engine;

namespace Game;

/// <summary>
/// Entry point. With no subcommand the game starts in its window; the subcommands are
/// developer and content tools that run without a window.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, null);

    /// <summary>
    /// Runs the command line; <paramref name="extraScenes"/> registers more scenes after the
    /// game's own (the developer build, src/WordSearch.Dev, adds its demo and dev-* scenes so).
    /// </summary>
    public static int Run(string[] args, Action<World, bool>? extraScenes)
    {
        ExtraScenes = extraScenes;
        return Cli.CommandLine.Run(args, Cli.CliIo.Console, RunWindow);
    }

    /// <summary>Registers the scenes beyond the game's own (world, trace input); null in the installed game.</summary>
    internal static Action<World, bool>? ExtraScenes { get; set; }

    /// <summary>The names of the scenes the window can open (--scene), the game's first.</summary>
    internal static IReadOnlyList<string> SceneNames()
    {
        var world = new World();
        RegisterScenes(world, traceInput: false);
        return world.SceneNames;
    }

    /// <summary>Opens the game window with the options of the command line (--scene, --size, --data-dir, --services, ...).</summary>
    private static int RunWindow(Cli.GameStart start)
    {
        var options = start.Host;
        GameClient.DesktopSettings.CommandLineServices = start.Services;
        GameClient.DesktopSettings.CommandLineNoAds = start.NoAds;
        GMTool.DeveloperMode = start.Dev || (options.Scene?.StartsWith("dev-", StringComparison.Ordinal) ?? false);
        // the window icon, also that of the message shown when another game holds the data folder
        options.IconPath = Path.Combine(AppContext.BaseDirectory, "content", "Icon", "wordsearch-128.png");
        // The data folder (--data-dir or the default), locked for this game, with the log file in it;
        // null when none can be written. A folder another running game holds is left untouched.
        options.DataDir = AppPaths.Configure(options.DataDir, exclusive: true);
        if (AppPaths.State == DataFolderState.HeldByAnotherProcess) return DataFolderNotice.RefuseBusyFolder(options);
        DataFolderNotice.MarkWindow(options);
        ProgressTrace.IsOn = options.TraceInput;
        options.DefaultScene = GameScene.SceneName;
        // the fonts of the first screens are looked up while the window opens
        Font.Prefetch(Font.DefaultFamily, PlayLayout.UiFontFamily, UI.ScreenArt.TitleFamily);
        // The client services may open web pages in the system browser.
        GameClient.SystemBrowser.Allowed = true;
        GameClient.NativeModule.PluginFactory = () => new GameClient.DesktopNativePlugin(GameClient.DesktopPluginOptions.ForGame(allowBrowser: true, onScreen: true));
        // The store is closed on the way out, however the window ended: its file then holds everything.
        using var closeStore = new PrefsCloser();
        return DesktopHost.Run(options, world => RegisterScenes(world, options.TraceInput));
    }

    private static void RegisterScenes(World world, bool traceInput)
    {
        GameScene.Register(world);
        ExtraScenes?.Invoke(world, traceInput);
    }
}
