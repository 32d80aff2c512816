/*
 * Launches the menu through HallFixture and checks what it shows, what its buttons do and when the
 * play button nudges the player. Stored dates, the fixture's clock and the server configuration
 * are mostly prepared before Launch, since the menu decides by them when it is shown;
 * ShowMenuAgain repeats that decision within the same run. Many tests first store a claim for
 * today, which keeps the daily bonus calendar from opening over the menu. The second class steps
 * frames and measures the nudge in game time.
 */
using Game;
using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Hall;

public sealed class HallBoardTests : IDisposable
{
    private readonly HallFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a new object on each access, so one test's configuration cannot leak into another's.
    /// </summary>
    private static JObject Sharing => new() { ["enableShare"] = true, ["share_url"] = "https://example.com/ws" };

    /// <summary>
    /// Stores the day under the dialog's own key and in StoredDate's text form, so the menu reads
    /// it like a real claim.
    /// </summary>
    private void ClaimedOn(DateTime day) =>
        PlayerPrefsAES.SetString(DailyBonusDialog.SignInDateKey, StoredDate.ToText(day));

    [Fact]
    public void The_menu_shows_the_next_level_and_the_balance_and_its_counter_becomes_the_one_rewards_animate()
    {
        StaticData.DiamondNum = 1234;
        ClaimedOn(_f.Today);
        _f.Launch(level: 7);

        var hall = _f.Hall;
        Assert.Equal("Level 7", hall.levelText!.Value);
        Assert.Equal("1234", hall.diamondNumText!.Value);
        var counter = hall.diamondNum!.GetComponent<DiamondNum>();
        Assert.NotNull(counter);
        // Rewards animate the counter found through the controller or the static Ins, so both must
        // be the very component on the menu; another instance would count up unseen.
        Assert.Same(counter, _f.Controller.DiamondNum);
        Assert.Same(counter, DiamondNum.Ins);

        // the label follows the current level from the next frame on
        _f.Controller.CurrentLevel = _f.Controller.LevelsMap[11];
        _f.Host.Step();
        Assert.Equal("Level 11", hall.levelText.Value);
    }

    [Theory]
    [InlineData(false, "gift_icon")]
    [InlineData(true, "hall_calendar")]
    public void The_daily_bonus_button_shows_its_tick_only_once_the_bonus_is_claimed(bool claimedToday, string picture)
    {
        if (claimedToday) ClaimedOn(_f.Today);
        _f.Launch(level: 2);
        _f.Host.Step();
        var icon = _f.Hall.Node.FindDeep(HallLayout.DailyBonusBtn)!.GetComponentsInChildren<Image>().Single(i => i.Node.Name == "Icon");
        // Dot and tick exclude each other: an unclaimed day shows the gift with the dot, a claimed
        // one the calendar picture without it.
        Assert.Equal(!claimedToday, _f.RedDot);
        Assert.Equal(picture, icon.Sprite?.Name);
    }

    [Fact]
    public void A_first_launch_shows_the_marker_and_the_dot_and_opens_the_daily_bonus_once_that_day()
    {
        _f.Launch(level: 2);

        Assert.True(_f.ShareMarker);
        Assert.True(_f.RedDot);
        Assert.NotNull(_f.Bonus);
        Assert.True(StaticData.IsRedPointShow);
        // The day is stored without leading zeros. This entry is what limits a player who never
        // claimed to one automatic opening a day.
        Assert.Equal("2026-3-14", PlayerPrefsAES.GetString(HallBoard.FirstSignDateKey, ""));

        _f.ShowMenuAgain();
        // The calendar stays closed on the second showing, but the dot remains because the bonus
        // is still unclaimed.
        Assert.Null(_f.Bonus);
        Assert.True(_f.RedDot);

        // never claimed: the next day it opens by itself again, once
        _f.Clock = _f.Clock.AddDays(1);
        _f.ShowMenuAgain();
        Assert.NotNull(_f.Bonus);
        Assert.Equal("2026-3-15", PlayerPrefsAES.GetString(HallBoard.FirstSignDateKey, ""));
    }

