/*
 * Forwards the analytics module's partial-method hooks to the static VGameCenter bridge.
 */
namespace GameClient;

public sealed partial class AnalytcsModule
{
    public sealed partial class VGameConfig : global::GameClient.VGameConfig
    {
    }

    partial void InitGameCenter(VGameConfig config) => VGameCenter.Init(config);

    /// <summary>
    /// Call after InitGameCenter: before it, the login entry has an empty session and overwrites
    /// the stored log.
    /// </summary>
    partial void GameCenterSetAccount(string id, string name) => VGameCenter.SetAccount(id, name);

    partial void GameCenterSetTodayValid() => VGameCenter.SetTodayValid();
}
