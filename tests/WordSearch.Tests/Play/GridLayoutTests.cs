/*
 * Checks how the play grid turns a board into cells, letters and strokes, and what a second layout
 * does to the first. The tests drive a PlayFixture: Show sets the controller's current board and
 * lays it out without stepping a frame, while ShowSettled also runs 1.5 seconds and clears
 * recorded events and sounds. Assertions right after Show therefore see the opening state, and
 * later ones need the host stepped. Expected positions come from the live cells, with rows running
 * down the screen while y grows upwards.
 */
using System.Numerics;
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.Play;

public sealed class GridLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so the world, controller and
    /// temporary preferences start fresh every time.
    /// </summary>
    private readonly PlayFixture _f = new();

    /// <summary>
    /// The fixture sets process-wide services and opens the preferences, so it has to be disposed
    /// for the next test to start from reset ones.
    /// </summary>
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Laying_out_builds_square_cells_in_board_order_and_fades_the_letters_in()
    {
        _f.Show(PlayFixture.StandardBoard());

        Assert.Equal(6, _f.Grid.RowCount);
        Assert.Equal(6, _f.Grid.ColumnCount);
        var size = _f.Grid.LetterContainer.Size;
        // The shorter side of the container decides, which keeps cells square when the container
        // is not.
        Assert.Equal(MathF.Min(size.X, size.Y) / 6, _f.Grid.CellSize, 3);
        // row 0 at the top, column 0 at the left, one cell apart
        var a = _f.At(0, 0);
        Assert.Equal(_f.Grid.CellSize, _f.At(0, 1).X - a.X, 2);
        Assert.Equal(_f.Grid.CellSize, a.Y - _f.At(1, 0).Y, 2);
        Assert.Equal("W", _f.Grid.GetLetter(2, 0)!.characterText.Value);
        Assert.Equal(0f, _f.Grid.GetLetter(5, 5)!.characterText.Color.A);

        _f.Host.StepSeconds(1.5f);
        Assert.All(_f.Grid.LetterContainer.GetComponentsInChildren<LetterItem>(), l => Assert.Equal(_f.Grid.letterColor, l.characterText.Color));
        // the intro's circles are gone again
        Assert.Null(_f.Grid.LetterContainer.FindDeep("Circle"));
    }

    [Fact]
    public void OnSetup_is_raised_one_frame_after_each_layout()
    {
        _f.Show(PlayFixture.StandardBoard());
        Assert.Empty(_f.Events);
        _f.Host.Step();
        Assert.Equal(["OnSetup"], _f.Events);

        _f.Show(PlayFixture.StandardBoard());
        // Three frames rather than one, so an event raised again on a later frame would show up as
        // a third entry.
        _f.Host.Step(3);
        Assert.Equal(["OnSetup", "OnSetup"], _f.Events);
    }

    [Fact]
    public void A_new_layout_replaces_cells_strokes_hint_and_palette_and_does_not_keep_found_letters()
    {
        _f.ShowSettled(PlayFixture.StandardBoard());
        // Finding CAT leaves a stroke and white letters behind, giving the next layout something
        // to remove.
        _f.Select(0, 0, 0, 2);
        Assert.True(_f.Grid.ShowTip());

        var next = PlayFixture.MakeBoard(["DOG", "QQQ"], new Placed("dog", 0, 0, 0, 2));
        _f.ShowSettled(next);

        Assert.Equal(2, _f.Grid.RowCount);
        // Two rows of three make 6 children; cells left from the 6 by 6 board would push the count
        // above that.
        Assert.Equal(6, _f.Grid.LetterContainer.ChildCount);
        Assert.Empty(_f.Grid.HighLights());
        Assert.Null(_f.Grid.TipCircle);
        Assert.Equal(["DOG"], _f.Area.WordList.Items.Select(i => i.wordText.Value));
    }

    [Fact]
    public void Strokes_stored_in_the_board_are_drawn_and_their_letters_keep_the_ink_of_a_found_word()
    {
        var board = PlayFixture.StandardBoard();
        var colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        board.HighLights.Add(new HighLight(new Vector2Int(0, 0), new Vector2Int(0, 2), colour));
        board.HighLights.Add(new HighLight(new Vector2Int(9, 9), new Vector2Int(0, 0), colour)); // a cell that is not there
        _f.Show(board);

        var strokes = _f.Grid.HighLights();
        Assert.Equal(2, strokes.Count);
        // The stored colour has alpha 1, but the stroke is drawn at 0.8.
        Assert.Equal(colour.WithAlpha(0.8f), strokes[0].Color);
        Near((_f.Grid.GetLetter(0, 0)!.Node.AnchoredPosition + _f.Grid.GetLetter(0, 2)!.Node.AnchoredPosition) / 2, strokes[0].Node.AnchoredPosition);
        // the missing start counts as (0, 0): the stroke runs from there to the first cell
        Near(_f.Grid.GetLetter(0, 0)!.Node.AnchoredPosition / 2, strokes[1].Node.AnchoredPosition);

        // a word found before the board was left shows white on its stroke at once; the others fade in
        Assert.Equal(Color.White, _f.Grid.GetLetter(0, 1)!.characterText.Color);
        Assert.Equal(0f, _f.Grid.GetLetter(1, 1)!.characterText.Color.A);
        _f.Host.StepSeconds(1.5f);
        Assert.Equal(Color.White, _f.Grid.GetLetter(0, 1)!.characterText.Color);
        Assert.Equal(_f.Grid.letterColor, _f.Grid.GetLetter(1, 1)!.characterText.Color);
    }

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>Stroke geometry: the stroke's rotation for each direction, and its length and thickness on screen.</summary>
    [Theory]
    [InlineData(2, 1, 2, 4, 0f)]
    [InlineData(2, 4, 2, 1, 180f)]
    [InlineData(0, 3, 3, 3, -90f)]   // downwards on screen
    [InlineData(3, 3, 0, 3, 90f)]
    [InlineData(3, 0, 0, 3, 45f)]
    [InlineData(0, 0, 3, 3, -45f)]
    [InlineData(0, 3, 3, 0, -135f)]
    [InlineData(3, 3, 3, 3, 0f)]     // one cell: a cap as long as it is thick
    public void A_stroke_runs_from_centre_to_centre_and_half_a_thickness_beyond(int r0, int c0, int r1, int c1, float rotation)
    {
        _f.ShowSettled(PlayFixture.StandardBoard());
        _f.Down(_f.At(r0, c0));
        // No release yet, because the stroke of a line that spells no word is removed once the
        // finger lifts.
        _f.Move(_f.At(r1, c1));

        var stroke = Assert.Single(_f.Grid.HighLights());
        // The angle is that of (c1 - c0, r0 - r1), as rows count downwards: from (0, 0) to (3, 3)
        // gives (3, -3), hence -45.
        Assert.Equal(rotation, stroke.Node.LocalEulerAngles.Z, 2);
        float cell = _f.Grid.CellSize;
        float thickness = cell * _f.Grid.highLightScale;
        float centres = Vector2.Distance(_f.At(r0, c0), _f.At(r1, c1));
        var lossy = stroke.Node.LossyScale;
        // Size is in the node's own units, so the accumulated scale converts it to screen units. A
        // line over three columns measures 3 cells plus one thickness; a single cell has distance
        // 0 and leaves just the thickness.
        Assert.Equal(centres + thickness, stroke.Node.Size.X * lossy.X, 2);
        Assert.Equal(thickness, stroke.Node.Size.Y * lossy.Y, 2);
        _f.Up(_f.At(r1, c1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hand_shows_for_a_new_player_only_and_goes_with_the_first_found_word(bool newUser)
    {
        _f.ShowSettled(PlayFixture.StandardBoard(), newUser);
        Assert.Equal(newUser, _f.Area.Finger.ActiveSelf);

        _f.Select(0, 0, 0, 2);
        Assert.False(_f.Area.Finger.ActiveSelf);
    }

    [Fact]
    public void The_letter_size_rescales_existing_cells_and_cells_built_later_use_the_current_size()
    {
        _f.Controller.CurrentFontSize = FontSize.Default;
        _f.ShowSettled(PlayFixture.StandardBoard());
        Assert.Equal(FontScale.GetScale(FontSize.Default), _f.Grid.GetLetter(1, 1)!.textContainer.LocalScale.X);

        _f.Grid.SetFontSize(FontSize.Third);
        float third = FontScale.GetScale(FontSize.Third);
        Assert.All(_f.Grid.LetterContainer.GetComponentsInChildren<LetterItem>(), l => Assert.Equal(new Vector3(third, third, 1), l.textContainer.LocalScale));

        // Set before the layout, since new cells take their scale from the controller while they
        // are built.
        _f.Controller.CurrentFontSize = FontSize.Second;
        _f.ShowSettled(PlayFixture.StandardBoard());
        Assert.Equal(FontScale.GetScale(FontSize.Second), _f.Grid.GetLetter(1, 1)!.textContainer.LocalScale.Y);
    }

    [Theory]
    [InlineData("Ice-Cream", "icecream")]
    [InlineData("O'Clock", "oclock")]
    [InlineData("hot dog", "hotdog")]
    [InlineData(" - ' ", "")]
    [InlineData("ÄPFEL", "äpfel")]
    public void Normalised_words_lose_spaces_hyphens_and_apostrophes_and_are_lower_case(string word, string expected) =>
        Assert.Equal(expected, Grid.filterWord(word));
}
