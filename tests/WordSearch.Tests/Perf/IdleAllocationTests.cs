using Game;
using GameClient;
using UI;
using WordSearch.Engine;
using WordSearch.Tests.AppRoot;

namespace WordSearch.Tests.Perf;

/// <summary>
/// Idle frames of the real game scene allocate nothing on the main thread: the main menu, the
/// theme list, the play screen and every dialog, each left alone once it has opened. The only
/// frames allowed to allocate are those in which the game-center bridge stores its alive mark
/// (once every ten seconds, a value written to the preference store).
/// </summary>
public sealed class IdleAllocationTests : IDisposable
{
    private const int Frames = 300;
    private readonly AppRootFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Screens => new()
    {
        "HallBoard", "ThemeBoard", "GameBoard", "DifficultyBoard", "ThemeUnLockDialog", "DailyBonusDialog",
        "SettingDialog", "PauseDialog", "CommentGameDialog", "DiamondNotEnoughDialog", "TutorialDialog",
        "MaxLevelDialog", "HotUpdateDialog", "MainPackageUpdateDialog",
    };

    private static void Open(string screen, GameController controller)
    {
        switch (screen)
        {
            case "HallBoard": break;
            case "ThemeBoard": ThemeBoard.Show(); break;
            case "GameBoard":
                controller.CurrentGameMode = GameMode.Level;
                controller.StartGame();
                break;
            case "DifficultyBoard": ThemeBoard.Show(); DifficultyBoard.Show(controller.Themes[0].Name); break;
            case "ThemeUnLockDialog": ThemeBoard.Show(); ThemeUnLockDialog.Show(controller.Themes[^1]); break;
            case "DailyBonusDialog": DailyBonusDialog.Show(); break;
            case "SettingDialog": SettingDialog.Show(); break;
            case "PauseDialog":
                controller.CurrentGameMode = GameMode.Level;
                controller.StartGame();
                PauseDialog.Show();
                break;
            case "CommentGameDialog": CommentGameDialog.Open(); break;
            case "DiamondNotEnoughDialog": DiamondNotEnoughDialog.Show(); break;
            case "TutorialDialog": TutorialDialog.Show(); break;
            case "MaxLevelDialog": MaxLevelDialog.Show(); break;
            case "HotUpdateDialog": HotUpdateDialog.Show(); break;
            case "MainPackageUpdateDialog": MainPackageUpdateDialog.Show(2); break;
            default: throw new ArgumentException(screen);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_idle_frame_allocates_nothing(string screen)
    {
        PlayerPrefsAES.SetString(GameController.SaveKey,
            "{\"is_new_user\": false, \"current_level\": 3, \"play_times\": 4, \"is_rate\": true}");
        _f.Start();
        var controller = GameController.Ins!;
        // the day's daily bonus is left closed, so the main menu stands alone
        while (ModMenu.Ins!.Pages.First().Count > 1) ModMenu.Ins.Back(true);
        _f.Host.Step(5);

        Open(screen, controller);
        // opening animations, tweens and first-frame work end
        _f.Host.Step(180);
        Assert.Contains(ModMenu.Ins.Pages.First().Items, i => i.Instance.Name == screen);

        // The first, quickly compiled code of a method may box where the optimised code that
        // replaces it after a few calls does not; on a loaded machine the runtime's background
        // compiler takes a while. Frames are stepped until a run of them allocates nothing (or a
        // generous time is up), so what is measured is the code the game keeps running.
        var settle = System.Diagnostics.Stopwatch.StartNew();
        for (int quiet = 0; quiet < 60 && settle.Elapsed.TotalSeconds < 20; )
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _f.Host.Step();
            quiet = GC.GetAllocatedBytesForCurrentThread() == before ? quiet + 1 : 0;
            if (quiet == 0) Thread.Sleep(5);
        }

        var allocating = new List<string>();
        for (int i = 0; i < Frames; i++)
        {
            string alive = Prefs.GetString(VGameCenter.PREF_SE_ALIVE, "");
            long before = GC.GetAllocatedBytesForCurrentThread();
            _f.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool aliveStored = !ReferenceEquals(alive, Prefs.GetString(VGameCenter.PREF_SE_ALIVE, ""));
            if (bytes != 0 && !aliveStored) allocating.Add($"frame {i}: {bytes} bytes");
        }
        Assert.True(allocating.Count == 0, screen + " allocates on idle frames: " + string.Join(", ", allocating));
    }
}
