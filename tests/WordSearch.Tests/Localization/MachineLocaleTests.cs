using System.Globalization;
using Game;
using WordSearch.Engine;
using WordSearch.Tests.Play;

namespace WordSearch.Tests.Locales;

/// <summary>
/// The game behaves the same whatever culture the thread runs under: Turkish casing (dotted and
/// dotless i) and comma decimals must not change a word match, a log line or a stored value.
/// </summary>
public sealed class MachineLocaleTests
{
    private static T Under<T>(string culture, Func<T> body)
    {
        var (old, oldUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try { return body(); }
        finally { (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (old, oldUi); }
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("az-Latn-AZ")]
    [InlineData("de-DE")]
    public void A_generated_board_of_words_with_i_and_I_is_played_to_the_end(string culture)
    {
        var (used, found) = Under(culture, () =>
        {
            // Written in mixed case as word files may hold them; the grid shows upper case and
            // matches lower case, which under Turkish rules would turn "I" into "ı" and "i" into "İ".
            var pool = WordPool.Parse("KIWI\nFig\nLime\nIris\nLitchi\nMint");
            var board = BoardCreator.CreateBoard(pool, new BoardCreateConfig(8, 8, 6, 3, 6), new Game.Random(2026));
            Assert.Equal(6, board.Places.Count);

            using var f = new PlayFixture();
            f.ShowSettled(board);
            foreach (var p in board.Places)
                f.Select(p.StartPosition.row, p.StartPosition.col, p.EndPosition.row, p.EndPosition.col);
            Assert.All(f.Grid.LetterContainer.GetComponentsInChildren<LetterItem>(),
                l => Assert.DoesNotContain(l.characterText.Value, "İı"));
            return (board.UsedWords.ToList(), f.Board.FoundWords.ToList());
        });
        Assert.Equal(["fig", "iris", "kiwi", "lime", "litchi", "mint"], used.Select(Grid.filterWord).Order(StringComparer.Ordinal));
        Assert.Equal(used.Select(Grid.filterWord).Order(StringComparer.Ordinal), found.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void Log_lines_format_numbers_the_same_under_every_culture(string culture)
    {
        var lines = new List<string>();
        void OnLog(LogLevel _, string text) => lines.Add(text);
        Log.Logged += OnLog;
        try
        {
            Under(culture, () =>
            {
                float volume = 0.25f;
                double seconds = 1234.5;
                Log.Info($"volume {volume} after {seconds:0.0} s of {new Rect(0.5f, 1f, 1080f, 1920f)}");
                return 0;
            });
        }
        finally { Log.Logged -= OnLog; }
        Assert.Contains("volume 0.25 after 1234.5 s of (x:0.50, y:1.00, width:1080.00, height:1920.00)", lines);
    }
}
