/*
 * Runs the advertisement module against the desktop plug-in's simulated networks. ClientFixture
 * owns the host, the plug-in and the captured log; a test asks for an advertisement, then pumps
 * the fixture until the callbacks have arrived. The module's own calls, its screen rectangles and
 * the game's service interface come first. RewardedVideoTests then covers RewardedVideo.Show, the
 * layer above, which adds muting, the tip for the player and the StaticData.IsShowVideo flag.
 */
using System.Numerics;
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class AdsTests : IDisposable
{
    private readonly ClientFixture _f;

    public AdsTests() : this(null) { }

    private AdsTests(Action<DesktopPluginOptions>? configure) => _f = new ClientFixture(configure);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Loading takes time after the client is created, so this pumps until a video can be shown.
    /// Without the wait a ShowVideo call would end in the "no video is ready" failure tested below.
    /// </summary>
    private Client ReadyClient()
    {
        var client = _f.CreateAndInit();
        Assert.True(_f.Pump(() => client.Ads.IsVideoReady("")), "no video became ready");
        return client;
    }

    [Theory]
    [InlineData("gameBoard_freeDiamond")]
    [InlineData("dailyBonus")]
    [InlineData("diamondNotEnough")]
    [InlineData("hallBoard_freeDiamond")]
    [InlineData("UnlockTheme")]
    public void A_rewarded_video_starts_then_finishes_with_the_reward_due(string placement)
    {
        var client = ReadyClient();
        var seen = new List<string>();

        // One list takes both callbacks, so their order is checked together with their content. A
        // missing Status would read as False and fail the comparison.
        client.Ads.ShowVideo(placement, o => seen.Add("start " + o?["Placement"].OptString()), o => seen.Add($"finish {o?["Placement"].OptString()} {o?["Status"].OptBool(false)}"));

        // Checked before any pumping: showing a video uses it up at once. The last assertion then
        // waits for the next one to load by itself.
        Assert.False(client.Ads.IsVideoReady(""));
        Assert.True(_f.Pump(() => seen.Count == 2));
        Assert.Equal(["start " + placement, $"finish {placement} True"], seen);
        Assert.Equal(1, _f.Desktop.Ads.VideosShown);
        Assert.True(_f.Pump(() => client.Ads.IsVideoReady("")), "the next video was not loaded");
    }

    [Theory]
    [InlineData("classic_three_times")]
    [InlineData("last_level")]
    [InlineData("normal_idle")]
    public void An_interstitial_starts_then_finishes(string placement)
    {
        var client = ReadyClient();
        var seen = new List<string>();

        client.Ads.ShowInter(placement, o => seen.Add("start"), o => seen.Add("finish " + o?["Placement"].OptString()));

        Assert.True(_f.Pump(() => seen.Count == 2));
        Assert.Equal(["start", "finish " + placement], seen);
        Assert.Equal(1, _f.Desktop.Ads.IntersShown);
    }

    [Fact]
    public void Before_the_networks_have_loaded_no_video_is_ready_and_one_asked_for_fails()
    {
        // The changed load time is given to a second plug-in, which is installed before the client
        // is created so that the client starts on it. The test made this plug-in and therefore
        // disposes of it itself.
        _f.Options.Ads.LoadSeconds = 60;
        var plugin = new DesktopNativePlugin(_f.Options);
        NativeModule.UsePlugin(plugin);
        try
        {
            var client = _f.CreateAndInit();
            JObject? finish = null;
            bool started = false;

            client.Ads.ShowVideo("dailyBonus", _ => started = true, o => finish = o);

            Assert.False(client.Ads.IsVideoReady(""));
            Assert.True(_f.Pump(() => finish is not null));
            Assert.False(started);
            // The fallback is true, the opposite of what is expected, so a result without a Status
            // fails here instead of passing by default.
            Assert.False(finish!["Status"].OptBool(true));
            Assert.Equal("no video is ready", finish["Error"].OptString());
        }
        finally
        {
            plugin.Dispose();
        }
    }

    [Fact]
    public void The_banner_and_the_laid_over_advertisements_follow_their_show_and_hide_calls()
    {
        var client = ReadyClient();
        // The stretched node covers the whole root, which is why both rectangles below are
        // 0|0|1|1.
        var full = new Node("Full", _f.Host.World);
        full.Stretch();

        client.Ads.ShowBanner("");
        client.Ads.ShowNative(full, null, "native_p");
        client.Ads.ShowFloat(full, null, "float_p");
        Assert.Equal("", _f.Desktop.Ads.BannerPlacement);
        Assert.Equal("0|0|1|1", _f.Desktop.Ads.NativeRect);
        Assert.Equal("0|0|1|1", _f.Desktop.Ads.FloatRect);

        client.Ads.HideBanner();
        client.Ads.HideNative();
        client.Ads.HideFloat();
        Assert.Equal((null, null, null), (_f.Desktop.Ads.BannerPlacement, _f.Desktop.Ads.NativeRect, _f.Desktop.Ads.FloatRect));

        // Clearing the record first makes the emptiness check cover only the two calls without a
        // node. Those must end in a log line and not reach the plug-in.
        _f.Plugin.Calls.Clear();
        client.Ads.ShowNative(null, null, "native_p");
        client.Ads.ShowFloat(null, null, "float_p");
        Assert.Empty(_f.Plugin.Calls);
        Assert.Contains("[AdModule]:ShowNative Rect is NULL", _f.LogText);
        Assert.Contains("[AdModule]:ShowFloat Rect is NULL", _f.LogText);
    }

    /// <summary>
    /// Anchors count upwards from the bottom edge, while the text counts its top downwards. Anchors
    /// (0, 0) to (0.25, 0.5) give left 0, top 1 - 0.5 = 0.5, width 0.25 and height 0.5.
    /// </summary>
    public static TheoryData<Vector2, Vector2, bool, string> Rectangles => new()
    {
        { new(0, 0), new(1, 1), false, "0|0|1|1" },
        { new(0.5f, 0.5f), new(1, 1), false, "0.5|0|0.5|0.5" },
        { new(0, 0), new(0.25f, 0.5f), false, "0|0.5|0.25|0.5" },
        { new(0.5f, 0.5f), new(1, 1), true, "0.5|0|0.5|0.5" },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void The_screen_rectangle_text_is_left_top_width_height_as_fractions(Vector2 anchorMin, Vector2 anchorMax, bool withCamera, string expected)
    {
        var world = _f.Host.World;
        Node rect;
        ICamera? camera = null;
        if (withCamera)
        {
            // A world-space canvas of half the screen's size, drawn by a camera that doubles it.
            var canvas = new Node("Canvas", world) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = world.RootSize / 2 };
            // A zero SizeDelta makes the node exactly its anchored area. On a root 600 wide the
            // canvas is 300 wide, so anchors 0.5 to 1 span 150 to 300; the camera doubles that to
            // 300 to 600, again 0.5 to 1 of the screen. Ignoring the camera would give 0.25 as the
            // left edge.
            rect = new Node("Rect", canvas) { AnchorMin = anchorMin, AnchorMax = anchorMax, SizeDelta = Vector2.Zero };
            camera = new DoublingCamera(world.RootSize);
        }
        else
        {
            rect = new Node("Rect", world) { AnchorMin = anchorMin, AnchorMax = anchorMax, SizeDelta = Vector2.Zero };
        }

        Assert.Equal(expected, AdsModule.GetCornerInfo(rect, camera));
    }

    private sealed class DoublingCamera(Vector2 screen) : ICamera
    {
        public Vector3 WorldToScreenPoint(Vector3 world) => world * 2;

        public Vector3 ScreenToViewportPoint(Vector3 p) => new(p.X / screen.X, p.Y / screen.Y, p.Z);
    }

    [Fact]
    public void The_game_controllers_services_reach_the_advertisement_module()
    {
        var client = ReadyClient();
        var services = ClientGameServices.Install();
        bool finished = false;

        services.ShowBanner("");
        Assert.Equal("", _f.Desktop.Ads.BannerPlacement);
        services.HideBanner();
        Assert.Null(_f.Desktop.Ads.BannerPlacement);
        services.ShowInter("last_level", _ => { }, _ => finished = true);
        Assert.True(_f.Pump(() => finished));
        // Installing again returns the instance already in place, so callers may repeat it.
        Assert.Same(services, ClientGameServices.Install());
    }

    [Fact]
    public void Without_a_host_the_game_controllers_service_calls_are_dropped()
    {
        // No client has been created here, so there is nothing to forward to. The calls must
        // neither throw nor reach the plug-in, and the log names what was dropped.
        var services = ClientGameServices.Install();

        services.ShowInter("last_level", _ => { }, _ => { });
        services.TriggerStatEvent("进入关卡", null);

        Assert.Empty(_f.Plugin.Calls);
        Assert.Contains(_f.LogText, l => l == "[ClientGameServices] no client services yet, dropped: ShowInter last_level");
    }
}

