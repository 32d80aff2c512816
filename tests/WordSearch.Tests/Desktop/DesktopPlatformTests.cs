/*
 * Checks what the desktop plug-in puts before the player, with recorders in place of its screens.
 * Start builds a client that sends advertisements to RecordingAdScreen and other messages to
 * RecordingDesktopScreens. A test calls the client, pumps until a recorder was reached, and plays
 * the player's part by invoking the callback kept there; sharing is checked directly after the
 * call. The two countdown tests leave the recorders out and run AdStandIn itself on a host with
 * the UI installed.
 */
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.Client;

namespace WordSearch.Tests.Desktop;

/// <summary>The desktop plug-in's answers that the player sees: advertisements on a screen, the no-ads setting, sharing, the leaderboard and unopened pages.</summary>
public sealed class DesktopPlatformTests : IDisposable
{
    private readonly RecordingAdScreen _ads = new();
    private readonly RecordingDesktopScreens _screens = new();
    private ClientFixture? _f;
    /// <summary>
    /// The AdsOff option reads this field whenever it is asked, so setting it is enough to switch
    /// advertisements off.
    /// </summary>
    private bool _noAds;

    public void Dispose()
    {
        _f?.Dispose();
        // The backend is static, so a clipboard put there by one test must not stay for the next.
        Clipboard.Backend = null!;
    }

    /// <summary>
    /// Builds the client with the recorders in its options, which have to be set before it is
    /// created and initialised.
    /// </summary>
    private (ClientFixture F, GameClient.Client Client) Start()
    {
        _f = new ClientFixture(o =>
        {
            o.Ads.Screen = _ads;
            o.Ads.AdsOff = () => _noAds;
            o.Screens = _screens;
        });
        GameServices.Current = new GameFlow.RecordingServices();
        var client = _f.CreateAndInit();
        // Waits until a video is ready, because tests show one straight away and expect Show to
        // return true.
        Assert.True(_f.Pump(() => client.Ads.IsVideoReady("")));
        return (_f, client);
    }

    [Theory]
    [InlineData(false, "no reward")]
    [InlineData(true, "reward granted")]
    public void A_video_on_screen_grants_only_when_the_player_watched_it_to_the_end(bool watched, string outcome)
    {
        var (f, _) = Start();
        bool granted = false;

        Assert.True(RewardedVideo.Show("dailyBonus", () => granted = true));
        // Show returns before the video is on screen, so the test pumps until the recorder holds
        // its callback.
        Assert.True(f.Pump(() => _ads.Video != null), "the video never reached the screen");
        Assert.Equal("dailyBonus", _ads.Placement);
        f.PumpFor(0.2);
        Assert.False(granted); // nothing is due while the player has not closed it

        // Stands for the player closing the video, with true for one watched to the end.
        _ads.Video!(watched);
        // The log line is awaited because it comes with both outcomes. Without a reward the grant
        // callback never runs, so there would be nothing else to wait for.
        Assert.True(f.Pump(() => f.LogText.Any(l => l.Contains("[RewardedVideo] dailyBonus: " + outcome, StringComparison.Ordinal))));
        Assert.Equal(watched, granted);
    }

    [Fact]
    public void With_ads_off_no_interstitial_or_banner_is_shown_but_rewarded_videos_still_play()
    {
        _noAds = true;
        var (f, client) = Start();
        JObject? finish = null;

        client.Ads.ShowInter("normal_idle", null, r => finish = r);
        client.Ads.ShowBanner("");

        Assert.True(f.Pump(() => finish != null));
        // The default is true, so an answer without a Status fails here as well.
        Assert.False(finish!["Status"].OptBool(true));
        Assert.Equal("advertisements are switched off", finish["Error"].OptString());
        Assert.Null(f.Desktop.Ads.BannerPlacement);
        // Gives a wrongly started advertisement time to reach the recorder before the counters are
        // read.
        f.PumpFor(0.1);
        Assert.Equal(0, _ads.Inters + _ads.Banners);

        Assert.True(RewardedVideo.Show("hallBoard_freeDiamond", () => { }));
        Assert.True(f.Pump(() => _ads.Video != null));
    }

