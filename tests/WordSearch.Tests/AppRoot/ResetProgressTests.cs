/*
 * Plays the settings screen's reset question through the whole game scene with pointer taps, and
 * compares the stored progress before and after. Both tests call Returning first, which fills the
 * stores and then starts the scene, and then Ask, which opens the question and hands back its
 * dialog. One answers with Cancel and expects the level and diamonds unchanged; the other confirms
 * and waits for a new controller.
 */
using Game;
using GameClient;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.AppRoot;

/// <summary>Settings → Reset progress, in the whole game scene.</summary>
public sealed class ResetProgressTests : IDisposable
{
    private readonly AppRootFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The stores are filled before the scene starts, so the controller comes up with this
    /// progress. The colour-blind flag is a setting, not progress, and has to outlive a reset.
    /// </summary>
    private void Returning()
    {
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false, \"current_level\": 7, \"unlock_themes\": [\"Space\"], \"play_times\": 6, \"is_rate\": true}");
        StaticData.DiamondNum = 420;
        Prefs.SetInt(StrokeStyle.ColorBlindKey, 1);
        PlayerPrefsAES.SetString(DesktopNativePlugin.LeaderboardKey, "{\"MaxLevel\":{\"last\":\"6\",\"count\":6,\"best\":6}}");
        _f.Start();
        // Guards the tests that follow: had the save not loaded, the game would not be at level 7
        // and a later "back to level 1" would prove nothing.
        Assert.Equal(7, GameController.Ins!.CurrentLevel.LevelIndex);
    }

    // A press and release on the centre of the node, as the pointer does.
    private void Tap(Node node)
    {
        _f.Host.Step();
        var p = node.WorldRect.Center;
        _f.Host.Tap(p.X, p.Y);
        _f.Host.Step();
    }

    private ResetProgressDialog Ask()
    {
        SettingDialog.Show();
        _f.Host.Step(2);
        var settings = _f.Host.FindComponent<SettingDialog>()!;
        Tap(settings.resetProgressBtn!.Node);
        _f.Host.Step(2);
        return _f.Host.FindComponent<ResetProgressDialog>()!;
    }

    [Fact]
    public void The_question_names_what_is_lost_and_Cancel_keeps_everything()
    {
        Returning();
        var dialog = Ask();

        Assert.Contains("level 7", dialog.content!.Value);
        Assert.Contains("420 diamonds", dialog.content.Value);
        Assert.Contains("settings stay", dialog.content.Value);

        Tap(dialog.Node.FindDeep("CancelBtn")!);
        // Either way of closing counts: the dialog destroyed, or kept but inactive.
        Assert.True(_f.Pump(() => dialog.IsDestroyed || !dialog.Node.ActiveInHierarchy), "Cancel did not close the question");
        Assert.Equal(7, GameController.Ins!.CurrentLevel.LevelIndex);
        Assert.Equal(420, StaticData.DiamondNum);
    }

    [Fact]
    public void Reset_starts_the_game_over_as_a_new_player_and_keeps_the_settings()
    {
        Returning();
        var first = GameController.Ins!;
        var dialog = Ask();

        Tap(dialog.Node.FindDeep("ResetBtn")!);
        // The old controller is loaded too, so waiting for IsLoaded alone would end at once; the
        // comparison with the first one makes the wait last until it is replaced.
        Assert.True(_f.Pump(() => GameController.Ins is { IsLoaded: true } gc && gc != first, 10), "the game did not start over");
        _f.Host.Step(2);

        var controller = GameController.Ins!;
        Assert.Equal(1, controller.CurrentLevel.LevelIndex);
        Assert.Equal(StaticData.DEFAULT_DIAMOND_NUM, StaticData.DiamondNum);
        Assert.DoesNotContain(controller.UnlockThemesSet, t => t.Name == "Space");
        Assert.Null(PlayerPrefsAES.GetString(DesktopNativePlugin.LeaderboardKey, null));
        Assert.Equal(1, Prefs.GetInt(StrokeStyle.ColorBlindKey));
        // the old controller wrote nothing back on its way out
        Assert.Contains(_f.LogText, l => l == "[Settings] the player's progress was reset");
        Assert.Empty(_f.Errors);
    }
}
