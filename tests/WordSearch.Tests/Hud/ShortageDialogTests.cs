/*
 * Checks when a diamond shortage opens the dialog, when it gives only a toast, and what the
 * dialog's video button does. Start builds a fixture with a poor player on level 1, and each test
 * then calls DiamondNotEnoughDialog.Show. Closing the dialog saves the time and the seconds left
 * until local midnight, and a later Show uses these to choose between dialog and toast. The reward
 * follows separately, after the dialog has closed and the video has been watched.
 */
using Game;
using GameClient;
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.Hud;

/// <summary>The diamond shortage dialog: at most once per local day, and its video for 100 diamonds.</summary>
public sealed class ShortageDialogTests
{
    /// <summary>
    /// A fixed offset keeps the local midnight in these cases the same on any machine.
    /// </summary>
    private static readonly TimeSpan Zone = TimeSpan.FromHours(2);

    private static DateTimeOffset Local(int day, int hour, int minute, int second) => new(2026, 3, day, hour, minute, second, Zone);

    /// <summary>
    /// Looks only at the newest layer of the top page. With no page or no layer the result is null,
    /// which compares as false.
    /// </summary>
    private static bool DialogShown(HudFixture f) =>
        f.Menu.TopPage?.Last?.Items.Any(i => i.Template.Name == DiamondNotEnoughDialog.ScreenName) == true;

    /// <summary>
    /// The balance is replaced after the controller starts and before the level opens. The default
    /// of 20 makes the later sum easy to follow: 20 plus 100 is 120.
    /// </summary>
    private static HudFixture Start(DesktopAdResult? video = null, bool videoReady = true, int balance = 20)
    {
        var f = new HudFixture(video, videoReady);
        f.StartController(1);
        StaticData.DiamondNum = balance;
        f.PlayLevel(1);
        return f;
    }

    /// <summary>
    /// Each row gives the closing time, the time of the next shortage and whether the dialog opens.
    /// Closed at 23:59:30, 30 seconds remain: 20 seconds later there is a toast, 31 seconds later
    /// the dialog. The last row closes at exactly midnight, which leaves a full 86400 seconds, and
    /// opens again two days later.
    /// </summary>
    [Theory]
    [InlineData(14, 23, 59, 30, 14, 23, 59, 50, false)]
    [InlineData(14, 23, 59, 30, 15, 0, 0, 1, true)]
    [InlineData(14, 12, 0, 0, 14, 23, 59, 59, false)]
    [InlineData(14, 12, 0, 0, 15, 0, 0, 1, true)]
    [InlineData(14, 0, 0, 0, 16, 9, 0, 0, true)]
    public void After_being_closed_the_dialog_gives_way_to_the_toast_until_local_midnight(
        int closeDay, int closeHour, int closeMinute, int closeSecond, int day, int hour, int minute, int second, bool opens)
    {
        using var f = Start();
        // Opened five minutes before it is closed, so the saved values below can only match if
        // they are taken at closing and not at opening.
        f.Clock = Local(closeDay, closeHour, closeMinute, closeSecond) - TimeSpan.FromMinutes(5);
        DiamondNotEnoughDialog.Show();
        Assert.True(DialogShown(f));
        Assert.Equal("Audio/back_click", f.Sounds[^1]);
        f.Clock = Local(closeDay, closeHour, closeMinute, closeSecond);
        f.Tap(f.Host.FindDeep("CloseButton")!);
        Assert.False(DialogShown(f));
        // Seconds from closing to midnight: for 12:00:00 that is 86400 - 43200 = 43200.
        Assert.Equal(86400 - (closeHour * 3600 + closeMinute * 60 + closeSecond), PlayerPrefsAES.GetDouble(DiamondNotEnoughDialog.RemnantKey, -1), 3);
        Assert.Equal(f.Clock.ToUnixTimeSeconds(), PlayerPrefsAES.GetDouble(DiamondNotEnoughDialog.CloseTimeKey, -1), 3);
        int sounds = f.Sounds.Count;

        f.Clock = Local(day, hour, minute, second);
        DiamondNotEnoughDialog.Show();

        Assert.Equal(opens, DialogShown(f));
        Assert.Equal(opens ? [] : ["Your diamonds are not enough. Get more with Free Bonus!"], f.Tips);
        // Skipping the sounds heard so far shows that the dialog and the toast both play this
        // sound, exactly once.
        Assert.Equal(["Audio/back_click"], f.Sounds.Skip(sounds));
    }

