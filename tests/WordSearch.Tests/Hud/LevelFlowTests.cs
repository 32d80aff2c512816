/*
 * Plays whole boards through simulated drags and taps, and checks what the play screen shows at
 * each stage. One HudFixture per test holds the host, the controller, the menu and the recorded
 * sounds and errors, and Play must run first to open a board. From there a test finds words one at
 * a time or solves the board, steps frames until the closing animation and chapter bar reach the
 * wanted point, then taps on to the next level. Frames advance only when a test steps the host, so
 * the checks between steps see exact intermediate states. The diamond balance and the preference
 * store are static, outside the fixture's own fields.
 */
using Game;
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.Hud;

/// <summary>Whole level boards played with drags on the play screen, from the first board to the next one.</summary>
public sealed class LevelFlowTests : IDisposable
{
    private readonly HudFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Read from the fixture on every use, so it follows whichever board the fixture currently
    /// reports.
    /// </summary>
    private GameBoard Board => _f.Board;

    /// <summary>
    /// Opens a level with a known purse. The balance is set after the controller has started and
    /// before the level opens, so the screen starts from the number the test later compares with.
    /// </summary>
    private void Play(int level, int balance = 500)
    {
        _f.StartController(level);
        StaticData.DiamondNum = balance;
        _f.PlayLevel(level);
    }

    private bool Interactable(Node node) => HudFixture.ButtonOf(node).IsInteractable();

    /// <summary>
    /// Follows level 1 through its stages: opening, one word, solved, closing animation, bar
    /// filled, next board. The order of the checks matters, since many of the nodes are switched on
    /// in one stage and off in another.
    /// </summary>
    [Fact]
    public void A_level_is_played_word_by_word_and_then_continues_to_the_next_board_in_place()
    {
        Play(1);
        var screen = Board;
        Assert.Equal("Level 1", screen.topBarText.Value);
        Assert.Equal("Alpha", screen.themeText.Value);
        Assert.Equal("160", screen.tipCoastText.Value);
        // Compares sequences, so the list has to show the words in the board's own order as well
        // as in upper case.
        Assert.Equal(_f.CurrentBoard.UsedWords.Select(w => w.ToUpperInvariant()), _f.Board.wordList.Items.Select(i => i.wordText.Value));
        Assert.Contains("Audio/enter_gameBoard", _f.Sounds);
        Assert.True(screen.wordContainer.ActiveSelf);
        Assert.False(screen.finishedBlock.ActiveSelf);
        Assert.False(screen.boardDetection.ActiveSelf);
        Assert.All(screen.masks, m => Assert.False(m.ActiveSelf));
        // the word list fades in over one and a half seconds
        Assert.InRange(screen.wordContainer.GetComponent<CanvasGroup>()!.Alpha, 0, 0.1f);
        // Steps slightly past the 1.5 second fade so that rounding of frame times cannot leave the
        // alpha just short of 1.
        _f.Host.StepSeconds(1.6f);
        Assert.Equal(1, screen.wordContainer.GetComponent<CanvasGroup>()!.Alpha, 3);

        var first = _f.Unfound()[0];
        _f.Find(first);
        var crossed = _f.Board.wordList.Items.Single(i => i.wordText.Value == first.Word.ToUpperInvariant());
        Assert.True(crossed.line.ActiveSelf);
        Assert.False(screen.finishedBlock.ActiveSelf);

        _f.Solve();

        // the game has ended in the controller: one more game, and the player is on level 2
        Assert.Equal(1, _f.Controller.PlayTimes);
        // The controller already points at level 2 while the screen still reports level 1. Code
        // running on the completion screen therefore cannot take the finished level from
        // CurrentLevel.
        Assert.Equal(2, _f.Controller.CurrentLevel.LevelIndex);
        Assert.Contains("Audio/win_enter_gameOverBaord", _f.Sounds);
        Assert.Equal("Level 1 COMPLETE!", screen.completedTopText.Value);
        Assert.True(screen.completedTopText.Node.ActiveSelf);
        Assert.True(screen.finishedBlock.ActiveSelf);
        Assert.False(screen.wordContainer.ActiveSelf);
        Assert.False(screen.tip.ActiveSelf);
        Assert.False(screen.freeDiamondBtn.ActiveSelf);
        Assert.All(screen.masks, m => Assert.True(m.ActiveSelf));
        Assert.False(screen.rewardButton.ActiveSelf);
        Assert.True(screen.progressBar.ActiveSelf);
        Assert.Equal("Chapter1-0%", screen.progressText.Value);
        Assert.True(screen.boardDetection.ActiveSelf);
        // The tap area is switched on with the completion screen but refuses taps until the grid's
        // closing animation is over, so a stray tap cannot skip it.
        Assert.False(Interactable(screen.boardDetection));
        Assert.Equal("", screen.continueText.Value);

        // the grid's closing animation, then the bar and the invitation
        Assert.True(_f.Host.StepUntil(() => Interactable(screen.boardDetection), 600));
        Assert.Equal("Tap to continue", screen.continueText.Value);
        Assert.Contains("Audio/progress_bar", _f.Sounds);
        _f.Host.StepSeconds(1.6f);
        Assert.Equal("Chapter1-10%", screen.progressText.Value);
        // The mask's width is the filled share of the bar: after one of the chapter's ten levels
        // it is 0.1 of the full width.
        Assert.Equal(0.1f * screen.progressBar.Size.X, screen.progressBarMask.Size.X, 2);
        Assert.Equal(1, screen.continueText.Color.A, 2);

        _f.TapBoard();

        // The same board object is reused for level 2, so whatever the completion screen switched
        // has to be switched back. The checks that follow go through those nodes, and the single
        // menu page shows that no second screen was pushed.
        Assert.Same(screen, GameBoard.Ins);
        Assert.Equal("Level 2", screen.topBarText.Value);
        Assert.Equal("Beta", screen.themeText.Value);
        Assert.Equal(2, _f.Controller.CurrentLevel.LevelIndex);
        Assert.Empty(_f.CurrentBoard.FoundWords);
        Assert.False(screen.finishedBlock.ActiveSelf);
        Assert.False(screen.completedTopText.Node.ActiveSelf);
        Assert.False(screen.boardDetection.ActiveSelf);
        Assert.True(screen.tip.ActiveSelf);
        Assert.True(screen.freeDiamondBtn.ActiveSelf);
        Assert.All(screen.masks, m => Assert.False(m.ActiveSelf));
        Assert.Single(_f.Menu.Pages);
        Assert.Empty(_f.Errors);
    }

