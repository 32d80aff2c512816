using System.Collections;
using System.Globalization;
using System.Numerics;
using Game;
using GameClient;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The play screen "UI/GameBoard": the letter grid and the word list with the heads-up display
/// around them (title, level or difficulty, hint button and price, letter size, pause, free
/// diamonds, the diamond counter). When the last word is found it becomes the completion screen:
/// the game ends in the controller, the title says what was completed, the chapter progress bar
/// fills, the reward diamonds fly, a video offers a multiplied reward, and a tap goes on to the
/// next level (or back to the theme list in the theme mode).
/// </summary>
public class GameBoard : SingleUiBehaviour<GameBoard>, IBackKeyHandler
{
    public const string ScreenName = GameController.GameBoardScreen;
    public const string RewardPlacement = "gameBoard_freeDiamond";
    public const string SoundEnter = "Audio/enter_gameBoard";
    public const string SoundWin = "Audio/win_enter_gameOverBaord";
    public const string SoundProgress = "Audio/progress_bar";
    public const string SoundDiamond = "Audio/get_diamond";

    // ---- layout data ----

    public Grid grid = null!;
    public WordList wordList = null!;

    /// <summary>The board title: the theme's name.</summary>
    public Text themeText = null!;

    /// <summary>"Level" and the number in the level mode, the difficulty in the theme mode.</summary>
    public Text topBarText = null!;

    /// <summary>Covers shown only on the completion screen.</summary>
    public List<Node> masks = new();

    /// <summary>The word list area; it has a fade group.</summary>
    public Node wordContainer = null!;

    /// <summary>The completion panel.</summary>
    public Node finishedBlock = null!;

    public Node progressBar = null!;

    /// <summary>The filled part of the bar: its width is the progress times its parent's width.</summary>
    public Node progressBarMask = null!;

    public Text progressText = null!;

    /// <summary>The full-board button of the completion screen: tap to continue.</summary>
    public Node boardDetection = null!;

    public Node freeDiamondBtn = null!;

    /// <summary>The video button for the multiplied reward.</summary>
    public Node rewardButton = null!;

    /// <summary>The node of this screen's diamond counter.</summary>
    public Node diamondNum = null!;

    /// <summary>The multiplied reward amount.</summary>
    public Text rewardText = null!;

    /// <summary>The hint price.</summary>
    public Text tipCoastText = null!;

    /// <summary>The hint button.</summary>
    public Node tip = null!;

    public Text completedTopText = null!;
    public Text continueText = null!;

    /// <summary>Where the diamonds of a finished chapter set off.</summary>
    public Node chapterFinishDiamond = null!;

    /// <summary>Where the diamonds of a finished theme board set off.</summary>
    public Node themeFinishDiamond = null!;

    /// <summary>The reward gem of the completion panel.</summary>
    public Node diamondIcon = null!;

    /// <summary>Seconds the progress bar takes to fill; positive.</summary>
    public float playTime = 1.2f;

    // kept for the layout data; nothing reads them
    public Text? moneyText;
    public Node? freeDiamondTargetPos;
    public int freeDiamondNoCdGetTimes = 1;

    // ---- runtime ----

    private bool _isNewGame;
    private Level? _tmpLevel;
    // the board whose completion OnFindWord recorded at its last word
    private Board? _completion;
    private int _tmpMultiple;
    private int _tmpReward;
    private Routine? _progressRoutine;
    private Routine? _continueRoutine;
    private Routine? _resumeRoutine;
    private BoardTimer _timer = null!;

    /// <summary>The player has left the completion screen (pending completion steps stop).</summary>
    public bool IsNewGame => _isNewGame;

    private static GameController Controller => GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");

    private DiamondNum? Counter => diamondNum.GetComponent<DiamondNum>();

    protected override void Awake()
    {
        _timer = Node.GetOrAddComponent<BoardTimer>();
        _timer.label = topBarText;
        grid.FindWord += OnFindWord;
        grid.FindAllWord += OnFindAllWord;
        grid.AnimationEnd += OnAnimationEnd;
    }

    protected override void OnDestroy()
    {
        grid.FindWord -= OnFindWord;
        grid.FindAllWord -= OnFindAllWord;
        grid.AnimationEnd -= OnAnimationEnd;
    }