    [Fact]
    public void With_ads_on_the_interstitial_and_the_banner_reach_the_screen()
    {
        var (f, client) = Start();
        JObject? finish = null;

        client.Ads.ShowInter("normal_idle", null, r => finish = r);
        client.Ads.ShowBanner("");
        Assert.True(f.Pump(() => _ads.Inter != null && _ads.Banners == 1));
        // The player closes the interstitial; the client's finish callback is due only after this.
        _ads.Inter!();
        Assert.True(f.Pump(() => finish != null));
        Assert.False(finish!["Status"].OptBool(true)); // an interstitial pays nothing
        client.Ads.HideBanner();
        Assert.True(f.Pump(() => _ads.BannerHidden));
    }

    /// <summary>
    /// Only the web address is added to the text, after a space. An empty address and one with the
    /// javascript scheme leave the text alone.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/ws", "Word Search is awesome, let's play together. https://example.com/ws")]
    [InlineData("", "Word Search is awesome, let's play together.")]
    [InlineData("javascript:alert(1)", "Word Search is awesome, let's play together.")]
    public void Share_puts_the_text_and_a_web_address_on_the_clipboard_and_tells_the_player(string url, string expected)
    {
        var (_, client) = Start();
        // A clipboard in memory takes the text, so the test does not depend on the system's own.
        Clipboard.Backend = new Clipboard.MemoryClipboard();

        client.Native.Share(HallBoard.ShareText, "", url);

        Assert.Equal(expected, Clipboard.GetText());
        Assert.Equal(["shared True"], _screens.Calls);
    }

    [Fact]
    public void A_clipboard_that_refuses_the_text_is_reported_as_not_copied()
    {
        var (_, client) = Start();
        Clipboard.Backend = new RefusingClipboard();

        client.Native.Share(HallBoard.ShareText, "", "");

        Assert.Equal(["shared False"], _screens.Calls);
        // A text the clipboard refused is not remembered as shared either.
        Assert.Null(_f!.Desktop.LastShared);
    }

