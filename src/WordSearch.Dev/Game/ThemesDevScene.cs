using System.Collections;
using Game;
using UI;
using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>The developer scene "dev-themes": the theme screens on their own.</summary>
public static class ThemesDevScene
{
    public const string SceneName = "dev-themes";

    /// <summary>Which screen the developer scene opens: "board" (the default), "unlock", "unlock380", "difficulty", "reveal", "tutorial" or "tutorial2".</summary>
    public const string DevScreenVariable = "WORDSEARCH_DEV_THEMES";

    public static void Register(World world) => world.RegisterScene(SceneName, w => BuildDevScene(w));

    /// <summary>
    /// The theme screens with the packaged content: the game controller (new players start with
    /// the free themes), the audio manager, the main stack with the play screen and the shortage
    /// dialog, and the toast layer; the screen named by <see cref="DevScreenVariable"/> opens once
    /// the controller has started. The main stack here is a plain stack (not the application root),
    /// so the scene sets the language and loads the texts itself.
    /// </summary>
    public static Node BuildDevScene(World world)
    {
        UiSystem.Install(world);
        VPlugin.Localization.Localization.Init(VPlugin.Localization.LanguageEnum.en);
        if (VPlugin.Localization.LocalizedDict.Ins.Dict.Count == 0) VPlugin.Localization.LString.Load_LumoText();
        ThemesTemplates.Register();
        ScreenTemplates.RegisterAll();
        CommonTip.RegisterTemplate();
        ScreenGameServices.Install();
        MainStack.Locator = () => ModMenu.Ins;
        using (world.BeginBuild())
        {
            GameController.CreateFromContent(world);
            AudioManager.Create(world, null, "Audio/bgm_calm");
            var menu = DesignCanvas.Layer(world, "ModMenu", 0);
            menu.AddComponent<ModMenu>();
            DesignCanvas.Layer(world, "ModTip", 100).AddComponent<ModTip>();
            menu.AddComponent<DevThemesDriver>();
            return menu;
        }
    }
}

/// <summary>Opens the developer scene's screen once the game controller has started.</summary>
internal sealed class DevThemesDriver : Component
{
    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return null;
        var controller = GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
        // the controller starts level 1 for a new player; here the theme mode is wanted
        while (ModMenu.Ins?.TopPage != null) ModMenu.Ins.Back(true);
        controller.CurrentGameMode = GameMode.Theme;
        controller.CurrentUiState = UiState.Hall;
        var screen = Environment.GetEnvironmentVariable(ThemesDevScene.DevScreenVariable) ?? "board";
        var locked380 = controller.Themes.First(t => t.UnlockCost == 380 && !controller.IsUnlock(t));
        switch (screen)
        {
            case "tutorial":
            case "tutorial2":
                ThemeBoard.Show();
                TutorialDialog.Show();
                if (screen == "tutorial2") FindScroller()?.ScrollTo(1);
                break;
            case "unlock":
                ThemeBoard.Show();
                ThemeUnLockDialog.Show(controller.Themes.First(t => t.UnlockCost > 380));
                break;
            case "unlock380":
                controller.LookAd(locked380);
                controller.LookAd(locked380);
                ThemeBoard.Show();
                ThemeUnLockDialog.Show(locked380);
                break;
            case "difficulty":
                ThemeBoard.Show();
                DifficultyBoard.Show(controller.Themes.First(controller.IsUnlock).Name);
                break;
            case "reveal":
                controller.FreeUnlockTheme(locked380);
                controller.CutUnLockedThemes.Add(locked380);
                ThemeBoard.Show();
                break;
            default:
                ThemeBoard.Show();
                break;
        }
    }

    private static SimpleScroller? FindScroller() =>
        ModMenu.Ins?.TopPage?.Last?.GetComponent<TutorialDialog>()?.Scroller;
}
