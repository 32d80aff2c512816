/*
 * Checks that an unfinished board survives leaving the play screen, by driving real drags and
 * purchases through `HudFixture` and reading the JSON kept under
 * `GameController.BoardProgressKey`. Each test plays a board, calls `Leave` to drop the in-memory
 * copy, then starts the same game again, so whatever returns must come from the stored text. Level
 * progress sits in a single `level` entry, theme progress in a `themes` array. The last test
 * damages that text between leaving and returning, and expects a new board instead.
 */
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Hud;

/// <summary>Unfinished boards are kept beside the save record and come back as they were left.</summary>
public sealed class BoardResumeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so each case, including each row of
    /// the theory, has its own world and preferences folder.
    /// </summary>
    private readonly HudFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// An absent key reads as "{}", so callers can index the result without a null check.
    /// </summary>
    private static JObject Stored() =>
        JObject.Parse(PlayerPrefsAES.GetString(GameController.BoardProgressKey, "{}")) ?? new JObject();

    // Leaves the play screen for the menu and forgets the board in memory, as a new start would.
    private void Leave()
    {
        // Clearing `CurrentBoard` is what makes the later comparisons meaningful: with the old
        // object still held, a resume could pass without reading the store.
        _f.Menu.Back(true);
        _f.Controller.CurrentUiState = UiState.Hall;
        _f.Controller.CurrentBoard = null;
        _f.Host.StepSeconds(1);
    }

    /// <summary>
    /// Snaps a colour channel to the nearest of 255 steps, so that a colour which lost precision in
    /// storage still compares equal: 0.5 becomes 128/255, about 0.502.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 255) / 255;

    [Fact]
    public void A_level_board_comes_back_with_its_found_words_strokes_and_bought_hint()
    {
        _f.StartController(1);
        StaticData.DiamondNum = 500;
        _f.PlayLevel(1);
        _f.Host.StepSeconds(1.6f);
        var found = _f.Unfound()[0];
        _f.Find(found);
        Assert.True(TipPurchase.Buy(_f.Grid));
        var hinted = _f.Grid.TipCircle!.Node.Parent!.GetComponent<LetterItem>()!;
        // `Single` also proves that buying the hint added no stroke of its own.
        var stroke = _f.CurrentBoard.HighLights.Single();

        // on disk already: the word and the hint, with the price taken in the same write
        var entry = Stored()["level"];
        Assert.Equal(1, entry["level"].GetInt());
        Assert.Equal([Grid.filterWord(found.Word)], entry["board"]["found_words"].OptArray().Select(w => w.GetString()));
        Assert.Equal(hinted.Row, entry["hint"]["row"].GetInt());
        // 500 less the hint's price of 160.
        Assert.Equal(340, StaticData.DiamondNum);

        Leave();
        _f.PlayLevel(1);
        _f.Host.StepSeconds(1.6f);

        var board = _f.CurrentBoard;
        Assert.Equal([Grid.filterWord(found.Word)], board.FoundWords);
        var colour = board.HighLights.Single().Color;
        Assert.Equal((Round(stroke.Color.R), Round(stroke.Color.G), Round(stroke.Color.B), stroke.Color.A), (Round(colour.R), Round(colour.G), Round(colour.B), colour.A));
        Assert.Single(_f.Grid.HighLights());
        // Descending order puts true first, so the expected array means exactly one of three list
        // items is struck out and shows the found word, wherever it stands in the list.
        Assert.Equal(new[] { true, false, false }, _f.Board.wordList.Items.Select(i => i.IsElided && i.wordText.Value == found.Word.ToUpperInvariant()).OrderByDescending(b => b));
        Assert.Equal(hinted.Row, _f.Grid.TipCircle!.Node.Parent!.GetComponent<LetterItem>()!.Row);
        // Still 340: resuming restores the hint without charging for it again.
        Assert.Equal(340, StaticData.DiamondNum);
        // the resumed board is logged like every board, its found words filled
        Assert.Contains(_f.Lines, l => l.Text.Contains("\"found_words\":[\"" + Grid.filterWord(found.Word) + "\"]", StringComparison.Ordinal));
        // the next word never repeats the stroke colour of the one before
        var next = _f.Grid.Palette[_f.Grid.HighLightIndex];
        Assert.NotEqual((Round(stroke.Color.R), Round(stroke.Color.G), Round(stroke.Color.B)), (Round(next.R), Round(next.G), Round(next.B)));

        _f.Solve();
        // Completing the level removes its entry, so a solved board can't be resumed.
        Assert.True(Stored()["level"] is JNone);
        Assert.Equal(2, _f.Controller.CurrentLevel.LevelIndex);
    }

    [Fact]
    public void A_theme_board_is_kept_per_theme_and_difficulty()
    {
        _f.StartController(1);
        _f.PlayTheme("Alpha", Difficulty.Easy);
        // This reference outlives `Leave` and serves as the expected state; the resumed board must
        // equal it in content yet be another object.
        var first = _f.CurrentBoard;
        _f.Host.StepSeconds(1.6f);
        _f.Find(_f.Unfound()[0]);
        Leave();

        _f.PlayTheme("Alpha", Difficulty.Medium);
        Assert.Empty(_f.CurrentBoard.FoundWords);
        Leave();

        _f.PlayTheme("Alpha", Difficulty.Easy);
        Assert.NotSame(first, _f.CurrentBoard);
        Assert.Equal(first.BoardCharacters, _f.CurrentBoard.BoardCharacters);
        Assert.Equal(first.FoundWords, _f.CurrentBoard.FoundWords);
        // One entry for Easy and one for Medium, although no word was found on the Medium board.
        Assert.Equal(2, Stored()["themes"].OptArray().Count);
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "not json", "{" },
        { "another kind of value", "[1, 2]" },
        { "letters that do not spell the word", "swap" },
        { "a found word not on the board", "foreign" },
        { "a stroke outside the grid", "stroke" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_stored_board_that_cannot_be_read_is_dropped_with_a_log_line(string what, string damage)
    {
        // `what` only labels the case in the test runner's output.
        _ = what;
        _f.StartController(1);
        _f.PlayTheme("Beta", Difficulty.Easy);
        _f.Host.StepSeconds(1.6f);
        _f.Find(_f.Unfound()[0]);
        var kept = _f.CurrentBoard;
        Leave();

        var progress = Stored();
        var board = progress["themes"][0]["board"].AsObject();
        switch (damage)
        {
            case "swap":
                var place = board["places"][0];
                int r = place["start_position"]["row"].AsInt(), c = place["start_position"]["col"].AsInt();
                // Writes a letter that is sure to differ from the present one, so the word's first
                // cell no longer matches: Q becomes Z, anything else becomes Q.
                board["board_characters"][r].AsArray()[c] = board["board_characters"][r][c].AsString() == "Q" ? "Z" : "Q";
                break;
            case "foreign":
                board["found_words"].AsArray().Add("zebra");
                break;
            case "stroke":
                board["high_lights"][0]["end_letter_position"] = new JArray { 0, 99 };
                break;
        }
        // The first two cases replace the whole stored text; the others save the edited JSON.
        PlayerPrefsAES.SetString(GameController.BoardProgressKey, damage is "{" or "[1, 2]" ? damage : progress.ToString());
        // Emptied so that the warning found below can only come from the reload.
        _f.Lines.Clear();

        _f.PlayTheme("Beta", Difficulty.Easy);

        Assert.Empty(_f.CurrentBoard.FoundWords);
        Assert.NotSame(kept, _f.CurrentBoard);
        Assert.Contains(_f.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("丢弃", StringComparison.Ordinal));
        // `Errors` holds the world's unhandled exceptions, not log lines, so the bad data must be
        // handled without one escaping.
        Assert.Empty(_f.Errors);
    }
}
