using GameClient;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The developer panel of the game scene: hidden until F1 or a three-finger tap, it shows the
/// current level, adds or clears diamonds, moves the player to another level from the main menu,
/// and can reveal where an unfound word starts on every new board and after every found word.
/// It is in the game only for developers (<see cref="DeveloperMode"/>: <c>--dev</c>, or a
/// developer scene); in the player's game F1 opens How to Play.
/// </summary>
public class GMTool : Component
{
    /// <summary>The game was started for a developer (<c>--dev</c> or a <c>dev-*</c> scene): the game scene carries the panel.</summary>
    public static bool DeveloperMode;

    /// <summary>The panel's screen object, shown or hidden as a whole.</summary>
    public Node? content;

    /// <summary>The current level's label.</summary>
    public Text? currentLevel;
    private int _shownLevel = int.MinValue;

    /// <summary>The switch of the word reveal.</summary>
    public Toggle? tipToggle;

    /// <summary>The grid's notifications still have to be subscribed.</summary>
    public bool needReset = true;

    /// <summary>
    /// The touches on the screen this frame, each flagged when it began in this frame. The
    /// desktop's pointer counts as one touch (<see cref="Input.TouchCount"/>), begun when its
    /// main button went down; a touch screen host may replace the source.
    /// </summary>
    public static Func<IReadOnlyList<bool>> Touches = DefaultTouches;

    private static IReadOnlyList<bool> DefaultTouches()
    {
        int count = Input.TouchCount;
        if (count == 0) return Array.Empty<bool>();
        bool began = Input.GetMouseButtonDown(0);
        var list = new bool[count];
        Array.Fill(list, began);
        return list;
    }

    private static GameController Controller =>
        GameController.Ins ?? throw new InvalidOperationException("开发面板找不到游戏控制器");

    private static void Toast(string text) => ClientScreens.Current.ShowTip(text);

    // The change holds for this run, but the store did not take it: never reported as done.
    private const string NotStored = "已改变，但存档未能写入";

    // ---- buttons ----

    public void OnAddMoneyButtonClick()
    {
        StaticData.AddDiamonds(1000);
        GameServices.Current.UpdateDiamondNumber(10);
    }

    public void OnClearMoneyClear()
    {
        StaticData.DiamondNum = 0;
        GameServices.Current.UpdateDiamondNumber(10);
    }

    public void OnClearLevelClick()
    {
        var controller = Controller;
        if (controller.CurrentUiState != UiState.Hall)
        {
            Toast("只能在大厅清空关卡");
            return;
        }
        bool stored = controller.Commit(() => controller.CurrentLevel = controller.LevelsMap[1]);
        Toast(stored ? "关卡清空成功" : NotStored);
    }

    public void OnLeftClicked() => SetLevel(Controller.CurrentLevel.LevelIndex - 1);

    public void OnRightClicked() => SetLevel(Controller.CurrentLevel.LevelIndex + 1);

    /// <summary>Moves the player to level <paramref name="level"/>; only from the main menu and only to a numbered level.</summary>
    public void SetLevel(int level)
    {
        var controller = Controller;
        if (controller.CurrentUiState != UiState.Hall)
        {
            Toast("只能在大厅设置关卡");
            return;
        }
        if (level <= 0)
        {
            Toast("已经最小关卡了");
            return;
        }
        if (level >= controller.MaxLevelIndex)
        {
            Toast("已经最大关卡了");
            return;
        }
        bool stored = controller.Commit(() => controller.CurrentLevel = controller.LevelsMap[level]);
        Toast(stored ? "关卡设置成功" : NotStored);
    }

    /// <summary>With the reveal switched on, asks the grid for a green stroke over the first unfound word.</summary>
    public void ShowTip()
    {
        if (tipToggle != null && tipToggle.IsOn) Grid.Ins?.GMShowTip();
    }

    private void OnFindWord(string word) => ShowTip();

    // ---- frame ----

    protected override void Update()
    {
        var controller = GameController.Ins;
        // formatted again only when the level changes, so an idle frame builds no string
        if (currentLevel != null && controller?.CurrentLevel != null && controller.CurrentLevel.LevelIndex != _shownLevel)
        {
            _shownLevel = controller.CurrentLevel.LevelIndex;
            currentLevel.Value = "当前关卡" + _shownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (content != null && (Input.GetKeyDown(Key.F1) || IsThreeFingerTap()))
            content.SetActive(!content.ActiveSelf);

        var grid = Grid.Ins;
        if (grid != null)
        {
            if (needReset)
            {
                needReset = false;
                grid.OnSetup += ShowTip;
                grid.FindWord += OnFindWord;
            }
        }
        else
        {
            needReset = true;
        }
    }

    /// <summary>Exactly three touches, every one of them begun in this frame.</summary>
    private static bool IsThreeFingerTap()
    {
        var touches = Touches();
        if (touches.Count != 3) return false;
        foreach (bool began in touches)
            if (!began) return false;
        return true;
    }
}
