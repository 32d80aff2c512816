using System.Reflection;

namespace GameClient;

/// <summary>Fixed values of the client services.</summary>
public static class Defines
{
    /// <summary>
    /// The game's application identifier at the game-center service: 32 upper-case hexadecimal
    /// characters. It is a build setting (the "GameCenterAppId" property of the game's project,
    /// stored as assembly metadata); a value of another form reads as the empty string.
    /// </summary>
    public static readonly string V_GAME_CENTER_APPID = ReadAppId();

    /// <summary>The default share link.</summary>
    public const string V_GAME_SHARE_URL = "";

    /// <summary>Encrypted-preference key of the device identifier.</summary>
    public const string SettingUDID = "UDID";

    /// <summary>The native event that announces a logout.</summary>
    public const string LogoutEvent = "User.Logout";

    // 32 upper-case hexadecimal digits. Checked by hand: this runs at every start, and a
    // regular expression here would load the whole regex engine for one check.
    internal static bool IsAppId(string? value) =>
        value is { Length: 32 } && !value.AsSpan().ContainsAnyExcept("0123456789ABCDEF");

    private static string ReadAppId()
    {
        string? value = typeof(Defines).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "GameCenterAppId")?.Value;
        return IsAppId(value) ? value! : "";
    }
}
