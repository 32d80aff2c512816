using Game;

namespace GameClient;

/// <summary>
/// The desktop player's own settings of the platform side, kept in the encrypted preference
/// store, and what the command line says for this run (which wins over the stored values):
/// <list type="bullet">
/// <item>the services address: one base address for the game-center, account, house-advertisement
/// and update services. Unset (the default), the game contacts no service at all.</item>
/// <item>no ads: the advertisement stand-in shows no interstitials and no banner; rewarded videos,
/// which the player asks for, still play.</item>
/// </list>
/// </summary>
public static class DesktopSettings
{
    public const string ServicesKey = "desktop_services_url";
    public const string NoAdsKey = "desktop_no_ads";

    /// <summary>--services URL of this run, or null.</summary>
    public static string? CommandLineServices { get; set; }

    /// <summary>--no-ads on this run.</summary>
    public static bool CommandLineNoAds { get; set; }

    /// <summary>The stored services address ("" when none).</summary>
    public static string StoredServices
    {
        get => PlayerPrefsAES.GetString(ServicesKey, "") ?? "";
        set => PlayerPrefsAES.SetString(ServicesKey, (value ?? "").Trim());
    }

    /// <summary>The stored no-ads choice.</summary>
    public static bool StoredNoAds
    {
        get => PlayerPrefsAES.GetBool(NoAdsKey, false);
        set => PlayerPrefsAES.SetBool(NoAdsKey, value);
    }

    /// <summary>The services address in force: the command line's, else the stored one; "" for none.</summary>
    public static string Services
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(CommandLineServices)) return CommandLineServices.Trim();
            return StoredServices;
        }
    }

    /// <summary>Whether interstitials and the banner are off.</summary>
    public static bool NoAds => CommandLineNoAds || StoredNoAds;

    /// <summary>
    /// The base address as the services use it: an absolute http or https address without query,
    /// fragment or trailing slash; null for anything else (then no service is contacted).
    /// </summary>
    public static string? NormalizeServices(string? text)
    {
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) return null;
        if (!SystemBrowser.IsWebAddress(text) || !Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            return null;
        return text.TrimEnd('/');
    }

    /// <summary>Forgets the command line's values (tests).</summary>
    public static void ResetCommandLine()
    {
        CommandLineServices = null;
        CommandLineNoAds = false;
    }
}
