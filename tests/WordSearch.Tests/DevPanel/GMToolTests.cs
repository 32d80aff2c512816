/*
 * Drives the developer panel over the game's screens, with HudFixture supplying the headless host,
 * the controller, the board and the recorded tips. The constructor creates the panel in the
 * fixture's world; each test then starts the controller itself, through InHall for the main menu
 * or through StartController and PlayLevel for the play screen. Input comes as key presses, taps,
 * direct calls of the panel's handlers or a replaced GMTool.Touches, and the results are read from
 * the controller, the tips and the nodes on screen.
 */
using System.Numerics;
using Game;
using UI;
using WordSearch.Engine;
using WordSearch.Tests.Hud;

namespace WordSearch.Tests.DevPanel;

/// <summary>The developer panel on top of the game's screens: its activation, the level and diamond cheats and the word reveal.</summary>
public sealed class GMToolTests : IDisposable
{
    private readonly HudFixture _f = new();
    private readonly GMTool _tool;
    private readonly Func<IReadOnlyList<bool>> _defaultTouches = GMTool.Touches;

    public GMToolTests()
    {
        _tool = _f.Host.World.Instantiate(DevPanelTemplates.CreateTemplate()).GetComponent<GMTool>()!;
    }

    public void Dispose()
    {
        // Touches is static and outlives the test object, so without this a later test would still
        // read the fake fingers of this one.
        GMTool.Touches = _defaultTouches;
        _f.Dispose();
    }

    private Node Content => _tool.content!;

    private int Level => _f.Controller.CurrentLevel.LevelIndex;

    /// <summary>Starts on <paramref name="level"/> in the main menu.</summary>
    private void InHall(int level)
    {
        _f.StartController(level);
        // The level buttons act only in this state; on the play screen they refuse.
        _f.Controller.CurrentUiState = UiState.Hall;
        // Drops tips shown during the start, so that a test can compare the whole list with the
        // one tip it expects.
        _f.Tips.Clear();
    }

    // ---- activation ----

    [Fact]
    public void F1_shows_and_hides_the_hidden_panel_and_the_label_follows_the_level()
    {
        InHall(7);
        Assert.False(Content.ActiveSelf);
        _f.Host.PressKey(Key.F1);
        Assert.True(Content.ActiveSelf);
        Assert.Equal("当前关卡7", _tool.currentLevel!.Value);

        // Three more frames without a new press must leave the panel open: the key flips it once
        // per press, not once per frame.
        _f.Host.Step(3);
        Assert.True(Content.ActiveSelf);
        _f.Host.PressKey(Key.F1);
        Assert.False(Content.ActiveSelf);

        // The panel is hidden at this point, yet one frame takes the label from 7 to 8, so its
        // refresh does not depend on the panel being shown.
        _tool.OnRightClicked();
        _f.Host.Step();
        Assert.Equal("当前关卡8", _tool.currentLevel!.Value);
    }

