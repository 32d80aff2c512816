/*
 * Checks when AdController asks for an interstitial after a stretch without input. Each test
 * builds a fixture world, creates the controller in it, moves simulated time to just short of the
 * delay and then just past it, and counts the plug-in calls carrying the idle placement. The cases
 * cover what restarts the count, which delay is in force, and what holds requests back: an unpaid
 * video, the background or a stopped game clock. Tests that play advertisements pump the client
 * until a condition holds, because those finish on their own timing.
 */
using Game;
using GameClient;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Settings;

public sealed class IdleAdTests
{
    /// <summary>The fixture with the idle controller in its world; the plug-in records interstitial requests without showing them unless <paramref name="show"/>.</summary>
    private static (SettingsFixture F, AdController Ads) Start(bool show = false, Action<DesktopPluginOptions>? plugin = null)
    {
        var f = new SettingsFixture(plugin: plugin);
        // Swallowed calls are still recorded, so Requests can count them although no advertisement
        // runs and disturbs the timing.
        if (!show) f.Plugin.Swallow.Add("showInterAds");
        var ads = AdController.Create(f.Host.World);
        f.Host.Step();
        return (f, ads);
    }

    /// <summary>
    /// Counts only calls whose first argument is the idle placement, so interstitials requested for
    /// another reason do not add to it.
    /// </summary>
    private static int Requests(SettingsFixture f) => f.CallsOf("showInterAds").Count(a => (string?)a[0] == AdController.IdlePlacement);

    [Fact]
    public void A_minute_without_input_requests_one_interstitial_and_the_next_minute_the_next()
    {
        var (f, ads) = Start();
        using var _ = f;
        Assert.Equal(60, ads.idleShowInterTime);
        Assert.False(ads.inGame);

        // 59.5 s stays under the 60 s delay and the next 0.6 s brings the total to 60.1 s, so
        // exactly one request falls in between.
        f.Host.StepSeconds(59.5f);
        Assert.Equal(0, Requests(f));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, Requests(f));
        // Looks at the placements of all interstitial calls, which also rules out a request under
        // another placement.
        Assert.Equal([AdController.IdlePlacement], f.CallsOf("showInterAds").Select(a => (string?)a[0]));

