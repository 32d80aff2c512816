/*
 * Runs the client's house advertisement code against a local test server and checks what is
 * fetched, stored, shown and claimed. The usual path is to set the server's Handler, start a
 * client with NewClient, which waits for the start-up fetch, then swap the Handler and trigger the
 * next step. Callbacks arrive later, so tests poll with WaitFor before asserting, and an assertion
 * made without a wait means the effect must be immediate. The server's request log is the evidence
 * for caching: a picture served from disk adds no request.
 */
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.ClientNet;

using Client = GameClient.Client;

public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so request
    /// counts, log lines and screen calls start afresh.
    /// </summary>
    private readonly NetFixture _fx = new();
    /// <summary>
    /// The sides differ so that a swapped width and height would fail the size checks.
    /// </summary>
    private readonly byte[] _png = QRCodes.Png(8, 5);

    public HouseAdTests()
    {
        // Must be in place before a client exists, because the client fetches while initialising.
        // A test that needs another first advertisement replaces the Handler before it calls
        // NewClient.
        _fx.Server.Handler = Serve(AdReply(7, 2));
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The key order matters: one test compares this text with what ToJson writes. A null img
    /// becomes a picture address on the test server, while an empty string passes through ??
    /// unchanged and means no picture.
    /// </summary>
    private string AdJson(int id, int type, string? img = null, bool rewarded = false) =>
        new JObject
        {
            ["id"] = id,
            ["type"] = type,
            ["url"] = "https://store.example.com/app/" + id,
            ["img"] = img ?? _fx.Server.BaseURL + "/img/" + id + ".png",
            ["rewarded"] = rewarded,
        }.ToString();

    private string AdReply(int id, int type, string? img = null, bool rewarded = false) =>
        "{\"code\":1,\"data\":" + AdJson(id, type, img, rewarded) + ",\"msg\":\"\"}";

    /// <summary>
    /// Builds a handler that answers by path. Every path under /img/ gets the same PNG whatever its
    /// name, so a test that needs a different picture or a failure must check the path before
    /// falling back to this.
    /// </summary>
    private Func<ReceivedRequest, ServerReply> Serve(string fetch, string reward = "{\"code\":1,\"data\":{\"reward\":true}}") => r => r.Path switch
    {
        LumoAds.FETCH_PATH => ServerReply.Json(fetch),
        LumoAds.REWARD_PATH => ServerReply.Json(reward),
        _ when r.Path.StartsWith("/img/", StringComparison.Ordinal) => ServerReply.Bytes(_png, "image/png"),
        _ => new ServerReply { Status = 404 },
    };

    private Client NewClient(bool tv = false)
    {
        // Counted beforehand because the server's log survives a restart of the client: the second
        // client of a test is expected to raise the count from its current value, not from zero.
        int fetches = _fx.Server.To(LumoAds.FETCH_PATH).Count;
        var client = _fx.CreateClient(new JObject { ["LumoAppID"] = "lumo-app" }, configure: c => c.TVMode = tv);
        // The advertising module fetched the first advertisement while initialising.
        Assert.True(_fx.WaitFor(() => _fx.Server.To(LumoAds.FETCH_PATH).Count == fetches + 1));
        // The count rises when the request reaches the server, which can be before the client has
        // handled the reply. Tests read LumoAdInfo straight after this method, so the reply has to
        // be worked off first.
        _fx.Settle();
        return client;
    }

    /// <summary>
    /// Turns the callback form of GetAd into a return value. The tuple is nullable so that a
    /// failure answer (false, null, text) can be told from no answer yet.
    /// </summary>
    private (bool Ok, LumoAdInfo? Info, string Error) Fetch(LumoAds ads)
    {
        (bool, LumoAdInfo?, string)? got = null;
        ads.GetAd((ok, info, error) => got = (ok, info, error));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        return got!.Value;
    }

    /// <summary>
    /// The picture requests so far, in order of arrival. Tests compare this list before and after a
    /// load to tell a download from a cache hit.
    /// </summary>
    private List<ReceivedRequest> Pictures() => _fx.Server.Requests.Where(r => r.Path.StartsWith("/img/", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_advertisement_is_fetched_at_start_and_read()
    {
        var client = NewClient();
        var ad = client.Ads.LumoAdInfo;

        Assert.NotNull(ad);
        Assert.Equal(7, ad.ID);
        Assert.Equal(LumoAdType.View, ad.ADType);
        Assert.Equal("https://store.example.com/app/7", ad.ADUrl);
        Assert.False(ad.IsRewarded);
        // The path is made from the advertisement's ID and carries no extension; the extension of
        // the picture's format is added when the file is written, as in 7.png or 7.jpg.
        Assert.EndsWith("/ADImages/7", ad.texturePath);
        Assert.StartsWith(_fx.Data.PatchRoot, ad.texturePath);
        // Compares text, so the keys must come back in the order they were received as well as
        // with the same values.
        Assert.Equal(AdJson(7, 2), ad.ToJson().ToString());

        var request = _fx.Server.To(LumoAds.FETCH_PATH).Single();
        Assert.Equal(["app_id", "udid"], request.FieldNames);
        Assert.Equal("lumo-app", request.Form["app_id"]);
        Assert.Equal("dev-42", request.Form["udid"]);
    }

    [Fact]
    public void A_successful_fetch_replaces_the_advertisement()
    {
        var client = NewClient();
        // Swapped only after the start-up fetch, so advertisement 7 is current until this second
        // fetch brings 9.
        _fx.Server.Handler = Serve(AdReply(9, 1, rewarded: true));
        var (ok, info, error) = Fetch(client.Ads.LumoAds);

        Assert.True(ok);
        Assert.Equal("", error);
        // The callback hands out the very object the module now holds, not an equal copy.
        Assert.Same(client.Ads.LumoAdInfo, info);
        Assert.Equal((9, LumoAdType.Install, true), (info!.ID, info.ADType, info.IsRewarded));
    }

    /// <summary>
    /// Each row is a reply body and the start of the expected error. A code other than 1 reports
    /// the server's msg, and a body that is not a JSON object reports one fixed text. The rest fail
    /// while a field is read: {"code":2} has no msg, so reading the message itself fails with
    /// AsString() on None, and a data object without url fails the same way.
    /// </summary>
    public static TheoryData<string, string> BadFetches => new()
    {
        { "{\"code\":0,\"msg\":\"no advertisement today\"}", "no advertisement today" },
        { "not json at all", "返回值为空" },
        { "[1]", "返回值为空" },
        { "{\"data\":{}}", "Try to do AsInt() on None token!" },
        { "{\"code\":\"1\",\"data\":{}}", "Try to do AsInt() on String token!" },
        { "{\"code\":2}", "Try to do AsString() on None token!" },
        { "{\"code\":1,\"data\":{\"id\":\"seven\",\"type\":2,\"url\":\"u\",\"img\":\"i\"}}", "Try to do AsInt() on String token!" },
        { "{\"code\":1,\"data\":{\"id\":7,\"type\":2,\"img\":\"i\"}}", "Try to do AsString() on None token!" },
        { "{\"code\":1,\"data\":[1,2]}", "Try to do AsObject() on Array token!" },
        { "{\"code\":1}", "Try to do AsObject() on None token!" },
    };

    [Theory]
    [MemberData(nameof(BadFetches))]
    public void A_failed_fetch_reports_why_and_keeps_the_previous_advertisement(string body, string error)
    {
        var client = NewClient();
        var previous = client.Ads.LumoAdInfo;
        // Set after NewClient, so there is a valid advertisement 7 that the failed fetch could
        // wrongly overwrite.
        _fx.Server.Handler = _ => ServerReply.Json(body);

        var (ok, info, message) = Fetch(client.Ads.LumoAds);

        Assert.False(ok);
        Assert.Null(info);
        Assert.StartsWith(error, message);
        Assert.Same(previous, client.Ads.LumoAdInfo);
    }

    [Fact]
    public void A_transport_failure_reports_the_transport_error()
    {
        var client = NewClient();
        _fx.Server.Handler = _ => ServerReply.Status500();
        var (ok, _, message) = Fetch(client.Ads.LumoAds);
        Assert.False(ok);
        Assert.Equal("HTTP 500 Internal Server Error", message);
        Assert.Contains("[LumoAds] request failed: HTTP 500 Internal Server Error", _fx.LogLines);
    }

    /// <summary>
    /// The claim counts as used once the reply is well formed with code 1, even if the answer is
    /// no: the second row gives false to the callback yet leaves the advertisement rewarded. A
    /// refusal or an unreadable reply, such as "yes" in place of a boolean, leaves it unclaimed and
    /// shows a tip.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Rewards => new()
    {
        // reply, answer, rewarded afterwards, tip shown
        { "{\"code\":1,\"data\":{\"reward\":true}}", true, true, false },
        { "{\"code\":1,\"data\":{\"reward\":false}}", false, true, false },
        { "{\"code\":0,\"msg\":\"already taken\"}", false, false, true },
        { "{\"code\":1,\"data\":{\"reward\":\"yes\"}}", false, false, true },
        { "{\"code\":1,\"data\":{}}", false, false, true },
        { "oops", false, false, true },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Claiming_the_reward(string reply, bool answer, bool rewarded, bool tip)
    {
        var client = NewClient();
        _fx.Server.Handler = Serve(AdReply(7, 2), reply);
        var ad = client.Ads.LumoAdInfo!;
        bool? got = null;
        ad.GetReward(r => got = r);
        Assert.True(_fx.WaitFor(() => got.HasValue));

        Assert.Equal(answer, got);
        Assert.Equal(rewarded, ad.IsRewarded);
        Assert.Equal(tip, _fx.Screens.Tips.Count == 1);
        var request = _fx.Server.To(LumoAds.REWARD_PATH).Single();
        Assert.Equal(["app_id", "udid", "adv_id"], request.FieldNames);
        Assert.Equal("7", request.Form["adv_id"]);
        Assert.Equal("dev-42", request.Form["udid"]);
    }

    [Fact]
    public void The_picture_is_downloaded_with_its_QR_code_and_cached_for_the_next_start()
    {
        // The first advertisement's picture is loaded ahead at start: the desktop's
        // advertisement stand-in shows it as soon as an advertisement is asked for.
        var client = NewClient();
        var ad = client.Ads.LumoAdInfo!;
        // No load is requested here; the wait succeeds only because the start-up code loads the
        // picture by itself.
        Assert.True(_fx.WaitFor(() => ad.ADTexture is not null));
        Assert.Equal((8, 5), (ad.ADTexture!.Width, ad.ADTexture.Height));
        // The QR code is generated from the advertisement's link, so decoding it must give that
        // link back.
        Assert.Equal(ad.ADUrl, QRCodes.Decode(ad.QRCodeTexture!));
        Assert.Single(Pictures());
        Assert.True(File.Exists(ad.texturePath + ".png"));
        Assert.Equal(_png, File.ReadAllBytes(ad.texturePath + ".png"));

        // One counter serves three loads: it is 1 after the immediate callback, still 1 right
        // after the next two calls because those finish later, and 3 once both have called back.
        int done = 0;
        ad.LoadADTextureAysnc(() => done++);   // loaded already: at once
        Assert.Equal(1, done);

        // The same advertisement fetched again has no picture yet: two loads at once make one, from the cache.
        var (_, fetched, _) = Fetch(client.Ads.LumoAds);
        // A fetch makes a new object without a texture even for the same ID, so this load has work
        // to do, but the file on disk spares the download.
        fetched!.LoadADTextureAysnc(() => done++);
        fetched.LoadADTextureAysnc(() => done++);
        Assert.Equal(1, done);
        Assert.True(_fx.WaitFor(() => done == 3));
        Assert.NotNull(fetched.ADTexture);
        Assert.Single(Pictures());

        // The same advertisement after a restart comes from the cache.
        _fx.Restart();
        client = NewClient();
        var again = client.Ads.LumoAdInfo!;
        // The load is requested again on each poll until the texture appears, which also shows
        // that a null callback is accepted.
        Assert.True(_fx.WaitFor(() => { again.LoadADTextureAysnc(null); return again.ADTexture is not null; }));
        Assert.Single(Pictures());
        Assert.Equal(ad.ADUrl, QRCodes.Decode(again.QRCodeTexture!));
    }

    [Fact]
    public void A_new_picture_address_for_the_same_advertisement_is_downloaded_again()
    {
        var client = NewClient();
        // The blocking load and the one begun at start-up must not both download, hence exactly
        // one request afterwards.
        client.Ads.LumoAdInfo!.LoadADTexture();
        Assert.Single(Pictures());

        // The ID stays 7, so the cache path is the same and only the address differs. A cache
        // keyed by ID alone would wrongly keep the old picture.
        _fx.Server.Handler = Serve(AdReply(7, 2, img: _fx.Server.BaseURL + "/img/7-new.png"));
        var (_, info, _) = Fetch(client.Ads.LumoAds);
        info!.LoadADTexture();
        Assert.Equal(["/img/7.png", "/img/7-new.png"], Pictures().Select(r => r.Path));

        // The blocking form used the cache for the unchanged address.
        _fx.Server.Handler = Serve(AdReply(7, 2, img: _fx.Server.BaseURL + "/img/7-new.png"));
        (_, info, _) = Fetch(client.Ads.LumoAds);
        info!.LoadADTexture();
        Assert.NotNull(info.ADTexture);
        Assert.Equal(2, Pictures().Count);
    }

    [Fact]
    public void A_picture_that_changes_format_replaces_the_cached_one_of_the_same_advertisement()
    {
        var client = NewClient();
        client.Ads.LumoAdInfo!.LoadADTexture();
        Assert.Equal(8, client.Ads.LumoAdInfo.ADTexture!.Width);

        var jpg = QRCodes.Jpg(12, 9);
        // The exact path is tested first, because Serve would answer it with the PNG like any
        // other path under /img/.
        _fx.Server.Handler = r => r.Path == "/img/7.jpg" ? ServerReply.Bytes(jpg, "image/jpeg") : Serve(AdReply(7, 2, img: _fx.Server.BaseURL + "/img/7.jpg"))(r);
        var (_, info, _) = Fetch(client.Ads.LumoAds);
        info!.LoadADTexture();
        Assert.Equal(12, info.ADTexture!.Width);

        // After a restart the cached picture of advertisement 7 is the new one, not the old PNG.
        _fx.Restart();
        client = NewClient();
        var again = client.Ads.LumoAdInfo!;
        Assert.True(_fx.WaitFor(() => { again.LoadADTextureAysnc(null); return again.ADTexture is not null; }));
        Assert.Equal((12, 9), (again.ADTexture!.Width, again.ADTexture.Height));
        // The files share the base name 7, so a leftover 7.png could be picked up instead of the
        // new JPEG. Only the new picture and its .url companion may remain.
        Assert.Equal(["7.jpg", "7.url"], Directory.GetFiles(Path.Combine(_fx.Data.PatchRoot, LumoAdInfo.IMAGE_FOLDER)).Select(Path.GetFileName).Order());
        // One request for the PNG and one for the JPEG; the restart added none.
        Assert.Equal(2, Pictures().Count);
    }

    /// <summary>
    /// The rows cover a 404, a picture wider than the limit, a body that is no picture, and two
    /// addresses that are not web addresses. Values starting with a slash get the test server's
    /// address in front, the others are used as they stand.
    /// </summary>
    [Theory]
    [InlineData("/img/missing.png")]
    [InlineData("/img/huge.png")]
    [InlineData("/notapicture")]
    [InlineData("file:///etc/hosts")]
    [InlineData("javascript:alert(1)")]
    public void A_picture_that_cannot_be_loaded_is_logged_and_leaves_no_picture(string img)
    {
        string address = img.StartsWith('/') ? _fx.Server.BaseURL + img : img;
        _fx.Server.Handler = r => r.Path == LumoAds.FETCH_PATH ? ServerReply.Json(AdReply(3, 1, img: address))
            : r.Path == "/notapicture" ? ServerReply.Text("hello")
            : r.Path == "/img/huge.png" ? ServerReply.Bytes(QRCodes.Png(HttpRequests.MAX_PICTURE_SIDE + 4, 2), "image/png")
            : new ServerReply { Status = 404 };
        var client = NewClient();
        var ad = client.Ads.LumoAdInfo!;
        bool done = false;
        ad.LoadADTextureAysnc(() => done = true);
        // The callback runs after a failed load too, so a caller waiting for it is not left
        // hanging.
        Assert.True(_fx.WaitFor(() => done));

        Assert.Null(ad.ADTexture);
        Assert.Null(ad.QRCodeTexture);
        Assert.Contains(_fx.LogLines, l => l.StartsWith("Download Texture Fail! Error:", StringComparison.Ordinal));
        // A failed load must not even create the cache folder.
        Assert.False(Directory.Exists(Path.Combine(_fx.Data.PatchRoot, LumoAdInfo.IMAGE_FOLDER)));
    }

    [Fact]
    public void Without_a_picture_address_the_load_is_done_at_once()
    {
        _fx.Server.Handler = Serve(AdReply(4, 1, img: ""));
        var client = NewClient();
        bool done = false;
        client.Ads.LumoAdInfo!.LoadADTextureAysnc(() => done = true);
        // Asserted without a wait: with nothing to load, the callback runs inside the call.
        Assert.True(done);
        Assert.Empty(Pictures());
    }

    [Fact]
    public void On_a_phone_build_showing_a_house_advertisement_does_nothing_at_all()
    {
        var client = NewClient(tv: false);
        int requests = _fx.Server.Count;
        bool called = false;
        client.Ads.ShowLumoAd(_ => called = true);
        client.Ads.CloseLumoAd();
        // Gives a stray request or callback time to appear; without it the negative checks below
        // could pass too early.
        _fx.Settle();

        Assert.False(called);
        Assert.Empty(_fx.Screens.Calls);
        Assert.Equal(requests, _fx.Server.Count);
    }

    [Fact]
    public void On_a_television_an_unclaimed_advertisement_is_shown_at_once()
    {
        var client = NewClient(tv: true);
        // Kept in a variable so that the dialog can be checked to receive this same delegate, not
        // a wrapper around it.
        Action<bool> onReward = _ => { };
        client.Ads.ShowLumoAd(onReward);

        Assert.Equal(["ad dialog"], _fx.Screens.Calls);
        Assert.Same(onReward, _fx.Screens.AdDialogs[0]);
        Assert.Single(_fx.Server.To(LumoAds.FETCH_PATH));
    }

    [Fact]
    public void On_a_television_a_claimed_advertisement_is_replaced_behind_the_wait_indicator()
    {
        // The first advertisement is already claimed when it arrives, which makes ShowLumoAd fetch
        // another one instead of showing it.
        _fx.Server.Handler = Serve(AdReply(7, 2, rewarded: true));
        var client = NewClient(tv: true);
        _fx.Server.Handler = Serve(AdReply(8, 2));
        client.Ads.ShowLumoAd(_ => { });
        // Checked before any waiting: the indicator goes up within the call, while the reply is
        // still outstanding.
        Assert.Equal(["wait"], _fx.Screens.Calls);
        Assert.True(_fx.WaitFor(() => _fx.Screens.Calls.Count == 3));

        Assert.Equal(["wait", "hide wait", "ad dialog"], _fx.Screens.Calls);
        Assert.Equal(8, client.Ads.LumoAdInfo!.ID);
    }

    [Fact]
    public void On_a_television_a_failed_fetch_is_shown_and_answers_no_reward()
    {
        // Fails from the start, so the start-up fetch yields no advertisement either and
        // ShowLumoAd has to try again.
        _fx.Server.Handler = _ => ServerReply.Json("{\"code\":5,\"msg\":\"nothing to show\"}");
        var client = NewClient(tv: true);
        bool? reward = null;
        client.Ads.ShowLumoAd(r => reward = r);
        Assert.True(_fx.WaitFor(() => reward.HasValue));

        // The callback must be answered with false, not dropped, and the server's message becomes
        // the tip once the indicator is hidden.
        Assert.False(reward);
        Assert.Equal(["wait", "hide wait", "tip"], _fx.Screens.Calls);
        Assert.Equal(["nothing to show"], _fx.Screens.Tips);
    }

    [Fact]
    public void Closing_on_a_television_fetches_the_next_advertisement()
    {
        var client = NewClient(tv: true);
        _fx.Server.Handler = Serve(AdReply(11, 1));
        client.Ads.CloseLumoAd();
        Assert.True(_fx.WaitFor(() => client.Ads.LumoAdInfo!.ID == 11));
        // One fetch at start-up and one caused by closing.
        Assert.Equal(2, _fx.Server.To(LumoAds.FETCH_PATH).Count);
    }

    /// <summary>
    /// A schedule is built only from two pairs of numbers. With null, a single pair or a text in
    /// place of a number, ShowTime stays null and advertisements count as ready. The second and
    /// third rows both build a schedule but differ in the outcome.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("[[0,6],[0,24]]", false, true)]
    [InlineData("[[1,5],[18,9]]", true, true)]
    [InlineData("[[1,5]]", true, false)]
    [InlineData("[[\"a\",5],[0,24]]", true, false)]
    public void TheHidingScheduleDecidesWhetherHouseAdvertisementsAreReady(string? schedule, bool ready, bool built)
    {
        var client = NewClient();
        // Set after start-up, so readiness has to follow the current configuration and not a value
        // read while initialising.
        client.Config.AdHideTime = schedule is null ? null : JArray.Parse(schedule);
        Assert.Equal(ready, client.Ads.IsLumoAdReady);
        Assert.Equal(built, client.Ads.LumoAds.ShowTime is not null);
    }

    [Fact]
    public void On_a_television_web_pages_are_offered_as_a_QR_code_dialog()
    {
        var client = NewClient(tv: true);
        client.Native.OpenNativeView("https://feedback.example.com/page?x=1");

        Assert.Equal(["https://feedback.example.com/page?x=1"], _fx.Screens.QRCodes);
        // The address goes to the QR code dialog instead of the plugin's web view, with its query
        // intact.
        Assert.DoesNotContain("openWebView", _fx.Plugin.Methods);
    }
}
