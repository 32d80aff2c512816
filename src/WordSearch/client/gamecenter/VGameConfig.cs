using VPlugin.Data.Json;

namespace GameClient;

/// <summary>What the game-center bridge needs to know about the game and the device.</summary>
public interface VGameConfig
{
    /// <summary>The game's application identifier at the game-center service.</summary>
    string AppID { get; }

    /// <summary>The device identifier.</summary>
    string UDID { get; }

    /// <summary>The package type of this build.</summary>
    string PkgType { get; }

    /// <summary>The package version ("12.3": app version code and resource patch version code).</summary>
    string PkgVersion { get; }

    /// <summary>The description of the device sent with a new session.</summary>
    JObject DeviceInfo { get; }
}
