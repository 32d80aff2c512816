using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>What a house advertisement offers.</summary>
public enum LumoAdType
{
    Install = 1,
    View = 2,
}

/// <summary>
/// One house advertisement as the advertisement service describes it: a picture with a link,
/// and whether watching it was already rewarded. The picture is loaded on demand, from the
/// local cache when it holds this advertisement's picture, otherwise downloaded (http or https
/// only) and then cached; loading it also makes the QR code of the link.
/// </summary>
public sealed class LumoAdInfo : IToJson
{
    /// <summary>Folder of the cached pictures below the patch folder.</summary>
    public const string IMAGE_FOLDER = "ADImages";

    public int ID;
    public LumoAdType ADType;

    /// <summary>The advertised link.</summary>
    public string ADUrl;

    /// <summary>The picture's address.</summary>
    public string ImageUrl;

    public bool IsRewarded;

    /// <summary>The operator's title of the advertisement ("title", optional; empty when none).</summary>
    public string Title;

    /// <summary>The picture, once loaded.</summary>
    public Texture2D? ADTexture;

    /// <summary>The QR code of <see cref="ADUrl"/>, made when the picture is loaded.</summary>
    public Texture2D? QRCodeTexture;

    /// <summary>Where the picture is cached: "{data folder}/ADImages/{ID}" (the file adds the picture's extension).</summary>
    public string texturePath;

    private List<Action?>? _waiting;

    /// <summary>
    /// Reads the "data" object of a fetch reply: "id", "type", "url" and "img" strictly (a
    /// missing or mistyped member raises <see cref="JsonException"/>), "rewarded" leniently.
    /// </summary>
    public LumoAdInfo(JObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ID = data["id"].AsInt();
        ADType = data["type"].AsEnum<LumoAdType>();
        ADUrl = StrictString(data, "url");
        ImageUrl = StrictString(data, "img");
        IsRewarded = data["rewarded"].OptBool(false);
        Title = data["title"].OptString("") ?? "";
        texturePath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", AppPaths.PatchRoot ?? "", IMAGE_FOLDER, ID);
    }

    /// <summary>The resource path of the cached picture (below the patch folder).</summary>
    public string CachePath => IMAGE_FOLDER + "/" + ID.ToString(CultureInfo.InvariantCulture);

    // The address the cached picture came from, kept beside it: a new address for the same
    // advertisement is downloaded again.
    private string? SourceFile => AppPaths.PatchRoot is { } root ? Path.Combine(root, IMAGE_FOLDER, ID.ToString(CultureInfo.InvariantCulture) + ".url") : null;

    public JObject ToJson() => new()
    {
        ["id"] = ID,
        ["type"] = (int)ADType,
        ["url"] = ADUrl,
        ["img"] = ImageUrl,
        ["rewarded"] = IsRewarded,
    };

    /// <summary>
    /// Claims the reward for this advertisement. On success <see cref="IsRewarded"/> is set and
    /// <paramref name="onDone"/> gets the service's "reward" (whether it granted it); on failure
    /// the error is shown in the toast and <paramref name="onDone"/> gets false.
    /// </summary>
    public void GetReward(Action<bool>? onDone)
    {
        var fields = LumoAds.DeviceFields();
        fields.Add(new("adv_id", ID.ToString(CultureInfo.InvariantCulture)));
        LumoAds.Request(LumoAds.REWARD_PATH, fields, (ok, data, error) =>
        {
            bool reward = false;
            if (ok)
            {
                try
                {
                    reward = data!["reward"].AsBool();
                    IsRewarded = true;
                }
                catch (JsonException ex)
                {
                    Log.Error(LumoAds.Prefix + "reward reply: " + ex.Message);
                    ok = false;
                    error = ex.Message;
                }
            }
            if (!ok)
                ClientScreens.Current.ShowTip(error);
            onDone?.Invoke(ok && reward);
        });
    }

    /// <summary>
    /// Loads the picture when it is not loaded yet and there is an address, then calls
    /// <paramref name="onDone"/> (on a later frame); otherwise calls it at once. A failed load is
    /// logged and leaves no picture. Calls made while a load runs wait for that load.
    /// </summary>
    public void LoadADTextureAysnc(Action? onDone)
    {
        if (ADTexture is not null || string.IsNullOrEmpty(ImageUrl))
        {
            onDone?.Invoke();
            return;
        }
        if (_waiting is not null)
        {
            _waiting.Add(onDone);
            return;
        }
        _waiting = [onDone];

        if (HasCachedPicture())
        {
            Resources.TryLoadAsync(CachePath, typeof(Texture2D), loaded =>
            {
                if (loaded is Texture2D cached)
                    Finish(null, cached, null);
                else
                    Download();
            });
        }
        else
        {
            Download();
        }
    }

    /// <summary>
    /// <see cref="LoadADTextureAysnc"/> waiting for the load (a download blocks the calling thread
    /// up to the request time-out).
    /// </summary>
    public void LoadADTexture()
    {
        if (ADTexture is not null || string.IsNullOrEmpty(ImageUrl))
            return;
        if (HasCachedPicture() && Resources.TryLoad(CachePath, typeof(Texture2D)) is Texture2D cached)
        {
            SetPic(null, cached, null);
            return;
        }
        var (error, picture, bytes) = HttpRequests.DownloadPictureNow(ImageUrl);
        SetPic(error, picture, bytes);
    }

    private void Download() =>
        HttpRequests.DownloadPicture(ImageUrl, (error, picture, bytes) => Finish(error, picture, bytes));

    private void Finish(string? error, Texture2D? picture, byte[]? bytes)
    {
        SetPic(error, picture, bytes);
        var waiting = _waiting ?? [];
        _waiting = null;
        foreach (var callback in waiting)
        {
            try
            {
                callback?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, LumoAds.Prefix + "picture completion");
            }
        }
    }

    /// <summary>
    /// Takes a loaded picture: keeps it, makes the QR code of the link (black on white) and
    /// stores freshly downloaded bytes in the cache. A failed load is logged.
    /// </summary>
    internal void SetPic(string? error, Texture2D? picture, byte[]? bytes)
    {
        if (error is not null || picture is null)
        {
            Log.Error("Download Texture Fail! Error:" + (error ?? "no picture"));
            return;
        }
        ADTexture = picture;
        if (!string.IsNullOrEmpty(ADUrl))
            QRCodeTexture = QRGenerator.EncodeString(ADUrl, Color.Black, Color.White);
        if (bytes is not null && Resources.SaveDownloadedPicture(CachePath, bytes) && SourceFile is { } source)
        {
            try
            {
                File.WriteAllText(source, ImageUrl);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning(LumoAds.Prefix + "cannot note the cached picture's address: " + ex.Message);
            }
        }
    }

    private bool HasCachedPicture()
    {
        if (SourceFile is not { } source || Resources.ReqFile(CachePath) is null)
            return false;
        try
        {
            return File.Exists(source) && File.ReadAllText(source) == ImageUrl;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string StrictString(JObject data, string key) =>
        data[key].AsString() ?? throw new JInvalidTypeException(data[key], "AsString");
}
