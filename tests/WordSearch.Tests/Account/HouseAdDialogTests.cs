/*
 * Tests the house-advertisement dialog and the QR code dialog on top of AccountFixture, which
 * restores the advertisement source afterwards. Ad builds an advertisement from JSON, and Open
 * makes it the current one and shows the dialog. The reward tests run a local HTTP server and
 * point the static LumoAds.BaseURL at it, clearing the address in a finally block so that it does
 * not outlive the server.
 */
using GameClient;
using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.ClientNet;

namespace WordSearch.Tests.Account;

public sealed class HouseAdDialogTests
{
    /// <summary>
    /// The kind is written into the JSON as its enum number, and the picture is attached by hand,
    /// so no download is needed.
    /// </summary>
    private static LumoAdInfo Ad(LumoAdType type, bool rewarded = false, bool picture = true)
    {
        var ad = new LumoAdInfo(JObject.Parse("{\"id\":7,\"type\":" + (int)type + ",\"url\":\"https://example.com/app\",\"img\":\"https://example.com/ad.png\",\"rewarded\":" + (rewarded ? "true" : "false") + "}")!);
        if (picture) ad.ADTexture = new Texture2D("ad", 8, 4);
        return ad;
    }

    /// <summary>
    /// The source is set before Show, because Show takes the advertisement from it. The caller's
    /// answers collect in the given list.
    /// </summary>
    private static LumoAdDialog Open(AccountFixture f, LumoAdInfo? ad, List<bool> answers)
    {
        LumoAdDialog.AdSource = () => ad;
        LumoAdDialog.Show(answers.Add);
        f.Host.Step();
        return f.Settings.Top<LumoAdDialog>();
    }

    [Theory]
    [InlineData(LumoAdType.Install)]
    [InlineData(LumoAdType.View)]
    public void The_dialog_shows_the_picture_and_the_group_of_its_kind(LumoAdType type)
    {
        using var f = new AccountFixture();
        var ad = Ad(type);
        var dialog = Open(f, ad, new());
        // The group is listed from the bottom up: backdrop first, dialog above it.
        Assert.Equal([OverlayDialogs.Backdrop, LumoAdDialog.TemplateName], f.Settings.TopGroup);
        Assert.Same(ad.ADTexture, dialog.img!.Texture);
        Assert.Equal(type == LumoAdType.Install, dialog.goInstall!.ActiveSelf);
        Assert.Equal(type == LumoAdType.View, dialog.goView!.ActiveSelf);
    }

    [Fact]
    public void The_back_button_appears_after_three_seconds_and_closes_the_dialog()
    {
        using var f = new AccountFixture();
        var dialog = Open(f, Ad(LumoAdType.View), new());
        Assert.False(dialog.btnBack!.ActiveSelf);
        // 2.5 seconds is short of the three-second delay, and 0.7 more makes 3.2, just past it.
        f.Host.StepSeconds(2.5f);
        Assert.False(dialog.btnBack.ActiveSelf);
        f.Host.StepSeconds(0.7f);
        Assert.True(dialog.btnBack.ActiveSelf);

        f.Tap(dialog.btnBack);
        f.Host.Step();
        Assert.True(dialog.IsDestroyed);
        Assert.Equal([AccountFixtureNames.HallBoard], f.Settings.Screens);
    }

    [Fact]
    public void The_game_scene_screens_open_the_advertisement_dialog()
    {
        using var f = new AccountFixture();
        var ad = Ad(LumoAdType.Install);
        LumoAdDialog.AdSource = () => ad;
        new AccountClientScreens().ShowLumoAdDialog(_ => { });
        f.Host.Step();
        Assert.Same(ad, f.Settings.Top<LumoAdDialog>().adInfo);
    }

    [Fact]
    public void With_no_advertisement_loaded_nothing_opens()
    {
        using var f = new AccountFixture();
        var answers = new List<bool>();
        LumoAdDialog.AdSource = () => null;
        LumoAdDialog.Show(answers.Add);
        f.Host.Step();
        Assert.Equal([AccountFixtureNames.HallBoard], f.Settings.Screens);
        // The callback is not invoked with false either: when there is nothing to show, the caller
        // hears nothing.
        Assert.Empty(answers);
    }

