/*
 * Solves a board with a reward to offer, taps the reward button and follows the advertisement to
 * its outcome: watched, closed early or not ready. The HudFixture is built inside each test
 * because the outcome is chosen in its constructor. Video results arrive only while the fixture is
 * pumped, so the tests wait for the music to mute, for the balance to change or for the board to
 * leave before they check the rest.
 */
using Game;
using GameClient;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Hud;

/// <summary>The completion screen's offer of the multiplied reward for a rewarded video, with the client services' desktop advertisements.</summary>
public sealed class RewardVideoTests
{
    private static bool Interactable(Node node) => HudFixture.ButtonOf(node).IsInteractable();

    /// <summary>
    /// Level 10 closes chapter 1, so its completion screen has the reward button. In theme mode a
    /// plain screen is put on the menu first, so the board has something to return to, and that
    /// screen writes its lifecycle calls into the list. Both paths start from 500 diamonds.
    /// </summary>
    private static void Finish(HudFixture f, GameMode mode, List<string> below)
    {
        StaticData.DiamondNum = 500;
        if (mode == GameMode.Level)
        {
            f.StartController(10);
            f.PlayLevel(10);
        }
        else
        {
            f.StartController(1);
            f.Menu.Cover(f.PlainScreen("ThemeBoard", below));
            f.PlayTheme("Beta", Difficulty.Medium);
        }
        f.Solve();
    }

    /// <summary>
    /// Solving brings 500 to 520 in both modes. The video then adds 60 in level mode, ending at
    /// 580, and 40 in theme mode, ending at 560.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Level, 520, 60)]
    [InlineData(GameMode.Theme, 520, 40)]
    public void A_watched_video_credits_the_multiplied_reward_at_once_flies_it_and_goes_on_by_itself(GameMode mode, int afterEnd, int bonus)
    {
        using var f = new HudFixture(DesktopAdResult.Watched);
        var below = new List<string>();
        Finish(f, mode, below);
        var screen = f.Board;
        Assert.Equal(afterEnd, StaticData.DiamondNum);
        Assert.Equal(bonus.ToString(), screen.rewardText.Value);

        f.Tap(screen.rewardButton);

        // Comparing the filtered calls with a list of one shows that a single tap requests exactly
        // one video.
        Assert.Equal(["showVideoAds"], f.Video.Plugin.Methods.Where(m => m == "showVideoAds"));
        Assert.Equal(GameBoard.RewardPlacement, f.Video.Plugin.LastArgs("showVideoAds")[0]);
        Assert.True(f.PumpUntil(() => f.Audio.MusicPlayer.Source.Mute));
        Assert.True(StaticData.IsShowVideo);
        Assert.True(f.PumpUntil(() => StaticData.DiamondNum == afterEnd + bonus));
        Assert.False(f.Audio.MusicPlayer.Source.Mute);
        Assert.False(StaticData.IsShowVideo);
        // With both buttons locked while the diamonds fly, the reward cannot be claimed twice and
        // a tap cannot race the automatic exit.
        Assert.False(Interactable(screen.rewardButton));
        Assert.False(Interactable(screen.boardDetection));

        // the diamonds land, then the screen leaves the completion by itself
        if (mode == GameMode.Level)
        {
            Assert.True(f.PumpUntil(() => screen.topBarText.Value == "Level 11"));
            Assert.False(screen.finishedBlock.ActiveSelf);
            var events = f.Video.AnalyticsEvents().Where(e => e["id"].OptString() == "领取三倍奖励").ToList();
            Assert.Single(events);
            // The event names chapter 1, the one just finished, although the board has already
            // moved on to level 11.
            Assert.Equal("1", events[0]["params"]["章节"].OptString());
        }
        else
        {
            // Theme mode has no next board to continue with: the board goes away and the screen
            // below resumes.
            Assert.True(f.PumpUntil(() => GameBoard.Ins == null));
            Assert.Contains("ThemeBoard Resume(cover)", below);
            Assert.DoesNotContain(f.Video.AnalyticsEvents(), e => e["id"].OptString() == "领取三倍奖励");
        }
        Assert.True(f.PumpUntil(() => f.Pool.GetList(VUI.UIMod.LoadTemplate(StaticData.SINGLE_DIAMOND)!)!.Spawned.Count == 0));
        // Checked again after the last diamond is back in the pool, so the landing must not credit
        // the reward a second time.
        Assert.Equal(afterEnd + bonus, StaticData.DiamondNum);
        Assert.Empty(f.Tips);
    }

    [Fact]
    public void A_video_closed_early_only_brings_the_music_back_and_the_player_can_still_go_on()
    {
        using var f = new HudFixture(DesktopAdResult.Skipped);
        Finish(f, GameMode.Level, []);
        var screen = f.Board;

        f.Tap(screen.rewardButton);
        Assert.True(f.PumpUntil(() => f.Audio.MusicPlayer.Source.Mute));
        Assert.True(f.PumpUntil(() => !f.Audio.MusicPlayer.Source.Mute));
        // Pumps a little longer after the music returns, so a late reward would still be caught by
        // the balance check.
        f.Video.PumpFor(0.1);

        Assert.Equal(520, StaticData.DiamondNum);
        Assert.True(StaticData.IsShowVideo);
        Assert.True(Interactable(screen.rewardButton));
        Assert.True(screen.finishedBlock.ActiveSelf);
        f.WaitUntilContinueWorks();
        f.TapBoard();
        Assert.Equal("Level 11", screen.topBarText.Value);
    }

    [Fact]
    public void With_no_video_ready_the_toast_says_so_and_nothing_changes()
    {
        // The result is set to Watched, yet it never comes into play because readiness is checked
        // before a video is requested.
        using var f = new HudFixture(DesktopAdResult.Watched, videoReady: false);
        Finish(f, GameMode.Level, []);
        var screen = f.Board;

        f.Tap(screen.rewardButton);

        Assert.Equal(["The Video has not ready!"], f.Tips);
        Assert.DoesNotContain("showVideoAds", f.Video.Plugin.Methods);
        Assert.Equal(520, StaticData.DiamondNum);
        Assert.True(Interactable(screen.rewardButton));
        Assert.False(f.Audio.MusicPlayer.Source.Mute);
    }
}
