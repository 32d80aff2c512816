using System.Numerics;
using Game;
using WordSearch.Engine;
using WordSearch.Tests.Hud;

namespace WordSearch.Tests.Play;

/// <summary>Keyboard play on the letter grid: the cursor, the snapping of a keyboard selection, and the same selection path a drag takes.</summary>
public sealed class GridKeyboardTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public GridKeyboardTests() => _f.ShowSettled(PlayFixture.StandardBoard());

    public void Dispose() => _f.Dispose();

    private GridKeyboard Keys => _f.Grid.GetComponent<GridKeyboard>()!;

    private void Press(string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            _f.Host.PressKey(Enum.Parse<Key>(name));
    }

    /// <summary>
    /// Keys from a hidden cursor at the top-left cell: the first Space shows the cursor and presses
    /// there; the arrows move the cursor and the selection snaps to the nearest of the eight lines.
    /// </summary>
    [Theory]
    [InlineData("Space Right Right", "CAT")]
    [InlineData("Space Down Down", "COW")]
    [InlineData("Space Right Right Down Down", "CXL")]        // a diagonal
    [InlineData("Space Right Right Down", "CAT")]             // (1,2): (0,2) and (1,1) are as near, the first in layout order wins
    [InlineData("Space Right Right Right Down", "CATS")]      // (1,3) is on no line from (0,0); (0,3) is the nearest cell that is
    [InlineData("Space Right Right Right Right Right Right Right", "CATSUN")] // the cursor stops at the edge
    public void A_keyboard_selection_snaps_like_a_drag(string keys, string preview)
    {
        Press(keys);
        Assert.True(_f.Grid.IsSelecting);
        Assert.True(_f.PreviewShown);
        Assert.Equal(preview, _f.PreviewText);
    }

    [Fact]
    public void Space_again_releases_through_the_drag_path_with_its_events_and_sounds()
    {
        Press("Space Right Right Space");

        Assert.False(_f.Grid.IsSelecting);
        Assert.Equal(["cat"], _f.Board.FoundWords);
        Assert.Equal(["CAT"], _f.Found);
        Assert.Equal(["Audio/gameBoard_click_letter", "Audio/choose_right_word"], _f.Audio.Clips);
        Assert.Single(_f.Grid.HighLights());

        // Enter does the same; a line that spells nothing gives the wrong feedback and records nothing.
        Assert.True(_f.Host.StepUntil(() => !_f.Grid.IsPlaying, 200));
        _f.Audio.Voices.Clear();
        Press("Down Enter Right Enter");
        Assert.Equal(["Audio/gameBoard_click_letter", "Audio/word_select_wrong"], _f.Audio.Clips);
        Assert.Equal(["cat"], _f.Board.FoundWords);
    }

    [Fact]
    public void Quick_taps_within_one_frame_all_count_and_a_held_arrow_repeats()
    {
        var input = _f.Host.World.Input;
        Press("Right"); // shows the cursor
        input.KeyDown(Key.Right); input.KeyUp(Key.Right); input.KeyDown(Key.Right); input.KeyUp(Key.Right);
        _f.Host.Step();
        Assert.Equal((0, 2), Keys.Cursor);

        input.KeyDown(Key.Down);
        _f.Host.Step();
        Assert.Equal((1, 2), Keys.Cursor);
        _f.Host.StepSeconds(GridKeyboard.RepeatDelay - 0.05f);
        Assert.Equal((1, 2), Keys.Cursor);                 // not yet repeating
        _f.Host.StepSeconds(0.05f + GridKeyboard.RepeatInterval * 2);
        input.KeyUp(Key.Down);
        _f.Host.Step();
        Assert.Equal((4, 2), Keys.Cursor);                 // the repeat after the delay and two more
        _f.Host.StepSeconds(1f);
        Assert.Equal((4, 2), Keys.Cursor);                 // released: no more steps
    }

    [Fact]
    public void The_cursor_shows_after_a_key_and_hides_at_the_next_mouse_move()
    {
        Assert.False(Keys.CursorShown);
        Press("Right");
        Assert.True(Keys.CursorShown);
        Assert.Equal((0, 0), Keys.Cursor); // the first key only shows it
        Press("Right Down");
        Assert.Equal((1, 1), Keys.Cursor);
        var cursor = Keys.CursorNode!;
        Assert.True(cursor.ActiveInHierarchy);
        Assert.Equal(_f.Grid.GetLetter(1, 1)!.Node.AnchoredPosition, cursor.AnchoredPosition);

        _f.Host.PointerMove(10, 10);
        _f.Host.Step();
        _f.Host.PointerMove(20, 20);
        _f.Host.Step();
        Assert.False(Keys.CursorShown);
        Assert.False(cursor.ActiveInHierarchy);
    }
}

