/*
 * Presses F1 in a headless game and counts the live TutorialDialog components, once with developer
 * mode off and once with it on. Before each test the constructor registers the templates, creates
 * the help key and then starts a controller.
 */
using Game;
using UI;
using WordSearch.Engine;
using WordSearch.Tests.Hud;

namespace WordSearch.Tests.Tutorial;

/// <summary>F1 in the player's game: How to Play, never the developer panel.</summary>
public sealed class HelpKeyTests : IDisposable
{
    private readonly HudFixture _f = new();

    public HelpKeyTests()
    {
        ThemesTemplates.Register();
        HelpKey.Create(_f.Host.World);
        _f.StartController(2);
    }

    public void Dispose()
    {
        // DeveloperMode is static, so a test that turned it on would otherwise change what F1 does
        // in tests run after it.
        GMTool.DeveloperMode = false;
        ThemesTemplates.Unregister();
        _f.Dispose();
    }

    private int Tutorials => _f.Host.World.FindComponents<TutorialDialog>().Count;

    [Fact]
    public void F1_opens_how_to_play_once_and_not_again_while_it_shows()
    {
        _f.Host.PressKey(Key.F1);
        _f.Host.StepSeconds(0.5f);
        Assert.Empty(_f.ErrorLines);
        Assert.Equal(1, Tutorials);
        _f.Host.PressKey(Key.F1);
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(1, Tutorials);
        Assert.Null(_f.Host.World.FindComponent<GMTool>(true));
    }

    [Fact]
    public void In_developer_mode_F1_belongs_to_the_panel()
    {
        GMTool.DeveloperMode = true;
        _f.Host.PressKey(Key.F1);
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(0, Tutorials);
    }
}
