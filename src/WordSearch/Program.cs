using WordSearch.Engine;

namespace Game;

/// <summary>
/// Entry point. With no subcommand the game starts in its window; the subcommands are
/// developer and content tools that run without a window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            var rest = args[1..];
            switch (args[0])
            {
                case "board": return Cli.BoardCommand.Run(rest, Console.Out, Console.Error);
                case "json": return Cli.JsonCommand.Run(rest, Console.In, Console.Out, Console.Error);
                case "level": return Cli.LevelCommand.Run(rest, Console.Out, Console.Error);
                case "config": return Cli.ConfigCommand.Run(rest, Console.In, Console.Out, Console.Error);
                default:
                    Console.Error.WriteLine($"unknown command '{args[0]}' (commands: board, json, level, config)");
                    return 2;
            }
        }
        return RunWindow(args);
    }

    /// <summary>Opens the game window with the window options (--scene, --size, --data-dir, --screenshot, --frames, ...).</summary>
    private static int RunWindow(string[] args)
    {
        if (!TakeGameOptions(ref args, out var gameError))
        {
            Console.Error.WriteLine($"{gameError}\noptions:\n{DesktopHostOptions.Usage}{GameUsage}");
            return 2;
        }
        var options = DesktopHostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"{error}\noptions:\n{DesktopHostOptions.Usage}{GameUsage}");
            return 2;
        }
        // The data folder (--data-dir or the default), locked for this game, with the log file in it;
        // null when none can be written. A folder another running game holds is left untouched.
        options.DataDir = AppPaths.Configure(options.DataDir, exclusive: true);
        if (AppPaths.State == DataFolderState.HeldByAnotherProcess) return DataFolderNotice.RefuseBusyFolder(options);
        DataFolderNotice.MarkWindow(options);
        ProgressTrace.IsOn = options.TraceInput;
        options.DefaultScene = GameScene.SceneName;
        options.IconPath = Path.Combine(AppContext.BaseDirectory, "content", "Icon", "wordsearch-128.png");
        // the fonts of the first screens are looked up while the window opens
        Font.Prefetch(Font.DefaultFamily, PlayLayout.UiFontFamily, UI.ScreenArt.TitleFamily);
        // The client services may open web pages in the system browser.
        GameClient.SystemBrowser.Allowed = true;
        GameClient.NativeModule.PluginFactory = () => new GameClient.DesktopNativePlugin(GameClient.DesktopPluginOptions.ForGame(allowBrowser: true, onScreen: true));
        // The store is closed on the way out, however the window ended: its file then holds everything.
        using var closeStore = new PrefsCloser();
        return DesktopHost.Run(options, world =>
        {
            UiDemoScene.Register(world, options.TraceInput);
            DemoScene.Register(world, options.TraceInput);
            Gallery.Register(world, options.TraceInput);
            UI.HallTemplates.RegisterDevScene(world);
            PlayTestScene.Register(world);
            GameScene.Register(world);
            UI.HudTestScene.Register(world);
            UI.ThemesTemplates.RegisterDevScene(world);
            UI.SettingsTemplates.RegisterDevScene(world);
            UI.DevPanelTemplates.RegisterDevScene(world);
            UI.AccountTemplates.RegisterDevScene(world);
        });
    }

    /// <summary>The game's own window options, after the window host's.</summary>
    public const string GameUsage =
        "  --services URL        base address of the game's online services (default: none, nothing is contacted)\n" +
        "  --no-ads              no interstitial or banner advertisements (rewarded videos still play)\n";

    /// <summary>Takes the game's options (--services URL, --no-ads) out of <paramref name="args"/>; false and an error text when one is wrong.</summary>
    internal static bool TakeGameOptions(ref string[] args, out string? error)
    {
        error = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--services":
                    if (i + 1 >= args.Length || GameClient.DesktopSettings.NormalizeServices(args[i + 1]) == null)
                    {
                        error = "--services needs an http or https address";
                        return false;
                    }
                    GameClient.DesktopSettings.CommandLineServices = args[++i];
                    break;
                case "--no-ads":
                    GameClient.DesktopSettings.CommandLineNoAds = true;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        args = rest.ToArray();
        return true;
    }
}