    public static TheoryData<int, bool, bool> ClaimDays => new()
    {
        // days from today to the stored claim day, whether the calendar opens, the red dot
        { 0, false, false },
        { -1, true, true },
        { -30, true, true },
        // the clock was set back before the claim day: nothing happens (the dot stays as laid out)
        { 3, false, true },
    };

    [Theory]
    [MemberData(nameof(ClaimDays))]
    public void The_last_claim_day_decides_the_calendar_and_the_dot(int offset, bool opens, bool dot)
    {
        ClaimedOn(_f.Today.AddDays(offset));
        // Both flags start opposite to what an opening leaves behind. With a claim from yesterday
        // they flip to true and false; with a claim from today or a future day they must stay as
        // set here.
        StaticData.IsRedPointShow = false;
        StaticData.IsTodayShowDailyBonusOnHallBoard = true;
        _f.Launch(level: 3);

        Assert.Equal(opens, _f.Bonus != null);
        Assert.Equal(dot, _f.RedDot);
        Assert.Equal(opens, StaticData.IsRedPointShow);
        Assert.Equal(!opens, StaticData.IsTodayShowDailyBonusOnHallBoard);

        // unclaimed from an earlier day: the calendar comes back every time the menu is shown
        _f.ShowMenuAgain();
        Assert.Equal(opens, _f.Bonus != null);
    }

    [Fact]
    public void A_damaged_claim_date_counts_as_never_claimed()
    {
        // Text that is no date takes the same way as a missing claim: the calendar opens, and the
        // day is noted under FirstSignDateKey.
        PlayerPrefsAES.SetString(DailyBonusDialog.SignInDateKey, "not a date");
        _f.Launch();

        Assert.NotNull(_f.Bonus);
        Assert.True(_f.RedDot);
        Assert.Equal("2026-3-14", PlayerPrefsAES.GetString(HallBoard.FirstSignDateKey, ""));
    }

    // The server configuration's "enableShare" decides; without it, the platform's own "LocalShare"
    // (the desktop shares through the clipboard; a phone's plug-in does not send it).
    public static TheoryData<JObject?, bool, bool> ServerConfigs => new()
    {
        { null, false, false },
        { new JObject { ["enableShare"] = false }, false, false },
        { new JObject { ["enableShare"] = true }, false, true },
        { new JObject { ["other"] = 1 }, false, false },
        { null, true, true },
        { new JObject { ["other"] = 1 }, true, true },
        { new JObject { ["enableShare"] = false }, true, false },
    };

    /// <summary>
    /// A configuration without enableShare, such as one holding only "other", leaves the choice to
    /// LocalShare: hidden for false, shown for true. An explicit enableShare of false hides the
    /// button even when LocalShare is true.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerConfigs))]
    public void The_share_button_is_there_only_when_the_server_configuration_enables_it(JObject? server, bool localShare, bool shown)
    {
        ClaimedOn(_f.Today);
        _f.Client.Options.Settings["Config"] = new JObject { ["TypeName"] = "desktop", ["LocalShare"] = localShare };
        _f.Launch(server: server);

        Assert.Equal(shown, _f.Hall.shareBtn!.ActiveSelf);
    }

    [Fact]
    public void The_share_button_follows_a_configuration_that_arrives_after_the_menu_is_shown()
    {
        ClaimedOn(_f.Today);
        _f.Client.Options.Settings["Config"] = new JObject { ["TypeName"] = "desktop", ["LocalShare"] = false };
        _f.Launch();
        Assert.False(_f.Hall.shareBtn!.ActiveSelf);

        // The configuration arrives while the menu is already up. The button has to appear after
        // one more frame, without the menu being shown anew.
        GameClient.Client.Ins!.Config.OnConfigInited(new JObject { ["enableShare"] = true });
        _f.Host.Step();
        Assert.True(_f.Hall.shareBtn.ActiveSelf);
    }

