/*
 * Checks what finishing games and unlocking themes does to the diamond balance, the player's
 * position and the calls made to outside services. Each test gets a fresh controller on the
 * standard test content, started as a returning player. Tests set the mode, level or theme by
 * hand, call the controller, then compare the balance and the recorded calls, whose order matters.
 */
using Game;

namespace WordSearch.Tests.GameFlow;

public sealed class RewardTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly GameController _gc;

    public RewardTests()
    {
        _gc = _f.Create(TestContent.Standard());
        // The record must be stored before the start, which reads it; without it the player would
        // be new and be taken straight into level 1. Clearing the calls afterwards leaves just
        // those a test causes.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false}");
        _f.Start(_gc);
        _f.Services.Clear();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_rating_schedule_is_six_then_ten_times_i_more_each_step()
    {
        // Step i is 6 + 10 * (1 + 2 + ... + i), so step 3 is 6 + 10 + 20 + 30 = 66. A negative
        // step is refused.
        Assert.Equal([6L, 16, 36, 66, 106, 156, 216], Enumerable.Range(0, 7).Select(GameController.AdTime));
        var e = Assert.Throws<ArgumentException>(() => GameController.AdTime(-1));
        Assert.StartsWith("参数不合法", e.Message);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(5, false, true)]
    [InlineData(6, false, false)]
    [InlineData(14, false, false)]
    [InlineData(15, false, true)]
    [InlineData(35, false, true)]
    [InlineData(105, false, true)]
    [InlineData(106, false, false)]
    [InlineData(5, true, false)]
    [InlineData(15, true, false)]
    public void Finishing_a_game_prompts_for_a_rating_on_the_schedule_until_the_player_rated(long before, bool rated, bool prompt)
    {
        // EndGame raises the count first and then looks it up in the schedule: 5 becomes 6 and
        // prompts, while 6 becomes 7 and does not. Once IsRate is set, even a count on the
        // schedule stays silent.
        _gc.PlayTimes = before;
        _gc.IsRate = rated;
        _gc.CurrentGameMode = GameMode.Level;
        _gc.CurrentLevel = _gc.LevelsMap[2];

        _gc.EndGame();

        Assert.Equal(before + 1, _gc.PlayTimes);
        Assert.Equal(prompt, _f.Services.Calls.Contains("CommentGameDialog.Show"));
    }

    [Theory]
    // level, diamonds paid, calls after the leaderboard report
    [InlineData(9, 0, new[] { "StatEvent 通过关卡 关卡=9" })]
    [InlineData(10, 20, new[] { "SetTodayValid", "StatEvent 通过关卡 关卡=10", "StatEvent 通过章节 章节=1" })]
    [InlineData(1, 0, new[] { "StatEvent 通过关卡 关卡=1" })]
    [InlineData(12, 40, new[] { "StatEvent 通过关卡 关卡=12", "StatEvent 通过章节 章节=2" })]
    public void A_finished_level_pays_the_chapter_reward_only_at_the_chapters_end_and_moves_on(int index, int paid, string[] calls)
    {
        StaticData.DiamondNum = 100;
        _gc.CurrentGameMode = GameMode.Level;
        _gc.CurrentLevel = _gc.LevelsMap[index];
        // Finishing makes this 101, which is not on the rating schedule (66, then 106), so no
        // rating dialog gets into the expected calls.
        _gc.PlayTimes = 100;

        _gc.EndGame();

        Assert.Equal(100 + paid, StaticData.DiamondNum);
        Assert.Equal(["ReportLeaderboard MaxLevel " + index, .. calls], _f.Services.Calls);
        // After level 12 this is index 13, the end marker, which has its own entry in LevelsMap.
        Assert.Same(_gc.LevelsMap[index + 1], _gc.CurrentLevel);
    }

    [Fact]
    public void The_reward_and_its_multiple_follow_the_mode()
    {
        // In level mode the value is the reward of the chapter the level belongs to, even in
        // mid-chapter: level 3 gives 20 and level 11, in the second chapter, gives 40. EndGame
        // still pays it at the chapter's end alone.
        _gc.CurrentGameMode = GameMode.Level;
        _gc.CurrentLevel = _gc.LevelsMap[3];
        Assert.Equal((20, 3), (_gc.GetRewardValue(), _gc.GetRewardMultiple()));
        _gc.CurrentLevel = _gc.LevelsMap[11];
        Assert.Equal(40, _gc.GetRewardValue());
        _gc.CurrentGameMode = GameMode.Theme;
        _gc.CurrentDifficulty = Difficulty.Medium;
        Assert.Equal((20, 2), (_gc.GetRewardValue(), _gc.GetRewardMultiple()));
        // A difficulty outside the enum's names is worth nothing rather than an error.
        _gc.CurrentDifficulty = (Difficulty)7;
        Assert.Equal(0, _gc.GetRewardValue());
        _gc.CurrentGameMode = GameMode.Blank;
        Assert.Equal((0, 0), (_gc.GetRewardValue(), _gc.GetRewardMultiple()));
    }

    [Theory]
    [InlineData(Difficulty.Easy, 10)]
    [InlineData(Difficulty.Medium, 20)]
    [InlineData(Difficulty.Hard, 30)]
    public void A_finished_theme_board_pays_by_difficulty_and_marks_the_day_valid(Difficulty difficulty, int paid)
    {
        StaticData.DiamondNum = 5;
        // Set so that the leaderboard report has a known level; it is sent after a theme game too.
        _gc.CurrentLevel = _gc.LevelsMap[4];
        _gc.CurrentGameMode = GameMode.Theme;
        _gc.CurrentTheme = _gc.ThemesMap["Gamma"];
        _gc.CurrentDifficulty = difficulty;

        _gc.EndGame();

        Assert.Equal(5 + paid, StaticData.DiamondNum);
        Assert.Equal(["ReportLeaderboard MaxLevel 4", "StatEvent 完成主题 章节=Gamma 难度=" + difficulty, "SetTodayValid"], _f.Services.Calls);
        // The level-mode position does not move with a theme game.
        Assert.Same(_gc.LevelsMap[4], _gc.CurrentLevel);
    }

    [Fact]
    public void After_the_last_level_the_player_is_on_the_end_marker()
    {
        _gc.CurrentGameMode = GameMode.Level;
        _gc.CurrentLevel = _gc.LevelsMap[12];
        _gc.EndGame();
        Assert.Same(_gc.MaxLevel, _gc.CurrentLevel);

        _f.Services.Clear();
        // Starting a game on the marker opens the dialog and nothing else, as there is no board to
        // show.
        _gc.StartGame();
        Assert.Equal(["MaxLevelDialog.Show"], _f.Services.Calls);
    }

    [Theory]
    [InlineData(380, UnlockState.Succeed, 0)]
    [InlineData(379, UnlockState.NeedMoney, 379)]
    [InlineData(1000, UnlockState.Succeed, 620)]
    public void Unlocking_with_diamonds_needs_the_full_price(int balance, UnlockState expected, int left)
    {
        var beta = _gc.ThemesMap["Beta"];
        // Beta costs 380. With exactly 380 the purchase goes through and leaves 0, with 1000 it
        // leaves 620, and with 379 the balance stays whole and no service is called.
        StaticData.DiamondNum = balance;

        Assert.Equal(expected, _gc.UnlockTheme(beta));

        Assert.Equal(left, StaticData.DiamondNum);
        Assert.Equal(expected == UnlockState.Succeed, _gc.IsUnlock(beta));
        Assert.Equal(expected == UnlockState.Succeed ? ["UpdateNumber 10", "StatEvent 解锁主题 主题=Beta 方式=钻石"] : [], _f.Services.Calls);
    }

    [Fact]
    public void An_unlocked_theme_is_not_unlocked_or_paid_for_again()
    {
        var beta = _gc.ThemesMap["Beta"];
        var alpha = _gc.ThemesMap["Alpha"];
        StaticData.DiamondNum = 2000;

        Assert.Equal(UnlockState.AlreadyUnlock, _gc.UnlockTheme(alpha));
        // The free unlock takes no diamonds and reports its own way of unlocking. The refused
        // attempts around it add no event, so one entry remains.
        Assert.Equal(UnlockState.Succeed, _gc.FreeUnlockTheme(beta));
        Assert.Equal(UnlockState.AlreadyUnlock, _gc.UnlockTheme(beta));
        Assert.Equal(UnlockState.AlreadyUnlock, _gc.FreeUnlockTheme(beta));

        Assert.Equal(2000, StaticData.DiamondNum);
        Assert.Equal(["StatEvent 解锁主题 主题=Beta 方式=广告"], _f.Services.Calls);
    }

    [Fact]
    public void Videos_towards_an_unlock_are_counted_per_theme()
    {
        var beta = _gc.ThemesMap["Beta"];
        Assert.Equal(0, _gc.GetLookedTimes(beta));
        _gc.LookAd(beta);
        _gc.LookAd(beta);
        _gc.LookAd(beta);
        _gc.LookAd(_gc.ThemesMap["Gamma"]);
        Assert.Equal(3, _gc.GetLookedTimes(beta));
        // Unlocking does not reset the video count. KillTests depends on this: it tells a free
        // unlock from a bought one by a count of three.
        _gc.FreeUnlockTheme(beta);
        Assert.Equal(3, _gc.GetLookedTimes(beta));
    }
}
