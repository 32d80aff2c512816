using WordSearch.Tests.Hud;

namespace WordSearch.Tests.AppRoot;

/// <summary>
/// The text table is one per process: the whole-scene start must not depend on what a screen
/// test that ran before it left loaded.
/// </summary>
public sealed class SceneStartOrderTests
{
    [Fact]
    public void The_whole_scene_starts_without_errors_after_a_screen_test_in_the_same_process()
    {
        using (new HudFixture()) { }
        using var f = new AppRootFixture();

        f.Start();

        Assert.Empty(f.Errors);
    }
}
