/*
 * Feeds the controller level rows, word lists and stored boards it cannot use, and checks which
 * errors it reports and where the player ends up. StartWith edits the standard content, starts a
 * controller as a returning player and clears the recorded service calls; a test then calls
 * StartGame or asks for one board directly. A generated board without words is logged and not
 * played, while a faulty stored board raises a ContentException. Error lines arrive through the
 * static Log.Logged event and toasts through ClientScreens.Current, both hooked up in the
 * constructor and released in Dispose.
 */
using Game;
using GameClient;
using WordSearch.Engine;
using WordSearch.Tests.Hud;

namespace WordSearch.Tests.GameFlow;

/// <summary>Faulty content rows and stored boards: a clear content error, and a game the player can go on with.</summary>
public sealed class ContentErrorTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly RecordingClientScreens _screens = new();
    private readonly List<string> _errors = new();

    public ContentErrorTests()
    {
        ClientScreens.Current = _screens;
        Log.Logged += Collect;
    }

    public void Dispose()
    {
        Log.Logged -= Collect;
        ClientScreens.Reset();
        _f.Dispose();
    }

    private void Collect(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    /// <summary>The standard content with some level rows replaced (level number to row) and Alpha's words replaced when given.</summary>
    private GameController StartWith(Dictionary<int, string> rows, string? alphaWords = null, string? levels = null)
    {
        var content = TestContent.Standard();
        var table = new List<string>();
        // Odd levels use Alpha and even ones Beta, and only level 3 is marked as stored; a
        // replacement row takes the whole place of the default one.
        for (int i = 1; i <= 10; i++)
            table.Add(rows.TryGetValue(i, out var row) ? row
                : $"[{i}, 1, 5, 5, 3, 3, 4, 20, {1000 + i}, \"{(i % 2 == 1 ? "Alpha" : "Beta")}\", false, {(i == 3 ? "true" : "false")}]");
        table.Add(rows.TryGetValue(11, out var r11) ? r11 : "[11, 2, 6, 6, 4, 3, 5, 40, 2011, \"Gamma\", false, false]");
        content.Config = TestContent.Tables("[\"Beta\", 380], [\"Alpha\", 0]", string.Join(",\n", table));
        if (alphaWords != null) content.Themes[0] = ("Alpha", alphaWords, 0);
        if (levels != null) content.Levels = levels;
        var gc = _f.Create(content);
        // The record has to be there before the first frame runs: without it the controller takes
        // the player for a new one and starts level 1 by itself.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false}");
        _f.Start(gc);
        _f.Services.Clear();
        return gc;
    }

    /// <summary>
    /// The sixth and seventh values are the shortest and longest word length; with 6 and 3 no word
    /// can fit both, so the board stays empty.
    /// </summary>
    private static string BadRow(int level, string theme = "Beta") => $"[{level}, 1, 5, 5, 3, 6, 3, 20, {1000 + level}, \"{theme}\", false, false]";

    [Fact]
    public void A_level_whose_board_has_no_word_is_reported_and_the_next_level_is_played_instead()
    {
        var gc = StartWith(new() { [4] = BadRow(4), [5] = BadRow(5, "Alpha") });
        gc.CurrentGameMode = GameMode.Level;
        gc.CurrentLevel = gc.LevelsMap[4];

        gc.StartGame();

        Assert.Equal(6, gc.CurrentLevel.LevelIndex);
        Assert.NotEmpty(gc.CurrentBoard!.UsedWords);
        // Level 6 is generated from its seed, so asking for it again must give the same text as
        // the board in play.
        Assert.Equal(gc.GetBoardByLevel(gc.LevelsMap[6]).ToJson().ToString(), gc.CurrentBoard.ToJson().ToString());
        Assert.Equal(["内容错误: 关卡 4 的棋盘没有放下任何单词, 无法完成", "内容错误: 关卡 5 的棋盘没有放下任何单词, 无法完成"], _errors);
        Assert.Equal(["StatEvent 进入关卡 关卡=6", "Cover UI/GameBoard", "ShowBanner ", "GameBoard.Refresh"], _f.Services.Calls);
    }

    [Fact]
    public void When_every_level_left_has_no_word_the_maximum_level_dialog_opens()
    {
        // Level 11 asks for words of 5 to 4 letters, so the search goes from 10 to 11 and then
        // reaches the end marker.
        var gc = StartWith(new() { [10] = BadRow(10), [11] = "[11, 2, 6, 6, 4, 5, 4, 40, 2011, \"Gamma\", false, false]" });
        gc.CurrentGameMode = GameMode.Level;
        gc.CurrentLevel = gc.LevelsMap[10];

        gc.StartGame();

        Assert.Same(gc.MaxLevel, gc.CurrentLevel);
        Assert.Equal(["MaxLevelDialog.Show"], _f.Services.Calls);
        Assert.Equal(2, _errors.Count);
    }

    [Fact]
    public void A_theme_board_with_no_word_keeps_the_player_at_the_chooser_with_a_toast()
    {
        // Alpha has no word of three to six letters for an Easy board
        var gc = StartWith(new(), alphaWords: "ab\ncd\nabcdefghij\n");
        gc.CurrentGameMode = GameMode.Theme;
        gc.CurrentTheme = gc.ThemesMap["Alpha"];
        gc.CurrentDifficulty = Difficulty.Easy;
        // Still null, as only the menu has opened; the later check shows that the failed board was
        // not put in place.
        var before = gc.CurrentBoard;

        gc.StartGame();

        Assert.Equal([GameController.ThemeBoardErrorText], _screens.Tips);
        Assert.Equal(["内容错误: 主题 Alpha (Easy) 的棋盘没有放下任何单词, 无法完成"], _errors);
        Assert.Empty(_f.Services.Calls);
        Assert.Same(before, gc.CurrentBoard);
        Assert.Equal(UiState.Hall, gc.CurrentUiState);
        Assert.False(gc.IsPlayed(gc.ThemesMap["Alpha"]));
    }

    /// <summary>
    /// Rows and columns in the messages count from 0, so the sixth letter of the first row is
    /// [0][5].
    /// </summary>
    public static TheoryData<string, string> StoredBoardFaults => new()
    {
        // the characters of level 3 (5 x 5), the expected message
        { "[[\"c\", \"a\", \"t\"], [\"o\", \"\", \"z\"]]", "关卡 3 的存储棋盘格 [1][1]为空或不是字母" },
        { "[[\"c\", \"a\", \"t\"], [\"o\", 7, \"z\"]]", "关卡 3 的存储棋盘格 [1][1]为空或不是字母" },
        { "[[\"c\", \"a\", \"t\", \"x\", \"q\", \"w\"]]", "关卡 3 的存储棋盘格 [0][5]超出关卡的 5 列" },
        { "[[\"c\"], [\"o\"], [\"w\"], [\"p\"], [\"i\"], [\"g\"]]", "关卡 3 的存储棋盘有 6 行, 超出关卡的 5 行" },
    };

    [Theory]
    [MemberData(nameof(StoredBoardFaults))]
    public void A_stored_board_with_a_faulty_cell_raises_a_content_error_naming_the_level_and_cell(string characters, string message)
    {
        var levels = "{\"3\": {\"characters\": " + characters + ", \"places\": [{\"word\": \"cat\", \"start_position\": {\"row\": 0, \"col\": 0}, \"end_position\": {\"row\": 0, \"col\": 2}}]}}";
        // Starting succeeds even with the faulty table; the fault comes to light when the board of
        // level 3 is asked for.
        var gc = StartWith(new(), levels: levels);

        var e = Assert.Throws<ContentException>(() => gc.GetBoardByLevel(gc.LevelsMap[3]));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_level_marked_stored_without_a_stored_board_raises_a_content_error()
    {
        var gc = StartWith(new(), levels: "{}");

        var e = Assert.Throws<ContentException>(() => gc.GetBoardByLevel(gc.LevelsMap[3]));

        Assert.Equal("关卡 3 的存储棋盘不存在", e.Message);
    }
}
