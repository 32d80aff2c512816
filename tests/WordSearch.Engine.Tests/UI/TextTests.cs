/*
 * Tests how text is broken into lines and how best fit chooses a font size. Both rest on
 * Text.Break, which fills a list of lines for a given width and returns whether they all fit it;
 * FitsAt adds the height check on top. Label tests refresh the kit first, then compare the label's
 * lines with the text commands drawn.
 */
using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Tells whether a text fits a box at one size: no line may be too wide, and line height times
    /// line count must stay within the height. The 0.01 absorbs rounding in the float product.
    /// </summary>
    private static bool FitsAt(Font font, int size, string text, Vector2 box)
    {
        var lines = new List<TextLine>();
        bool widthOk = Text.Break(font, size, text, box.X, lines);
        return widthOk && font.LineHeight(size) * lines.Count <= box.Y + 0.01f;
    }

    [Theory]
    [InlineData("W", 100, 100, 10, 200)]
    [InlineData("A longer sentence that has to wrap over several lines to fit", 400, 120, 10, 80)]
    [InlineData("Short", 600, 300, 10, 40)] // fits at the maximum
    [InlineData("Far too much text for such a very small box of only a few units", 60, 20, 12, 40)] // fits nowhere: the minimum
    public void Best_fit_picks_the_largest_size_at_which_the_text_fits(string value, float w, float h, int min, int max)
    {
        using var kit = new UiTestKit();
        var label = kit.Node("label").AddComponent<Text>();
        label.Node.SizeDelta = new Vector2(w, h);
        label.BestFit = true;
        label.MinSize = min;
        label.MaxSize = max;
        label.Value = value;
        kit.Refresh();

        int size = label.AppliedFontSize;
        var box = new Vector2(w, h);
        Assert.InRange(size, min, max);
        if (size > min) Assert.True(FitsAt(label.Font, size, value, box));
        // Fitting at the chosen size and failing at one above it pins the result as the largest,
        // without naming a number that depends on the font.
        if (size < max) Assert.False(FitsAt(label.Font, size + 1, value, box));
        if (size == min && !FitsAt(label.Font, min, value, box))
        {
            // the overflowing lines are cut, the first one always stays
            Assert.InRange(label.VisibleLineCount, 1, label.Lines.Count - 1);
        }
        var runs = kit.Ui.DrawList.Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(label.VisibleLineCount, runs.Count);
        Assert.All(runs, r => Assert.Equal(size, r.FontSize));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_a_line()
    {
        var font = Font.Default;
        var lines = new List<TextLine>();
        // Wide enough for either pair of words with 1 to spare, but not for a third word, so the
        // break must fall after "beta".
        float width = MathF.Max(font.Measure("alpha beta", 30).X, font.Measure("gamma delta", 30).X) + 1;

        Assert.True(Text.Break(font, 30, "alpha beta gamma delta\n\nsupercalifragilistic", width, lines));

        Assert.Equal("alpha beta", lines[0].Text);
        Assert.Equal("gamma delta", lines[1].Text);
        Assert.Equal("", lines[2].Text); // the empty paragraph stays a line
        // Two wrapped lines, one empty line and at least two pieces of the long word make five.
        Assert.True(lines.Count >= 5);
        // The pieces joined give the word back, so breaking inside it neither loses nor inserts
        // characters.
        Assert.Equal("supercalifragilistic", string.Concat(lines.Skip(3).Select(l => l.Text)));
        Assert.All(lines, l => Assert.True(l.Width <= width, $"'{l.Text}' is {l.Width} wide"));
        Assert.All(lines.Skip(3), l => Assert.Equal(font.Measure(l.Text, 30).X, l.Width));

        // a single character wider than the line cannot fit
        Assert.False(Text.Break(font, 30, "W", 2, lines));
        // The character is still placed on a line of its own. The list held five or more lines
        // before, so a single entry also shows that Break starts it afresh.
        Assert.Equal("W", Assert.Single(lines).Text);
    }

    [Fact]
    public void Changing_the_width_breaks_the_lines_again()
    {
        using var kit = new UiTestKit();
        var label = kit.Node("label").AddComponent<Text>();
        label.FontSize = 40;
        label.Node.SizeDelta = new Vector2(2000, 100);
        // Lets lines run past the height of 100. Otherwise lower lines could be cut and the drawn
        // count at the end would not match the line count.
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.Value = "one two three four five six";
        kit.Refresh();
        Assert.Single(label.Lines);

        label.Node.SizeDelta = new Vector2(200, 100);
        kit.Refresh();
        Assert.True(label.Lines.Count > 2);
        Assert.Equal(label.Lines.Count, kit.Ui.DrawList.Commands.Count(c => c.Kind == DrawCommandKind.Text));
    }
}
