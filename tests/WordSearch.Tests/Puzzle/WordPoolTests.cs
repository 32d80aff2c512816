/*
 * Pins how WordPool.Parse groups the lines of a word list by letter count, and how LetterForm and
 * LengthKey arrive at that count. Dump flattens the ordered pool into one string, so a single
 * comparison covers key order, word order and exact spelling.
 */
using Game;

namespace WordSearch.Tests.Puzzle;

public class WordPoolTests
{
    private static string Dump(OrderedDictionary<int, OrderedSet<string>> pool) =>
        string.Join(" | ", pool.Select(kv => $"{kv.Key}: {string.Join(", ", kv.Value.Select(w => $"[{w}]"))}"));

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\r")]
    public void Any_line_end_gives_the_same_pool(string end)
    {
        // The empty entries and the second apple must leave no trace, whichever line end joins
        // them.
        var text = string.Join(end, "apple", "ice cream", "", "t-shirt", "pan", "apple", "don't", "", "");
        Assert.Equal("5: [apple] | 8: [ice cream] | 6: [t-shirt] | 3: [pan] | 4: [don't]", Dump(WordPool.Parse(text)));
    }

    [Fact]
    public void Lines_are_kept_as_written_in_file_order_each_once()
    {
        // The line of three spaces is not empty, so it is kept under key 0, and " pan" counts
        // three letters yet stays distinct from "pan".
        var text = "pan\nPan\n pan\ncup\n   \nlemon\npan\n\n\nrock 'n' roll\ncup\nox";
        Assert.Equal("3: [pan], [Pan], [ pan], [cup] | 0: [   ] | 5: [lemon] | 9: [rock 'n' roll] | 2: [ox]", Dump(WordPool.Parse(text)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\r\n\r")]
    public void Text_without_words_gives_an_empty_pool(string text) => Assert.Empty(WordPool.Parse(text));

    [Theory]
    [InlineData("ice cream", "icecream")]
    [InlineData("t-shirt", "tshirt")]
    [InlineData("don't", "dont")]
    [InlineData("rock 'n' roll", "rocknroll")]
    [InlineData("Ice-Cream", "IceCream")]
    [InlineData(" - ' ", "")]
    public void Letter_form_drops_spaces_hyphens_and_apostrophes(string word, string letters)
    {
        Assert.Equal(letters, WordPool.LetterForm(word));
        Assert.Equal(letters.Length, WordPool.LengthKey(word));
    }

    [Fact]
    public void A_word_without_separators_is_its_own_letter_form()
    {
        var word = "kettle";
        // Same rather than Equal: the input string itself must come back, not a copy.
        Assert.Same(word, WordPool.LetterForm(word));
    }
}
