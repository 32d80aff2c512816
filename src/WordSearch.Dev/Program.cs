using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>The developer build's entry point: the game's command line with the developer scenes added.</summary>
public static class Program
{
    public static int Main(string[] args) => Game.Program.Run(args, DeveloperScenes.Register);
}

/// <summary>The scenes of the developer build, registered after the game's own.</summary>
public static class DeveloperScenes
{
    public static void Register(World world, bool traceInput)
    {
        UiDemoScene.Register(world, traceInput);
        DemoScene.Register(world, traceInput);
        Gallery.Register(world, traceInput);
        HallDevScene.Register(world);
        DailyDevScene.Register(world);
        PlayTestScene.Register(world);
        HudTestScene.Register(world);
        ThemesDevScene.Register(world);
        SettingsDevScene.Register(world);
        DevPanelDevScene.Register(world);
        AccountDevScene.Register(world);
    }
}