    [Fact]
    public void A_click_on_the_panel_away_from_its_buttons_stays_on_the_panel()
    {
        InHall(3);
        // a button under the panel's empty middle band
        var behind = new Node("Behind", _f.Menu.Node);
        behind.SizeDelta = new Vector2(600, 60);
        var image = behind.AddComponent<Image>();
        var button = behind.AddComponent<Button>();
        button.TargetGraphic = image;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _f.Host.Step();

        var centre = HudFixture.At(behind);
        _f.Host.Tap(centre.X, centre.Y);
        // This tap is the control: it proves that the button can be hit at this point, so the
        // unchanged count after F1 must come from the open panel lying over it.
        Assert.Equal(1, clicks);

        _f.Host.PressKey(Key.F1);
        Assert.True(Content.ActiveSelf);
        _f.Host.Tap(centre.X, centre.Y);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each array holds one frame's touches, one entry per finger, true when that finger landed in
    /// this frame; the second value says whether the panel ends up open.
    /// </summary>
    public static TheoryData<bool[], bool> TouchCases => new()
    {
        { new[] { true, true, true }, true },          // three fingers landing together
        { new[] { false, true, true }, false },        // one of them was already down
        { new[] { true, true }, false },               // two fingers
        { new[] { true, true, true, true }, false },   // four fingers
        { new[] { true }, false },                     // a click of the pointer
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void Only_three_touches_that_all_began_in_the_frame_flip_the_panel(bool[] touches, bool opens)
    {
        InHall(1);
        GMTool.Touches = () => touches;
        _f.Host.Step();
        // The fingers are taken away after one frame. Left in place, three new touches would be
        // reported again in the second step and could flip the panel back before the check.
        GMTool.Touches = () => Array.Empty<bool>();
        _f.Host.Step();
        Assert.Equal(opens, Content.ActiveSelf);
    }

    [Fact]
    public void Holding_three_fingers_flips_the_panel_once()
    {
        InHall(1);
        GMTool.Touches = () => new[] { true, true, true };
        _f.Host.Step();
        // The fingers are still down but no longer new. If they flipped the panel in every frame,
        // the six frames would make six flips and leave it closed, so finding it open rules that
        // out.
        GMTool.Touches = () => new[] { false, false, false };
        _f.Host.Step(5);
        Assert.True(Content.ActiveSelf);
    }

    // ---- levels ----

    [Theory]
    [InlineData(5, true, 6, "关卡设置成功")]
    [InlineData(5, false, 4, "关卡设置成功")]
    [InlineData(1, false, 1, "已经最小关卡了")]
    [InlineData(19, true, 19, "已经最大关卡了")] // 19 is the last real level; 20 is the end marker
    [InlineData(18, true, 19, "关卡设置成功")]
    public void The_arrows_in_the_main_menu_move_one_level_within_the_real_levels(int from, bool right, int to, string tip)
    {
        InHall(from);
        // No frame is stepped afterwards: the handler changes the level and shows its tip within
        // the call.
        if (right) _tool.OnRightClicked(); else _tool.OnLeftClicked();
        Assert.Equal(to, Level);
        // The current level must be the catalogue's own object, not just one with the same number.
        Assert.Same(_f.Controller.LevelsMap[to], _f.Controller.CurrentLevel);
        Assert.Equal(new[] { tip }, _f.Tips);
    }

    /// <summary>
    /// 0 and 20 lie directly outside the real levels 1 to 19; -3 and 400 show that the refusal
    /// covers the whole range beyond them, not just those two numbers.
    /// </summary>
    [Theory]
    [InlineData(0, "已经最小关卡了")]
    [InlineData(-3, "已经最小关卡了")]
    [InlineData(20, "已经最大关卡了")]
    [InlineData(400, "已经最大关卡了")]
    public void SetLevel_refuses_numbers_outside_the_real_levels(int number, string tip)
    {
        InHall(4);
        _tool.SetLevel(number);
        Assert.Equal(4, Level);
        Assert.Equal(new[] { tip }, _f.Tips);
    }

    [Fact]
    public void Clearing_the_level_in_the_main_menu_goes_back_to_level_1()
    {
        InHall(12);
        _tool.OnClearLevelClick();
        Assert.Same(_f.Controller.LevelsMap[1], _f.Controller.CurrentLevel);
        Assert.Equal(new[] { "关卡清空成功" }, _f.Tips);
    }

    /// <summary>
    /// The two arrows and SetLevel share one refusal, that levels can be set only in the main menu;
    /// clearing has its own wording.
    /// </summary>
    public static TheoryData<string, string> PlayScreenButtons => new()
    {
        { "left", "只能在大厅设置关卡" },
        { "right", "只能在大厅设置关卡" },
        { "set", "只能在大厅设置关卡" },
        { "clear", "只能在大厅清空关卡" },
    };

    [Theory]
    [MemberData(nameof(PlayScreenButtons))]
    public void On_the_play_screen_the_level_buttons_only_show_the_refusal(string button, string tip)
    {
        _f.StartController(5);
        _f.PlayLevel(5);
        Assert.Equal(UiState.Game, _f.Controller.CurrentUiState);
        // Kept to compare by reference later: a level started again would bring a new board even
        // if the level number stayed 5.
        var board = _f.CurrentBoard;
        _f.Tips.Clear();

        switch (button)
        {
            case "left": _tool.OnLeftClicked(); break;
            case "right": _tool.OnRightClicked(); break;
            // 1 is a valid level, and 5 has neighbours on both sides, so a refusal here can come
            // only from the screen and not from the range check.
            case "set": _tool.SetLevel(1); break;
            default: _tool.OnClearLevelClick(); break;
        }
        _f.Host.Step();

        Assert.Equal(5, Level);
        Assert.Equal(UiState.Game, _f.Controller.CurrentUiState);
        Assert.Same(board, _f.CurrentBoard);
        Assert.Equal(new[] { tip }, _f.Tips);
    }

    // ---- diamonds ----

    [Theory]
    [InlineData(true, 250, 1250, 260)]
    [InlineData(false, 250, 0, 240)]
    [InlineData(false, 5, 0, 0)]
    public void The_diamond_buttons_change_the_balance_and_the_counter_counts_ten_a_frame(bool add, int balance, int expected, int shownAfterOneFrame)
    {
        _f.StartController(2);
        StaticData.DiamondNum = balance;
        _f.PlayLevel(2);
        // Lets the counter reach the balance before the button is used; at ten a frame, even a
        // climb from 0 to 250 takes 25 frames. Otherwise the value after one frame would have no
        // known starting point.
        _f.Host.Step(30);
        Assert.Equal(balance, _f.Counter.currentDiamondNum);

        if (add) _tool.OnAddMoneyButtonClick(); else _tool.OnClearMoneyClear();
        // The stored balance changes within the call; only the number on screen runs after it.
        Assert.Equal(expected, StaticData.DiamondNum);
        _f.Host.Step();
        // From 250 one frame shows 260 on the way up to 1250, or 240 on the way down to 0. From 5
        // the step is cut short at 0 and does not pass to -5.
        Assert.Equal(shownAfterOneFrame, _f.Counter.currentDiamondNum);
        // The longest run left is from 260 to 1250, which is 99 frames at ten each, so 120 are
        // enough.
        _f.Host.Step(120);
        Assert.Equal(expected, _f.Counter.currentDiamondNum);
    }

    // ---- word reveal ----

    private List<Image> GreenStrokes() =>
        _f.Grid.HighLights().Where(h => h.Color.R == Color.Green.R && h.Color.G == Color.Green.G && h.Color.B == Color.Green.B).ToList();

    /// <summary>
    /// A stroke is expected halfway between the word's first and last letters. With the letters at
    /// x 100 and 300 that is 100 + 200 / 2 = 200, and the same point results when the word runs
    /// backwards or diagonally.
    /// </summary>
    private Vector2 Middle(WordPlace place)
    {
        var a = _f.Grid.GetLetter(place.StartPosition.row, place.StartPosition.col)!.Node.AnchoredPosition;
        var b = _f.Grid.GetLetter(place.EndPosition.row, place.EndPosition.col)!.Node.AnchoredPosition;
        return a + (b - a) / 2;
    }

    /// <summary>
    /// Two decimals are compared because the positions come from float arithmetic, which need not
    /// agree to the last bit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Fact]
    public void With_the_reveal_on_a_new_board_and_every_found_word_get_a_green_stroke_over_the_next_unfound_word()
    {
        _f.StartController(3);
        _tool.tipToggle!.IsOn = true;
        _f.Host.Step();
        _f.PlayLevel(3);
        // The stroke comes some frames after the level is started, so the test waits for it, up to
        // 300 frames, and fails with the message if none appears.
        Assert.True(_f.Host.StepUntil(() => GreenStrokes().Count > 0, 300), "no reveal on the new board");
        var first = GreenStrokes();
        Assert.Single(first);
        AssertNear(Middle(_f.Unfound()[0]), first[0].Node.AnchoredPosition);

        // Finding the word takes it off the unfound list, so the same index 0 names a different
        // word in the checks below.
        _f.Find(_f.Unfound()[0]);
        var after = GreenStrokes();
        Assert.Equal(2, after.Count);
        // The first stroke stays on the board, so the new one is picked out by removing the images
        // seen before; Single also fails if more than one was added.
        AssertNear(Middle(_f.Unfound()[0]), after.Except(first).Single().Node.AnchoredPosition);
        Assert.DoesNotContain(_f.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_the_reveal_off_nothing_is_drawn()
    {
        _f.StartController(3);
        _f.Host.Step();
        _f.PlayLevel(3);
        _f.Host.Step(60);
        // A new board and a found word are the two occasions on which the reveal draws; both occur
        // here, and neither may leave a stroke.
        _f.Find(_f.Unfound()[0]);
        Assert.Empty(GreenStrokes());
    }

    [Fact]
    public void The_grid_is_subscribed_once_however_long_it_lives()
    {
        _f.StartController(3);
        _tool.tipToggle!.IsOn = true;
        _f.Host.Step();
        _f.PlayLevel(3);
        // Leaves the grid alive for many frames, so that a subscription repeated in each of them
        // would show up as extra strokes.
        _f.Host.Step(120);
        // one reveal for the board, not one per frame the grid has been there
        Assert.Single(GreenStrokes());
        Assert.False(_tool.needReset);
    }
}
