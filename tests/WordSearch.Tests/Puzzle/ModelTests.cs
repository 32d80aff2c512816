/*
 * Pins down the basic game data: what Board.Init leaves behind, the scale for each font size, and
 * the numeric values of the enums. The Init tests cover a new board and then a used one, because
 * starting over must clear letters, words, places and highlights alike.
 */
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.Puzzle;

public class ModelTests
{
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 5)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void Init_builds_blank_rows_and_fresh_empty_lists(int rows, int cols)
    {
        var board = new Board();
        // Kept so the last assertion can show that Init replaces the list instead of emptying it;
        // a holder of the old list is not affected by the new board.
        var old = board.UsedWords;
        board.Init(rows, cols);
        Assert.Equal(rows, board.RowSize);
        Assert.Equal(cols, board.ColumnSize);
        Assert.Equal(rows, board.BoardCharacters.Count);
        // Passes trivially for zero rows, so the row count above carries that case; with zero
        // columns each row must be empty.
        Assert.All(board.BoardCharacters, row => Assert.Equal(Enumerable.Repeat(' ', cols), row));
        Assert.Empty(board.UsedWords);
        Assert.Empty(board.FoundWords);
        Assert.Empty(board.HighLights);
        Assert.Empty(board.Places);
        Assert.NotSame(old, board.UsedWords);
    }

    [Fact]
    public void Init_starts_over_on_a_used_board()
    {
        var board = new Board();
        board.Init(2, 2);
        board.BoardCharacters[0][0] = 'x';
        board.UsedWords.Add("ox");
        board.FoundWords.Add("ox");
        board.Places.Add(new WordPlace("ox", new Position(0, 0), new Position(0, 1)));
        board.HighLights.Add(new HighLight(new Vector2Int(0, 0), new Vector2Int(0, 1), new Color(1, 0, 0, 0.5f)));
        // The width changes from 2 to 3, so rows kept from the first Init would fail on length as
        // well as on the leftover 'x'.
        board.Init(2, 3);
        Assert.All(board.BoardCharacters, row => Assert.Equal("   ", new string(row.ToArray())));
        Assert.Empty(board.UsedWords);
        Assert.Empty(board.FoundWords);
        Assert.Empty(board.HighLights);
        Assert.Empty(board.Places);
    }

    /// <summary>
    /// Values just outside the enum, 4 and -1, must give 0 and not throw.
    /// </summary>
    [Theory]
    [InlineData(FontSize.Default, 1.10f)]
    [InlineData(FontSize.Second, 1.28f)]
    [InlineData(FontSize.Third, 1.48f)]
    [InlineData(FontSize.Fourth, 1.72f)]
    [InlineData((FontSize)4, 0f)]
    [InlineData((FontSize)(-1), 0f)]
    public void Font_scale_by_size(FontSize size, float scale) => Assert.Equal(scale, FontScale.GetScale(size));

    [Fact]
    public void Each_letter_size_step_is_at_least_fifteen_percent_larger()
    {
        // Stops before Fourth so that size + 1 stays defined. The tightest step is Second to
        // Third: 1.15 × 1.28 = 1.472, just under 1.48.
        for (var size = FontSize.Default; size < FontSize.Fourth; size++)
            Assert.True(FontScale.GetScale(size + 1) >= 1.15f * FontScale.GetScale(size), $"{size} to {size + 1}");
    }

    [Fact]
    public void Enum_values_and_names()
    {
        // Casting to int fixes the numbers themselves, so reordering the members fails here.
        Assert.Equal([0, 1, 2], new[] { Difficulty.Easy, Difficulty.Medium, Difficulty.Hard }.Select(d => (int)d));
        Assert.Equal("Easy Medium Hard", string.Join(" ", Enum.GetNames<Difficulty>()));
        Assert.Equal([0, 1, 2], new[] { PlaceMode.Blank, PlaceMode.OverLapFirstLetter, PlaceMode.OverLap }.Select(m => (int)m));
    }
}
