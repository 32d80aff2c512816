/*
 * Plays the daily puzzle through the real screens, once on the play screen and once from the main
 * menu and its calendar. A test sets the fixture's clock, starts a puzzle, steps the host so that
 * the screens react, and then compares the texts on screen with DailyRecord, PlayStats and the
 * saved progress. The dialog templates live in a registry outside the fixtures, so both classes
 * register them in the constructor and take them out again in Dispose. DailyMenuTests borrows the
 * two registration helpers of DailyScreenTests for this.
 */
using Game;
using UI;
using WordSearch.Tests.Hall;
using WordSearch.Tests.Hud;

namespace WordSearch.Tests.Daily;

/// <summary>The daily puzzle on the real play screen: its clock, its completion, its resume, and the figures it leaves in the statistics.</summary>
public sealed class DailyScreenTests : IDisposable
{
    private readonly HudFixture _f = new();

    /// <summary>
    /// The templates taken out by name, since only DailyLayout is undone by a method of its own
    /// here. A dialog newly registered by SettingsTemplates or PlatformTemplates needs its name in
    /// this list too, or it stays registered for the tests that run afterwards.
    /// </summary>
    private static readonly string[] OtherDialogs =
    [
        SettingDialog.TemplateName, PauseDialog.TemplateName, CommentGameDialog.TemplateName, HotUpdateDialog.TemplateName, MainPackageUpdateDialog.TemplateName,
        QuitDialog.TemplateName, LeaderboardDialog.TemplateName, WebPageDialog.TemplateName, ServicesDialog.TemplateName,
    ];

    /// <summary>The daily puzzle's, the settings' and the platform's dialogs, for a test.</summary>
    internal static void RegisterDialogs()
    {
        DailyLayout.Register();
        SettingsTemplates.Register();
        PlatformTemplates.Register();
    }

    internal static void UnregisterDialogs()
    {
        DailyLayout.Unregister();
        foreach (var name in OtherDialogs) WordSearch.Engine.Resources.Unregister(name);
    }

    public DailyScreenTests()
    {
        RegisterDialogs();
        // The date is fixed before the controller starts, so whatever asks for today during the
        // start already gets 9 March.
        _f.Clock = new DateTimeOffset(2027, 3, 9, 20, 0, 0, TimeSpan.Zero);
        _f.StartController();
    }

    public void Dispose()
    {
        UnregisterDialogs();
        _f.Dispose();
    }

    /// <summary>
    /// Read anew on each use, so it changes as soon as a test moves the clock past midnight. A test
    /// that needs the earlier date must keep it in a local.
    /// </summary>
    private DateOnly Today => DailyRecord.Today;

    /// <summary>
    /// Starts the date's puzzle and steps once so that the screen can follow. The assertion stops a
    /// test here if the controller did not enter the daily mode.
    /// </summary>
    private void PlayDaily(DateOnly date)
    {
        _f.Controller.StartDaily(date);
        _f.Host.Step();
        Assert.Equal(GameMode.Daily, _f.Controller.CurrentGameMode);
    }

