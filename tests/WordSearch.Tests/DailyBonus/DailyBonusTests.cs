/*
 * Plays the daily bonus calendar through a simulated hall: a test launches the game, moves the
 * clock by whole days, taps the calendar's buttons and checks the diamond balance, the stored
 * claim day, the reported events and the marks on the seven tiles. Balances start at 300, so the
 * expected totals are that plus the day's pay. OpenOnDay, Claim and Close form one day's round and
 * are meant to run in that order, while UseFixture must come before Launch. A second class checks
 * the text form in which days are stored.
 */
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.Hall;

namespace WordSearch.Tests.DailyBonus;

public sealed class DailyBonusTests : IDisposable
{
    private HallFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Replaces the default fixture with one built from other plug-in options. The old one is
    /// disposed first, and whatever was launched on it is gone, so a test calls this before
    /// anything else.
    /// </summary>
    private void UseFixture(Action<DesktopPluginOptions> configure)
    {
        _f.Dispose();
        _f = new HallFixture(configure);
    }

    /// <summary>Moves the clock to <paramref name="day"/> days after the first day and shows the menu, opening the calendar when it does not open by itself.</summary>
    private void OpenOnDay(int day)
    {
        // Counts from noon UTC on 14 March 2026, so day 0 is the date of the first claim and a
        // negative day sets the clock back: -3 gives 11 March.
        _f.Clock = new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero).AddDays(day);
        _f.ShowMenuAgain();
        // The menu may already have opened the calendar by itself, so the hall button is tapped
        // only when none is showing.
        if (_f.Bonus == null) _f.TapHall(HallLayout.DailyBonusBtn);
        Assert.NotNull(_f.Bonus);
    }

    private void Close()
    {
        _f.TapBonus(DailyBonusLayout.CloseBtn);
        Assert.Null(_f.Bonus);
    }

    /// <summary>
    /// Returns what the tap on the plain claim button paid, taken as the change in balance. It
    /// reads the balance straight after the tap without stepping the game, so a refused claim
    /// simply gives 0.
    /// </summary>
    private int Claim()
    {
        int before = StaticData.DiamondNum;
        _f.TapBonus(DailyBonusLayout.GetBtn);
        return StaticData.DiamondNum - before;
    }

    /// <summary>
    /// A key that was not written yet gives the default passed here, which lets a test see that no
    /// claim was recorded.
    /// </summary>
    private string StoredClaimDay => PlayerPrefsAES.GetString(DailyBonusDialog.SignInDateKey, "");

    [Fact]
    public void The_first_claim_pays_day_1_and_the_calendar_shows_it_claimed_for_the_rest_of_the_day()
    {
        _f.Launch();
        // One entry per tile: S marks the day whose turn it is, C a claimed day, CS both at once
        // and a dash neither. A claim today therefore turns S into CS.
        Assert.Equal("S - - - - - -", _f.Days());
        Assert.False(_f.ButtonsGreyed());
        Assert.Equal(["Day 1", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6", "Day 7"], _f.ShownBonus.dailyItems.Select(d => d.headlbl!.Value));
        Assert.Equal(["x20", "x30", "x40", "x50", "x60", "x70", "x100"], _f.ShownBonus.dailyItems.Select(d => d.x2_lbl!.Value));

        Assert.Equal(20, Claim());

        Assert.Equal("CS - - - - - -", _f.Days());
        Assert.True(_f.ButtonsGreyed());
        Assert.Equal("2026-3-14", StoredClaimDay);
        Assert.False(StaticData.IsRedPointShow);
        // Assert.Single also proves that the claim was reported once only. The values are compared
        // as text, and a plain claim carries HaploidSign where a video claim carries DoubleSign.
        var signIn = Assert.Single(_f.Events("签到"));
        Assert.Equal("1", signIn["签到次数"].OptString());
        Assert.Equal("HaploidSign", signIn["签到类型"].OptString());
        Assert.Equal("False", signIn["是否满签"].OptString());

        // the greyed buttons take no more taps
        Assert.Equal(0, Claim());

        Close();
        OpenOnDay(0);
        Assert.Equal("CS - - - - - -", _f.Days());
        Assert.True(_f.ButtonsGreyed());
    }

    [Fact]
    public void Closing_after_a_claim_brings_the_menu_back_without_the_dot_and_with_the_new_balance()
    {
        _f.Launch();
        Assert.True(_f.RedDot);

        Claim();
        Close();
        // The hall is read one step after the calendar closes, with 300 + 20 diamonds expected on
        // its counter.
        _f.Host.Step();

        Assert.False(_f.RedDot);
        Assert.Equal("320", _f.Hall.diamondNumText!.Value);
        // DiamondNum.Ins is shared: the calendar's counter holds it while the calendar is open,
        // and the hall's counter must have it again afterwards.
        Assert.Same(_f.Hall.diamondNum!.GetComponent<DiamondNum>(), DiamondNum.Ins);
    }

    [Fact]
    public void A_claim_flies_two_diamonds_from_the_day_and_the_counter_counts_up_to_the_new_balance()
    {
        _f.Launch();
        var counter = _f.ShownBonus.diamondNum!.GetComponent<DiamondNum>()!;
        Assert.Same(counter, DiamondNum.Ins);

        Claim();

        // The balance is already 320 here, but the label still shows 300 because it counts up over
        // the following steps.
        Assert.Equal("300", counter.DiamondNumLbl!.Value);
        Assert.True(_f.Host.StepUntil(() => counter.DiamondNumLbl.Value == "320", 600), "the counter did not reach the balance");
        // Both flying diamonds come from a pool. Two entries in Despawned and none in Spawned show
        // that each was handed back.
        var list = _f.Pool.GetList(Resources.Load<Template>(StaticData.SINGLE_DIAMOND)!);
        Assert.True(_f.Host.StepUntil(() => list!.Despawned.Count == 2, 120));
        Assert.Empty(list!.Spawned);
    }

    public static TheoryData<int[], int[]> ClaimCalendars => new()
    {
        // calendar days of the claims (0 = the first day), the diamonds each claim pays
        { [0, 1, 2], [20, 30, 40] },
        // missed days do not reset the cycle
        { [0, 2, 9], [20, 30, 40] },
        // after day 7 the cycle starts again at day 1
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], [20, 30, 40, 50, 60, 70, 100, 20, 30] },
    };

    [Theory]
    [MemberData(nameof(ClaimCalendars))]
    public void Each_claim_day_pays_the_next_day_of_the_cycle(int[] days, int[] paid)
    {
        _f.Launch();
        var got = new List<int>();
        foreach (int day in days)
        {
            // Launch already leaves the calendar open for day 0, so the clock moves only for later
            // days.
            if (day != 0) OpenOnDay(day);
            got.Add(Claim());
            Close();
        }
        Assert.Equal(paid, got);
        // The total moves on when the calendar opens on a new day after a claim, not at the claim
        // itself. The first claim leaves it at 0, so nine claim days end with 8.
        Assert.Equal(days.Length - 1, DailyBonusDialog.TotalSignInTimes);
    }

    [Fact]
    public void After_day_7_no_day_is_marked_and_the_full_cycle_is_reported_from_the_eighth_claim_day()
    {
        _f.Launch();
        for (int day = 0; day < 7; day++)
        {
            if (day != 0) OpenOnDay(day);
            Claim();
            Close();
        }
        OpenOnDay(7);
        // The seven claimed marks of the finished cycle are gone and day 1 is up again.
        Assert.Equal("S - - - - - -", _f.Days());
        Claim();
        Close();
        OpenOnDay(8);
        Assert.Equal("C S - - - - -", _f.Days());
        Claim();

        var events = _f.Events("签到");
        // The reported count runs from 1 to 7 and starts again at 1, while the full-cycle flag
        // turns True with the eighth claim and stays so for the ninth.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "1", "2"], events.Select(e => e["签到次数"].OptString()));
        Assert.Equal(["False", "False", "False", "False", "False", "False", "False", "True", "True"], events.Select(e => e["是否满签"].OptString()));
    }

    [Fact]
    public void Opening_again_before_claiming_does_not_move_the_cycle_on_a_second_time()
    {
        _f.Launch();
        Claim();
        Close();

        OpenOnDay(1);
        Assert.Equal("C S - - - - -", _f.Days());
        // IsInSecondDay is set when a new day has moved the cycle on and is cleared by the claim.
        // While it is set, reopening on day 1 or day 4 leaves the total at 1, so the player still
        // gets day 2's 30 diamonds.
        Assert.True(DailyBonusDialog.IsInSecondDay);
        Close();
        OpenOnDay(1);
        Assert.Equal("C S - - - - -", _f.Days());
        // nor on a later day before the claim
        Close();
        OpenOnDay(4);
        Assert.Equal("C S - - - - -", _f.Days());
        Assert.Equal(1, DailyBonusDialog.TotalSignInTimes);

        Assert.Equal(30, Claim());
        Assert.False(DailyBonusDialog.IsInSecondDay);
        Assert.Equal("C CS - - - - -", _f.Days());
    }

    [Fact]
    public void With_the_clock_set_back_before_the_last_claim_nothing_is_marked_and_a_claim_pays_the_same_day_again()
    {
        _f.Launch();
        Claim();
        Close();
        OpenOnDay(1);
        Assert.Equal(30, Claim());
        Close();

        // The last claim was on 15 March and the clock now says 11 March. No tile is marked, yet
        // the buttons stay usable.
        OpenOnDay(-3);
        Assert.Equal("- - - - - - -", _f.Days());
        Assert.False(_f.ButtonsGreyed());

        // The cycle did not move on, so day 2 pays its 30 again and the earlier date replaces the
        // stored one. CurrentDayIndex counts from zero, so 1 means day 2.
        Assert.Equal(30, Claim());
        Assert.Equal("2026-3-11", StoredClaimDay);
        Assert.Equal(1, DailyBonusDialog.CurrentDayIndex);
    }

    [Fact]
    public void A_watched_video_doubles_the_claim_with_the_music_muted_while_it_plays()
    {
        _f.Launch();
        var music = AudioManager.Ins!.MusicPlayer.Source;

        _f.TapBonus(DailyBonusLayout.DoubleBtn);
        // Playback starts some time after the tap, so the client is pumped until the flag is up.
        // At that point the music is muted but nothing has been paid.
        Assert.True(_f.Client.Pump(() => StaticData.IsShowVideo), "the video did not start");
        Assert.True(music.Mute);
        Assert.Equal(300, StaticData.DiamondNum);

        Assert.True(_f.Client.Pump(() => StaticData.DiamondNum != 300), "the video's reward did not come");
        // Twice day 1's 20 diamonds on top of 300.
        Assert.Equal(340, StaticData.DiamondNum);
        Assert.False(music.Mute);
        Assert.False(StaticData.IsShowVideo);
        Assert.True(_f.ButtonsGreyed());
        Assert.Equal("CS - - - - - -", _f.Days());
        Assert.Equal("dailyBonus", _f.Client.Plugin.LastArgs("showVideoAds")[0]);
        var signIn = Assert.Single(_f.Events("签到"));
        Assert.Equal("DoubleSign", signIn["签到类型"].OptString());
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_the_day_to_claim()
    {
        UseFixture(o => o.Ads.VideoResult = DesktopAdResult.Skipped);
        _f.Launch();

        _f.TapBonus(DailyBonusLayout.DoubleBtn);
        Assert.True(_f.Client.Pump(() => _f.Client.LogText.Any(l => l.Contains("closed early"))));
        // Pumps a little longer after the log line, so that a reward arriving late would still be
        // caught by the checks below.
        _f.Client.PumpFor(0.1);

        Assert.Equal(300, StaticData.DiamondNum);
        Assert.False(AudioManager.Ins!.MusicPlayer.Source.Mute);
        Assert.True(StaticData.IsShowVideo);
        Assert.False(_f.ButtonsGreyed());
        Assert.Equal("", StoredClaimDay);
        Assert.Empty(_f.Events("签到"));
        // The skipped video did not use up the day: the plain claim still pays its single 20.
        Assert.Equal(20, Claim());
    }

    [Fact]
    public void Without_a_video_ready_the_player_is_told_so_and_nothing_changes()
    {
        // A load time of 60 seconds keeps the video from being ready while the test runs.
        UseFixture(o => o.Ads.LoadSeconds = 60);
        _f.Client.CreateAndInit();
        _f.Launch();

        _f.TapBonus(DailyBonusLayout.DoubleBtn);

        Assert.Equal([RewardedVideo.NotReadyText], _f.Tips);
        Assert.DoesNotContain("showVideoAds", _f.Client.Plugin.Methods);
        Assert.False(_f.ButtonsGreyed());
        Assert.Equal(300, StaticData.DiamondNum);
    }

    [Fact]
    public void A_video_reward_after_a_plain_claim_the_same_day_pays_nothing_more()
    {
        _f.Launch();

        _f.TapBonus(DailyBonusLayout.DoubleBtn);
        Assert.True(_f.Client.Pump(() => StaticData.IsShowVideo));
        // The plain claim is accepted while the video plays. When the reward then arrives, the day
        // is already claimed, so the balance stays at 320 and no second event is sent.
        Assert.Equal(20, Claim());
        Assert.True(_f.Client.Pump(() => !StaticData.IsShowVideo), "the video did not end");

        Assert.Equal(320, StaticData.DiamondNum);
        Assert.Single(_f.Events("签到"));
    }

    [Fact]
    public void A_calendar_opened_again_while_the_video_plays_shows_the_claim_and_the_new_balance_when_it_is_paid()
    {
        // One second of video leaves time to close the calendar and open it again before the
        // reward comes.
        UseFixture(o => o.Ads.VideoSeconds = 1);
        _f.Launch();
        _f.TapBonus(DailyBonusLayout.DoubleBtn);
        Assert.True(_f.Client.Pump(() => StaticData.IsShowVideo), "the video did not start");
        Close();

        _f.TapHall(HallLayout.DailyBonusBtn);
        Assert.False(_f.ButtonsGreyed());
        // Taken from the reopened calendar, since the reward must update the counter now on screen
        // and not the one that was closed.
        var counter = _f.ShownBonus.diamondNum!.GetComponent<DiamondNum>()!;
        Assert.Equal("300", counter.DiamondNumLbl!.Value);
        Assert.True(_f.Client.Pump(() => StaticData.DiamondNum != 300), "the video's reward did not come");

        Assert.Equal(340, StaticData.DiamondNum);
        Assert.True(_f.ButtonsGreyed());
        Assert.Equal("CS - - - - - -", _f.Days());
        Assert.True(_f.Client.Pump(() => counter.DiamondNumLbl.Value == "340"), "the shown counter did not reach the new balance");
        Assert.Equal(0, Claim());
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_video_reward_that_comes_after_the_calendar_was_closed_is_still_paid_and_recorded()
    {
        _f.Launch();

        _f.TapBonus(DailyBonusLayout.DoubleBtn);
        // Closes without pumping first, so the reward finds no calendar open. Payment, claim day
        // and red dot must not depend on the dialog.
        Close();
        Assert.True(_f.Client.Pump(() => StaticData.DiamondNum != 300), "the video's reward did not come");

        Assert.Equal(340, StaticData.DiamondNum);
        Assert.Equal("2026-3-14", StoredClaimDay);
        Assert.False(StaticData.IsRedPointShow);
        Assert.Empty(_f.Errors);
        OpenOnDay(0);
        Assert.Equal("CS - - - - - -", _f.Days());
    }

    [Fact]
    public void The_tile_animation_flies_copies_of_the_day_s_diamond_to_the_target_and_removes_them()
    {
        _f.Launch();
        var dialog = _f.ShownBonus;
        var parent = dialog.animDiamondParent!;
        // Children already under the parent are counted first, so that Skip leaves just the copies
        // made by the call.
        int children = parent.ChildCount;

        dialog.DoDiamondMove(3);

        var copies = parent.Children.Skip(children).ToList();
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.Equal(dialog.dailyItems[0].animImage!.Sprite, c.GetComponent<Image>()!.Sprite));
        var target = dialog.targetTran!.Position;
        // After 1.2 seconds only the first copy is checked, to within one unit of the target. By
        // 2.7 seconds in total all three must be destroyed.
        _f.Host.StepSeconds(1.2f);
        Assert.True(Vector(copies[0].Position - target) < 1, "the first copy has not arrived");
        _f.Host.StepSeconds(1.5f);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    private static float Vector(System.Numerics.Vector3 v) => v.Length();
}

public sealed class StoredDateTests
{
    /// <summary>
    /// Padding, surrounding spaces and a time of day are tolerated. Text that is no date, including
    /// month 13, reads as 1 January of year 1, which is earlier than any real claim day.
    /// </summary>
    [Theory]
    [InlineData("2026-3-14", 2026, 3, 14)]
    [InlineData("2026-03-04", 2026, 3, 4)]
    [InlineData(" 2026-12-31 ", 2026, 12, 31)]
    [InlineData("2026-3-14 18:30:00", 2026, 3, 14)]
    [InlineData("", 1, 1, 1)]
    [InlineData("garbage", 1, 1, 1)]
    [InlineData("2026-13-40", 1, 1, 1)]
    public void Stored_days_read_as_their_date_and_anything_else_as_never(string text, int year, int month, int day)
    {
        Assert.Equal(new DateTime(year, month, day), StoredDate.Parse(text));
    }

    /// <summary>
    /// The time is dropped without rounding: 23:59 on 4 March is still written as 4 March.
    /// </summary>
    [Fact]
    public void Days_are_written_without_leading_zeros() =>
        Assert.Equal("2026-3-4", StoredDate.ToText(new DateTime(2026, 3, 4, 23, 59, 0)));
}
