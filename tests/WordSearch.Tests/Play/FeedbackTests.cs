/*
 * Checks what the player sees after a selection: the success and fail clips of the SelectWord
 * preview with their completion callbacks, and the word list that is rebuilt from each board and
 * crossed out row by row. The preview tests activate its node themselves and start a clip without
 * any drag. Time passes only when the host is stepped, so a test can look at a state just before
 * and just after a clip ends.
 */
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.Play;

public sealed class FeedbackTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SelectWord Preview => _f.Area.SelectWord;

    private void ShowPreview() => Preview.Node.SetActive(true);

    /// <summary>
    /// The checks bracket the end of the clip by 0.1 s: for 0.6 the completion has not run at 0.5,
    /// has run at 0.7, and has not run again at 1.7.
    /// </summary>
    [Theory]
    [InlineData(true, 0.6f)]
    [InlineData(false, 0.55f)]
    public void The_completion_runs_once_when_the_clip_has_ended(bool success, float clipLength)
    {
        ShowPreview();
        int runs = 0;
        if (success) Preview.FindSuccess(() => runs++); else Preview.FindFail(() => runs++);

        _f.Host.StepSeconds(clipLength - 0.1f);
        Assert.Equal(0, runs);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(1, runs);
        _f.Host.StepSeconds(1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Stop_cuts_the_clip_short_and_runs_the_completion_once_and_is_harmless_when_idle()
    {
        ShowPreview();
        int runs = 0;
        Preview.FindFail(() => runs++);
        // Three frames leave the shake partway through, so Stop has a running clip to end and a
        // moved body to put back.
        _f.Host.Step(3);

        Preview.Stop();
        Assert.Equal(1, runs);
        Assert.False(Preview.IsPlaying);
        // the preview is back at rest, not frozen in the middle of its shake
        Assert.Equal(0f, Preview.Node.Find("Body")!.AnchoredPosition.X);
        // The first Stop used up the completion, so neither this call nor the later frames may run
        // it again.
        Preview.Stop();
        _f.Host.StepSeconds(1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_new_feedback_replaces_the_pending_completion()
    {
        ShowPreview();
        var ran = new List<string>();
        Preview.FindFail(() => ran.Add("fail"));
        // Starting the second clip drops the first callback without running it; had it run, the
        // list would also hold "fail".
        Preview.FindSuccess(() => ran.Add("success"));
        _f.Host.StepSeconds(1);

        Assert.Equal(["success"], ran);
    }

    [Fact]
    public void Without_its_clips_the_feedback_is_over_at_once()
    {
        ShowPreview();
        Preview.Node.GetComponent<AnimationPlayer>()!.Destroy();
        int runs = 0;
        using (_f.Host.World.BeginBuild())
        {
            var bare = new Node("Bare", _f.Host.World).AddComponent<SelectWord>();
            _f.Host.World.FlushStarts();
            // This component has no animation player beside it. No frame is stepped before the
            // check, so the completion has to run inside the call itself.
            bare.FindSuccess(() => runs++);
        }
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_list_shows_the_words_upper_case_as_written_and_is_rebuilt_on_each_layout()
    {
        // The second placement does not cover its word's letters, which does not matter here: the
        // rows are made from the placement's text, not from the cells.
        var board = PlayFixture.MakeBoard(["ICECREAMQ"], new Placed("ice-cream", 0, 0, 0, 7), new Placed("o'clock", 0, 0, 0, 0));
        _f.Show(board);
        Assert.Equal(["ICE-CREAM", "O'CLOCK"], _f.Area.WordList.Items.Select(i => i.wordText.Value));

        _f.Show(PlayFixture.MakeBoard(["QQ"]));
        _f.Host.Step();
        Assert.Empty(_f.Area.WordList.Items);

        _f.Show(PlayFixture.StandardBoard());
        Assert.Equal(["CAT", "COW", "WOLF", "BEE", "DOG"], _f.Area.WordList.Items.Select(i => i.wordText.Value));
        Assert.All(_f.Area.WordList.Items, i => Assert.False(i.line.ActiveSelf));
    }

    [Fact]
    public void Crossing_out_matches_the_normalised_word_on_every_row_that_shows_it()
    {
        // The first two words both reduce to "icecream" and match the argument whatever its case.
        // "cream" is only a part of it, and a partial match must not cross out a row.
        var board = PlayFixture.MakeBoard(["QQ"], new Placed("Ice Cream", 0, 0, 0, 0), new Placed("ice-cream", 0, 0, 0, 0), new Placed("cream", 0, 0, 0, 0));
        _f.Show(board);
        _f.Host.Step();

        _f.Area.WordList.ElideWord("ICECREAM");

        Assert.Equal([true, true, false], _f.Area.WordList.Items.Select(i => i.IsElided));
    }

    [Fact]
    public void A_crossed_out_row_ends_grey_with_the_bar_across_the_word()
    {
        _f.Show(PlayFixture.StandardBoard());
        _f.Host.Step();
        var row = _f.Area.WordList.Items[2];
        // Measured before the row is crossed out, as the expected width of the bar derives from
        // it.
        float contentWidth = row.content.Size.X;

        row.Elide();
        Assert.True(row.line.ActiveSelf);
        Assert.Equal(0f, row.line.SizeDelta.X);
        _f.Host.StepSeconds(0.6f);

        // The bar grows from 0 to the content's width plus 40; 0.6 s is enough for it to finish
        // and for the word to be back at scale 1.
        Assert.Equal(contentWidth + 40, row.line.SizeDelta.X, 2);
        Assert.Equal(row.elideWordColor, row.wordText.Color);
        Assert.Equal(1f, row.wordText.Node.LocalScale.X, 3);
    }
}