    [Fact]
    public void Sharing_pays_the_reward_once_a_day_and_opens_the_share_sheet_every_time()
    {
        ClaimedOn(_f.Today);
        // A time with hours, minutes and seconds that all differ from zero makes a slip in the
        // remaining-time calculation visible below.
        _f.Clock = new DateTimeOffset(2026, 3, 14, 21, 30, 15, TimeSpan.Zero);
        _f.Launch(server: Sharing);
        int reward = Config.Ins.shareRewardDiamond;
        int before = StaticData.DiamondNum;

        _f.TapHall(HallLayout.ShareBtn);

        Assert.Equal(before + reward, StaticData.DiamondNum);
        Assert.False(_f.ShareMarker);
        Assert.Equal("2026-3-14", PlayerPrefsAES.GetString(HallBoard.ShareDateKey, ""));
        Assert.Equal(_f.Clock.ToUnixTimeSeconds(), StaticData.DiamondDisableTime);
        // At 21:30:15 the day is 77415 seconds old, so 86400 - 77415 = 8985 seconds are left until
        // the reward can be earned again at midnight.
        Assert.Equal(86400 - (21 * 3600 + 30 * 60 + 15), StaticData.RemainingTimeToActive);
        var share = _f.Client.Plugin.LastArgs("share");
        // The last argument is the share_url from the server configuration, passed on unchanged.
        Assert.Equal(new object?[] { HallBoard.ShareText, "", "https://example.com/ws" }, share);

        // the diamonds set off after a second and the counter counts up to the new balance
        var counter = _f.Hall.diamondNum!.GetComponent<DiamondNum>()!;
        // Stops just short of the one-second delay: the balance is already paid, while the label
        // still shows the old amount.
        _f.Host.StepSeconds(0.9f);
        Assert.Equal((before).ToString(), counter.DiamondNumLbl!.Value);
        Assert.True(_f.Host.StepUntil(() => counter.DiamondNumLbl.Value == (before + reward).ToString(), 600));

        _f.TapHall(HallLayout.ShareBtn);

        // The second tap reaches the plug-in again but pays nothing, and its event reports False
        // where the first one reported True.
        Assert.Equal(before + reward, StaticData.DiamondNum);
        Assert.Equal(2, _f.Client.Plugin.Calls.Count(c => c.Method == "share"));
        Assert.Equal(["True", "False"], _f.Events("点击分享").Select(p => p["是否是钻石分享"].OptString()));
    }

    [Fact]
    public void Leaving_for_a_game_keeps_the_share_reward_which_only_a_paid_share_records()
    {
        ClaimedOn(_f.Today);
        _f.Launch(level: 4, server: Sharing);
        Assert.True(_f.ShareMarker);

        // Starting a game covers the menu and deactivates it together with its marker. That must
        // not be taken for a share, or the player would lose the day's reward by playing.
        _f.TapHall(HallLayout.LevelBtn);
        Assert.Equal(GameMode.Level, _f.Controller.CurrentGameMode);
        Assert.Equal(GameBoard.ScreenName, _f.Menu.TopPage!.Last!.Items[0].Template.Name);
        // the covered menu is inactive, and so is its marker: the reward was not taken, nothing is stored
        Assert.False(_f.Hall.Node.ActiveInHierarchy);
        Assert.Equal("", PlayerPrefsAES.GetString(HallBoard.ShareDateKey, ""));

        // back in the same run: the marker is still up
        _f.Controller.CurrentUiState = UiState.Hall;
        _f.Menu.Back(true);
        _f.Host.Step();
        Assert.True(_f.Hall.Node.ActiveInHierarchy);
        Assert.True(_f.ShareMarker);

        // and so it is when the menu is shown anew the same day (as after a restart); one share
        // pays, and records the day together with the payment
        _f.ShowMenuAgain();
        Assert.True(_f.ShareMarker);
        int before = StaticData.DiamondNum;
        _f.TapHall(HallLayout.ShareBtn);
        // Payment and stored day are checked after the same tap, because a payment without the day
        // could be collected again.
        Assert.Equal(before + Config.Ins.shareRewardDiamond, StaticData.DiamondNum);
        Assert.Equal("2026-3-14", PlayerPrefsAES.GetString(HallBoard.ShareDateKey, ""));

        // the next launch that day: no marker; the day after: the marker again
        _f.ShowMenuAgain();
        // The marker depends on the stored share day and the clock: it is hidden on the same day
        // and back after the clock moves on by one.
        Assert.False(_f.ShareMarker);
        _f.Clock = _f.Clock.AddDays(1);
        _f.ShowMenuAgain();
        Assert.True(_f.ShareMarker);
    }