    [Fact]
    public void The_clock_runs_only_while_the_board_is_played_and_the_finish_records_time_reward_and_figures()
    {
        int start = StaticData.DiamondNum;
        PlayDaily(Today);
        // Boards are compared by their JSON text, which shows that the board in play is the one
        // GetDailyBoard gives for the date.
        Assert.Equal(_f.Controller.GetDailyBoard(Today).ToJson().ToString(), _f.CurrentBoard.ToJson().ToString());
        _f.Host.StepSeconds(2);
        Assert.InRange(_f.Controller.BoardSeconds, 1.9, 2.1);
        Assert.Equal("Daily · 0:02", _f.Board.topBarText.Value);

        // a dialog over the board, the game in the background, game time stopped: the clock stands
        PauseDialog.Show();
        // Fifteen seconds pass in three ways of stopping, five in each. The upper bound of 2.2
        // afterwards leaves room only for the odd step between them: a single stop that let the
        // clock run would bring it to about 7.
        _f.Host.StepSeconds(5);
        // The dialog goes before the host is paused, so that the pause alone has to hold the clock
        // during the next five seconds.
        _f.Menu.Back(true);
        _f.Host.Pause();
        _f.Host.StepSeconds(5);
        _f.Host.Resume();
        GameTimeStopped(_f.Host.World, () => _f.Host.StepSeconds(5));
        Assert.InRange(_f.Controller.BoardSeconds, 1.9, 2.2);

        _f.Find(_f.Unfound()[0]);
        // The bought hint matters twice below: its price comes off the diamonds, and the
        // statistics must count exactly one hint.
        Assert.True(TipPurchase.Buy(_f.Grid));
        double beforeLast = _f.Controller.BoardSeconds;
        _f.Solve();
        double time = _f.Controller.BoardSeconds;
        // Solving takes game time, so a larger value proves that the clock went on again after the
        // three stops.
        Assert.True(time > beforeLast);
        // finished: the clock stops with the last word
        _f.Host.StepSeconds(3);
        Assert.Equal(time, _f.Controller.BoardSeconds);

        var day = DailyRecord.DayOf(Today);
        Assert.NotNull(day);
        Assert.Equal(Math.Round(time, 1), day.Value.Seconds, 1);
        Assert.False(day.Value.Late);
        // The first day of a streak pays the base reward without a bonus, so the balance is the
        // start less the hint's price plus that reward, the 30 diamonds named on screen.
        Assert.Equal(start - _f.Controller.tipCoast + DailyRecord.BaseReward, StaticData.DiamondNum);
        // The prefix ends in "0:0", so it fits only a finish in under ten seconds of board time.
        Assert.StartsWith("DAILY PUZZLE DONE IN 0:0", _f.Board.completedTopText.Value);
        Assert.Equal("Streak 1 · +30 diamonds", _f.Board.progressText.Value);

        var figures = PlayStats.Of(PlayStats.Daily);
        // One board, all its words and one hint: the word found before the purchase and those
        // found by Solve go into the same total.
        Assert.Equal((1, _f.CurrentBoard.UsedWords.Count, 1L), (figures.Boards, (int)figures.Words, figures.Hints));
        Assert.Equal(Math.Round(time, 1), figures.BestSeconds, 1);
        // Finishing clears the saved progress, so nothing is left to resume.
        Assert.Null(DailyProgress.Read());

        // the tap goes back to the menu side
        _f.WaitUntilContinueWorks();
        _f.TapBoard();
        _f.Host.Step();
        Assert.Equal(UiState.Hall, _f.Controller.CurrentUiState);
    }

    [Fact]
    public void A_puzzle_started_before_midnight_finishes_as_its_date_and_an_unfinished_one_resumes_with_its_words_and_time()
    {
        // One minute before midnight; the three minutes added below bring the clock to 00:02 on
        // the 10th with the board half played.
        _f.Clock = new DateTimeOffset(2027, 3, 9, 23, 59, 0, TimeSpan.Zero);
        var evening = Today;
        PlayDaily(evening);
        _f.Find(_f.Unfound()[0]);
        _f.Clock = _f.Clock.AddMinutes(3);
        _f.Solve();
        Assert.NotNull(DailyRecord.DayOf(evening));
        // The finish is filed under the date the puzzle was started for and is not late, although
        // the clock already shows the next day. The new day is still open, so the run up to
        // yesterday gives a streak of 1.
        Assert.False(DailyRecord.DayOf(evening)!.Value.Late);
        Assert.Null(DailyRecord.DayOf(Today));
        Assert.Equal(1, DailyRecord.StreakOn(Today).Current);

        // today's: two words, then the board is left through the pause dialog
        PlayDaily(Today);
        _f.Find(_f.Unfound()[0]);
        // The same index gives a second word, because the first one has left the unfound list.
        _f.Find(_f.Unfound()[0]);
        _f.Host.StepSeconds(4);
        PauseDialog.Show();
        _f.Host.Step();
        // A copy, so that the comparison after the resume does not look at a set the board may
        // still change.
        var found = _f.CurrentBoard.FoundWords.ToHashSet();
        double seconds = _f.Controller.BoardSeconds;
        (_f.Host.FindComponent<PauseDialog>() ?? throw new InvalidOperationException("no pause dialog")).OnHomeBtnClick();
        _f.Host.Step();
        Assert.Null(GameBoard.Ins);
        // The cast drops the fraction as the label does: 4.7 seconds reads 0:04. The fixed zero
        // before the digit holds only below ten seconds.
        Assert.Equal("In progress · 0:0" + (int)seconds, DailyButton.StateText(Today));

        PlayDaily(Today);
        // The two words must come back in three places: the board's found set, the highlights over
        // the grid and the struck items of the word list.
        Assert.Equal(found, _f.CurrentBoard.FoundWords);
        Assert.Equal(2, _f.CurrentBoard.HighLights.Count);
        Assert.Equal(2, _f.Board.wordList.Items.Count(i => i.IsElided));
        Assert.Equal(Math.Round(seconds, 1), _f.Controller.BoardSeconds, 1);

        // finishing the resumed puzzle, then opening a past day, finds nothing damaged in the store,
        // an emptied progress slot included (seen after a finished daily in play)
        int damage = PlayerPrefsAES.DamageReports;
        _f.Solve();
        // Written straight through Prefs under the stored key, so the value does not pass through
        // PlayerPrefsAES on its way in. The count of damage reports is compared with an earlier
        // reading, so reports made before do not matter.
        WordSearch.Engine.Prefs.SetString(PlayerPrefsAES.StoredKey(DailyProgress.ProgressKey), "");
        PlayDaily(Today.AddDays(-3));
        Assert.Equal(damage, PlayerPrefsAES.DamageReports);
    }