    [Fact]
    public void A_claimed_reward_shows_the_tip_without_a_request()
    {
        using var f = new AccountFixture();
        using var server = new TestHttpServer();
        int requests = 0;
        // The server would grant the reward, so the zero count below proves that the refusal was
        // made before any request was sent.
        server.Handler = _ => { requests++; return ServerReply.Json("{\"code\":1,\"data\":{\"reward\":true},\"msg\":\"\"}"); };
        LumoAds.BaseURL = server.BaseURL;
        try
        {
            var answers = new List<bool>();
            var dialog = Open(f, Ad(LumoAdType.Install, rewarded: true), answers);
            f.Tap(dialog.Node.FindDeep("BtnReward")!);
            // Steps several frames so that a request sent by mistake has some time to arrive and
            // be counted.
            f.Host.Step(5);
            Assert.Equal([LumoAdDialog.AlreadyRewarded], f.Tips);
            Assert.Equal(0, requests);
            Assert.Empty(answers);
            Assert.False(dialog.IsDestroyed);
        }
        finally { LumoAds.BaseURL = null!; }
    }

    /// <summary>
    /// A claim the server refuses still answers the caller and marks the advertisement as rewarded,
    /// but leaves the dialog open. A granted one also closes it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Claiming_answers_the_caller_and_closes_the_dialog_when_granted(bool granted)
    {
        using var f = new AccountFixture();
        using var server = new TestHttpServer();
        server.Handler = _ => ServerReply.Json("{\"code\":1,\"data\":{\"reward\":" + (granted ? "true" : "false") + "},\"msg\":\"\"}");
        LumoAds.BaseURL = server.BaseURL;
        try
        {
            var answers = new List<bool>();
            var ad = Ad(LumoAdType.View);
            var dialog = Open(f, ad, answers);
            f.Tap(dialog.Node.FindDeep("BtnReward")!);
            // The reply comes over real HTTP, so the test pumps the host until the answer arrives
            // instead of stepping a fixed number of frames.
            Assert.True(f.Settings.Client.Pump(() => answers.Count > 0), "the claim did not answer");
            f.Host.Step();
            Assert.Equal([granted], answers);
            Assert.True(ad.IsRewarded);
            Assert.Equal(granted, dialog.IsDestroyed);

            // The second press is refused locally.
            if (!granted)
            {
                f.Tap(dialog.Node.FindDeep("BtnReward")!);
                Assert.Equal([LumoAdDialog.AlreadyRewarded], f.Tips);
                // Still one answer: the second press shows the tip and does not call the caller
                // again.
                Assert.Single(answers);
            }
        }
        finally { LumoAds.BaseURL = null!; }
    }

    [Fact]
    public void The_QR_dialog_shows_the_address_as_a_QR_code()
    {
        using var f = new AccountFixture();
        new AccountClientScreens().ShowQRCode("https://example.com/user/my.html");
        f.Host.Step();
        var dialog = f.Settings.Top<QRCodeDialog>();
        Assert.Equal([QRCodeDialog.Backdrop, QRCodeDialog.TemplateName], f.Settings.TopGroup);
        var texture = dialog.imgQRCode!.Texture;
        Assert.NotNull(texture);
        var expected = QRGenerator.EncodeString("https://example.com/user/my.html")!;
        Assert.Equal((expected.Width, expected.Height), (texture!.Width, texture.Height));
        // The smallest QR code is 21 modules wide, which gives the lower bound for the texture.
        Assert.True(texture.Width >= 21 * QRGenerator.MODULE_PIXELS);

        f.Tap(dialog.Node.FindDeep("CloseBtn")!);
        f.Host.Step();
        Assert.True(dialog.IsDestroyed);
    }
}

/// <summary>
/// Short name for the hall board's screen name, taken from the settings fixture so that the two
/// cannot drift apart.
/// </summary>
internal static class AccountFixtureNames
{
    public const string HallBoard = WordSearch.Tests.Settings.SettingsFixture.HallBoard;
}