    [Fact]
    public void A_shortage_of_known_size_says_how_many_diamonds_are_missing()
    {
        using var f = Start(DesktopAdResult.Watched, videoReady: false);
        // a hint wanted with 40 of its 160 diamonds: the dialog says how many are missing (as on a new day),
        // and the toast of a later shortage that day says it too and points to Free Bonus
        PlayerPrefsAES.SetDouble(DiamondNotEnoughDialog.RemnantKey, 0);
        // The size of the shortage comes from the argument, 160 - 40 = 120, and not from the
        // balance, which is 20 here. The video still gives 100, so the text can name more diamonds
        // than it brings.
        DiamondNotEnoughDialog.Show(120);
        var again = f.Menu.TopPage!.Last!.GetComponent<DiamondNotEnoughDialog>()!;
        Assert.Equal("You need 120 more diamonds.\r\nWatch a short video to get 100 diamonds for free!", again.contentText!.Value);
        // Closing by going back also starts the day's pause, so the second call gives the toast.
        f.Menu.Back(true);
        f.Host.Step();
        f.Tips.Clear();
        DiamondNotEnoughDialog.Show(120);
        Assert.Equal(["120 more diamonds needed. Get more with Free Bonus!"], f.Tips);
    }

    /// <summary>
    /// With no video ready the button only gives a toast: the dialog stays open for another try,
    /// and the ad plugin is not asked to show anything.
    /// </summary>
    [Fact]
    public void The_dialog_offers_its_reward_and_with_no_video_ready_stays_open_after_the_toast()
    {
        using var f = Start(DesktopAdResult.Watched, videoReady: false);
        DiamondNotEnoughDialog.Show();
        var dialog = f.Menu.TopPage!.Last!.GetComponent<DiamondNotEnoughDialog>()!;
        Assert.Equal("You need more diamonds.\r\nWatch a short video to get 100 diamonds for free!", dialog.contentText!.Value);


        f.Tap(f.Host.FindDeep("GetButton")!);

        Assert.Equal(["The Video has not ready!"], f.Tips);
        Assert.True(DialogShown(f));
        Assert.DoesNotContain("showVideoAds", f.Video.Plugin.Methods);
    }

    /// <summary>
    /// Closing and payment are separate steps: the tap closes the dialog with the balance still at
    /// 20, and the 100 diamonds come once the video's result has been pumped through.
    /// </summary>
    [Fact]
    public void The_video_closes_the_dialog_at_once_and_its_reward_arrives_later_with_the_counter_counting_by_ten()
    {
        using var f = Start(DesktopAdResult.Watched);
        DiamondNotEnoughDialog.Show();

        f.Tap(f.Host.FindDeep("GetButton")!);

        Assert.False(DialogShown(f));
        Assert.Equal(DiamondNotEnoughDialog.Placement, f.Video.Plugin.LastArgs("showVideoAds")[0]);
        // Leaving for the video counts as closing, so the closing time is saved here as well.
        Assert.True(PlayerPrefsAES.GetDouble(DiamondNotEnoughDialog.CloseTimeKey, 0) > 0);
        Assert.Equal(20, StaticData.DiamondNum);
        Assert.True(f.PumpUntil(() => StaticData.DiamondNum == 120));
        Assert.False(StaticData.IsShowVideo);
        Assert.Equal(10, f.Counter.maxDelta);
        // At no more than 10 per step, the 100 diamonds need ten steps, which is the limit given.
        Assert.True(f.Host.StepUntil(() => f.Counter.currentDiamondNum == 120, 10));
    }
}