    [Fact]
    public void The_statistics_show_each_mode_s_figures_after_a_session()
    {
        // Each mode gets one board with a mark of its own: a level without a hint, a theme with
        // one hint, and a daily of more than a minute. Word counts are read right after solving,
        // before the next start replaces the current board.
        _f.PlayLevel(1);
        _f.Host.StepSeconds(3);
        _f.Solve();
        _f.PlayTheme("Alpha", Difficulty.Easy);
        _f.Host.StepSeconds(8);
        Assert.True(TipPurchase.Buy(_f.Grid));
        _f.Solve();
        int themeWords = _f.CurrentBoard.UsedWords.Count;
        PlayDaily(Today);
        _f.Host.StepSeconds(65);
        _f.Solve();
        int dailyWords = _f.CurrentBoard.UsedWords.Count;

        StatsDialog.Show();
        _f.Host.Step();
        var stats = _f.Host.FindComponent<StatsDialog>() ?? throw new InvalidOperationException("no statistics dialog");
        // The dialog shows two times for a mode. After a single board both are the same, so the
        // best time serves for both.
        string Seconds(string mode) => DailyRecord.FormatTime(PlayStats.Of(mode).BestSeconds);
        Assert.Equal($"1 {Seconds(PlayStats.Level)} {Seconds(PlayStats.Level)} 3 0", stats.Shown(PlayStats.Level));
        Assert.Equal($"1 {Seconds(PlayStats.ThemeEasy)} {Seconds(PlayStats.ThemeEasy)} {themeWords} 1", stats.Shown(PlayStats.ThemeEasy));
        // A mode without a finished board shows dashes for its times, not 0:00.
        Assert.Equal("0 – – 0 0", stats.Shown(PlayStats.ThemeHard));
        Assert.Equal($"1 {Seconds(PlayStats.Daily)} {Seconds(PlayStats.Daily)} {dailyWords} 0", stats.Shown(PlayStats.Daily));
        // The lower bound is the time stepped before solving; the rest of the range leaves room
        // for the solving itself.
        Assert.InRange(PlayStats.Of(PlayStats.Daily).BestSeconds, 65, 90);
        Assert.Equal("Daily streak 1 · best 1", stats.streakText!.Value);
        Assert.InRange(PlayStats.Of(PlayStats.ThemeEasy).BestSeconds, 8, 20);
    }

    // Runs the body with game time stopped, as an interstitial does.
    private static void GameTimeStopped(WordSearch.Engine.World world, Action body)
    {
        // The earlier scale comes back in the finally block, so a failing body cannot leave game
        // time stopped.
        float was = world.Time.TimeScale;
        world.Time.TimeScale = 0;
        try { body(); }
        finally { world.Time.TimeScale = was; }
    }
}

/// <summary>The daily puzzle from the main menu: its button, the calendar and a date played late.</summary>
public sealed class DailyMenuTests : IDisposable
{
    private readonly HallFixture _f = new();

    /// <summary>
    /// The clock's date and the claimed bonus date must name the same day, the latter without
    /// leading zeros. Both are set before a test calls Launch.
    /// </summary>
    public DailyMenuTests()
    {
        DailyScreenTests.RegisterDialogs();
        _f.Clock = new DateTimeOffset(2027, 3, 9, 12, 0, 0, TimeSpan.Zero);
        // the daily bonus claimed today, so the menu shows alone
        PlayerPrefsAES.SetString(DailyBonusDialog.SignInDateKey, "2027-3-9");
    }

    public void Dispose()
    {
        DailyScreenTests.UnregisterDialogs();
        _f.Dispose();
    }

    /// <summary>
    /// Looks the button up on each read, so it can be used again after the menu is shown anew.
    /// </summary>
    private string ButtonState => _f.Hall.Node.FindDeep(HallLayout.DailyBtn)!.GetComponent<DailyButton>()!.stateText!.Value;

