/*
 * Plays the game client's house-ad code against a running services server, from the catalogue file
 * on disk to the reward row in the database. The constructor writes the pictures and the catalogue
 * before it starts the client, because the client fetches an ad while it initialises. The client
 * works by callbacks, so the tests pump the game loop until an answer arrives, then compare the
 * client's state with the server's replies, its ad_claims rows and the log lines. xUnit builds a
 * new instance for each test, so claims and catalogue edits do not leak from one test to the next.
 */
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Services.Tests;

/// <summary>The game's house-advertisement client against the real server and its catalogue.</summary>
public sealed class HouseAdTests : IDisposable
{
    private static readonly string Picture = Path.Combine(AppContext.BaseDirectory, "sample-data", "ads", "word-tiles.png");

    /// <summary>
    /// The field initialiser runs before the constructor body, so the server is already listening,
    /// with its data folder made, when the ad files are written.
    /// </summary>
    private readonly ServerFixture _server = new();
    private readonly ClientWorld _game;

    public HouseAdTests()
    {
        _server.WriteData("ads/word-tiles.png", File.ReadAllBytes(Picture));
        _server.WriteData("ads/other.jpg", [0xFF, 0xD8, 0xFF]);
        // Only ad 7 can reach this client: 8 is limited to another app ID and 9 is disabled. The
        // tests rely on that when they expect ID 7 without choosing it.
        Catalogue("""
            { "ads": [
                { "id": 7, "type": 2, "url": "https://example.org/tiles", "picture": "word-tiles.png", "title": "Word Tiles" },
                { "id": 8, "type": 1, "url": "https://example.org/other-game", "picture": "other.jpg", "apps": ["SOME-OTHER-GAME"] },
                { "id": 9, "type": 1, "url": "https://example.org/off", "picture": "word-tiles.png", "enabled": false }
            ] }
            """);
        _game = new ClientWorld(_server.BaseUrl);
        _game.StartClient(new JObject { ["LumoAppID"] = "LUMO-APP" });
    }

    public void Dispose()
    {
        // The client goes first, so it is not left calling a server that has already stopped.
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Replaces the whole catalogue while the server runs. The file's time is moved 1 to 999
    /// seconds ahead of now.
    /// </summary>
    private void Catalogue(string json)
    {
        string path = _server.WriteData("ads/ads.json", json);
        // a later edit in the same second is still seen as a change
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(Random.Shared.Next(1, 1000)));
    }

    /// <summary>
    /// Looked up again on each use; it needs the client that StartClient sets up, so it cannot be
    /// read before the constructor has finished.
    /// </summary>
    private static LumoAds Ads => GameClient.Client.Ins!.Ads.LumoAds;

    /// <summary>
    /// Turns the callback of GetAd into a return value by pumping the game until it has been
    /// called. A failed fetch is returned like a good one, for the test to judge; only a callback
    /// that never comes fails here.
    /// </summary>
    private (bool Ok, LumoAdInfo? Ad, string Error) Fetch()
    {
        bool done = false;
        (bool, LumoAdInfo?, string) result = default;
        Ads.GetAd((ok, ad, error) => { result = (ok, ad, error); done = true; });
        Assert.True(_game.Pump(() => done), "the fetch never completed");
        return result;
    }

