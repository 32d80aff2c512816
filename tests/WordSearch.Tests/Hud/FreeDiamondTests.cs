/*
 * Drives the play screen's free-diamond button through rewarded videos and a cool-down. A tap
 * shows a video, a watched one pays 100 diamonds, and from the third claim on the payment also
 * stores a start time from which the button's label counts down. Two kinds of time are involved:
 * video answers are awaited by pumping in real time, while the cool-down follows the fixture's
 * Clock, which stands still until a test moves it. After moving it, step a frame before reading
 * the label.
 */
using Game;
using GameClient;
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.Hud;

/// <summary>The free-diamond button: two claims without a wait, then a cool-down after every claim.</summary>
public sealed class FreeDiamondTests
{
    /// <summary>
    /// Balance and claim count are set before the play screen opens, so that its button and counter
    /// start from them. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (HudFixture F, FreeDiamond Button) Start(DesktopAdResult video, int claims = 0)
    {
        var f = new HudFixture(video);
        f.StartController(1);
        StaticData.DiamondNum = 0;
        StaticData.FreeDiamondGetTimes = claims;
        f.PlayLevel(1);
        return (f, f.Board.freeDiamondBtn.GetComponent<FreeDiamond>()!);
    }

    private static string Label(FreeDiamond button) => button.timeLabel!.Value;

    /// <summary>
    /// Expects the total balance after the claim, not the amount paid. The extra frame lets the
    /// button refresh its label and state after the payment.
    /// </summary>
    private static void Claim(HudFixture f, FreeDiamond button, int balanceAfter)
    {
        f.Tap(button.Node);
        Assert.True(f.PumpUntil(() => StaticData.DiamondNum == balanceAfter), "the claim was not paid");
        f.Host.Step();
    }

    [Fact]
    public void The_first_two_claims_follow_each_other_and_the_third_starts_the_cool_down()
    {
        var (f, button) = Start(DesktopAdResult.Watched);
        using var _ = f;
        Assert.Equal("Free Bonus", Label(button));
        Assert.True(button.btnCanWork);
        Assert.True(button.tweenScale!.Enabled);

        Claim(f, button, 100);
        Claim(f, button, 200);
        // Zero is the default passed in, so this means no start time was stored by the first two
        // claims.
        Assert.Equal(0, PlayerPrefsAES.GetLong(FreeDiamond.StartTimeKey, 0));
        Assert.Equal("Free Bonus", Label(button));
        Claim(f, button, 300);

        Assert.Equal(3, StaticData.FreeDiamondGetTimes);
        Assert.Equal(f.Clock.ToUnixTimeSeconds(), PlayerPrefsAES.GetLong(FreeDiamond.StartTimeKey, 0));
        Assert.Equal("05:00", Label(button));
        Assert.False(button.btnCanWork);
        Assert.False(button.tweenScale.Enabled);
        Assert.Equal(["hallBoard_freeDiamond", "hallBoard_freeDiamond", "hallBoard_freeDiamond"],
            f.Video.Plugin.Calls.Where(c => c.Method == "showVideoAds").Select(c => c.Args[0]));

        // 300 seconds less 61 leaves 239, shown as 03:59. The later moves bring the total to 299,
        // with one second left, and then to 300, where the button works again.
        f.Clock += TimeSpan.FromSeconds(61);
        f.Host.Step();
        Assert.Equal("03:59", Label(button));

        f.Tap(button.Node);
        Assert.Equal(["Cooling time is not over yet"], f.Tips);
        // The count is still 3, so the tap during the cool-down showed a toast and no video.
        Assert.Equal(3, f.Video.Plugin.Methods.Count(m => m == "showVideoAds"));

        f.Clock += TimeSpan.FromSeconds(238);
        f.Host.Step();
        Assert.Equal("00:01", Label(button));
        f.Clock += TimeSpan.FromSeconds(1);
        f.Host.Step();
        Assert.Equal("Free Bonus", Label(button));
        Assert.True(button.btnCanWork);
        Assert.True(button.tweenScale.Enabled);

        // every later claim starts the cool-down again
        Claim(f, button, 400);
        Assert.Equal("05:00", Label(button));
    }