public sealed class RewardedVideoTests : IDisposable
{
    private readonly ClientFixture _f;
    /// <summary>
    /// Takes the place of the game's screen services and records each call as text, such as "Mute
    /// True".
    /// </summary>
    private readonly GameFlow.RecordingServices _screens = new();

    public RewardedVideoTests() => _f = new ClientFixture();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fixes how the simulated video will end, puts the recorder in place and waits for a loaded
    /// video, so that a test can call Show straight away.
    /// </summary>
    private Client Start(DesktopAdResult result)
    {
        _f.Options.Ads.VideoResult = result;
        GameServices.Current = _screens;
        var client = _f.CreateAndInit();
        Assert.True(_f.Pump(() => client.Ads.IsVideoReady("")));
        return client;
    }

    [Fact]
    public void With_no_video_ready_the_player_is_told_and_nothing_is_shown()
    {
        _f.Options.Ads.LoadSeconds = 60;
        using var slow = new DesktopNativePlugin(_f.Options);
        NativeModule.UsePlugin(slow);
        _f.CreateAndInit();
        bool granted = false;

        Assert.False(RewardedVideo.Show("dailyBonus", () => granted = true));

        Assert.Equal(["The Video has not ready!"], _f.Tips);
        Assert.Equal(0, slow.Ads.VideosShown);
        // Pumps a little longer so that a grant arriving late would still be caught.
        _f.PumpFor(0.1);
        Assert.False(granted);
    }