/// <summary>Tab and Enter over the play screen's buttons and over a dialog.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly HudFixture _f = new();

    public KeyboardFocusTests()
    {
        _f.StartController();
        _f.PlayLevel(1);
        _f.Host.StepSeconds(1.5f);
    }

    public void Dispose() => _f.Dispose();

    private KeyboardFocus Focus => _f.Host.World.GetSystem<KeyboardFocus>()!;

    private List<string> TabCycle()
    {
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            _f.Host.PressKey(Key.Tab);
            var name = Focus.Focused!.Node.Name;
            if (names.Count > 0 && name == names[0]) break;
            names.Add(name);
        }
        return names;
    }

    [Fact]
    public void Tab_visits_the_play_screens_buttons_in_reading_order_and_Enter_presses_the_focused_one()
    {
        var order = TabCycle();
        // The pause button comes first; the bottom row reads left to right: letter size, hint, free bonus.
        Assert.Equal("PauseButton", order[0]);
        int size = order.IndexOf("FontSizeButton");
        int hint = order.IndexOf(_f.Board.tip.Name);
        int bonus = order.IndexOf(_f.Board.freeDiamondBtn.Name);
        Assert.True(size > 0 && size < hint && hint < bonus, string.Join(", ", order));

        // Enter on the letter-size button changes the size, and the grid ignores that Enter.
        while (Focus.Focused!.Node.Name != order[size]) _f.Host.PressKey(Key.Tab);
        var before = _f.Controller.CurrentFontSize;
        _f.Host.PressKey(Key.Enter);
        Assert.NotEqual(before, _f.Controller.CurrentFontSize);
        Assert.False(_f.Grid.IsSelecting);

        // The arrows give the keys back to the board.
        _f.Host.PressKey(Key.Down);
        Assert.Null(Focus.Focused);
    }

    [Fact]
    public void On_a_finished_board_the_cursor_goes_and_Space_is_the_tap_that_goes_on()
    {
        var keys = _f.Grid.GetComponent<GridKeyboard>()!;
        _f.Host.PressKey(Key.Right);
        Assert.True(keys.CursorShown);
        _f.Solve();
        _f.Host.Step();
        Assert.False(keys.CursorShown);

        _f.WaitUntilContinueWorks();
        _f.Host.PressKey(Key.Space);
        Assert.Equal(2, _f.Controller.CurrentLevel.LevelIndex);
        Assert.Empty(_f.CurrentBoard.FoundWords);
        Assert.False(_f.Board.boardDetection.ActiveSelf); // the next board is on screen
    }

    /// <summary>A dialog over the board: a full-screen blocker with two buttons, on a canvas above the play screen.</summary>
    private (Button Left, Button Right) OpenDialog()
    {
        Button MakeButton(Node parent, string name, float x)
        {
            var node = new Node(name, parent) { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(x, 0), SizeDelta = new Vector2(300, 120) };
            node.AddComponent<Image>();
            return node.AddComponent<Button>();
        }
        using (_f.Host.World.BeginBuild())
        {
            var root = new Node("Dialog", _f.Host.World);
            root.AddComponent<Canvas>().SortingOrder = 5000;
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            var blocker = new Node("Blocker", root);
            blocker.Stretch();
            blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
            return (MakeButton(blocker, "No", -200), MakeButton(blocker, "Yes", 200));
        }
    }

    [Fact]
    public void A_dialog_takes_the_focus_order_and_the_board_under_it_takes_no_keys()
    {
        var (no, yes) = OpenDialog();
        int pressed = 0;
        yes.OnClick.AddListener(() => pressed++);
        _f.Host.Step();

        Assert.Equal(["No", "Yes"], TabCycle());
        _f.Host.PressKey(Key.Tab); // the cycle ended back on "No"
        Assert.Equal("Yes", Focus.Focused!.Node.Name);
        _f.Host.PressKey(Key.Enter);
        Assert.Equal(1, pressed);

        Focus.Clear();
        _f.Host.PressKey(Key.Space);
        _f.Host.PressKey(Key.Right);
        Assert.False(_f.Grid.IsSelecting);
        Assert.False(_f.Grid.GetComponent<GridKeyboard>()!.CursorShown);
    }
}