    [Fact]
    public void The_play_button_starts_the_next_level_over_the_menu()
    {
        ClaimedOn(_f.Today);
        _f.Launch(level: 5);

        _f.TapHall(HallLayout.LevelBtn);

        Assert.Equal(GameMode.Level, _f.Controller.CurrentGameMode);
        Assert.Equal(UiState.Game, _f.Controller.CurrentUiState);
        Assert.NotNull(_f.Controller.CurrentBoard);
        Assert.Equal(["5"], _f.Events("进入关卡").Select(p => p["关卡"].OptString()));
        // The game is a second page on the stack and the menu stays underneath, which is what lets
        // Back return to it.
        Assert.Equal(2, _f.Menu.Pages.Count);
        Assert.NotNull(GameBoard.Ins);
    }

    [Fact]
    public void The_classic_button_switches_to_the_theme_mode_and_shows_the_theme_list_when_there_is_one()
    {
        ClaimedOn(_f.Today);
        _f.Launch();

        // No theme list is registered yet, so the tap ends in a tip and the stack keeps its single
        // page. The mode has changed to Theme all the same.
        _f.TapHall(HallLayout.ClassicBtn);
        Assert.Equal(GameMode.Theme, _f.Controller.CurrentGameMode);
        Assert.Single(_f.Menu.Pages);
        Assert.Equal("This part of the game is not available yet.", CommonTip.Ins?.text?.Value);

        _f.RegisterPlain(ThemeBoard.ScreenName);
        // Set back to Level so that the next check proves the second tap switches the mode,
        // instead of reading what the first one left.
        _f.Controller.CurrentGameMode = GameMode.Level;
        _f.TapHall(HallLayout.ClassicBtn);
        Assert.Equal(GameMode.Theme, _f.Controller.CurrentGameMode);
        Assert.Equal(2, _f.Menu.Pages.Count);
        Assert.Equal(ThemeBoard.ScreenName, _f.Menu.TopPage!.Last!.Items[0].Template.Name);
    }

