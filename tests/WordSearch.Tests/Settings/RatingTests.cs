/*
 * Covers the rating dialog: its row of stars, the branch its rate button takes, the reward that is
 * paid once, and the layout with and without the reward line. Most tests start from `OpenRating`,
 * which also runs the dialog's first frame, so they begin with five stars lit. The reward flag
 * decides whether a later dialog shows its line and pays. Calls to the review and the web view are
 * read from the plug-in's record.
 */
using Game;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Settings;

public sealed class RatingTests
{
    private static CommentGameDialog OpenRating(SettingsFixture f) => f.Open<CommentGameDialog>(() => CommentGameDialog.Open());

    /// <summary>
    /// A star counts as lit only when its flag and both pieces of art agree. One whose flag is set
    /// but whose unlit art still shows comes out as false.
    /// </summary>
    private static bool[] Lit(StarGroup group) => group.stars.Select(s => s.IsLit && s.active!.ActiveSelf && !s.unactive!.ActiveSelf).ToArray();

    [Fact]
    public void The_stars_start_unlit_and_the_dialogs_first_frame_lights_all_five()
    {
        using var f = new SettingsFixture();
        // Opened directly, because `OpenRating` would run the first frame and the unlit state
        // could no longer be seen.
        CommentGameDialog.Open();
        var dialog = f.Top<CommentGameDialog>();
        var group = dialog.StarGroup!;
        Assert.Equal(5, group.stars.Length);
        Assert.All(group.stars, s => Assert.False(s.IsLit || s.active!.ActiveSelf || !s.unactive!.ActiveSelf));

        f.Host.Step();
        Assert.Equal(5, group.Value);
        Assert.All(Lit(group), Assert.True);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Tapping_a_star_rates_up_to_it_and_reports_the_old_and_new_value(int index)
    {
        using var f = new SettingsFixture();
        var group = OpenRating(f).StarGroup!;
        var changes = new List<(int, int)>();
        // Subscribed after the first frame, so the list holds only the change the tap makes.
        group.valueChange += (o, n) => changes.Add((o, n));

        f.Tap(group.stars[index].Node);

        Assert.Equal(index + 1, group.Value);
        // For index 2 the value is 3, the first three stars are lit and the last two are not, and
        // the one change reported is (5, 3).
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= index).ToArray(), Lit(group));
        Assert.Equal([(5, index + 1)], changes);
    }

    [Fact]
    public void Setting_the_same_value_still_raises_the_change()
    {
        using var f = new SettingsFixture();
        var group = OpenRating(f).StarGroup!;
        var changes = new List<(int, int)>();
        group.valueChange += (o, n) => changes.Add((o, n));
        group.Value = 5;
        // Index 4 is the fifth star, so the click sets the value 5 again. Listeners must therefore
        // expect calls in which the old and new values are equal.
        group.OnStarClick(4);
        Assert.Equal([(5, 5), (5, 5)], changes);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_or_five_stars_go_to_the_review_and_pay_fewer_go_to_the_feedback_page(int stars, bool review)
    {
        using var f = new SettingsFixture();
        f.Cover(SettingsFixture.HallBoard);
        int before = StaticData.DiamondNum;
        var dialog = OpenRating(f);
        // The star count starts at one and the array at zero: a rating of 4 taps `stars[3]`, the
        // lowest that leads to the review and the 200 diamonds.
        f.Tap(dialog.StarGroup!.stars[stars - 1].Node);
        f.Tap(dialog.Node.FindDeep("RateUsBtn")!);

        // The controller marks the game as rated on both branches, also when the player is sent to
        // the feedback page.
        Assert.True(f.Controller.IsRate);
        Assert.Equal(review ? 1 : 0, f.CallsOf("review").Count);
        var pages = f.CallsOf("openWebView");
        if (review) Assert.Empty(pages);
        else Assert.Equal(GameClient.VGameCenter.FeedBackURL, Assert.Single(pages)[0]);
        Assert.Equal(before + (review ? 200 : 0), StaticData.DiamondNum);
        Assert.Equal(review, CommentGameDialog.IsGetFullStarReward);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal([SettingsFixture.HallBoard], f.Screens);
    }

    [Fact]
    public void The_reward_is_paid_once_and_its_line_is_hidden_afterwards()
    {
        using var f = new SettingsFixture();
        int before = StaticData.DiamondNum;
        var first = OpenRating(f);
        Assert.True(first.text!.Node.ActiveInHierarchy);
        Assert.Equal("Rate us 4 or 5 stars and get 200 diamonds!", first.text.Value);
        // No star is tapped here, so the rating is still the five of the first frame, which earns
        // the reward.
        first.OnRateUsBtnClick();
        Assert.Equal(before + 200, StaticData.DiamondNum);
        Assert.True(PlayerPrefsAES.GetBool(CommentGameDialog.RewardKey, false));

        // The second dialog lives in the same fixture and finds the reward flag the first one
        // stored. It hides the line, and its button still asks for the review but adds nothing to
        // the balance.
        var second = OpenRating(f);
        Assert.False(second.text!.Node.ActiveInHierarchy);
        Assert.False(second.textLine!.ActiveSelf);
        second.OnRateUsBtnClick();
        Assert.Equal(before + 200, StaticData.DiamondNum);
        Assert.Equal(2, f.CallsOf("review").Count);
    }

    /// <summary>Top of the card to the stars' top, the stars' bottom to what comes next, the next line's bottom to the buttons' top, the buttons' bottom to the card's bottom.</summary>
    private static (float Top, float Gap, float Bottom) Bands(CommentGameDialog dialog)
    {
        // World coordinates grow upwards here: `YMax` is a top edge and `YMin` a bottom edge, so
        // the differences are positive when the parts lie in their expected order.
        var card = dialog.Node.FindDeep("Card")!.WorldRect;
        var stars = dialog.StarGroup!.Node.WorldRect;
        var buttons = dialog.Node.FindDeep("RateUsBtn")!.WorldRect;
        var line = dialog.textLine!;
        // with the reward line: from the line to the buttons; without it: from the stars to the buttons
        float gap = line.ActiveSelf ? line.WorldRect.YMin - buttons.YMax : stars.YMin - buttons.YMax;
        return (card.YMax - stars.YMax, gap, buttons.YMin - card.YMin);
    }

    [Fact]
    public void Once_the_reward_is_paid_the_card_closes_up_where_its_line_was()
    {
        using var f = new SettingsFixture();
        var first = OpenRating(f);
        f.Host.StepSeconds(1); // the dialog's pop is over
        var full = Bands(first);
        float height = first.Node.FindDeep("Card")!.WorldRect.Height;
        first.OnBackBtnClick();

        // Sets the flag directly, so the second dialog opens in its paid layout without a review
        // or a payment in this test.
        CommentGameDialog.IsGetFullStarReward = true;
        var paid = OpenRating(f);
        f.Host.StepSeconds(1);
        var closed = Bands(paid);

        // the buttons follow the stars as closely as they followed the reward line, and the card is shorter
        Assert.False(paid.textLine!.ActiveSelf);
        // The bands are compared to one decimal place. Equal bands alone would not prove that the
        // card shrank, so the last check also wants it more than 10 units shorter.
        Assert.Equal(full.Top, closed.Top, 1);
        Assert.Equal(full.Gap, closed.Gap, 1);
        Assert.Equal(full.Bottom, closed.Bottom, 1);
        Assert.True(paid.Node.FindDeep("Card")!.WorldRect.Height < height - 10);
    }

    [Fact]
    public void Not_now_closes_without_rating()
    {
        using var f = new SettingsFixture();
        var dialog = OpenRating(f);
        f.Tap(dialog.Node.FindDeep("BackBtn")!);

        Assert.True(dialog.IsDestroyed);
        Assert.False(f.Controller.IsRate);
        Assert.Empty(f.CallsOf("review"));
        Assert.Empty(f.CallsOf("openWebView"));
        Assert.False(CommentGameDialog.IsGetFullStarReward);
    }

    [Fact]
    public void The_prompt_after_games_opens_nothing()
    {
        using var f = new SettingsFixture();
        f.Cover(SettingsFixture.GameBoard);
        // `Show` is a separate entry from the `Open` used above: here it must leave the stack
        // untouched, even after a frame has run.
        CommentGameDialog.Show();
        f.Host.Step();
        Assert.Equal([SettingsFixture.GameBoard], f.Screens);
    }
}
