/*
 * Covers the controller from its first frame to a board on screen: loading themes and chapters,
 * choosing what a new or returning player sees, building a level or theme board, and the
 * advertisements, banner and analytics that go with a start. Many tests go through StartReturning,
 * pick a mode and a level or theme, call StartGame and compare the ordered calls kept by
 * RecordingServices. The mode has to be set before StartGame, which raises when it is blank. The
 * loading tests skip the first frame and call InitThemes, then InitSections, on the controller
 * themselves.
 */
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.GameFlow;

public sealed class GameStartTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaves the controller in the menu with an empty call list, so what a test reads afterwards
    /// comes from its own actions; null content means the standard one.
    /// </summary>
    private GameController StartReturning(TestContent? content = null)
    {
        // A player who has played before: the menu opens and nothing starts by itself.
        var gc = _f.Create(content ?? TestContent.Standard());
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false}");
        _f.Start(gc);
        _f.Services.Clear();
        return gc;
    }

    [Fact]
    public void First_run_shows_the_menu_then_starts_level_one_and_clears_the_new_user_flag()
    {
        // The fixture opens a preference file in a fresh directory, so there is no record and the
        // player counts as new.
        var gc = _f.Start(_f.CreateFromContent());

        Assert.Equal(["HallBoard.Show", "Cover UI/GameBoard", "ShowBanner ", "GameBoard.Refresh"],
            _f.Services.Calls.Where(c => !c.StartsWith("StatEvent")));
        Assert.Equal([("进入关卡", "关卡=1"), ("进入章节", "章节=1")],
            _f.Services.Events.Select(e => (e.Id, string.Join(" ", e.Param!.Select(p => p.Key + "=" + p.Value)))));
        // The grid lays out the first board while the player still counts as new.
        Assert.Equal([true], _f.Services.NewUserAtRefresh);
        Assert.False(gc.IsNewUser);
        Assert.Equal(GameMode.Level, gc.CurrentGameMode);
        Assert.Equal(UiState.Game, gc.CurrentUiState);
        Assert.Equal(1, gc.CurrentLevel.LevelIndex);
        Assert.NotNull(gc.CurrentBoard);
        Assert.Same(gc.ThemesMap[gc.CurrentLevel.Theme!], gc.CurrentTheme);
    }

    [Fact]
    public void Start_up_and_the_first_board_log_their_timings_the_board_and_the_saved_record()
    {
        var lines = new List<string>();
        void Collect(LogLevel level, string text) => lines.Add(text);
        Log.Logged += Collect;
        try
        {
            // A new player's first frame goes on to start level 1, which is why the board and its
            // timing are logged without a call to StartGame.
            var gc = _f.Start(_f.Create(TestContent.Standard()));
            gc.Save();
        }
        finally
        {
            // The event is static; a handler left on it would go on collecting in later tests.
            Log.Logged -= Collect;
        }

        string[] patterns =
        [
            @"^加载主题花费：\d+ms$", @"^加载关卡花费： \d+ms$", @"^加载存档数据花费： \d+ms$", @"^总花费: \d+ms$",
            @"^\{""row_size"":5,""column_size"":5,""used_words"":\[", @"^创建棋盘花费时间： \d+ms$",
            @"^\{""current_level"":1,""current_font_size"":1,""play_times"":0,",
        ];
        // Each pattern becomes the index of its first matching line, or -1. The -1 check comes
        // first because a missing opening line would still pass as ascending; the last check then
        // wants the indexes already in sorted order, such as 0, 1, 2, 3, 5.
        var found = patterns.Select(p => lines.FindIndex(l => System.Text.RegularExpressions.Regex.IsMatch(l, p))).ToList();
        Assert.DoesNotContain(-1, found);
        Assert.Equal(found.Order(), found);
    }

    [Fact]
    public void A_returning_player_only_sees_the_menu()
    {
        var gc = _f.Create(TestContent.Standard());
        // The record holds just two fields, enough to open the menu at level 4 with no board
        // built.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false, \"current_level\": 4}");
        _f.Start(gc);

        Assert.Equal(["HallBoard.Show"], _f.Services.Calls);
        Assert.Null(gc.CurrentBoard);
        Assert.Equal(UiState.Hall, gc.CurrentUiState);
        Assert.Equal(4, gc.CurrentLevel.LevelIndex);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\r")]
    public void Word_files_read_the_same_with_any_line_end_blank_lines_dropped_and_space_lines_kept(string end)
    {
        var lines = new[] { "cat", "", "ice cream", "dog", "cat", "   ", "t-shirt", "don't", "", "" };
        var gc = new GameController
        {
            Themes = [new GameController.Theme { Name = "T", WordText = new TextAsset("T", string.Join(end, lines) + end) }],
            jsonConfig = new TextAsset("c", TestContent.Tables("", "")),
        };
        gc.InitThemes();

        var pool = gc.ThemesMap["T"].words;
        // Words are grouped by their number of letters, not characters: ice cream is 3 + 5 = 8,
        // t-shirt 1 + 5 = 6, don't 4 and a line of spaces 0. The groups come in the order their
        // first word was read.
        Assert.Equal([3, 8, 0, 6, 4], pool.Keys);
        Assert.Equal(["cat", "dog"], pool[3]);
        Assert.Equal(["ice cream"], pool[8]);
        Assert.Equal(["   "], pool[0]);
        Assert.Equal(["t-shirt"], pool[6]);
        Assert.Equal(["don't"], pool[4]);
    }

    [Fact]
    public void The_theme_table_sets_prices_and_order_and_leaves_untabled_themes_ahead_with_their_scene_price()
    {
        var gc = _f.Create(TestContent.Standard());
        gc.InitThemes();

        // The scene lists Alpha, Gamma, Beta and the table Beta, Alpha. Gamma has no table row and
        // moves to the front, and the other two follow in table order.
        Assert.Equal(["Gamma", "Beta", "Alpha"], gc.Themes.Select(t => t.Name));
        // Gamma keeps its scene price of 50; the table replaces Beta's 0 with 380 and Alpha's 999
        // with 0.
        Assert.Equal([50, 380, 0], gc.Themes.Select(t => t.UnlockCost));
        Assert.Equal(3, gc.ThemesMap.Count);
    }

    [Fact]
    public void Chapters_take_start_and_reward_from_their_first_row_and_levels_chain_to_the_end_marker()
    {
        var gc = _f.Create(TestContent.Standard());
        gc.InitThemes();
        gc.InitSections();

        var chapter1 = gc.LevelsMap[7].OwnSection!;
        // Rows 2 to 10 give a reward of 99, so 20 can only come from level 1's row.
        Assert.Equal((1, 1, 10, 20), (chapter1.SectionIndex, chapter1.StartLevelIndex, chapter1.LevelSize, chapter1.Reward));
        Assert.Equal(Enumerable.Range(1, 10), chapter1.Levels.Keys);
        var chapter2 = gc.LevelsMap[12].OwnSection!;
        Assert.Equal((2, 11, 2, 40), (chapter2.SectionIndex, chapter2.StartLevelIndex, chapter2.LevelSize, chapter2.Reward));

        var level5 = gc.LevelsMap[5];
        Assert.Equal((5, 5, 3, 3, 4, 1005, "Alpha", true, false),
            (level5.RowSize, level5.ColSize, level5.WordSize, level5.WordLengthMin, level5.WordLengthMax, level5.Seed, level5.Theme, level5.PlayAd, level5.IsConfig));
        Assert.Same(gc.LevelsMap[11], gc.LevelsMap[10].NextLevel);

        var marker = gc.LevelsMap[12].NextLevel!;
        Assert.Same(gc.MaxLevel, marker);
        // The marker takes the number after the last row, 12 + 1, and sits in LevelsMap beside the
        // real levels; its null section and theme tell it apart.
        Assert.Equal(13, marker.LevelIndex);
        Assert.Equal(13, gc.MaxLevelIndex);
        Assert.Same(marker, gc.LevelsMap[13]);
        Assert.Null(marker.OwnSection);
        Assert.Null(marker.Theme);
        Assert.Null(marker.NextLevel);
        Assert.Equal((0, 0, 0, 0), (marker.RowSize, marker.WordSize, marker.Seed, marker.WordLengthMax));
    }

    [Fact]
    public void Chapters_follow_their_first_row_even_when_their_rows_are_apart()
    {
        var gc = new GameController
        {
            Themes = [new GameController.Theme { Name = "A", WordText = new TextAsset("A", TestContent.AlphaWords) }],
            jsonConfig = new TextAsset("c", TestContent.Tables("",
                "[1, 1, 5, 5, 3, 3, 4, 10, 1, \"A\", false, false], [2, 2, 5, 5, 3, 3, 4, 30, 2, \"A\", false, false], " +
                "[3, 1, 5, 5, 3, 3, 4, 50, 3, \"A\", false, false], [4, 2, 5, 5, 3, 3, 4, 70, 4, \"A\", false, false]")),
        };
        gc.InitThemes();
        gc.InitSections();

        // Chapter 1 (levels 1 and 3) comes first, then chapter 2 (2 and 4): the chain is 1, 3, 2, 4, end.
        Assert.Same(gc.LevelsMap[3], gc.LevelsMap[1].NextLevel);
        Assert.Same(gc.LevelsMap[2], gc.LevelsMap[3].NextLevel);
        Assert.Same(gc.LevelsMap[4], gc.LevelsMap[2].NextLevel);
        Assert.Same(gc.MaxLevel, gc.LevelsMap[4].NextLevel);
        Assert.Equal(5, gc.MaxLevelIndex);
        // Level 3's own reward of 50 is passed over for the 10 of level 1, and the size counts the
        // chapter's two rows, not the span from 1 to 3.
        Assert.Equal((2, 10), (gc.LevelsMap[3].OwnSection!.LevelSize, gc.LevelsMap[3].OwnSection!.Reward));
        Assert.Equal((2, 30), (gc.LevelsMap[4].OwnSection!.StartLevelIndex, gc.LevelsMap[4].OwnSection!.Reward));
    }

    /// <summary>
    /// The middle case names a theme that exists but gives a cost that is not a number, which is
    /// refused with the same message as a missing theme.
    /// </summary>
    public static TheoryData<string, string, string> ContentErrors => new()
    {
        // theme rows, level rows, message
        { "[\"Nope\", 10]", "", "Nope不存在" },
        { "[\"Alpha\", \"free\"]", "", "Alpha不存在" },
        { "", "[1, 1, 5, 5, 3, 3, 4, 10, 1, \"Nowhere\", false, false]", "Nowhere不存在" },
    };

    [Theory]
    [MemberData(nameof(ContentErrors))]
    public void A_table_naming_a_missing_theme_stops_the_start_up(string themeRows, string levelRows, string message)
    {
        var gc = new GameController
        {
            Themes = [new GameController.Theme { Name = "Alpha", WordText = new TextAsset("A", TestContent.AlphaWords) }],
            jsonConfig = new TextAsset("c", TestContent.Tables(themeRows, levelRows)),
        };
        // Both steps run inside the check, as the theme rows and the level rows may fail in
        // different ones. Assert.Throws wants exactly this type, not a derived one.
        var e = Assert.Throws<InvalidOperationException>(() => { gc.InitThemes(); gc.InitSections(); });
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_level_of_an_unknown_theme_and_a_start_without_a_mode_raise()
    {
        var gc = StartReturning();
        var e = Assert.Throws<InvalidOperationException>(() => gc.GetBoardByLevel(new Level { Theme = "Zeta", RowSize = 5, ColSize = 5 }));
        Assert.Equal("该主题不存在: Zeta", e.Message);

        gc.CurrentGameMode = GameMode.Blank;
        e = Assert.Throws<InvalidOperationException>(gc.StartGame);
        Assert.Equal("开始游戏了但是没有选择模式，逻辑有错", e.Message);
    }

    [Fact]
    public void A_level_board_is_the_same_on_every_start()
    {
        var gc = StartReturning();
        // Level 4 is generated from Beta with seed 1000 + 4 and is not stored, so equal boards
        // show that the seed decides them.
        gc.CurrentLevel = gc.LevelsMap[4];
        gc.CurrentGameMode = GameMode.Level;
        gc.StartGame();
        var first = gc.CurrentBoard!.ToJson().ToString();
        gc.StartGame();
        var second = gc.CurrentBoard!.ToJson().ToString();

        Assert.Equal(first, second);
        Assert.Equal(3, gc.CurrentBoard!.UsedWords.Count);
        // The same seed through the generator directly gives that board too.
        var expected = BoardCreator.CreateBoard(gc.ThemesMap["Beta"].words,
            new BoardCreateConfig { BoardRowSize = 5, BoardColSize = 5, WordCount = 3, WordLengthMin = 3, WordLengthMax = 4 },
            new global::Game.Random(1004));
        Assert.Equal(expected.ToJson().ToString(), first);
    }

    [Fact]
    public void A_stored_board_is_shown_exactly_as_stored()
    {
        var gc = StartReturning();
        var board = gc.GetBoardByLevel(gc.LevelsMap[3]);

        Assert.Equal((5, 5), (board.RowSize, board.ColumnSize));
        Assert.Equal("catxq", new string(board.BoardCharacters[0].ToArray()));
        // The first stored cell of this row is "pz", and only its first letter ends up on the
        // board.
        Assert.Equal("pigzz", new string(board.BoardCharacters[3].ToArray()));
        // No fifth row is stored, so it is filled with spaces to make up the level's five rows.
        Assert.Equal("     ", new string(board.BoardCharacters[4].ToArray()));
        Assert.Equal(["pig", "cat", "cow"], board.UsedWords);
        Assert.Equal(["pig", "cat", "cow"], board.Places.Select(p => p.Word));
        Assert.Equal((0, 0, 2, 0), (board.Places[2].StartPosition.row, board.Places[2].StartPosition.col, board.Places[2].EndPosition.row, board.Places[2].EndPosition.col));
        Assert.Empty(board.FoundWords);
        Assert.Empty(board.HighLights);
    }

    [Fact]
    public void Stored_boards_come_from_the_level_board_table_in_place_when_asked()
    {
        var gc = StartReturning();
        Assert.Equal("catxq", new string(gc.GetBoardByLevel(gc.LevelsMap[3]).BoardCharacters[0].ToArray()));
        // the same board again, then a table put in its place (another content) gives its own
        Assert.Equal("catxq", new string(gc.GetBoardByLevel(gc.LevelsMap[3]).BoardCharacters[0].ToArray()));
        // The asset is swapped on the running controller, so a table parsed for the earlier calls
        // must not be used for this one.
        gc.levelsConfig = new TextAsset("levels", "{\"3\": {\"characters\": [[\"d\", \"o\", \"g\"]], \"places\": "
            + "[{\"word\": \"dog\", \"start_position\": {\"row\": 0, \"col\": 0}, \"end_position\": {\"row\": 0, \"col\": 2}}]}}");

        var board = gc.GetBoardByLevel(gc.LevelsMap[3]);

        // Three stored letters are padded to the level's five columns.
        Assert.Equal("dog  ", new string(board.BoardCharacters[0].ToArray()));
        Assert.Equal(["dog"], board.UsedWords);
    }

    [Fact]
    public void The_end_marker_only_opens_the_maximum_level_dialog()
    {
        var gc = StartReturning();
        gc.CurrentGameMode = GameMode.Level;
        gc.CurrentLevel = gc.LevelsMap[2];
        // A real level is played first so that there is a board to compare; without it both sides
        // of the last check would be null.
        gc.StartGame();
        var board = gc.CurrentBoard;
        _f.Services.Clear();

        gc.CurrentLevel = gc.MaxLevel!;
        gc.StartGame();

        Assert.Equal(["MaxLevelDialog.Show"], _f.Services.Calls);
        Assert.Same(board, gc.CurrentBoard);
    }

    [Fact]
    public void Every_third_start_of_a_theme_requests_an_interstitial_that_freezes_and_mutes_the_game_while_it_shows()
    {
        var gc = StartReturning();
        gc.CurrentGameMode = GameMode.Theme;
        gc.CurrentTheme = gc.ThemesMap["Gamma"];
        gc.CurrentDifficulty = Difficulty.Medium;
        var other = gc.ThemesMap["Beta"];

        var requested = new List<bool>();
        for (int i = 1; i <= 6; i++)
        {
            if (i == 2)
            {
                // Another theme's start does not count towards this one.
                gc.CurrentTheme = other;
                // If Beta's start counted, Gamma's second start would be the third in all and
                // would already ask for an interstitial.
                gc.StartGame();
                gc.CurrentTheme = gc.ThemesMap["Gamma"];
                _f.Services.Inters.Clear();
            }
            gc.StartGame();
            requested.Add(_f.Services.Inters.Count == 1);
            if (i == 3)
            {
                Assert.Equal("classic_three_times", _f.Services.Inters[0].Placement);
                _f.Services.Calls.Clear();
                // The recorder shows nothing itself, so the test plays the advertisement by
                // running the two callbacks: time stops and sound is muted on start, and both come
                // back on finish.
                _f.Services.Inters[0].Start(null);
                Assert.Equal(0f, Time.TimeScale);
                _f.Services.Inters[0].Finish(null);
                Assert.Equal(1f, Time.TimeScale);
                Assert.Equal(["Mute True", "Mute False"], _f.Services.Calls);
            }
            _f.Services.Inters.Clear();
        }

        Assert.Equal([false, false, true, false, false, true], requested);
        Assert.Equal(6, gc.GetPlayedTimes(gc.ThemesMap["Gamma"]));
        Assert.Equal(1, gc.GetPlayedTimes(other));
        Assert.True(gc.IsPlayed(other));
        Assert.Equal(9, gc.CurrentBoard!.RowSize);
        Assert.Contains(_f.Services.Events, e => e.Id == "进入主题" && (string)e.Param!["主题"] == "Gamma" && (string)e.Param["难度"] == "Medium");
    }

    [Fact]
    public void A_level_marked_for_an_advertisement_requests_the_last_level_interstitial()
    {
        var gc = StartReturning();
        gc.CurrentGameMode = GameMode.Level;
        // Of these three only level 5 is marked, so its neighbours show that an unmarked level
        // makes no request.
        foreach (var index in new[] { 4, 5, 6 })
        {
            gc.CurrentLevel = gc.LevelsMap[index];
            gc.StartGame();
        }
        Assert.Equal(["last_level"], _f.Services.Inters.Select(i => i.Placement));

        // It freezes and mutes the game while it shows, like the theme-mode one.
        _f.Services.Calls.Clear();
        _f.Services.Inters[0].Start(null);
        Assert.Equal(0f, Time.TimeScale);
        _f.Services.Inters[0].Finish(null);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["Mute True", "Mute False"], _f.Services.Calls);
    }

    [Theory]
    // level started, analytics sent
    [InlineData(1, new[] { "StatEvent 进入关卡 关卡=1", "StatEvent 进入章节 章节=1" })]
    [InlineData(2, new[] { "StatEvent 进入关卡 关卡=2" })]
    [InlineData(10, new[] { "StatEvent 进入关卡 关卡=10" })]
    [InlineData(11, new[] { "StatEvent 进入关卡 关卡=11", "StatEvent 进入章节 章节=2" })]
    [InlineData(12, new[] { "StatEvent 进入关卡 关卡=12" })]
    public void A_level_start_is_recorded_and_a_chapter_start_only_on_the_chapters_first_level(int index, string[] events)
    {
        // Chapters begin at levels 1 and 11, so 10 and 12 show that the last and second levels of
        // a chapter send no chapter event.
        var gc = StartReturning();
        gc.CurrentGameMode = GameMode.Level;
        gc.CurrentLevel = gc.LevelsMap[index];

        gc.StartGame();

        Assert.Equal(events, _f.Services.Calls.Where(c => c.StartsWith("StatEvent")));
    }

    [Theory]
    [InlineData(UiState.Game, UiState.Hall, "HideBanner")]
    [InlineData(UiState.Game, UiState.Theme, "HideBanner")]
    [InlineData(UiState.Hall, UiState.Game, "ShowBanner ")]
    [InlineData(UiState.Game, UiState.Game, "ShowBanner ")]
    public void The_banner_shows_on_the_play_screen_and_hides_everywhere_else(UiState before, UiState state, string call)
    {
        var gc = StartReturning();
        // Assigning the state already calls the banner service, so the calls of this set-up step
        // are cleared before the one under test.
        gc.CurrentUiState = before;
        _f.Services.Clear();

        // The last case assigns the state it already has and still expects a call, so the setter
        // must not return early on an equal value.
        gc.CurrentUiState = state;

        Assert.Equal(state, gc.CurrentUiState);
        Assert.Equal([call], _f.Services.Calls);
    }

    [Theory]
    [InlineData(UiState.Hall, new[] { "Cover UI/GameBoard", "ShowBanner ", "GameBoard.Refresh" }, UiState.Game)]
    [InlineData(UiState.Game, new[] { "GameBoard.Refresh" }, UiState.Game)]
    [InlineData(UiState.Theme, new string[0], UiState.Theme)]
    public void The_play_screen_is_covered_from_the_menu_refreshed_in_place_and_left_alone_elsewhere(UiState before, string[] calls, UiState after)
    {
        var gc = StartReturning();
        gc.CurrentUiState = before;
        gc.CurrentGameMode = GameMode.Level;
        _f.Services.Clear();

        // From the menu StartGame also switches to the play screen, which brings the cover and the
        // banner; when already there it only refreshes, and in the theme screen it does neither
        // and the state stays.
        gc.StartGame();

        Assert.Equal(calls, _f.Services.Calls.Where(c => !c.StartsWith("StatEvent")));
        Assert.Equal(after, gc.CurrentUiState);
    }

    [Theory]
    [InlineData(Difficulty.Easy, 6, 6, 6)]
    [InlineData(Difficulty.Medium, 9, 9, 9)]
    [InlineData(Difficulty.Hard, 11, 12, 10)]
    public void Theme_boards_take_the_difficultys_shape(Difficulty difficulty, int size, int words, int longest)
    {
        var config = GameController.GetThemeBoardConfig(difficulty);
        Assert.Equal((size, size, words, 3, longest),
            (config.BoardRowSize, config.BoardColSize, config.WordCount, config.WordLengthMin, config.WordLengthMax));

        var gc = StartReturning();
        var board = gc.GetBoardByTheme(gc.ThemesMap["Gamma"], difficulty);
        Assert.Equal((size, size), (board.RowSize, board.ColumnSize));
        // The generator may place fewer words than asked for, so the count is a range: for Hard, 1
        // to 12.
        Assert.InRange(board.UsedWords.Count, 1, words);
        Assert.All(board.UsedWords, w => Assert.InRange(WordPool.LengthKey(w), 3, longest));
    }
}
