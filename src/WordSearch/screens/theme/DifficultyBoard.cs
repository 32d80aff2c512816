using Game;
using VUI;
using WordSearch.Engine;
using Theme = Game.GameController.Theme;

namespace UI;

/// <summary>
/// The difficulty chooser of an unlocked theme, a dialog over the theme list: the theme's icon and
/// name and three buttons that start a game of the theme at Easy, Medium or Hard. Starting a game
/// leaves the chooser where it is; the play screen covers it.
/// </summary>
public class DifficultyBoard : UIBehaviour
{
    public const string ScreenName = "UI/DifficultyBoard";

    public Image? themeImage;

    /// <summary>Shows the theme's name.</summary>
    public Text? themeExplain;

    /// <summary>The chosen theme.</summary>
    public Theme? cutTheme;

    public string? themeName;

    /// <summary>Overlays the main stack with the chooser of the named theme.</summary>
    public static void Show(string themeName)
    {
        var stack = ModMenu.Ins ?? throw new InvalidOperationException("没有界面栈 ModMenu");
        stack.Overlay([ThemesTemplates.AlphaBGBlock, ScreenName], themeName);
    }

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        UIShowArgs.Invoke(args, (string name) =>
        {
            themeName = name;
            if (themeExplain != null) themeExplain.Value = name;
            var controller = GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
            cutTheme = controller.ThemesMap[name];
            if (themeImage != null) themeImage.Sprite = cutTheme.Icon;
        });
    }

    public void OnEasyBtnClick() => Play(Difficulty.Easy);

    public void OnMediumBtnClick() => Play(Difficulty.Medium);

    public void OnHardBtnClick() => Play(Difficulty.Hard);

    private void Play(Difficulty difficulty)
    {
        var controller = GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
        controller.CurrentTheme = cutTheme;
        controller.CurrentDifficulty = difficulty;
        controller.StartGame();
    }
}