    [Fact]
    public void The_menu_opens_today_s_puzzle_shows_it_done_and_then_opens_the_calendar_where_a_past_day_is_played_late()
    {
        _f.Launch();
        Assert.Equal("Today's puzzle is waiting", ButtonState);
        _f.TapHall(HallLayout.DailyBtn);
        _f.Host.Step();
        var controller = _f.Controller;
        Assert.Equal(GameMode.Daily, controller.CurrentGameMode);
        Assert.Equal(new DateOnly(2027, 3, 9), controller.CurrentDaily!.Date);
        Assert.Same(controller.CurrentBoard, GameController.Ins!.CurrentBoard);
        Assert.Equal(controller.GetDailyBoard(new DateOnly(2027, 3, 9)).ToJson().ToString(), controller.CurrentBoard!.ToJson().ToString());
        Assert.NotNull(GameBoard.Ins);

        // finished (as the grid does at its last word), then back on the menu
        controller.BoardSeconds = 125;
        // The found set is filled directly, with the words in the form LetterForm gives, and
        // CompleteBoard is called by hand. The 125 seconds set above are what appears as 2:05 on
        // the button and in the calendar.
        foreach (var word in controller.CurrentBoard.UsedWords) controller.CurrentBoard.FoundWords.Add(DailyPuzzle.LetterForm(word));
        controller.CompleteBoard();
        _f.ShowMenuAgain();
        Assert.Equal("Done in 2:05 · streak 1", ButtonState);

        // today done: the button opens the calendar, with today marked and the 8th open to play
        _f.TapHall(HallLayout.DailyBtn);
        _f.Host.Step();
        var calendar = _f.Host.FindComponent<DailyCalendarDialog>() ?? throw new InvalidOperationException("no calendar");
        Assert.Equal([new DateOnly(2027, 3, 9)], calendar.MarkedDates());
        var todayCell = calendar.cells.Single(c => c.Date == new DateOnly(2027, 3, 9));
        Assert.True(todayCell.ring.ActiveSelf);
        Assert.Equal("2:05", todayCell.time.Value);
        // Today is already done, so the calendar's play button is off and its text gives the time
        // instead.
        Assert.False(calendar.playBtn!.Interactable);
        Assert.Equal("Today done in 2:05", calendar.playText!.Value);
        var eighth = calendar.cells.Single(c => c.Date == new DateOnly(2027, 3, 8));
        Assert.True(eighth.button.Interactable);
        // a future date cannot be played
        Assert.False(calendar.cells.Single(c => c.Date == new DateOnly(2027, 3, 10)).button.Interactable);

        int damage = PlayerPrefsAES.DamageReports;
        _f.Tap(eighth.node);
        _f.Host.Step();
        // opening another day after finishing today's finds nothing damaged in the store
        Assert.Equal(damage, PlayerPrefsAES.DamageReports);
        Assert.Null(_f.Host.FindComponent<DailyCalendarDialog>());
        // The date lies before today, so the session is marked late from its start and the record
        // takes that over at the finish.
        Assert.Equal(new DailySession(new DateOnly(2027, 3, 8), Late: true), controller.CurrentDaily);
        controller.BoardSeconds = 50;
        foreach (var word in controller.CurrentBoard!.UsedWords) controller.CurrentBoard.FoundWords.Add(DailyPuzzle.LetterForm(word));
        controller.CompleteBoard();
        Assert.True(DailyRecord.DayOf(new DateOnly(2027, 3, 8))!.Value.Late);
        // the late day fills the gap before today but does not count itself
        Assert.Equal(new DailyStreak(1, 1), DailyRecord.StreakOn(new DateOnly(2027, 3, 9)));
    }

    [Fact]
    public void The_leaderboard_dialog_leads_to_the_statistics()
    {
        _f.Launch();
        // An empty set of boards is enough, since only the button is needed. Its tap must replace
        // the leaderboard, not lay the statistics over it.
        LeaderboardDialog.Show(new VPlugin.Data.Json.JObject());
        _f.Host.Step();
        var leaderboard = _f.Host.FindComponent<LeaderboardDialog>() ?? throw new InvalidOperationException("no leaderboard dialog");
        _f.Tap(leaderboard.Node.FindDeep("StatsBtn")!);
        _f.Host.Step();
        Assert.Null(_f.Host.FindComponent<LeaderboardDialog>());
        Assert.NotNull(_f.Host.FindComponent<StatsDialog>());
    }
}