    [Fact]
    public void The_leaderboard_shows_the_best_score_and_when_it_was_reached()
    {
        var (f, client) = Start();
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        client.Native.ReportLeaderboard("MaxLevel", "3");
        // The lower second score leaves the best at 3, but it still raises the count to 2 and
        // becomes the last one.
        client.Native.ReportLeaderboard("MaxLevel", "2");

        client.Native.ShowLeaderboard("");

        Assert.True(f.Pump(() => _screens.Boards != null));
        var board = _screens.Boards!["MaxLevel"];
        Assert.Equal((3L, 2, "2"), (board["best"].AsLong(), board["count"].AsInt(), board["last"].AsString()));
        // The time comes from the real clock, so it is checked to lie between a reading before the
        // reports and one after.
        Assert.InRange(board["bestTime"].AsLong(), before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    [Theory]
    [InlineData("https://example.com/feedback?u=1", true)]
    [InlineData("file:///etc/passwd", false)]
    public void A_page_no_browser_may_open_is_offered_as_an_address_to_copy(string url, bool offered)
    {
        var (f, client) = Start(); // the fixture's plug-in may not start a browser

        client.Native.OpenNativeView(url);

        // An expected offer ends the wait as soon as it arrives, so its limit can be long. Where
        // none may come the wait runs out in full, so it is kept short.
        Assert.Equal(offered, f.Pump(() => _screens.Calls.Count > 0, offered ? 5 : 0.3));
        if (offered) Assert.Equal(["address " + url], _screens.Calls);
    }

    [Fact]
    public void The_stand_in_counts_down_and_a_video_pays_only_when_closed_after_the_end()
    {
        _f = new ClientFixture();
        var host = _f.Host;
        UiSystem.Install(host.World);
        var closed = new List<bool>();

        // Skipped with the back key during the countdown: no reward.
        AdStandIn.Instance.ShowVideo("dailyBonus", 1, closed.Add);
        var ad = AdStandIn.Current!;
        // Half of the one-second countdown: the main button already shows, the close button does
        // not yet.
        host.StepSeconds(0.5f);
        Assert.False(ad.Finished);
        Assert.True(ad.MainButton!.Node.ActiveInHierarchy);
        Assert.False(ad.CloseButton!.Node.ActiveInHierarchy);
        // True means that the key was taken. For a video this closes it at once and reports false.
        Assert.True(ad.OnBackKey());
        Assert.Equal([false], closed);
        Assert.Null(AdStandIn.Current);

        // Watched to the end, closed with the close button: the reward is due.
        AdStandIn.Instance.ShowVideo("dailyBonus", 1, closed.Add);
        ad = AdStandIn.Current!;
        host.StepSeconds(1.2f);
        Assert.True(ad.Finished);
        // The tap goes to the button's place on screen, so it passes through the UI system as a
        // player's would.
        var centre = ad.CloseButton!.Node.WorldRect.Center;
        host.Tap(centre.X, centre.Y);
        // The list still holds the first showing's answer, so this also proves that each showing
        // reported just once.
        Assert.Equal([false, true], closed);
        Assert.Null(AdStandIn.Current);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_ends_and_pays_nothing()
    {
        _f = new ClientFixture();
        var host = _f.Host;
        UiSystem.Install(host.World);
        int closed = 0;

        AdStandIn.Instance.ShowInter("normal_idle", 1, () => closed++);
        var ad = AdStandIn.Current!;
        host.StepSeconds(0.3f);
        Assert.False(ad.MainButton!.Node.ActiveInHierarchy);
        Assert.True(ad.OnBackKey()); // taken, but the interstitial stays
        Assert.Same(ad, AdStandIn.Current);
        Assert.Equal(0, closed);

        // Together with the 0.3 seconds before, this makes 1.2 and passes the one-second
        // countdown, so the same key now closes it.
        host.StepSeconds(0.9f);
        Assert.True(ad.MainButton.Node.ActiveInHierarchy);
        ad.OnBackKey();
        Assert.Equal(1, closed);
        Assert.Null(AdStandIn.Current);
    }

    /// <summary>
    /// Refuses every text, which makes the plug-in report a failed copy.
    /// </summary>
    private sealed class RefusingClipboard : IClipboardBackend
    {
        public bool SetText(string text) => false;
        public string? GetText() => null;
    }
}

/// <summary>
/// Shows nothing and keeps the close callbacks, so an advertisement stays open until the test
/// invokes one. A callback that is no longer null is also the sign that the advertisement reached
/// the screen. Only the latest of each kind is kept.
/// </summary>
internal sealed class RecordingAdScreen : IDesktopAdScreen
{
    public Action<bool>? Video;
    public Action? Inter;
    /// <summary>
    /// Set by videos only; interstitials and banners are just counted.
    /// </summary>
    public string? Placement;
    public int Inters, Banners;
    public bool BannerHidden;

    public void ShowVideo(string placement, double seconds, Action<bool> closed)
    {
        Placement = placement;
        Video = closed;
    }

    public void ShowInter(string placement, double seconds, Action closed)
    {
        Inters++;
        Inter = closed;
    }

    public void ShowBanner(string placement) => Banners++;

    public void HideBanner() => BannerHidden = true;
}

/// <summary>
/// Writes each message down as a line of text, so a test can compare the whole list and would
/// notice an extra call.
/// </summary>
internal sealed class RecordingDesktopScreens : IDesktopScreens
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Kept apart from Calls because tests read the scores inside it; null until the leaderboard is
    /// shown.
    /// </summary>
    public JObject? Boards;

    public void ShowLeaderboard(JObject boards) => Boards = boards;
    /// <summary>
    /// A bool is written with a capital, so the entry reads "shared True" or "shared False".
    /// </summary>
    public void ShowShared(bool copied) => Calls.Add("shared " + copied);
    public void ShowAddress(string url) => Calls.Add("address " + url);
    public void ShowReviewThanks() => Calls.Add("review thanks");
}
