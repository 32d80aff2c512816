using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using WordSearch.Services.Web;

namespace WordSearch.Services.Ads;

/// <summary>One house advertisement of the catalogue.</summary>
public sealed record HouseAd(int Id, int Type, string Url, string PictureFile, IReadOnlyList<string> Apps, string Title = "")
{
    /// <summary>Whether the ad is offered to the game <paramref name="appId"/> (an ad without "apps" is offered to all).</summary>
    public bool IsFor(string appId) => Apps.Count == 0 || Apps.Contains(appId, StringComparer.Ordinal);
}

/// <summary>
/// The house-ad catalogue the operator edits: "ads/ads.json" in the data folder, beside the
/// pictures it names.
/// <code>
/// { "ads": [ { "id": 1, "type": 1, "url": "https://example.org/app", "picture": "puzzle.png",
///              "title": "...", "apps": ["..."], "enabled": true } ] }
/// </code>
/// "title" (optional, at most 80 characters) is shown above the link by a game that has room for it.
/// "type" is 1 (an app to install) or 2 (a page to view); "apps" (optional) limits the ad to
/// those application identifiers; "enabled" (optional, true) switches it off. The file is read
/// again whenever it changes. A file that cannot be read keeps the last good catalogue; an entry
/// that is malformed, repeats an id or names a picture outside the folder is left out; both are
/// logged.
/// </summary>
public sealed class AdCatalogue(ServicesOptions options, ILogger<AdCatalogue> logger)
{
    private readonly object _gate = new();
    private DateTime _stamp = DateTime.MinValue;
    private long _length = -1;
    private IReadOnlyList<HouseAd> _ads = [];

    /// <summary>The ads in catalogue order, as the file stands now.</summary>
    public IReadOnlyList<HouseAd> Ads
    {
        get
        {
            lock (_gate)
            {
                Refresh();
                return _ads;
            }
        }
    }

    public HouseAd? Find(int id) => Ads.FirstOrDefault(a => a.Id == id);

    /// <summary>The picture file of an ad, or null when it is gone.</summary>
    public string? PicturePath(HouseAd ad)
    {
        string? path = SafePaths.Inside(options.AdsDir, ad.PictureFile);
        return path is not null && File.Exists(path) ? path : null;
    }

    private void Refresh()
    {
        string file = options.AdsCatalogue;
        var info = new FileInfo(file);
        if (!info.Exists)
        {
            if (_length != -2)
                logger.LogWarning("No house-ad catalogue at {File}; no house ads are offered", file);
            _ads = [];
            _length = -2;
            return;
        }
        if (info.LastWriteTimeUtc == _stamp && info.Length == _length)
            return;
        _stamp = info.LastWriteTimeUtc;
        _length = info.Length;
        try
        {
            _ads = Parse(File.ReadAllText(file));
            logger.LogInformation("House-ad catalogue read: {Count} ad(s)", _ads.Count);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            logger.LogError("The house-ad catalogue {File} cannot be read, the previous one stays: {Message}", file, ex.Message);
        }
    }

    private List<HouseAd> Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the catalogue is not a JSON object");
        var list = root["ads"] as JsonArray ?? throw new FormatException("the catalogue has no \"ads\" array");
        var ads = new List<HouseAd>();
        var ids = new HashSet<int>();
        int index = 0;
        foreach (var node in list)
        {
            index++;
            string? problem = Read(node, out var ad);
            if (problem is null && !ids.Add(ad!.Id))
                problem = "repeats id " + ad.Id.ToString(CultureInfo.InvariantCulture);
            if (problem is not null)
            {
                logger.LogWarning("House ad {Index} of the catalogue is left out: {Problem}", index, problem);
                continue;
            }
            if (Enabled(node!))
                ads.Add(ad!);
        }
        return ads;
    }

    private static bool Enabled(JsonNode node) => node["enabled"] is not JsonValue v || v.GetValueKind() != JsonValueKind.False;

    private string? Read(JsonNode? node, out HouseAd? ad)
    {
        ad = null;
        if (node is not JsonObject o)
            return "not an object";
        if (o["id"] is not JsonValue idValue || !idValue.TryGetValue(out int id) || id <= 0)
            return "\"id\" is not a positive whole number";
        if (o["type"] is not JsonValue typeValue || !typeValue.TryGetValue(out int type) || type is not (1 or 2))
            return "\"type\" is not 1 (install) or 2 (view)";
        if (o["url"] is not JsonValue urlValue || !urlValue.TryGetValue(out string? url)
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return "\"url\" is not an http or https address";
        if (o["picture"] is not JsonValue pictureValue || !pictureValue.TryGetValue(out string? picture) || picture.Length == 0)
            return "\"picture\" is missing";
        string ext = Path.GetExtension(picture).ToLowerInvariant();
        if (ext is not (".png" or ".jpg" or ".jpeg"))
            return "\"picture\" is not a .png or .jpg file";
        if (SafePaths.Inside(options.AdsDir, picture) is null)
            return "\"picture\" is outside the catalogue's folder";
        var apps = new List<string>();
        if (o["apps"] is JsonArray appList)
        {
            foreach (var app in appList)
            {
                if (app is not JsonValue appValue || !appValue.TryGetValue(out string? appId))
                    return "\"apps\" holds something other than text";
                apps.Add(appId);
            }
        }
        else if (o["apps"] is not null)
        {
            return "\"apps\" is not an array";
        }
        string title = "";
        if (o["title"] is { } titleNode)
        {
            if (titleNode is not JsonValue titleValue || !titleValue.TryGetValue(out string? text) || text.Trim().Length > 80)
                return "\"title\" is not text of at most 80 characters";
            title = text.Trim();
        }
        ad = new HouseAd(id, type, url!, picture, apps, title);
        return null;
    }
}