/// <summary>The colour-blind stroke palette stays distinct under simulated colour-vision deficiencies.</summary>
public sealed class StrokePaletteTests
{
    // Machado, Oliveira and Fernandes (2009), severity 1, on linear RGB.
    private static readonly Dictionary<string, float[,]> Deficiency = new()
    {
        ["protanopia"] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        ["deuteranopia"] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        ["tritanopia"] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB of a stroke colour at the game's stroke alpha over the white board, as seen with a deficiency.</summary>
    private static Vector3 Seen(Color c, float[,] m)
    {
        float a = Grid.HighLightAlpha;
        var rgb = new[] { Linear(c.R), Linear(c.G), Linear(c.B) }.Select(v => a * v + (1 - a)).ToArray();
        var s = new float[3];
        for (int i = 0; i < 3; i++) s[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1);
        float x = 0.4124f * s[0] + 0.3576f * s[1] + 0.1805f * s[2], y = 0.2126f * s[0] + 0.7152f * s[1] + 0.0722f * s[2], z = 0.0193f * s[0] + 0.1192f * s[1] + 0.9505f * s[2];
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return new Vector3(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static (float Distance, string Pair) Closest(Color[] palette, float[,] m)
    {
        var best = (float.MaxValue, "");
        for (int i = 0; i < palette.Length; i++)
            for (int j = i + 1; j < palette.Length; j++)
            {
                float d = Vector3.Distance(Seen(palette[i], m), Seen(palette[j], m));
                if (d < best.Item1) best = (d, $"{palette[i]} / {palette[j]}");
            }
        return best;
    }

    /// <summary>The smallest colour difference (CIE76 ΔE) between any two strokes that still reads as two colours.</summary>
    private const float MinimumDistance = 9f;

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void Every_pair_of_colour_blind_strokes_stays_apart(string deficiency)
    {
        var (d, pair) = Closest(StrokeStyle.ColorBlindPalette, Deficiency[deficiency]);
        Assert.True(d >= MinimumDistance, $"{pair}: ΔE {d:0.0} under {deficiency}");
        // The game's own palette is the reason for the setting: under this deficiency two of its strokes merge.
        Assert.True(Closest(PlayLayout.HighLightPalette, Deficiency[deficiency]).Distance < MinimumDistance);
    }
}

/// <summary>The colour-blind setting and the largest letter size on a laid-out board.</summary>
public sealed class StrokeStyleAndLetterSizeTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose()
    {
        StrokeStyle.ColorBlind = false;
        _f.Dispose();
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_setting_chooses_the_next_boards_palette_and_outlines_its_strokes(bool on, int outlines)
    {
        StrokeStyle.ColorBlind = on;
        Assert.Equal(on ? 1 : 0, Prefs.GetInt(StrokeStyle.ColorBlindKey, -1));
        _f.ShowSettled(PlayFixture.StandardBoard());
        _f.Select(0, 0, 0, 2);

        Assert.Equal(on ? StrokeStyle.ColorBlindPalette : PlayLayout.HighLightPalette, _f.Grid.Palette);
        var stroke = Assert.Single(_f.Grid.HighLights());
        Assert.Contains(stroke.Color.WithAlpha(1), _f.Grid.Palette);
        Assert.Equal(outlines, stroke.Node.Children.Count(c => c.Name == "Outline"));
    }

    [Fact]
    public void Letters_on_the_colour_blind_yellow_are_dark_and_white_elsewhere()
    {
        var yellow = StrokeStyle.ColorBlindPalette.Single(c => StrokeStyle.InkOn(c) != Color.White);
        Assert.Equal(Color.FromHex("#F0E442"), yellow);
        Assert.All(PlayLayout.HighLightPalette, c => Assert.Equal(Color.White, StrokeStyle.InkOn(c)));
    }

    [Fact]
    public void The_largest_letter_size_scales_the_letters_and_grows_the_word_list_where_words_fit()
    {
        _f.Controller.CurrentFontSize = FontSize.Fourth;
        var board = PlayFixture.MakeBoard(["CATSUN", "OXEYZB", "WOLFQE", "TACQZE", "QMZKYQ", "DOGQXQ"],
            new Placed("cat", 0, 0, 0, 2), new Placed("elephant seal", 0, 0, 0, 1));
        _f.ShowSettled(board);

        Assert.Equal(FontScale.GetScale(FontSize.Fourth), _f.Grid.GetLetter(0, 0)!.textContainer.LocalScale.X);
        Assert.True(FontScale.GetScale(FontSize.Fourth) > FontScale.GetScale(FontSize.Third));
        var sizes = _f.Area.WordList.Items.Select(i => i.wordText.FontSize).ToList();
        Assert.True(sizes[0] > WordList.WordSizeFor(FontSize.Default), $"{sizes[0]}");  // a short word takes a larger size
        Assert.True(sizes[0] <= WordList.WordSizeFor(FontSize.Fourth));
        // every word fits its row, the long one too
        var cell = _f.Area.WordList.GetComponent<GridLayoutGroup>()!.CellSize;
        Assert.All(_f.Area.WordList.Items, i => Assert.True(i.wordText.Font.Measure(i.wordText.Value, i.wordText.FontSize).X <= cell.X - 23, i.wordText.Value));

        _f.Area.WordList.SetFontSize(FontSize.Default);
        _f.Host.Step();
        Assert.Equal(WordList.WordSizeFor(FontSize.Default), _f.Area.WordList.Items[0].wordText.FontSize);
    }
}
