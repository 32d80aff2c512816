namespace Game;

public partial class GameController
{
    /// <summary>
    /// The i-th finished-games count (from 0) after which the rating prompt comes:
    /// 6 + 5 i (i + 1), that is 6, 16, 36, 66, 106, ...
    /// </summary>
    public static long AdTime(int i)
    {
        if (i < 0) throw new ArgumentException("参数不合法", nameof(i));
        return 6 + 5L * i * (i + 1);
    }

    /// <summary>True when <paramref name="playTimes"/> finished games is a count of the rating schedule.</summary>
    public static bool IsRatingTime(long playTimes)
    {
        for (int i = 0; ; i++)
        {
            long t = AdTime(i);
            if (t == playTimes) return true;
            if (t >= playTimes) return false;
        }
    }

    /// <summary>
    /// The base reward of the game in progress: the chapter's reward in the level mode (paid only
    /// for the chapter's last level), the difficulty's reward in the theme mode, 0 otherwise.
    /// </summary>
    public int GetRewardValue() => CurrentGameMode switch
    {
        GameMode.Level => CurrentLevel?.OwnSection?.Reward ?? 0,
        GameMode.Theme => CurrentDifficulty switch
        {
            Difficulty.Easy => easyReward,
            Difficulty.Medium => mediumReward,
            Difficulty.Hard => hardReward,
            _ => 0,
        },
        _ => 0,
    };

    /// <summary>The factor offered for watching a video after a win: by mode, 0 without one.</summary>
    public int GetRewardMultiple() => CurrentGameMode switch
    {
        GameMode.Theme => themeMultiple,
        GameMode.Level => levelMultiple,
        _ => 0,
    };

    // The board whose completion is on disk but whose completion screen has not run EndGame yet.
    private Board? _completedBoard;

    /// <summary>
    /// Records the current board as finished, at the moment its last word is found and before
    /// any animation: counts the game, pays a finished chapter's, theme board's or daily puzzle's
    /// reward (recording the daily date), counts the board's time in the statistics, forgets
    /// the unfinished board and, in the level mode, moves on to the next level, all on disk in
    /// one transaction when this returns; then reports the leaderboard score and the analytics.
    /// Once per board: a second call for the same board does nothing. The completion screen's
    /// <see cref="EndGame"/> then only does what the player sees.
    /// </summary>
    public void CompleteBoard()
    {
        if (CurrentBoard is { } board && ReferenceEquals(board, _completedBoard)) return;
        var level = CurrentLevel;
        var mode = CurrentGameMode;
        var section = level.OwnSection;
        bool chapterDone = mode == GameMode.Level && section != null && level.LevelIndex - section.StartLevelIndex + 1 == section.LevelSize;
        Commit(() =>
        {
            PlayTimes += 1;
            ClearBoardProgress();
            PlayStats.RecordBoard(StatsMode, BoardSeconds);
            if (mode == GameMode.Level)
            {
                if (chapterDone) StaticData.AddDiamonds(GetRewardValue());
                if (level.NextLevel != null) CurrentLevel = level.NextLevel;
            }
            else if (mode == GameMode.Daily)
            {
                RecordDailyEnd();
            }
            else if (mode != GameMode.Made)
            {
                StaticData.AddDiamonds(GetRewardValue());
            }
        });
        _completedBoard = CurrentBoard;

        var services = GameServices.Current;
        services.ReportLeaderboard("MaxLevel", Decimal(level.LevelIndex));
        if (mode == GameMode.Level)
        {
            if (chapterDone && section!.SectionIndex == 1) services.SetTodayValid();
            services.TriggerStatEvent("通过关卡", new Dictionary<string, object> { ["关卡"] = Decimal(level.LevelIndex) });
            if (chapterDone)
                services.TriggerStatEvent("通过章节", new Dictionary<string, object> { ["章节"] = Decimal(section!.SectionIndex) });
        }
        else if (mode == GameMode.Daily)
        {
            services.SetTodayValid();
        }
        else if (mode == GameMode.Made)
        {
            // the player's own puzzle pays nothing
            services.TriggerStatEvent("完成自制谜题", new Dictionary<string, object> { ["单词"] = Decimal(CurrentBoard?.UsedWords.Count ?? 0) });
        }
        else
        {
            services.TriggerStatEvent("完成主题", new Dictionary<string, object>
            {
                ["章节"] = CurrentTheme?.Name ?? "",
                ["难度"] = CurrentDifficulty.ToString(),
            });
            services.SetTodayValid();
        }
    }

    /// <summary>
    /// Ends a finished board as its completion screen opens: records it when that has not been
    /// done at its last word (<see cref="CompleteBoard"/>; nothing is paid twice), then may
    /// prompt for a rating. The count, the reward and the new level are on disk together when
    /// this returns.
    /// </summary>
    public void EndGame()
    {
        CompleteBoard();
        _completedBoard = null;
        if (!IsRate && IsRatingTime(PlayTimes)) GameServices.Current.ShowCommentGameDialog();
    }

    public bool IsUnlock(Theme theme) => UnlockThemesSet.Contains(theme);

    /// <summary>The theme has been started at least once.</summary>
    public bool IsPlayed(Theme theme) => _playedThemesSet.Contains(theme);

    /// <summary>Games started with the theme.</summary>
    public int GetPlayedTimes(Theme theme) => _playedTimesMap.GetValueOrDefault(theme);

    /// <summary>Videos watched towards unlocking the theme.</summary>
    public int GetLookedTimes(Theme theme) => _unlockAdTimesMap.GetValueOrDefault(theme);

    /// <summary>Counts one more video watched towards unlocking the theme (written at once).</summary>
    public void LookAd(Theme theme) => Commit(() => _unlockAdTimesMap[theme] = _unlockAdTimesMap.GetValueOrDefault(theme) + 1);

    /// <summary>
    /// Unlocks the theme for its price in diamonds; with too few diamonds nothing changes. The
    /// payment and the unlocked theme are written in one transaction.
    /// </summary>
    public UnlockState UnlockTheme(Theme theme)
    {
        if (IsUnlock(theme)) return UnlockState.AlreadyUnlock;
        if (StaticData.DiamondNum < theme.UnlockCost) return UnlockState.NeedMoney;
        Commit(() =>
        {
            StaticData.AddDiamonds(-theme.UnlockCost);
            UnlockThemesSet.Add(theme);
        });
        GameServices.Current.UpdateDiamondNumber(10);
        GameServices.Current.TriggerStatEvent("解锁主题", new Dictionary<string, object> { ["主题"] = theme.Name, ["方式"] = "钻石" });
        return UnlockState.Succeed;
    }

    /// <summary>Unlocks the theme without payment (after its videos; the caller decides when).</summary>
    public UnlockState FreeUnlockTheme(Theme theme)
    {
        if (IsUnlock(theme)) return UnlockState.AlreadyUnlock;
        Commit(() => UnlockThemesSet.Add(theme));
        GameServices.Current.TriggerStatEvent("解锁主题", new Dictionary<string, object> { ["主题"] = theme.Name, ["方式"] = "广告" });
        return UnlockState.Succeed;
    }
}