    [Fact]
    public void An_ad_is_fetched_its_picture_downloaded_and_its_reward_paid_once_per_device()
    {
        // the advertising module fetched one while it initialised
        Assert.True(_game.Pump(() => Ads.AdInfo is not null));
        var (ok, ad, error) = Fetch();
        Assert.True(ok, error);
        Assert.Equal(7, ad!.ID);
        Assert.Equal(LumoAdType.View, ad.ADType);
        Assert.Equal("https://example.org/tiles", ad.ADUrl);
        // Only the start is compared, since the value after "v=" is left open.
        Assert.StartsWith(_server.BaseUrl + "/ads/picture/7?v=", ad.ImageUrl);
        Assert.False(ad.IsRewarded);

        bool loaded = false;
        ad.LoadADTextureAysnc(() => loaded = true);
        Assert.True(_game.Pump(() => loaded));
        Assert.NotNull(ad.ADTexture);
        // The size of the sample picture, so the texture was decoded from the served file and is
        // not a placeholder.
        Assert.Equal((640, 320), (ad.ADTexture!.Width, ad.ADTexture.Height));
        Assert.NotNull(ad.QRCodeTexture);

        Assert.True(_game.Await<bool>(ad.GetReward));
        Assert.True(ad.IsRewarded);

        // a new fetch knows the device was paid; claiming again is answered "already claimed" and pays nothing
        var (_, again, _) = Fetch();
        Assert.True(again!.IsRewarded);
        Assert.False(_game.Await<bool>(again.GetReward));
        Assert.Empty(_game.Screens.Tips);
        // Posted without the client to see the raw reply. The udid has to be the one the client
        // claims with, or this would count as a first claim and be paid.
        var claim = _server.Post("/api/Adv/get_adv_reward", ("app_id", "LUMO-APP"), ("udid", "device-e2e"), ("adv_id", "7"));
        // A repeated claim still answers code 1; only data.reward tells it from a paid one.
        Assert.Equal(1, claim.Body!["code"]!.GetValue<int>());
        Assert.False(claim.Body["data"]!["reward"]!.GetValue<bool>());
        Assert.Equal("The reward for this advertisement was already claimed.", claim.Body["msg"]!.GetValue<string>());

        // another device is paid for the same ad
        var other = _server.Post("/api/Adv/get_adv_reward", ("app_id", "LUMO-APP"), ("udid", "another-device"), ("adv_id", "7"));
        Assert.True(other.Body!["data"]!["reward"]!.GetValue<bool>());
        Assert.Equal(2, _server.Rows("SELECT udid FROM ad_claims WHERE ad_id = 7").Count);
    }

    [Fact]
    public void The_desktop_stand_in_shows_the_house_ad_and_two_watched_videos_claim_its_reward_once()
    {
        // loaded ahead at start, picture and all
        Assert.True(_game.Pump(() => Ads.AdInfo?.ADTexture is not null));
        // Kept so that the later wait can tell, by reference, when a newly fetched ad has replaced
        // this one.
        var shown = DesktopHouseAd.Current;
        Assert.NotNull(shown);
        Assert.Equal((7, "Word Tiles"), (shown!.ID, shown.Title));

        bool paid1 = false, paid2 = false;
        AdStandIn.Instance.ShowVideo("test", 0, watched => paid1 = watched);
        var overlay = AdStandIn.Current!;
        Assert.Same(shown, overlay.HouseAd);
        Assert.NotNull(overlay.Node.FindDeep("QRCode")!.GetComponent<RawImage>()!.Texture);
        overlay.LinkButton!.OnClick.Invoke();
        Assert.Equal(["https://example.org/tiles"], _game.Screens.OpenedURLs);
        _game.Host.Step();
        overlay.Close(watched: true);
        // The player is paid as soon as the overlay closes, without pumping; the claim travels
        // over HTTP, so the next line has to wait for its row.
        Assert.True(paid1);
        Assert.True(_game.Pump(() => _server.Rows("SELECT udid FROM ad_claims WHERE ad_id = 7").Count == 1));

        // the ad fetched again after it closed knows it was paid: the next video pays the player, claims nothing
        Assert.True(_game.Pump(() => Ads.AdInfo != shown && Ads.AdInfo?.ADTexture is not null));
        Assert.True(Ads.AdInfo!.IsRewarded);
        AdStandIn.Instance.ShowVideo("test", 0, watched => paid2 = watched);
        AdStandIn.Current!.Close(watched: true);
        Assert.True(paid2);
        // The condition is never true, so this pumps for the full time limit and gives an unwanted
        // second claim the chance to arrive before the rows are counted. The result is ignored
        // because running out of time is expected.
        _game.Pump(() => false, 0.5);
        Assert.Single(_server.Rows("SELECT udid FROM ad_claims WHERE ad_id = 7"));
        Assert.Single(_game.LogLines, l => l.Contains("[HouseAd] advertisement 7: reward granted"));
        Assert.Contains(_game.LogLines, l => l.Contains("[HouseAd] advertisement 7: reward already claimed"));
        Assert.Empty(_game.Screens.Tips);
    }

