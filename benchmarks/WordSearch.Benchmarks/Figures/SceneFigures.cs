using System.Diagnostics;
using System.Globalization;
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.Localization;
using WordSearch.Engine;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// The real game scene "Menu" in the headless host (the game's own content, or another content
/// folder), as a returning player on the main menu. For each screen in turn: the main-thread
/// time of its first opening (the call that opens it and its first two frames), then the bytes
/// the main thread allocates per idle frame once it has settled. One line per screen on standard
/// output: "screen NAME open MS again MS jit MS alloc BYTES frames N" (again: the second opening, without
/// compiling; jit: the part of the first opening spent compiling code; frames: how many of the idle frames allocated at all). Runs in a process of its own, so every first
/// opening is a first one.
/// </summary>
internal static class SceneFigures
{
    public static readonly string[] AllScreens =
    [
        "HallBoard", "ThemeBoard", "GameBoard", "DifficultyBoard", "ThemeUnLockDialog", "DailyBonusDialog",
        "SettingDialog", "PauseDialog", "CommentGameDialog", "DiamondNotEnoughDialog", "TutorialDialog",
        "MaxLevelDialog", "HotUpdateDialog", "MainPackageUpdateDialog", "Toast",
    ];

    private const int IdleFrames = 600;

    public static int Run(string[] args)
    {
        string? content = args.Length > 0 && args[0] != "-" ? args[0] : null;
        string[] screens = args.Length > 1 ? args[1].Split(',') : AllScreens;

        using var host = StartScene("ws-figures-", content, out string data);
        var until = Stopwatch.StartNew();
        while (!Client.IsInited && until.Elapsed.TotalSeconds < 20)
        {
            host.Step();
            Thread.Sleep(2);
        }
        // the start-up's network answers (refused or not) come in
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            Thread.Sleep(2);
        }

        foreach (string screen in screens)
        {
            ToMainMenu(host);
            var controller = GameController.Ins!;
            double open = 0, again = 0, jit = 0;
            if (screen != "HallBoard")
            {
                // the second opening is the same work without compiling the screen's code
                (open, jit) = TimedOpen(host, screen, controller);
                ToMainMenu(host);
                (again, _) = TimedOpen(host, screen, controller);
            }
            host.Step(180);
            // frame by frame: how many frames allocate at all, besides the average
            long total = 0;
            int allocating = 0;
            for (int i = 0; i < IdleFrames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes != 0) allocating++;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"screen {screen} open {open:0.0} again {again:0.0} jit {jit:0.0} alloc {total / (double)IdleFrames:0.0} frames {allocating}"));
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// The game scene "Menu" loading in a new headless host, in a new data folder (named from
    /// <paramref name="prefix"/>) of a returning player on level 3, with the game's content or
    /// <paramref name="content"/>.
    /// </summary>
    public static HeadlessHost StartScene(string prefix, string? content, out string data)
    {
        data = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        AppPaths.Configure(data);
        if (content != null) AppPaths.ContentRoot = content;
        NativeModule.PluginFactory = () => new DesktopNativePlugin(DesktopPluginOptions.ForGame());
        PlayerPrefsAES.SetString(GameController.SaveKey,
            "{\"is_new_user\": false, \"current_level\": 3, \"play_times\": 4, \"is_rate\": true}");
        var host = new HeadlessHost(width: 600, height: 900);
        GameScene.Register(host.World);
        host.World.LoadScene(GameScene.SceneName);
        return host;
    }

    /// <summary>Main-thread time of an opening and the part of it spent compiling code (the JIT's own count).</summary>
    private static (double Ms, double JitMs) TimedOpen(HeadlessHost host, string screen, GameController controller)
    {
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long t0 = Stopwatch.GetTimestamp();
        Open(screen, controller);
        host.Step();
        host.Step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (ms, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds);
    }

    private static void ToMainMenu(HeadlessHost host)
    {
        var stack = ModMenu.Ins!;
        for (int i = 0; i < 10 && (stack.Pages.Count > 1 || stack.Pages.First().Count > 1); i++)
        {
            stack.Back(true);
            host.Step(3);
        }
        // half a second of menu frames at the display's rate, as a player takes at least before
        // the next tap: what the screen before left running on workers (the theme list's
        // pictures decoding) is done, as it would be, and not counted in the next opening
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Thread.Sleep(16);
        }
    }

    private static void Open(string screen, GameController controller)
    {
        switch (screen)
        {
            case "ThemeBoard": ThemeBoard.Show(); break;
            case "GameBoard":
                // on the main menu the controller is in the menu's state (as the pause dialog's
                // home button leaves it), so that a second opening opens the screen again
                controller.CurrentUiState = UiState.Hall;
                controller.CurrentGameMode = GameMode.Level;
                controller.StartGame();
                break;
            case "DifficultyBoard": DifficultyBoard.Show(controller.Themes[0].Name); break;
            case "ThemeUnLockDialog": ThemeUnLockDialog.Show(controller.Themes[^1]); break;
            case "DailyBonusDialog": DailyBonusDialog.Show(); break;
            case "SettingDialog": SettingDialog.Show(); break;
            case "PauseDialog": PauseDialog.Show(); break;
            case "CommentGameDialog": CommentGameDialog.Open(); break;
            case "DiamondNotEnoughDialog":
                // a second shortage on the same day shows only the toast (measured on its own
                // line): forget the first closing so that the dialog opens each time
                PlayerPrefsAES.SetDouble(DiamondNotEnoughDialog.RemnantKey, 0);
                PlayerPrefsAES.SetDouble(DiamondNotEnoughDialog.CloseTimeKey, 0);
                DiamondNotEnoughDialog.Show();
                break;
            case "TutorialDialog": TutorialDialog.Show(); break;
            case "MaxLevelDialog": MaxLevelDialog.Show(); break;
            case "HotUpdateDialog": HotUpdateDialog.Show(); break;
            case "MainPackageUpdateDialog": MainPackageUpdateDialog.Show(2); break;
            case "Toast": Toast.Show(LocalizedUtil.T("DiamondNotEnoughDialog_Toast_Text")); break;
            default: throw new ArgumentException("unknown screen " + screen);
        }
    }

    /// <summary>
    /// A copy of the game's content with <paramref name="themes"/> themes in all: the shipped
    /// ones and made-up ones after them, each with a picture and a word file of its own (copies of
    /// the shipped ones under new names).
    /// </summary>
    public static string SyntheticContent(string from, int themes)
    {
        string to = Path.Combine(Path.GetTempPath(), $"ws-content-{themes}-" + Guid.NewGuid().ToString("N"));
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));

        string listFile = Path.Combine(to, "Config", "theme_list.json");
        var list = JArray.Parse(File.ReadAllText(listFile))!;
        var shipped = list.Select(t => t["name"].AsString()!).ToList();
        for (int i = list.Count; i < themes; i++)
        {
            string source = shipped[i % shipped.Count];
            string name = $"Theme{i:0000}";
            File.Copy(Path.Combine(to, "Theme", source + ".png"), Path.Combine(to, "Theme", name + ".png"));
            File.Copy(Path.Combine(to, "Words", source + ".txt"), Path.Combine(to, "Words", name + ".txt"));
            list.Add(new JObject { ["name"] = name, ["words"] = "Words/" + name, ["cost"] = i % 3 == 0 ? 380 : 0 });
        }
        File.WriteAllText(listFile, list.ToFormatString());
        return to;
    }
}