        // The same two steps again show that a request starts a new full count: the second comes
        // only after another 60 s.
        f.Host.StepSeconds(59.5f);
        Assert.Equal(1, Requests(f));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(2, Requests(f));
    }

    public static TheoryData<string> Inputs => new() { "touch", "right button", "key", "key tapped", "pointer moved", "wheel" };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_held_at_59_seconds_starts_the_count_again(string input)
    {
        var (f, _) = Start();
        using var __ = f;
        f.Host.StepSeconds(59);
        var input2 = f.Host.Input;
        switch (input)
        {
            case "touch": input2.ButtonDown(0, new(500, 500)); break;
            case "right button": input2.ButtonDown(1, new(500, 500)); break;
            // Down and up arrive before any frame is stepped, so the press must count even though
            // the key is no longer held when the frame runs.
            case "key tapped": input2.KeyDown(Key.A); input2.KeyUp(Key.A); break;
            case "pointer moved": input2.PointerMove(new(503, 498)); break;
            case "wheel": input2.Scroll(-1); break;
            default: input2.KeyDown(Key.Space); break;
        }
        // Without the input the count would reach 59.5 s here, and the 59.4 s below would carry it
        // well past 60.
        f.Host.StepSeconds(0.5f);
        input2.ButtonUp(0, new(500, 500));
        input2.ButtonUp(1, new(500, 500));
        input2.KeyUp(Key.Space);
        f.Host.Step();

        // A momentary input such as the wheel restarts the count before the 0.5 s step, so about
        // 59.9 s plus a frame has passed here, still short of 60. The next 0.7 s crosses the delay
        // for held inputs too.
        f.Host.StepSeconds(59.4f);
        Assert.Equal(0, Requests(f));
        f.Host.StepSeconds(0.7f);
        Assert.Equal(1, Requests(f));
    }

    [Fact]
    public void The_play_screen_puts_the_game_delay_in_force_and_a_selection_held_still_is_not_idle()
    {
        using var f = new Hud.HudFixture();
        var ads = AdController.Create(f.Host.World);
        f.StartController(1);
        f.PlayLevel(1);
        Assert.True(ads.inGame);
        Assert.Equal(120, ads.idleShowInterTime);

        // a selection started with the keyboard and held, no key down: the count stays at 0
        f.Host.StepSeconds(1.6f);
        f.Host.Input.KeyDown(Key.Right);
        f.Host.Step();
        f.Host.Input.KeyUp(Key.Right);
        f.Host.Input.KeyDown(Key.Space);
        f.Host.Step();
        f.Host.Input.KeyUp(Key.Space);
        f.Host.StepSeconds(5);
        Assert.True(f.Grid.IsSelecting);
        Assert.Equal(0, ads.Timer);

        // Leaving the play screen must undo both effects of entering it, the flag and the 120 s
        // delay.
        f.Menu.Back(true);
        f.Host.Step();
        Assert.False(ads.inGame);
        Assert.Equal(60, ads.idleShowInterTime);
    }

    [Theory]
    [InlineData(true, 120)]
    [InlineData(false, 60)]
    public void The_delay_follows_whether_a_game_is_running(bool inGame, int delay)
    {
        var (f, ads) = Start();
        using var _ = f;
        // The 30 s already counted make the reset visible: if they were kept, the 60 s case would
        // reach 89.5 s below and request too early.
        f.Host.StepSeconds(30);
        ads.ResetIdleShowInterTime(inGame);
        Assert.Equal(delay, ads.idleShowInterTime);
        Assert.Equal(0, ads.Timer);

        f.Host.StepSeconds(delay - 0.5f);
        Assert.Equal(0, Requests(f));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, Requests(f));
    }

    [Fact]
    public void After_a_video_closed_without_reward_idle_ads_stop_until_a_video_pays()
    {
        var (f, ads) = Start(plugin: o => o.Ads.VideoResult = DesktopAdResult.Skipped);
        using var _ = f;
        int rewards = 0;
        // The stand-in readies its videos on its own thread.
        Assert.True(f.Client.Pump(() => GameClient.Client.Ins!.Ads.IsVideoReady("")));
        Assert.True(RewardedVideo.Show("dailyBonus", () => rewards++));
        // Unmuting the sound serves as the sign that the video has ended, since the reward
        // callback does not run for a skipped one.
        Assert.True(f.Client.Pump(() => f.Services.Calls.Contains("Mute False")), "the video did not finish");
        Assert.Equal(0, rewards);
        Assert.True(StaticData.IsShowVideo);

        // 185 s spans three full delays of 60 s, so three requests would have been recorded if the
        // unpaid video did not hold them back.
        f.Host.StepSeconds(185);
        Assert.Equal(0, Requests(f));

        f.Client.Options.Ads.VideoResult = DesktopAdResult.Watched;
        // Clears the first video's "Mute False"; otherwise the wait for the second video would
        // succeed at once.
        f.Services.Clear();
        Assert.True(f.Client.Pump(() => GameClient.Client.Ins!.Ads.IsVideoReady("")));
        Assert.True(RewardedVideo.Show("dailyBonus", () => rewards++));
        Assert.True(f.Client.Pump(() => f.Services.Calls.Contains("Mute False")), "the video did not finish");
        Assert.Equal(1, rewards);
        Assert.False(StaticData.IsShowVideo);

        // The last skipped advertisement started the count over.
        Assert.InRange(ads.Timer, 5, 15);
        // The time spent pumping varies, so the wait is worked out from the current timer. With a
        // timer of 8 and a delay of 60 it is 51.5 s, ending at 59.5.
        f.Host.StepSeconds(ads.idleShowInterTime - ads.Timer - 0.5f);
        Assert.Equal(0, Requests(f));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, Requests(f));
    }

    [Fact]
    public void Ten_minutes_in_the_background_add_nothing_to_the_idle_count()
    {
        var (f, ads) = Start();
        using var _ = f;
        f.Host.StepSeconds(30);
        float counted = ads.Timer;

        f.Host.Pause();
        Assert.Equal(0, Time.TimeScale);
        f.Host.StepSeconds(600);
        // Exact equality, not a range: not even one frame of the 600 s may be added. The 30 s from
        // before the pause are kept, so 29.5 s more reaches only 59.5.
        Assert.Equal(counted, ads.Timer);
        Assert.Equal(0, Requests(f));

        f.Host.Resume();
        Assert.Equal(1, Time.TimeScale);
        f.Host.StepSeconds(29.5f);
        Assert.Equal(0, Requests(f));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, Requests(f));
    }

    [Fact]
    public void A_frozen_game_clock_counts_nothing()
    {
        var (f, ads) = Start();
        using var _ = f;
        f.Host.StepSeconds(10);
        // Stops the clock directly, without pausing the host, so the time scale alone must hold
        // the count at about 10 s.
        Time.TimeScale = 0;
        f.Host.StepSeconds(300);
        Assert.Equal(0, Requests(f));
        Assert.InRange(ads.Timer, 9.9f, 10.1f);
    }

    [Fact]
    public void The_music_is_muted_while_the_idle_interstitial_shows_and_its_volume_stays()
    {
        // Long enough that the start and the finish arrive in different frames.
        var (f, _) = Start(show: true, plugin: o => o.Ads.InterSeconds = 0.3);
        using var __ = f;
        var music = f.AudioManager.MusicPlayer;
        bool mutedDuring = false;
        f.Host.StepSeconds(60.1f);
        Assert.Equal(1, Requests(f));
        Assert.True(f.Client.Pump(() =>
        {
            // The flag latches once the music is seen muted, so the condition holds only after a
            // muted frame is followed by an unmuted one.
            mutedDuring |= music.Source.Mute;
            return mutedDuring && !music.Source.Mute;
        }), "the interstitial did not start and finish");
        Assert.Equal(1f, music.Vol);
        // No stored music setting may appear, or the temporary mute would have been saved as the
        // player's choice.
        Assert.False(Prefs.HasKey(AudioManager.MusicKey));
    }
}