    [Fact]
    public void A_watched_video_mutes_while_it_plays_then_grants_and_clears_the_flag()
    {
        Start(DesktopAdResult.Watched);
        // Stores the flag's value at the moment of the grant: the callback still sees true, and
        // the flag is cleared only afterwards.
        var flagWhenGranted = new List<bool>();

        Assert.True(RewardedVideo.Show("hallBoard_freeDiamond", () => flagWhenGranted.Add(StaticData.IsShowVideo)));

        Assert.True(_f.Pump(() => _screens.Calls.Contains("Mute True")));
        Assert.True(StaticData.IsShowVideo);
        Assert.True(_f.Pump(() => flagWhenGranted.Count == 1));
        Assert.Equal([true], flagWhenGranted);
        Assert.Equal(["Mute True", "Mute False"], _screens.Calls);
        Assert.False(StaticData.IsShowVideo);
        Assert.Empty(_f.Tips);
    }

    [Theory]
    [InlineData(DesktopAdResult.Skipped, true)]
    [InlineData(DesktopAdResult.Failed, false)]
    public void A_video_without_reward_grants_nothing_and_leaves_the_flag_as_it_was(DesktopAdResult result, bool started)
    {
        Start(result);
        bool granted = false;

        RewardedVideo.Show("gameBoard_freeDiamond", () => granted = true);

        Assert.True(_f.Pump(() => _screens.Calls.Contains("Mute False")));
        Assert.False(granted);
        // A skipped video did start, so it mutes and unmutes and the flag stays set. A failed one
        // never started: only the unmuting call arrives and the flag stays false.
        Assert.Equal(started ? ["Mute True", "Mute False"] : ["Mute False"], _screens.Calls);
        Assert.Equal(started, StaticData.IsShowVideo);
    }
}
