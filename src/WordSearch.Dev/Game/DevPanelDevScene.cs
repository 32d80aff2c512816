using Game;
using UI;
using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>The developer scene "dev-devpanel": the game scene with the developer panel open.</summary>
public static class DevPanelDevScene
{
    public const string SceneName = "dev-devpanel";

    public static void Register(World world) => world.RegisterScene(SceneName, w =>
    {
        GMTool.DeveloperMode = true;
        GameScene.Build(w);
        w.FindComponent<GMTool>(true)?.content?.SetActive(true);
    });
}