    /// <summary>
    /// Progress is levels done over levels in the chapter. Chapter 1 has ten levels, so level 5
    /// goes from 4/10 to 5/10. Chapter 2 runs from level 11 to 18, eight levels of 12.5% each, and
    /// halves go to the even number: 12.5 shows as 12, 37.5 as 38, 62.5 as 62 and 87.5 as 88.
    /// </summary>
    [Theory]
    [InlineData(1, "Chapter1-0%", "Chapter1-10%")]
    [InlineData(5, "Chapter1-40%", "Chapter1-50%")]
    [InlineData(11, "Chapter2-0%", "Chapter2-12%")]
    [InlineData(14, "Chapter2-38%", "Chapter2-50%")]
    [InlineData(15, "Chapter2-50%", "Chapter2-62%")]
    [InlineData(18, "Chapter2-88%", "Chapter2-100%")]
    public void The_chapter_bar_fills_from_the_progress_before_the_level_to_the_progress_after_it(int level, string before, string after)
    {
        Play(level);
        _f.Solve();
        Assert.Equal(before, Board.progressText.Value);

        // Waits for the first change of text, which skips the closing animation; only then does
        // sampling of the moving bar begin.
        Assert.True(_f.Host.StepUntil(() => Board.progressText.Value != before, 600));
        var seen = new List<string>();
        Assert.True(_f.Host.StepUntil(() =>
        {
            seen.Add(Board.progressText.Value);
            return Board.progressText.Value == after;
        }, 200));
        // Half a second more after the target is reached would expose a bar that runs on past it.
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(after, Board.progressText.Value);
        // the bar counts up steadily, never beyond the new progress
        var percents = seen.Select(t => int.Parse(t[(t.IndexOf('-') + 1)..^1])).ToList();
        // Equal to its own sorted copy means that no sample is lower than the one before. Repeats
        // are allowed, and as the last sample is the target, none can lie above it.
        Assert.Equal(percents.Order(), percents);
    }