    [Theory]
    [InlineData("8", "There is no advertisement 8.")]   // offered to another game only
    [InlineData("9", "There is no advertisement 9.")]   // switched off
    [InlineData("42", "There is no advertisement 42.")]
    public void A_claim_for_an_ad_not_offered_to_the_game_is_refused_and_shown(string id, string message)
    {
        Assert.True(_game.Pump(() => Ads.AdInfo is not null));
        // Built by hand, because the server never offers these IDs to this game and a fetch could
        // not return them.
        var unknown = new LumoAdInfo(new JObject { ["id"] = int.Parse(id), ["type"] = 1, ["url"] = "https://example.org", ["img"] = "" });

        Assert.False(_game.Await<bool>(unknown.GetReward));

        // A refusal is shown to the player, unlike a repeated claim, which leaves the tips empty.
        Assert.Equal([message], _game.Screens.Tips);
        Assert.False(unknown.IsRewarded);
        Assert.Empty(_server.Rows("SELECT udid FROM ad_claims"));
    }

    [Fact]
    public void Catalogue_edits_are_served_at_once_and_a_broken_catalogue_keeps_the_last_good_one()
    {
        Assert.True(_game.Pump(() => Ads.AdInfo is not null));
        // Ad 7 is claimed first so that the order of paid and unpaid ads can be seen in the next
        // fetch.
        Assert.True(_game.Await<bool>(Ads.AdInfo!.GetReward));

        // a new ad comes before the one this device was already paid for
        Catalogue("""
            { "ads": [
                { "id": 7, "type": 2, "url": "https://example.org/tiles", "picture": "word-tiles.png" },
                { "id": 11, "type": 1, "url": "https://example.org/new", "picture": "word-tiles.png" },
                { "id": 12, "type": 5, "url": "https://example.org/bad-type", "picture": "word-tiles.png" },
                { "id": 13, "type": 1, "url": "https://example.org/escape", "picture": "../services.db.png" }
            ] }
            """);
        // Ad 7 is listed first but already paid, 12 has an unknown type and 13 has a picture path
        // that climbs out of the ads folder, which leaves 11 as the first choice.
        var (ok, ad, _) = Fetch();
        Assert.True(ok);
        Assert.Equal(11, ad!.ID);
        Assert.Equal(LumoAdType.Install, ad.ADType);
        Assert.False(ad.IsRewarded);
        // The log counts entries from one and does not use their IDs: ID 12 is the third entry and
        // ID 13 the fourth.
        Assert.Contains(_server.Log.Lines, l => l.Contains("House ad 3 of the catalogue is left out: \"type\" is not 1"));
        Assert.Contains(_server.Log.Lines, l => l.Contains("House ad 4 of the catalogue is left out: \"picture\" is outside"));
        Assert.Equal(404, _server.Get("/ads/picture/13").Status);

        // JSON cut off in the middle. The catalogue with ad 11 stays in force, and 11 is still
        // unclaimed, so the fetch returns it again.
        Catalogue("{ \"ads\": [ { \"id\": 7, ");
        var (stillOk, still, _) = Fetch();
        Assert.True(stillOk);
        Assert.Equal(11, still!.ID);
        Assert.Contains(_server.Log.Lines, l => l.Contains("cannot be read, the previous one stays"));

        // without any ad to offer the fetch fails with the service's message and keeps the last ad
        Catalogue("{ \"ads\": [] }");
        // An empty list is valid JSON, so unlike the broken file it does replace the previous
        // catalogue.
        var (none, _, error) = Fetch();
        Assert.False(none);
        Assert.Equal("No house advertisement is offered now.", error);
        Assert.Equal(11, Ads.AdInfo!.ID);
    }
}
