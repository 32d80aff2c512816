/*
 * Connects the ad catalogue with the ad_claims table, which remembers the ads a device has been
 * rewarded for. A fetch filters the catalogue by app, reads the device's claims and picks one ad,
 * answering with its id and a picture address. The game sends that id back to claim the reward,
 * and the table's conflict rule on device and ad decides whether it is paid. Each handler asks the
 * catalogue anew, so an operator's edit can take effect between these steps.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;

namespace WordSearch.Services.Ads;

/// <summary>
/// The house-advertisement service: "/api/Adv/get_adv" offers the device an ad of the
/// catalogue, "/api/Adv/get_adv_reward" pays an ad's reward once per device and ad, and
/// "/ads/picture/{id}" serves the pictures. Replies are {"code": 1, "data"} on success.
/// </summary>
internal static class AdEndpoints
{
    public const string FetchPath = "/api/Adv/get_adv";
    public const string RewardPath = "/api/Adv/get_adv_reward";
    public const string PicturePath = "/ads/picture/";

    public const string AlreadyClaimed = "The reward for this advertisement was already claimed.";

    public static void Map(WebApplication app)
    {
        app.MapForm(FetchPath, async (HttpContext context, AdCatalogue catalogue, Database db, ServicesOptions options) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            string appId = form.Optional("app_id") ?? "";
            string udid = form.Required("udid");
            // ToList keeps one view of the catalogue for this request, since reading Ads again may
            // reload the file. A missing app_id has become an empty string, which still gets the
            // ads that have no app list.
            var offered = catalogue.Ads.Where(a => a.IsFor(appId)).ToList();
            if (offered.Count == 0)
                throw new ServiceException(ErrorCodes.NotFound, "No house advertisement is offered now.");

            // With ads 3, 5 and 8 offered and 3 claimed, the device gets 5; with all three claimed
            // it gets 3 again, marked as rewarded.
            var claimed = await Claimed(db, udid);
            // an ad this device has not been rewarded for yet comes first
            var ad = offered.FirstOrDefault(a => !claimed.Contains(a.Id)) ?? offered[0];
            return Envelope.Success(1, new JsonObject
            {
                ["id"] = ad.Id,
                ["type"] = ad.Type,
                ["url"] = ad.Url,
                ["img"] = PictureUrl(context, options, catalogue, ad),
                ["rewarded"] = claimed.Contains(ad.Id),
                // optional, for a desktop game that shows the advertisement with a title
                ["title"] = ad.Title,
            });
        });

        app.MapForm(RewardPath, async (HttpContext context, AdCatalogue catalogue, Database db, TimeProvider clock, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            await limits.AdClaimAsync(context);
            string appId = form.Optional("app_id") ?? "";
            string udid = form.Required("udid");
            int adId = form.RequiredInt("adv_id");
            // Looked up as the catalogue stands now: an ad removed or disabled since the fetch can
            // no longer be claimed, and one limited to other apps is answered as if it did not
            // exist.
            var ad = catalogue.Find(adId);
            if (ad is null || !ad.IsFor(appId))
                throw new ServiceException(ErrorCodes.NotFound, "There is no advertisement " + adId.ToString(CultureInfo.InvariantCulture) + ".");

            await using var connection = await db.OpenAsync();
            // One statement both tests and records the claim, so two requests at once cannot both
            // be paid. The app is stored but is not part of the conflict key: a claim made in one
            // game counts in the others too.
            await using var claim = connection.Command(
                "INSERT INTO ad_claims (udid, ad_id, app_id, claimed_at) VALUES (@udid, @ad, @app, @now) ON CONFLICT (udid, ad_id) DO NOTHING",
                ("udid", udid), ("ad", adId), ("app", appId), ("now", clock.GetUtcNow().ToUnixTimeSeconds()));
            // One row written means a first claim, none means a repeat. A repeat is still a
            // success reply, with "reward" false and the explaining text.
            bool paid = await claim.ExecuteNonQueryAsync() == 1;
            return Envelope.Success(1, new JsonObject { ["reward"] = paid }, paid ? "" : AlreadyClaimed);
        });

        app.MapGet(PicturePath + "{id:int}", (int id, AdCatalogue catalogue) =>
        {
            var ad = catalogue.Find(id);
            string? file = ad is null ? null : catalogue.PicturePath(ad);
            if (file is null)
                throw new ServiceException(ErrorCodes.NotFound, "There is no such picture.", 404);
            // The catalogue admits only .png, .jpg and .jpeg pictures, so whatever is not PNG here
            // is JPEG.
            string type = Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";
            return Results.File(file, type);
        });
    }

    private static async Task<HashSet<int>> Claimed(Database db, string udid)
    {
        await using var connection = await db.OpenAsync();
        await using var read = connection.Command("SELECT ad_id FROM ad_claims WHERE udid = @udid", ("udid", udid));
        await using var reader = await read.ExecuteReaderAsync();
        var ids = new HashSet<int>();
        // The stored ids were written from an int, so narrowing them back loses nothing.
        while (await reader.ReadAsync())
            ids.Add((int)reader.Long(0));
        return ids;
    }

    // The picture's address carries its file's time, so a changed picture is a new address
    // (the game caches pictures by address).
    private static string PictureUrl(HttpContext context, ServicesOptions options, AdCatalogue catalogue, HouseAd ad)
    {
        string? file = catalogue.PicturePath(ad);
        // Without a file the address ends in "?v=0" and the fetch still succeeds; only the picture
        // request then answers 404.
        long stamp = file is null ? 0 : new DateTimeOffset(File.GetLastWriteTimeUtc(file)).ToUnixTimeSeconds();
        return PublicBase.Of(context, options) + PicturePath + ad.Id.ToString(CultureInfo.InvariantCulture)
            + "?v=" + stamp.ToString(CultureInfo.InvariantCulture);
    }
}