    // ---- stack callbacks ----

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        MakeCounterCurrent();
        // the longer idle delay of a game holds while the board is open
        AdController.EnterGame(true);
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        AdController.EnterGame(false);
    }

    /// <summary>Back on top: the counter is the current one again and, a second later, counts to diamonds a dialog may have granted.</summary>
    public override void OnUIResume(bool fromCover)
    {
        _timer.Covered = false;
        MakeCounterCurrent();
        StopRoutine(_resumeRoutine);
        _resumeRoutine = StartRoutine(CountUpLater());
    }

    /// <summary>Covered by a dialog: the board's clock stands still, and a daily puzzle keeps what was played.</summary>
    public override void OnUIPause(bool cover)
    {
        _timer.Covered = true;
        GameController.Ins?.SaveDailyProgress();
    }

    private IEnumerator CountUpLater()
    {
        yield return new WaitForSeconds(1);
        DiamondNum.Ins?.UpdateNumber(5);
    }

    private void MakeCounterCurrent()
    {
        var counter = Counter;
        if (GameController.Ins is { } controller) controller.DiamondNum = counter;
        counter?.MakeCurrent();
    }

    // ---- a board ----

    /// <summary>Prepares the screen for <see cref="GameController.CurrentBoard"/>: grid, word list, title and buttons; the word list fades in.</summary>
    public void Refresh()
    {
        var controller = Controller;
        StopRoutine(_progressRoutine);
        StopRoutine(_continueRoutine);
        var layout = grid.Node.GetComponentInParent<PlayAreaLayout>();
        layout?.Apply();
        grid.SetUp();
        wordList.SetUp();
        // the word list's rows are fitted to the words it now holds
        layout?.Apply();
        // a resumed board (the daily puzzle) shows its words found so far
        foreach (var found in controller.CurrentBoard?.FoundWords ?? []) wordList.ElideWord(found);
        themeText.Value = controller.CurrentGameMode == GameMode.Made ? LocalizedUtil.T("GameBoard_Made_Text") : controller.CurrentTheme?.Name ?? "";
        completedTopText.Node.SetActive(false);
        tip.SetActive(true);
        topBarText.Value = controller.CurrentGameMode switch
        {
            GameMode.Level => LocalizedUtil.T("GameBoard_Level_Text", Decimal(controller.CurrentLevel.LevelIndex)),
            GameMode.Made => controller.CurrentMade?.Title ?? "",
            _ => DifficultyName(controller.CurrentDifficulty),
        };
        _timer.Restart();
        _timer.Show(controller);
        tipCoastText.Value = Decimal(controller.tipCoast);
        finishedBlock.SetActive(false);
        wordContainer.SetActive(true);
        freeDiamondBtn.SetActive(true);
        var fade = wordContainer.GetOrAddComponent<CanvasGroup>();
        Tweens.Kill(fade);
        fade.Alpha = 0;
        fade.TweenFade(1, 1.5f);
        foreach (var mask in masks) mask.SetActive(false);
        boardDetection.SetActive(false);
        PlaySound(SoundEnter);
    }

    /// <summary>The difficulty's name ("Easy", "Medium", "Hard"), translated when the text table has it.</summary>
    private static string DifficultyName(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy or Difficulty.Medium or Difficulty.Hard => LocalizedUtil.T("GameBoard_" + difficulty + "_Text"),
        _ => difficulty.ToString(),
    };

    // ---- buttons ----

    public void OnPauseBtnClick() => PauseDialog.Show();

    /// <summary>The back key on the play screen opens the pause dialog, as its pause button does.</summary>
    public bool OnBackKey()
    {
        OnPauseBtnClick();
        return true;
    }

    /// <summary>Cycles the letter size Default, Second, Third, Fourth, Default and applies it to the grid and the word list.</summary>
    public void OnChangeFontSizeButtonClicker()
    {
        var controller = Controller;
        FontSize? next = controller.CurrentFontSize switch
        {
            FontSize.Default => FontSize.Second,
            FontSize.Second => FontSize.Third,
            FontSize.Third => FontSize.Fourth,
            FontSize.Fourth => FontSize.Default,
            _ => null,
        };
        if (next is not { } size) return;
        controller.CurrentFontSize = size;
        grid.SetFontSize(size);
        WordList.Ins?.SetFontSize(size);
    }

    public void OnTipButtonClicked() => TipPurchase.Buy(grid);

    // ---- the grid's events ----

    // Each found word is on disk at once: a kill loses at most the word being dragged. The last
    // one finishes the board on disk there and then (the next level, the reward, the count); the
    // animations that follow only show it.
    private void OnFindWord(string word)
    {
        wordList.ElideWord(word);
        if (GameController.Ins is not { } controller) return;
        PlayStats.RecordWord(controller.StatsMode);
        if (grid.IsComplete)
        {
            _completion = controller.CurrentBoard;
            _tmpLevel = controller.CurrentLevel;
            _tmpMultiple = controller.GetRewardMultiple();
            _tmpReward = controller.GetRewardValue();
            controller.CompleteBoard();
        }
        else
        {
            controller.StoreBoardProgress();
        }
    }

    /// <summary>The last word's feedback has finished: ends the game and turns the screen into the completion screen.</summary>
    private void OnFindAllWord()
    {
        var controller = Controller;
        _isNewGame = false;
        PlaySound(SoundWin);
        if (!ReferenceEquals(_completion, controller.CurrentBoard))
        {
            // finished without its last word passing through OnFindWord
            _tmpLevel = controller.CurrentLevel;
            _tmpMultiple = controller.GetRewardMultiple();
            _tmpReward = controller.GetRewardValue();
        }
        _completion = null;
        controller.EndGame();

        foreach (var mask in masks) mask.SetActive(true);
        wordContainer.SetActive(false);
        finishedBlock.SetActive(true);
        freeDiamondBtn.SetActive(false);
        tip.SetActive(false);
        completedTopText.Node.SetActive(true);
        boardDetection.SetActive(true);
        SetInteractable(boardDetection, false);
        themeFinishDiamond.SetActive(false);
        diamondIcon.SetActive(true);
        SetInteractable(rewardButton, true);
        continueText.Value = "";

        switch (controller.CurrentGameMode)
        {
            case GameMode.Made:
                progressBar.SetActive(false);
                progressText.Node.SetActive(false);
                completedTopText.Value = LocalizedUtil.T("GameBoard_MadeComplete_Text");
                rewardButton.SetActive(false);
                diamondIcon.SetActive(false);
                break;
            case GameMode.Theme:
                progressBar.SetActive(false);
                progressText.Node.SetActive(false);
                completedTopText.Value = LocalizedUtil.T("GameBoard_ThemeComplete_Text", (controller.CurrentTheme?.Name ?? "").ToUpperInvariant());
                rewardButton.SetActive(true);
                rewardText.Value = Decimal(controller.GetRewardValue() * controller.themeMultiple);
                break;
            case GameMode.Daily:
            {
                progressBar.SetActive(false);
                rewardButton.SetActive(false);
                var finish = controller.LastDailyFinish;
                progressText.Node.SetActive(true);
                progressText.Value = finish.First
                    ? LocalizedUtil.T("GameBoard_DailyStreak_Text", Decimal(finish.Streak.Current), Decimal(finish.Reward))
                    : LocalizedUtil.T("GameBoard_DailyAgain_Text");
                completedTopText.Value = LocalizedUtil.T("GameBoard_DailyComplete_Text", DailyRecord.FormatTime(controller.BoardSeconds));
                break;
            }
            case GameMode.Level:
            {
                var level = _tmpLevel!;
                var section = level.OwnSection ?? throw new InvalidOperationException("关卡没有章节: " + level.LevelIndex);
                progressText.Node.SetActive(true);
                progressBar.SetActive(true);
                ShowProgress(OldProgress(level), section);
                if (!IsLastOfChapter(level))
                {
                    completedTopText.Value = LocalizedUtil.T("GameBoard_LevelComplete_Text", Decimal(level.LevelIndex));
                    rewardButton.SetActive(false);
                    break;
                }
                rewardButton.SetActive(true);
                rewardText.Value = Decimal(_tmpMultiple * _tmpReward);
                completedTopText.Value = LocalizedUtil.T("GameBoard_ChapterComplete_Text", Decimal(section.SectionIndex));
                break;
            }
        }
    }

    /// <summary>The grid's closing animation is over: the bar fills (level mode) or the theme's diamonds fly; then the invitation to go on.</summary>
    private void OnAnimationEnd()
    {
        // the closing animation of a board the player has already left
        if (_isNewGame) return;
        var controller = Controller;
        if (controller.CurrentGameMode == GameMode.Level)
        {
            StopRoutine(_progressRoutine);
            _progressRoutine = StartRoutine(ProgressBarRoutine());
        }
        else if (controller.CurrentGameMode != GameMode.Made)
        {
            Log.Info("主题模式钻石动画.");
            Run(StaticData.AddDiamonWithAnim(0, 0, themeFinishDiamond.Position, CounterTarget(), false, null));
            PlaySound(SoundDiamond);
        }
        StopRoutine(_continueRoutine);
        _continueRoutine = StartRoutine(ContinueRoutine());
    }

    // ---- chapter progress ----

    /// <summary>Whether the level is the last of its chapter.</summary>
    public static bool IsLastOfChapter(Level level) =>
        level.OwnSection is { } section && section.StartLevelIndex + section.LevelSize == level.LevelIndex + 1;

    /// <summary>The chapter's progress before the level was finished: 0 for its first level, else the progress of the level before it.</summary>
    public float OldProgress(Level level)
    {
        var section = level.OwnSection!;
        if (level.LevelIndex == section.StartLevelIndex) return 0;
        var previous = Controller.LevelsMap[level.LevelIndex - 1];
        var own = previous.OwnSection!;
        return (previous.LevelIndex - own.StartLevelIndex + 1) / (float)own.LevelSize;
    }

    /// <summary>The chapter's progress with the level finished.</summary>
    public static float NewProgress(Level level)
    {
        var section = level.OwnSection!;
        return (level.LevelIndex - section.StartLevelIndex + 1) / (float)section.LevelSize;
    }

    /// <summary>The progress as a whole percentage, a half rounded to the even neighbour (0.125 gives 12).</summary>
    public static int Percent(float progress) => (int)MathF.Round(progress * 100f, MidpointRounding.ToEven);

    private void ShowProgress(float progress, Section section)
    {
        progressBarMask.SetSizeWithCurrentAnchors(0, progress * progressBarMask.ParentSize.X);
        progressText.Value = LocalizedUtil.T("GameBoard_Progress_Text", Decimal(section.SectionIndex), Decimal(Percent(progress)));
    }

    private IEnumerator ProgressBarRoutine()
    {
        if (_isNewGame) yield break;
        PlaySound(SoundProgress);
        var level = _tmpLevel!;
        var section = level.OwnSection!;
        float p1 = NewProgress(level);
        float p0 = OldProgress(level);
        float t = 0;
        while (t < playTime)
        {
            t += Node.World.Time.DeltaTime;
            float f = Math.Clamp(t / playTime, 0f, 1f);
            ShowProgress(p0 + (p1 - p0) * f, section);
            yield return null;
            if (_isNewGame) yield break;
        }
        if (!IsLastOfChapter(level)) yield break;
        Log.Info("章节模式钻石动画");
        Run(StaticData.AddDiamonWithAnim(0, 0, chapterFinishDiamond.Position, CounterTarget(), false, null));
        diamondIcon.SetActive(false);
    }

    // ---- going on ----

    private IEnumerator ContinueRoutine()
    {
        if (_isNewGame) yield break;
        continueText.Color = continueText.Color.WithAlpha(0);
        var mode = Controller.CurrentGameMode;
        string text;
        if (mode is GameMode.Level or GameMode.Daily)
        {
            if (mode == GameMode.Level && _tmpLevel != null && IsLastOfChapter(_tmpLevel))
            {
                yield return new WaitForSeconds(2);
                if (_isNewGame) yield break;
            }
            text = LocalizedUtil.T("GameBoard_TapToContinue_Text");
        }
        else
        {
            text = LocalizedUtil.T(mode == GameMode.Made ? "GameBoard_TapToGoBack_Text" : "GameBoard_TapToChooseDifficulty_Text");
        }
        continueText.Value = text;
        SetInteractable(boardDetection, true);
        continueText.TweenFade(1, 1.5f);
    }

    /// <summary>
    /// Leaves the completion screen (the tap on the board, or the end of the reward flight): the
    /// next level's board in the level mode, otherwise the play screen closes. Once left, later
    /// calls do nothing, so the tap and the end of a reward flight cannot leave twice.
    /// </summary>
    public void OnCompletedAndClickedBoard()
    {
        if (_isNewGame) return;
        _isNewGame = true;
        StopRoutine(_progressRoutine);
        StopRoutine(_continueRoutine);
        var controller = Controller;
        if (controller.CurrentGameMode == GameMode.Level)
        {
            controller.StartGame();
            return;
        }
        controller.CurrentUiState = UiState.Hall;
        MainStack.Back();
    }

    /// <summary>The video for the multiplied reward; when it was watched the diamonds fly from the button and the screen goes on by itself.</summary>
    public void OnCompleteAndClickedAd()
    {
        RewardedVideo.Show(RewardPlacement, () =>
        {
            SetInteractable(boardDetection, false);
            SetInteractable(rewardButton, false);
            var controller = Controller;
            int amount;
            if (controller.CurrentGameMode == GameMode.Level)
            {
                amount = _tmpMultiple * _tmpReward;
                GameServices.Current.TriggerStatEvent("领取三倍奖励", new Dictionary<string, object>
                {
                    ["章节"] = Decimal(_tmpLevel?.OwnSection?.SectionIndex ?? 0),
                });
            }
            else
            {
                amount = controller.GetRewardValue() * controller.GetRewardMultiple();
            }
            Run(StaticData.AddDiamonWithAnim(amount, 0, rewardButton.Position, CounterTarget(), true, OnCompletedAndClickedBoard));
        });
    }

    // ---- helpers ----

    private Vector3 CounterTarget() =>
        DiamondNum.Ins is { IsDestroyed: false } current ? current.TargetPosition : Counter?.TargetPosition ?? diamondNum.Position;

    // The amount of a flight is credited when it is made; the flight itself needs the screen to be there.
    private void Run(IEnumerator flight)
    {
        if (IsActiveAndEnabled) StartRoutine(flight);
    }

    private static void SetInteractable(Node node, bool interactable)
    {
        if (node.GetComponent<Button>() is { } button) button.Interactable = interactable;
    }

    private static void PlaySound(string path) => AudioManager.Ins?.SfxPlayer?.Play(path);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