    [Fact]
    public void Each_claim_sends_its_count_up_to_four_and_whether_it_is_beyond_four()
    {
        var (f, button) = Start(DesktopAdResult.Watched);
        using var _ = f;

        for (int i = 1; i <= 6; i++)
        {
            Claim(f, button, 100 * i);
            // Passes a whole cool-down, without which the taps from the fourth claim on would be
            // refused.
            f.Clock += TimeSpan.FromSeconds(300);
            f.Host.Step();
        }

        var claims = f.Video.AnalyticsEvents().Where(e => e["id"].OptString() == "领取免费钻石")
            .Select(e => e["params"]["领取次数"].OptString() + " " + e["params"]["超过四次"].OptString()).ToList();
        Assert.Equal(["1 False", "2 False", "3 False", "4 False", "4 True", "4 True"], claims);
    }

    [Fact]
    public void A_claimed_video_flies_the_diamonds_from_the_button_and_one_closed_early_starts_no_cool_down()
    {
        // With five claims behind it, a paid claim would start the cool-down, so a missing start
        // time shows that the skipped video did not count.
        var (f, button) = Start(DesktopAdResult.Skipped, claims: 5);
        using var _ = f;

        f.Tap(button.Node);
        Assert.True(f.PumpUntil(() => f.Video.Desktop.Ads.VideosShown == 1 && !f.Audio.MusicPlayer.Source.Mute && StaticData.IsShowVideo));
        // The asserts below expect that nothing happened, so a late payment is given a moment to
        // show up first.
        f.Video.PumpFor(0.1);

        Assert.Equal(0, StaticData.DiamondNum);
        Assert.Equal(5, StaticData.FreeDiamondGetTimes);
        Assert.Equal(0, PlayerPrefsAES.GetLong(FreeDiamond.StartTimeKey, 0));
        Assert.Equal("Free Bonus", Label(button));

        f.Video.Options.Ads.VideoResult = DesktopAdResult.Watched;
        f.Tap(button.Node);
        Assert.True(f.PumpUntil(() => StaticData.DiamondNum == 100));
        f.Host.Step();
        // This is the pool's live list, not a snapshot: it holds five diamonds now and empties as
        // they land.
        var flying = f.Pool.GetList(UIMod.LoadTemplate(StaticData.SINGLE_DIAMOND)!)!.Spawned;
        Assert.Equal(5, flying.Count);
        Assert.True(f.PumpUntil(() => flying.Count == 0));
        Assert.True(f.PumpUntil(() => f.Counter.currentDiamondNum == 100));
    }

    /// <summary>
    /// Without a record the cool-down is 300 seconds. Minutes do not roll over into hours: 3600
    /// seconds read 60:00.
    /// </summary>
    [Theory]
    [InlineData(null, "05:00")]
    [InlineData("90", "01:30")]
    [InlineData("3600", "60:00")]
    public void The_cool_down_is_the_tuning_record_s(string? seconds, string label)
    {
        using var f = new HudFixture();
        if (seconds != null)
            Resources.Register(Config.ResourceName, new DataAsset(Config.ResourceName, new Dictionary<string, string> { ["freeDiamondTime"] = seconds }));
        try
        {
            f.StartController(1);
            f.PlayLevel(1);
            var button = f.Board.freeDiamondBtn.GetComponent<FreeDiamond>()!;
            // Writing the start time directly begins a cool-down without a claim, since this
            // fixture has no video services.
            PlayerPrefsAES.SetLong(FreeDiamond.StartTimeKey, f.Clock.ToUnixTimeSeconds());
            f.Host.Step();
            Assert.Equal(label, Label(button));
        }
        finally
        {
            // Registered resources outlive the fixture, so the record is removed even when an
            // assert fails; otherwise later tests would see its cool-down.
            Resources.Unregister(Config.ResourceName);
        }
    }
}