    [Fact]
    public void The_settings_button_overlays_the_settings_dialog_on_its_backdrop()
    {
        ClaimedOn(_f.Today);
        _f.Launch();
        _f.RegisterPlain(SettingDialog.TemplateName);

        _f.TapHall(HallLayout.SettingBtn);

        var group = _f.Menu.TopPage!.Last!;
        // The order matters: the backdrop comes first and the dialog after it, both in the same
        // group.
        Assert.Equal([AlphaBGBlock.ScreenName, SettingDialog.TemplateName], group.Items.Select(i => i.Template.Name));
        // An overlay leaves the menu active, unlike a game, which covers and deactivates it.
        Assert.True(_f.Hall.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_platform_leaderboard()
    {
        ClaimedOn(_f.Today);
        _f.Launch();

        _f.TapHall(HallLayout.RankBtn);

        Assert.Equal(new object?[] { "" }, _f.Client.Plugin.LastArgs("showLeaderboard"));
    }

    [Fact]
    public void A_new_player_lands_in_level_1_with_the_calendar_waiting_under_the_game()
    {
        // No claim is stored for this launch, so the menu opens the calendar, and the new player's
        // first game then covers both.
        _f.Launch(newPlayer: true, server: Sharing);

        Assert.False(_f.Controller.IsNewUser);
        Assert.NotNull(GameBoard.Ins);
        var bonus = _f.ShownBonus;
        // The calendar exists but is inactive under the game. The same instance is kept in bonus,
        // so the check after Back shows that it was uncovered and not opened a second time.
        Assert.False(bonus.Node.ActiveInHierarchy);
        // the covering deactivated the share marker, but the reward was not taken: no day stored
        Assert.Equal("", PlayerPrefsAES.GetString(HallBoard.ShareDateKey, ""));

        _f.Controller.CurrentUiState = UiState.Hall;
        _f.Menu.Back(true);
        _f.Host.Step();
        Assert.True(bonus.Node.ActiveInHierarchy);
        Assert.True(_f.ShareMarker);
    }

    [Fact]
    public void Show_covers_the_stack_with_the_menu_and_keeps_its_group()
    {
        ClaimedOn(_f.Today);
        _f.Launch();

        _f.ShowMenuAgain();

        // After a second showing the static Group must refer to the group now on top of the stack.
        // A reference left over from the first showing would point at a menu no longer in view.
        Assert.NotNull(HallBoard.Group);
        Assert.Same(_f.Hall, HallBoard.Group!.GetComponent<HallBoard>());
        Assert.Same(HallBoard.Group, _f.Menu.TopPage!.Last);
    }
}

/// <summary>
/// Measures when the play button's animation starts, in game time. The constructor stores today's
/// claim before launching, so no calendar opens over the button; the test framework creates a new
/// instance for each case, so no idle time carries over.
/// </summary>
public sealed class ScaleLevelBtnTests : IDisposable
{
    private readonly HallFixture _f = new();

    public ScaleLevelBtnTests()
    {
        PlayerPrefsAES.SetString(DailyBonusDialog.SignInDateKey, StoredDate.ToText(_f.Today));
        _f.Launch();
    }

    public void Dispose() => _f.Dispose();

    private ScaleLevelBtn Nudge => _f.Hall.Node.FindDeep(HallLayout.LevelBtn)!.GetComponent<ScaleLevelBtn>()!;

    /// <summary>
    /// Game time moves only as frames are stepped, so a ten-second wait does not depend on the
    /// speed of the machine.
    /// </summary>
    private float Now => (float)_f.Host.World.Time.Time;

    /// <summary>Steps until the nudge starts; the game time it started at, or null within <paramref name="seconds"/>.</summary>
    private float? NextNudge(float seconds)
    {
        var animation = Nudge.animation!;
        float until = Now + seconds;
        // Only a change from still to playing counts as a start. The first call returns while the
        // animation is running, so without this the second call would report that same nudge again
        // at its first frame.
        bool wasPlaying = animation.IsPlaying;
        while (Now < until)
        {
            _f.Host.Step();
            if (animation.IsPlaying && !wasPlaying) return Now;
            wasPlaying = animation.IsPlaying;
        }
        return null;
    }

    [Fact]
    public void An_idle_player_sees_the_play_button_nudge_every_ten_seconds()
    {
        // the last input before the menu counts: a tap ends now
        _f.Host.Tap(20, 1900);
        // Read after the tap has ended, because the idle time counts from the last input and not
        // from the launch.
        float idleFrom = Now;

        float first = NextNudge(11) ?? throw new Xunit.Sdk.XunitException("no nudge within 11 s of idling");
        // Time advances in whole frames, so the start cannot fall exactly on ten seconds; the
        // range leaves room for a few frames.
        Assert.InRange(first - idleFrom, 9.95f, 10.1f);
        float second = NextNudge(11) ?? throw new Xunit.Sdk.XunitException("no second nudge");
        Assert.InRange(second - first, 9.95f, 10.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finger_or_a_key_held_down_keeps_the_nudge_back(bool key)
    {
        if (key) _f.Host.World.Input.KeyDown(Key.Space);
        else _f.Host.PointerDown(20, 1900);

        // 25 seconds would hold two full idle periods, so a nudge that ignored the held input
        // would have shown by now.
        Assert.Null(NextNudge(25));

        if (key) _f.Host.World.Input.KeyUp(Key.Space);
        else _f.Host.PointerUp(20, 1900);
        // One frame lets the game notice the release before the time is read. The idle period may
        // thus begin slightly before the noted moment, which the lower limit of 9.9 allows for.
        _f.Host.Step();
        float released = Now;
        float nudge = NextNudge(11) ?? throw new Xunit.Sdk.XunitException("no nudge after letting go");
        Assert.InRange(nudge - released, 9.9f, 10.1f);
    }
}
