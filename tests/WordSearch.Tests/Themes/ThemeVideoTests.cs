/*
 * Drives the theme unlock dialog through rewarded videos and checks the view count, the label, the
 * unlock and the service calls it leaves behind. A test builds a ThemeFixture whose arguments
 * decide whether a video is ready, how it ends and how long it plays, then uses Open to reach the
 * dialog with some videos already counted. A tap on the dialog's video button starts the flow. The
 * outcome arrives over later frames, so the tests poll with Until or Wait before they assert.
 */
using Game;
using GameClient;
using UI;

namespace WordSearch.Tests.Themes;

/// <summary>Unlocking a theme priced 380 by rewarded videos, with the client services on the desktop plug-in.</summary>
public class ThemeVideoTests
{
    private static ThemeUnLockDialog Open(ThemeFixture f, string name, int looked)
    {
        var theme = f.Theme(name);
        // Earlier views go in through the controller before the list and dialog are shown, so the
        // dialog opens with them counted: a value of 2 gives the label "2/3".
        for (int i = 0; i < looked; i++) f.Controller.LookAd(theme);
        f.ShowList();
        f.TapTile(name);
        // Drops the calls recorded while opening, so later assertions on Calls see only what the
        // video caused.
        f.Services.Calls.Clear();
        return f.UnlockDialog!;
    }

    [Fact]
    public void The_third_watched_video_unlocks_the_theme_and_closes_the_dialog()
    {
        using var f = new ThemeFixture(videos: true);
        var ocean = f.Theme("Ocean");
        var dialog = Open(f, "Ocean", 2);
        Assert.Equal("2/3", dialog.watchedVideoTimeslbl!.Value);

        f.Tap(dialog.threeAdTimesBtn!);

        Assert.True(f.Until(() => f.UnlockDialog == null), "the dialog closes after the third video");
        Assert.Equal(3, f.Controller.GetLookedTimes(ocean));
        Assert.True(f.Controller.IsUnlock(ocean));
        Assert.Contains("StatEvent 解锁主题 主题=Ocean 方式=广告", f.Services.Calls);
        // Compares the whole sequence, so a second mute, a missing unmute or the wrong order
        // fails.
        Assert.Equal(["Mute True", "Mute False"], f.Services.Calls.Where(c => c.StartsWith("Mute", StringComparison.Ordinal)));
        Assert.False(StaticData.IsShowVideo);
        Assert.Equal(300, StaticData.DiamondNum);
        // the list, resumed, plays the reveal once
        Assert.Empty(f.Controller.CutUnLockedThemes);
        var tile = f.Tile("Ocean");
        Assert.False(tile.lockImg!.Node.ActiveSelf);
        // Catches the reveal while it runs: the lock is already hidden, but the picture is still
        // partly transparent and must then reach full alpha.
        Assert.True(tile.themeImage!.Color.A < 1);
        Assert.True(f.Until(() => tile.themeImage.Color.A >= 0.999f));
        Assert.Empty(f.ServiceTips);
    }

    [Theory]
    [InlineData(DesktopAdResult.Watched, "1/3")]
    [InlineData(DesktopAdResult.Skipped, "0/3")]
    [InlineData(DesktopAdResult.Failed, "0/3")]
    public void A_first_video_counts_only_when_watched_and_the_dialog_stays(DesktopAdResult result, string label)
    {
        using var f = new ThemeFixture(videos: true, videoResult: result);
        var music = f.Theme("Music");
        var dialog = Open(f, "Music", 0);
        var button = dialog.threeAdTimesBtn!;
        float maxScale = 0;

        f.Tap(button);

        Assert.True(f.Until(() =>
        {
            // Sampled inside the polled condition because the pop returns to size 1, and one
            // reading at the end would miss its peak.
            maxScale = MathF.Max(maxScale, button.LocalScale.X);
            return f.Services.Calls.Contains("Mute False");
        }));
        // The condition never holds, so this runs for the whole 0.6 seconds and its result is
        // ignored. It keeps sampling the scale after the sound is back on, when the pop may still
        // be running.
        f.Until(() =>
        {
            maxScale = MathF.Max(maxScale, button.LocalScale.X);
            return false;
        }, 0.6f);

        bool watched = result == DesktopAdResult.Watched;
        Assert.Equal(label, dialog.watchedVideoTimeslbl!.Value);
        Assert.Equal(watched ? 1 : 0, f.Controller.GetLookedTimes(music));
        Assert.Same(dialog, f.UnlockDialog);
        Assert.False(f.Controller.IsUnlock(music));
        // a reward pops the video button up to 1.2 times its size and back
        if (watched) Assert.InRange(maxScale, 1.15f, 1.2001f);
        else Assert.Equal(1, maxScale);
        Assert.Equal(1, button.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0, "1/3", false)]
    [InlineData(2, "3/3", true)]
    public void A_dialog_opened_again_while_the_video_plays_shows_the_new_count_and_closes_on_the_unlock(int looked, string label, bool unlocks)
    {
        // A video of one second leaves time to close the dialog and open it again before the
        // reward comes.
        using var f = new ThemeFixture(videos: true, videoSeconds: 1);
        var ocean = f.Theme("Ocean");
        var first = Open(f, "Ocean", looked);
        f.Tap(first.threeAdTimesBtn!);
        Assert.True(f.Until(() => StaticData.IsShowVideo), "the video did not start");
        f.Tap(first.Node.FindDeep("CloseBtn")!);
        Assert.Null(f.UnlockDialog);

        f.TapTile("Ocean");
        var again = f.UnlockDialog!;
        Assert.NotNull(again);
        // The label is kept here because in the unlocking case the dialog is gone by the time its
        // text is compared, and UnlockDialog is then null.
        var shownLabel = again.watchedVideoTimeslbl!;
        Assert.Equal(looked + "/3", shownLabel.Value);
        Assert.True(f.Until(() => f.Controller.GetLookedTimes(ocean) > looked), "the video's reward did not come");
        // Gives the reopened dialog a few frames to react, as the loop above ends as soon as the
        // controller's count rises.
        f.Wait(0.1f);

        Assert.Equal(label, shownLabel.Value);
        Assert.Equal(unlocks, f.Controller.IsUnlock(ocean));
        if (unlocks) Assert.Null(f.UnlockDialog);
        else Assert.Same(again, f.UnlockDialog);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void A_video_that_is_not_ready_is_announced_and_changes_nothing()
    {
        using var f = new ThemeFixture(videos: true, videoReady: false);
        var dialog = Open(f, "Birds", 1);

        f.Tap(dialog.threeAdTimesBtn!);
        f.Wait(0.3f);

        // One tip is the only effect: the count stays at the single view that Open put in, and the
        // sound is never muted.
        Assert.Equal([RewardedVideo.NotReadyText], f.ServiceTips);
        Assert.Equal("1/3", dialog.watchedVideoTimeslbl!.Value);
        Assert.Equal(1, f.Controller.GetLookedTimes(f.Theme("Birds")));
        Assert.DoesNotContain(f.Services.Calls, c => c.StartsWith("Mute", StringComparison.Ordinal));
        Assert.Same(dialog, f.UnlockDialog);
    }
}
