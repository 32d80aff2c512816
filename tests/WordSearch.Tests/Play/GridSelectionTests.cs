using System.Numerics;
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.Play;

public sealed class GridSelectionTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public GridSelectionTests() => _f.ShowSettled(PlayFixture.StandardBoard());

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Where the finger goes, as a cell plus an offset in cell sizes (x right, y up), and what the
    /// preview shows: the selection snaps to the legal line whose end cell is nearest the finger.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2, 0f, 0f, "CAT")]           // straight along the row
    [InlineData(0, 0, 2, 2, 0f, 0f, "CXL")]           // a diagonal
    [InlineData(0, 2, 0, 0, 0f, 0f, "TAC")]           // backwards reads backwards
    [InlineData(0, 0, 1, 2, 0f, 0f, "CAT")]           // a knight's move: (0,2), (1,1) and (2,2) are as near; the first in layout order wins
    [InlineData(0, 0, 2, 1, 0f, 0.1f, "CX")]          // between (1,1) and (2,0), a little nearer (1,1)
    [InlineData(0, 0, 2, 1, -0.1f, 0f, "COW")]        // between (1,1) and (2,0), a little nearer (2,0)
    [InlineData(0, 0, 1, 2, 0.2f, -0.45f, "CXL")]     // a little nearer (2,2) than (0,2)
    [InlineData(0, 0, 0, 5, 3f, 0f, "CATSUN")]        // far off the grid to the right
    [InlineData(5, 0, 5, 0, 0.3f, 0.3f, "D")]          // wobbling on the first cell
    public void A_drag_snaps_to_the_nearest_cell_on_one_of_the_eight_lines(int r0, int c0, int r, int c, float dx, float dy, string expected)
    {
        var target = _f.At(r, c) + new Vector2(dx, dy) * _f.Grid.CellSize;
        var from = _f.At(r0, c0);
        _f.Down(from);
        for (int i = 1; i <= 4; i++) _f.Move(Vector2.Lerp(from, target, i / 4f));

        Assert.True(_f.PreviewShown);
        Assert.Equal(expected, _f.PreviewText);
        // the selected letters are white, the others keep the letter colour
        var white = _f.Grid.LetterContainer.GetComponentsInChildren<LetterItem>().Count(l => l.characterText.Color == Color.White);
        Assert.Equal(expected.Length, white);
        _f.Up(target);
    }

    [Fact]
    public void A_found_word_is_recorded_with_its_stroke_and_announced_once()
    {
        _f.Drag(0, 0, 0, 2);

        Assert.Equal(["cat"], _f.Board.FoundWords);
        var h = Assert.Single(_f.Board.HighLights);
        Assert.Equal(new Vector2Int(0, 0), h.StartLetterPosition);
        Assert.Equal(new Vector2Int(0, 2), h.EndLetterPosition);
        Assert.Equal(0.8f, h.Color.A);
        Assert.Equal(["CAT"], _f.Found);
        Assert.Equal(["Audio/gameBoard_click_letter", "Audio/choose_right_word"], _f.Audio.Clips);
        var stroke = Assert.Single(_f.Grid.HighLights());
        Assert.Equal(h.Color, stroke.Color);
        Assert.True(_f.Grid.IsPlaying);
        Assert.Equal("CAT", _f.PreviewText);

        Assert.True(_f.Host.StepUntil(() => !_f.Grid.IsPlaying, 200));
        Assert.False(_f.PreviewShown);
        Assert.Equal("CAT", _f.Area.WordList.Items.Single(i => i.IsElided).wordText.Value);
        // the found letters stay white; the next drag does not recolour them
        _f.Drag(4, 0, 4, 2);
        Assert.All(Enumerable.Range(0, 3), c => Assert.Equal(Color.White, _f.Grid.GetLetter(0, c)!.characterText.Color));
        Assert.Equal(_f.Grid.letterColor, _f.Grid.GetLetter(4, 0)!.characterText.Color);
    }

    /// <summary>Lines that are not an unfound list word: the wrong feedback, nothing recorded, no stroke left.</summary>
    [Theory]
    [InlineData(0, 2, 0, 0)] // CAT dragged backwards
    [InlineData(4, 0, 4, 3)] // letters that spell nothing
    [InlineData(5, 3, 2, 0)] // a diagonal that spells nothing
    public void A_line_that_is_no_list_word_gives_the_wrong_feedback(int r0, int c0, int r1, int c1)
    {
        _f.Drag(r0, c0, r1, c1);

        Assert.Empty(_f.Board.FoundWords);
        Assert.Empty(_f.Board.HighLights);
        Assert.Empty(_f.Grid.HighLights());
        Assert.Empty(_f.Found);
        Assert.Equal(["Audio/gameBoard_click_letter", "Audio/word_select_wrong"], _f.Audio.Clips);
        Assert.True(_f.Grid.IsPlaying);
        Assert.True(_f.Area.SelectWord.IsPlaying);
        Assert.True(_f.Host.StepUntil(() => !_f.Grid.IsPlaying, 200));
        Assert.False(_f.PreviewShown);
        Assert.All(_f.Grid.LetterContainer.GetComponentsInChildren<LetterItem>(), l => Assert.Equal(_f.Grid.letterColor, l.characterText.Color));
    }

    // A click: press and release on one letter.
    private void Click(int r, int c)
    {
        _f.Down(_f.At(r, c));
        _f.Up(_f.At(r, c));
        _f.Host.Step();
    }

    [Fact]
    public void A_click_on_the_first_letter_and_then_on_the_last_selects_the_word()
    {
        Click(0, 0);
        Assert.Same(_f.Grid.GetLetter(0, 0), _f.Grid.Anchor);
        Assert.Equal(Color.White, _f.Grid.GetLetter(0, 0)!.characterText.Color);
        Assert.Single(_f.Grid.HighLights());
        Assert.Empty(_f.Found);

        Click(0, 2);
        Assert.True(_f.Host.StepUntil(() => !_f.Grid.IsPlaying, 200));
        Assert.Equal(["cat"], _f.Board.FoundWords);
        Assert.Equal(["CAT"], _f.Found);
        Assert.Null(_f.Grid.Anchor);
        Assert.Single(_f.Grid.HighLights());
    }

    /// <summary>The second click undoes the first: on the same letter, or off its lines (that letter becomes the new first).</summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 2, true)]
    public void A_second_click_that_ends_no_line_undoes_the_first(int r, int c, bool newStart)
    {
        Click(0, 0);
        Click(r, c);

        Assert.Empty(_f.Board.FoundWords);
        Assert.Equal(_f.Grid.letterColor, _f.Grid.GetLetter(0, 0)!.characterText.Color);
        Assert.Equal(newStart ? _f.Grid.GetLetter(r, c) : null, _f.Grid.Anchor);
        Assert.Equal(newStart ? 1 : 0, _f.Grid.HighLights().Count);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "cat" })]
    public void A_word_dragged_from_its_last_letter_counts_only_with_the_either_end_setting(bool eitherEnd, string[] found)
    {
        Grid.AcceptEitherEnd = eitherEnd;
        try
        {
            _f.Select(0, 2, 0, 0);
            Assert.Equal(found, _f.Board.FoundWords);
            if (eitherEnd)
            {
                Assert.Equal(["CAT"], _f.Found);
                var stroke = _f.Board.HighLights.Single();
                Assert.Equal((new Vector2Int(0, 2), new Vector2Int(0, 0)), (stroke.StartLetterPosition, stroke.EndLetterPosition));
            }
        }
        finally
        {
            Grid.AcceptEitherEnd = false;
        }
    }

    [Fact]
    public void A_word_already_found_is_not_found_twice()
    {
        _f.Select(0, 0, 0, 2);
        _f.Audio.Voices.Clear();

        _f.Select(0, 0, 0, 2);

        Assert.Equal(["cat"], _f.Board.FoundWords);
        Assert.Single(_f.Board.HighLights);
        Assert.Single(_f.Grid.HighLights());
        Assert.Equal(["CAT"], _f.Found);
        Assert.Contains("Audio/word_select_wrong", _f.Audio.Clips);
    }

    [Fact]
    public void Only_the_letters_count_so_a_list_word_is_found_where_the_generator_did_not_place_it()
    {
        // row 3 reads T A C: from its last cell backwards it spells CAT
        _f.Select(3, 2, 3, 0);

        Assert.Equal(["cat"], _f.Board.FoundWords);
        Assert.Equal(new Vector2Int(3, 2), _f.Board.HighLights[0].StartLetterPosition);
    }

    [Fact]
    public void Words_with_spaces_hyphens_and_apostrophes_are_found_by_their_letters_and_crossed_out()
    {
        var board = PlayFixture.MakeBoard(
            ["ICECREAM", "HOTDOGQQ", "OCLOCKQA", "QQQQQQQQ"],
            new Placed("ice-cream", 0, 0, 0, 7), new Placed("hot dog", 1, 0, 1, 5), new Placed("o'clock", 2, 0, 2, 5),
            new Placed("a", 2, 7, 2, 7));
        _f.ShowSettled(board);
        Assert.Equal(["ICE-CREAM", "HOT DOG", "O'CLOCK", "A"], _f.Area.WordList.Items.Select(i => i.wordText.Value));

        _f.Select(0, 0, 0, 7);
        _f.Select(1, 0, 1, 5);
        _f.Select(2, 0, 2, 5);
        _f.Select(2, 7, 2, 7); // a one-letter word is a tap

        Assert.Equal(["icecream", "hotdog", "oclock", "a"], _f.Board.FoundWords);
        Assert.Equal(["ICECREAM", "HOTDOG", "OCLOCK", "A"], _f.Found);
        Assert.All(_f.Area.WordList.Items, i => Assert.True(i.IsElided));
    }

    [Fact]
    public void A_press_outside_every_cell_starts_nothing()
    {
        var corner = _f.Grid.Node.Position;
        var outside = new Vector2(corner.X, corner.Y) + new Vector2(_f.Grid.Node.Size.X / 2 - 2, 0); // right edge, between rows

        _f.Down(new Vector2(outside.X + 400, outside.Y));
        _f.Move(_f.At(0, 2));
        _f.Up(_f.At(0, 2));

        Assert.False(_f.Grid.IsSelecting);
        Assert.False(_f.PreviewShown);
        Assert.Empty(_f.Audio.Clips);
    }

    [Fact]
    public void A_press_during_the_feedback_completes_it_and_starts_a_new_selection_while_drags_alone_change_nothing()
    {
        _f.Drag(4, 0, 4, 3); // wrong: the feedback plays
        Assert.True(_f.Grid.IsPlaying);

        _f.Down(_f.At(5, 0));
        Assert.False(_f.Grid.IsPlaying);
        Assert.True(_f.Grid.IsSelecting);
        Assert.True(_f.PreviewShown);
        Assert.Equal("D", _f.PreviewText);
        _f.Move(_f.At(5, 2));
        _f.Up(_f.At(5, 2));

        Assert.Equal(["dog"], _f.Board.FoundWords);
    }

    [Fact]
    public void The_last_word_raises_FindAllWord_after_its_feedback_exactly_once_even_when_tapping_during_it()
    {
        var board = PlayFixture.MakeBoard(["CATQ", "QQQQ", "DOGQ"], new Placed("cat", 0, 0, 0, 2), new Placed("dog", 2, 0, 2, 2));
        _f.ShowSettled(board);
        _f.Select(0, 0, 0, 2);
        _f.Audio.Voices.Clear();

        _f.Drag(2, 0, 2, 2);
        Assert.Equal(["Audio/gameBoard_click_letter", "Audio/choose_right_word_last"], _f.Audio.Clips);
        Assert.Equal(["CAT", "DOG"], _f.Found);
        Assert.Empty(_f.Events); // not before the feedback is over
        // no outline for the last stroke yet
        Assert.Null(_f.Grid.HighLights()[1].Node.FindDeep("ExtendCircle"));

        // a tap on the grid completes the feedback at once: the board is done now
        _f.Down(_f.At(1, 1));
        Assert.Equal(["FindAllWord"], _f.Events);
        _f.Up(_f.At(1, 1));
        _f.Host.StepSeconds(4);

        Assert.Equal(["FindAllWord", "AnimationEnd"], _f.Events);
        Assert.All(_f.Grid.HighLights(), s => Assert.NotNull(s.Node.FindDeep("ExtendCircle")));
        // the end animation colours only the letters of no found word
        Assert.Equal(_f.Grid.endColor, _f.Grid.GetLetter(1, 1)!.characterText.Color);
        Assert.Equal(Color.White, _f.Grid.GetLetter(2, 1)!.characterText.Color);
    }

    [Fact]
    public void A_press_that_completes_the_board_starts_no_selection_on_the_completion_screen()
    {
        var board = PlayFixture.MakeBoard(["CATQ", "QQQQ", "DOGQ"], new Placed("cat", 0, 0, 0, 2), new Placed("dog", 2, 0, 2, 2));
        _f.ShowSettled(board);
        _f.Select(0, 0, 0, 2);
        _f.Drag(2, 0, 2, 2);
        _f.Audio.Voices.Clear();
        int strokes = _f.Grid.HighLights().Count;

        _f.Down(_f.At(1, 1));
        Assert.Equal(["FindAllWord"], _f.Events);
        Assert.False(_f.Grid.IsSelecting);
        Assert.False(_f.PreviewShown);
        Assert.Equal(strokes, _f.Grid.HighLights().Count);
        _f.Move(_f.At(1, 3));
        _f.Up(_f.At(1, 3));

        // no preview pill, no red flash, no wrong-word sound over the completion
        Assert.False(_f.PreviewShown);
        Assert.False(_f.Grid.IsPlaying);
        Assert.Empty(_f.Audio.Clips);
        Assert.Equal(["cat", "dog"], _f.Board.FoundWords);
    }

    /// <summary>What the old board left running when the next one is laid out.</summary>
    public enum Leftover { WrongFeedback, FoundFeedback, HeldSelection, WrongFeedbackHidden }

    [Theory]
    [InlineData(Leftover.WrongFeedback)]
    [InlineData(Leftover.FoundFeedback)]
    [InlineData(Leftover.HeldSelection)]
    [InlineData(Leftover.WrongFeedbackHidden)]
    public void A_new_board_starts_playable_whatever_the_last_one_left_running(Leftover leftover)
    {
        switch (leftover)
        {
            case Leftover.WrongFeedback: _f.Drag(4, 0, 4, 3); break;
            case Leftover.FoundFeedback: _f.Drag(0, 0, 0, 2); break;
            case Leftover.HeldSelection: _f.Down(_f.At(4, 0)); _f.Move(_f.At(4, 3)); break;
            case Leftover.WrongFeedbackHidden:
                // the preview hidden while its feedback plays (the old board's completion screen laid over it)
                _f.Drag(4, 0, 4, 3);
                _f.Area.SelectWord.Node.SetActive(false);
                _f.Host.StepSeconds(1);
                break;
        }
        Assert.True(_f.Grid.IsPlaying || _f.Grid.IsSelecting);
        _f.Events.Clear();

        _f.Show(PlayFixture.StandardBoard());
        Assert.False(_f.Grid.IsPlaying);
        Assert.False(_f.Grid.IsSelecting);
        Assert.Empty(_f.Grid.HighLights());
        if (leftover == Leftover.HeldSelection) _f.Up(_f.At(4, 3)); // the old finger lifts: nothing happens
        _f.Host.StepSeconds(1.5f);

        _f.Select(5, 0, 5, 2);
        Assert.Equal(["dog"], _f.Board.FoundWords);
        Assert.False(_f.Grid.IsPlaying);
        Assert.False(_f.PreviewShown);
        // the old board's completion never ran over the new one
        Assert.DoesNotContain("FindAllWord", _f.Events);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void FindAllWord_comes_once_when_the_last_feedback_runs_out_by_itself()
    {
        var board = PlayFixture.MakeBoard(["CATQ"], new Placed("cat", 0, 0, 0, 2));
        _f.ShowSettled(board);

        _f.Drag(0, 0, 0, 2);
        Assert.Empty(_f.Events);
        _f.Host.StepSeconds(0.3f);
        Assert.Empty(_f.Events); // the success clip still plays
        _f.Host.StepSeconds(4);

        Assert.Equal(["FindAllWord", "AnimationEnd"], _f.Events);
    }

    [Fact]
    public void With_a_palette_of_n_colours_the_first_n_strokes_differ_and_later_ones_cycle_never_repeating_the_one_before()
    {
        var palette = new[] { Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF") };
        _f.Grid.highLightColors = palette;
        _f.ShowSettled(PlayFixture.StandardBoard());

        _f.Select(0, 0, 0, 2);
        _f.Select(0, 0, 2, 0);
        _f.Select(2, 0, 2, 3);
        _f.Select(1, 5, 3, 5);
        _f.Select(5, 0, 5, 2);

        var colours = _f.Board.HighLights.Select(h => h.Color.WithAlpha(1)).ToList();
        Assert.Equal(5, colours.Count);
        Assert.Equal(3, colours.Take(3).Distinct().Count());
        Assert.All(colours, c => Assert.Contains(c, palette));
        for (int i = 1; i < colours.Count; i++) Assert.NotEqual(colours[i - 1], colours[i]);
        Assert.Equal(2, colours.Skip(3).Distinct().Count());
    }
}