    // What a kill now would leave on disk: the store file (with its log) copied while the game holds it, read by a store of its own.
    private static (int Level, long Plays, int Diamonds) OnDisk()
    {
        // A fresh folder name per call keeps repeated or parallel snapshots from colliding.
        string dir = Path.Combine(Path.GetTempPath(), "ws-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Prefs.Store.Path!;
            // Recent writes may sit only in the write-ahead log, so copying the main file alone
            // could show older data. The log keeps its suffix beside the copied database so that
            // the second store picks it up.
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(file + suffix)) File.Copy(file + suffix, Path.Combine(dir, "prefs.db" + suffix));
            // Disposed when the try block is left, before the finally clause deletes the folder,
            // so the copy is no longer open at that point.
            using var copy = new PreferenceStore(Path.Combine(dir, "prefs.db"));
            // Looks a value up under its stored form of the key and decrypts it; a value that
            // fails to decrypt is read as empty text.
            string Read(string key) =>
                AESUtil.TryDecrypt(copy.GetString(PlayerPrefsAES.StoredKey(key), ""), AESKey.DefaultKey, AESKey.DefaultIV, out var plain) ? plain : "";
            var record = VPlugin.Data.Json.JObject.Parse(Read(GameController.SaveKey))!;
            return (record["current_level"].AsInt(), record["play_times"].AsLong(), int.Parse(Read(StaticData.DiamondKey), System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Level 4 lies inside chapter 1 and pays nothing, so 500 stays 500. Level 10 ends the chapter
    /// and adds 20, giving 520. In both cases the saved level is the next one and the play count is
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(4, 500, 5, 500)]
    [InlineData(10, 500, 11, 520)]
    public void The_finished_level_is_on_disk_as_the_last_word_is_let_go_and_the_completion_screen_pays_nothing_more(int level, int balance, int next, int paid)
    {
        Play(level, balance);
        // Finds every place but the first, leaving exactly one word for the drag below, which is
        // done by hand to stop at the moment of release.
        foreach (var place in _f.Unfound().Skip(1)) _f.Find(place);
        var last = _f.Unfound().Single();
        var from = _f.Grid.GetLetter(last.StartPosition.row, last.StartPosition.col)!;
        var to = _f.Grid.GetLetter(last.EndPosition.row, last.EndPosition.col)!;

        // the drag's last frame lets go; the word's feedback has only begun
        _f.Host.Drag(HudFixture.At(from.Node), HudFixture.At(to.Node));
        // These two checks prove that the disk is read before the completion screen exists;
        // without them the save could have come from that screen.
        Assert.True(_f.Grid.IsPlaying);
        Assert.False(Board.finishedBlock.ActiveSelf);
        Assert.Equal((next, 1L, paid), OnDisk());

        Assert.True(_f.Host.StepUntil(() => Board.finishedBlock.ActiveSelf, 600));
        _f.Host.StepSeconds(3);
        // The same triple after three more seconds shows that the completion screen neither pays a
        // second time nor counts another play.
        Assert.Equal((next, 1L, paid), OnDisk());
        Assert.Equal(1, _f.Controller.PlayTimes);
        Assert.Equal(paid, StaticData.DiamondNum);
        Assert.Equal($"Level {level}", _f.Board.topBarText.Value);
    }

    /// <summary>
    /// Level 10 closes chapter 1. The 20 diamonds are in the balance as soon as the board is
    /// solved, while the flight and the counter only catch up with it later. The button offers 60,
    /// three times that payment.
    /// </summary>
    [Fact]
    public void The_last_level_of_a_chapter_offers_the_multiplied_reward_and_flies_the_chapter_diamonds_after_the_bar()
    {
        Play(10, balance: 500);
        _f.Solve();
        var screen = Board;

        Assert.Equal("CHAPTER 1 COMPLETE!", screen.completedTopText.Value);
        Assert.True(screen.rewardButton.ActiveSelf);
        Assert.True(Interactable(screen.rewardButton));
        Assert.Equal("60", screen.rewardText.Value);
        Assert.Equal("Chapter1-90%", screen.progressText.Value);
        Assert.Equal(520, StaticData.DiamondNum);
        Assert.True(screen.diamondIcon.ActiveSelf);

        bool ended = false;
        // Subscribed after solving but while the closing animation still runs, so the end event is
        // not missed.
        screen.grid.AnimationEnd += () => ended = true;
        Assert.True(_f.Host.StepUntil(() => ended, 600));
        // Start of the measurement: frames counted from here, times the frame length, give the
        // simulated seconds until the invitation, independent of the machine's speed.
        int endFrame = Time.FrameCount;
        Assert.True(_f.Host.StepUntil(() => !screen.diamondIcon.ActiveSelf, 200));
        Assert.Equal("Chapter1-100%", screen.progressText.Value);
        Assert.Contains(_f.Lines, l => l.Text == "章节模式钻石动画");
        // the chapter's diamonds are in the air from the gem to the counter
        _f.Host.Step();
        // Counts the pooled diamond copies now in use, one frame after the gem has hidden.
        Assert.Equal(2, _f.Pool.GetList(UIMod.LoadTemplate(StaticData.SINGLE_DIAMOND)!)!.Spawned.Count);

        Assert.True(_f.Host.StepUntil(() => screen.continueText.Value.Length > 0, 300));
        float waited = (Time.FrameCount - endFrame) * _f.Host.FrameTime;
        // On a chapter's last level the invitation waits two seconds after the closing animation;
        // the 0.05 leaves room for a few frames.
        Assert.InRange(waited, 2f, 2.05f);
        Assert.Equal("Tap to continue", screen.continueText.Value);
        Assert.True(Interactable(screen.boardDetection));
        // The balance was 520 all along; this waits for the displayed number to reach it.
        Assert.True(_f.Host.StepUntil(() => _f.Counter.currentDiamondNum == 520, 300));

        _f.TapBoard();
        Assert.Equal("Level 11", screen.topBarText.Value);
    }

    /// <summary>
    /// Hiding the gem beside the bar must not make the layout move the bar.
    /// </summary>
    [Fact]
    public void The_chapter_bar_stays_in_place_when_the_reward_gem_hides()
    {
        Play(10);
        _f.Solve();
        var screen = Board;
        _f.Host.Step();
        // Taken after one frame, so the completion screen has been laid out and the gem still
        // takes part in it.
        var before = screen.progressBar.WorldRect;
        Assert.True(screen.diamondIcon.ActiveInHierarchy);

        Assert.True(_f.Host.StepUntil(() => !screen.diamondIcon.ActiveSelf, 800));
        _f.Host.Step(2);

        Assert.Equal(before, screen.progressBar.WorldRect);
    }

    /// <summary>
    /// Level 3 fills the bar from 20% to 30%. The tap comes five frames after the tap area opens,
    /// while the text is still short of 30%.
    /// </summary>
    [Fact]
    public void Tapping_while_the_bar_fills_shows_the_next_board_at_once_and_stops_the_bar()
    {
        Play(3);
        _f.Solve();
        var screen = Board;
        Assert.True(_f.Host.StepUntil(() => Interactable(screen.boardDetection), 600));
        _f.Host.Step(5);
        string midway = screen.progressText.Value;
        Assert.NotEqual("Chapter1-30%", midway);

        _f.TapBoard();

        Assert.Equal("Level 4", screen.topBarText.Value);
        Assert.True(screen.IsNewGame);
        _f.Host.StepSeconds(2);
        // The text stays where the tap caught it. A fill left running would have carried it to 30%
        // within these two seconds and could go on changing the new board.
        Assert.Equal(midway, screen.progressText.Value);
        Assert.False(screen.finishedBlock.ActiveSelf);
        Assert.False(screen.boardDetection.ActiveSelf);
    }

    /// <summary>
    /// A press during the last word's feedback cuts that feedback short and finishes the board at
    /// once. The same press is then held across the whole completion screen, so neither the hold
    /// nor its late release may start or judge a selection.
    /// </summary>
    [Fact]
    public void A_press_that_ends_the_last_words_feedback_held_past_the_invitation_leaves_the_next_board_playable()
    {
        Play(2);
        var screen = Board;
        var places = _f.Unfound();
        foreach (var place in places.SkipLast(1)) _f.Find(place);
        var last = places[^1];
        var first = HudFixture.At(_f.Grid.GetLetter(last.StartPosition.row, last.StartPosition.col)!.Node);
        var end = HudFixture.At(_f.Grid.GetLetter(last.EndPosition.row, last.EndPosition.col)!.Node);

        // release the last word, press a cell within a tenth of a second and hold it
        _f.Host.Drag(first, end);
        Assert.True(_f.Grid.IsPlaying);
        // Two frames keep the press inside the feedback; waiting longer would let it finish by
        // itself and miss the case.
        _f.Host.Step(2);
        _f.Host.PointerDown(first.X, first.Y);
        _f.Host.Step();

        // the press finished the board: the completion screen, and no selection on it
        Assert.Equal("Level 2 COMPLETE!", screen.completedTopText.Value);
        Assert.False(_f.Grid.IsSelecting);
        Assert.False(screen.grid.selectWord!.Node.ActiveSelf);
        // One highlight per word: the last word keeps its mark although its feedback was cut off.
        Assert.Equal(_f.CurrentBoard.UsedWords.Count, _f.Grid.HighLights().Count);

        // held until "Tap to continue" shows, released, and the tap to continue at once
        Assert.True(_f.Host.StepUntil(() => Interactable(screen.boardDetection), 600));
        Assert.Equal("Tap to continue", screen.continueText.Value);
        // Cleared just before the release, so a wrong-word sound found below can only come from
        // letting go.
        _f.Sounds.Clear();
        _f.Host.PointerUp(first.X, first.Y);
        _f.Host.Step();
        Assert.DoesNotContain("Audio/word_select_wrong", _f.Sounds);
        Assert.False(_f.Grid.IsPlaying);
        _f.TapBoard();

        Assert.Equal("Level 3", screen.topBarText.Value);
        Assert.False(_f.Grid.IsPlaying);
        Assert.False(_f.Grid.IsSelecting);
        var next = _f.Unfound()[0];
        _f.Find(next);
        // FoundWords holds words in the form filterWord returns, so the board's spelling has to go
        // through it before the comparison.
        Assert.Contains(Grid.filterWord(next.Word), _f.CurrentBoard.FoundWords);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void The_letter_size_button_cycles_the_four_sizes_and_applies_them_to_the_grid()
    {
        Play(1);
        var fontButton = _f.Host.FindDeep("FontSizeButton")!;
        // Reads the scale from the grid's first letter anew on each call, so it shows what was
        // applied and not just what was chosen.
        float Scale() => _f.Grid.GetLetter(0, 0)!.textContainer.LocalScale.X;
        _f.Controller.CurrentFontSize = FontSize.Default;

        var seen = new List<(FontSize, float)>();
        for (int i = 0; i < 4; i++)
        {
            _f.Tap(fontButton);
            seen.Add((_f.Controller.CurrentFontSize, Scale()));
        }

        // Four taps starting from Default pass the three larger sizes and come back to Default,
        // which closes the cycle at 1.10.
        Assert.Equal([(FontSize.Second, 1.28f), (FontSize.Third, 1.48f), (FontSize.Fourth, 1.72f), (FontSize.Default, 1.10f)], seen);

        // A value outside the four sizes: the click leaves the setting at 7 and the letters at the
        // Default scale. The handler is called directly here, without a tap.
        _f.Controller.CurrentFontSize = (FontSize)7;
        Board.OnChangeFontSizeButtonClicker();
        Assert.Equal((FontSize)7, _f.Controller.CurrentFontSize);
        Assert.Equal(FontScale.GetScale(FontSize.Default), Scale());
    }
}
