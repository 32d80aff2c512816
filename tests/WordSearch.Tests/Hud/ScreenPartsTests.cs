/*
 * Checks small pieces of the play screen and its services one at a time, on a fixture whose
 * controller is started in the constructor. xUnit creates a new instance of the class for each
 * test case, so every case gets its own fixture and Dispose releases it. Templates registered for
 * the pause dialog live outside the fixture and have to be removed by the test itself.
 */
using Game;
using GameClient;
using UI;
using VUI;
using WordSearch.Engine;
using WordSearch.Tests.GameFlow;

namespace WordSearch.Tests.Hud;

/// <summary>The smaller parts: the tuning record, the share marker, the badge, the pause button and the services' composition.</summary>
public sealed class ScreenPartsTests : IDisposable
{
    private readonly HudFixture _f = new();

    public ScreenPartsTests() => _f.StartController();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row sets at most one field, so the other three must keep their defaults of 100, 300, 2
    /// and 30. A "0" counts as a real value and replaces the 2, while "soon" is not a number and
    /// leaves 300 in place.
    /// </summary>
    [Theory]
    [InlineData(null, null, 100, 300, 2, 30)]
    [InlineData("freeDiamond", "50", 50, 300, 2, 30)]
    [InlineData("freeDiamondNoCdGetTimes", "0", 100, 300, 0, 30)]
    [InlineData("shareRewardDiamond", "45", 100, 300, 2, 45)]
    [InlineData("freeDiamondTime", "soon", 100, 300, 2, 30)]
    public void The_tuning_record_takes_what_the_asset_sets_and_keeps_the_defaults_otherwise(
        string? field, string? value, int free, int time, int noCd, int share)
    {
        var fields = new Dictionary<string, string>();
        if (field != null) fields[field] = value!;

        var config = Config.Load(new DataAsset(Config.ResourceName, fields));

        Assert.Equal((free, time, noCd, share), (config.freeDiamond, config.freeDiamondTime, config.freeDiamondNoCdGetTimes, config.shareRewardDiamond));
    }

    [Fact]
    public void The_shipped_tuning_record_holds_the_defaults()
    {
        var config = Config.Ins;
        Assert.Equal((100, 300, 2, 30), (config.freeDiamond, config.freeDiamondTime, config.freeDiamondNoCdGetTimes, config.shareRewardDiamond));
        // Also requires a quiet log, so a shipped record that loads only with complaints fails
        // even if its numbers are right.
        Assert.DoesNotContain(_f.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_share_marker_stores_nothing_when_it_is_deactivated_or_its_screen_is_covered()
    {
        _f.Clock = new DateTimeOffset(2026, 1, 5, 9, 30, 0, TimeSpan.Zero);
        string menu = _f.PlainScreen("HallBoard");
        _f.Menu.Cover(menu);
        // The marker hangs under the covered screen's own instance, so covering that screen and
        // coming back reaches it too.
        new Node("ShareDiamond", _f.Menu.TopPage!.Last!.Items[0].Instance).AddComponent<Diamond>();

        _f.Menu.Cover(_f.PlainScreen("ThemeBoard"));
        _f.Menu.Back(true);
        // The marker goes through being covered, uncovered and switched off before the key is
        // read, so one check serves all of these steps.
        _f.Host.FindDeep("ShareDiamond")!.SetActive(false);
        Assert.Equal("", PlayerPrefsAES.GetString(Diamond.DateKey, ""));
    }

    /// <summary>
    /// The badge itself turns on in all three rows, even for null. Only the label depends on the
    /// text, and with null or an empty text it is hidden and keeps its previous value "old".
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("3", true)]
    public void The_badge_shows_itself_and_its_label_only_with_a_text(string? text, bool label)
    {
        var badge = new Node("RedPoint", _f.Host.World);
        var point = badge.AddComponent<RedPoint>();
        point.text = new Node("Text", badge).AddComponent<Text>();
        point.text.Value = "old";
        // Starts switched off so that SetText has to be what turns it on.
        badge.SetActive(false);

        point.SetText(text);

        Assert.True(badge.ActiveSelf);
        Assert.Equal(label, point.text.Node.ActiveSelf);
        Assert.Equal(label ? text : "old", point.text.Value);
    }

    [Fact]
    public void The_pause_button_overlays_the_pause_dialog()
    {
        SettingsTemplates.Register();
        try
        {
            _f.PlayLevel(1);
            _f.Tap(_f.Host.FindDeep("PauseButton")!);
            // The order matters: the background block is listed before the dialog it belongs to.
            Assert.Equal([AlphaBGBlock.ScreenName, PauseDialog.TemplateName], _f.Menu.TopPage!.Last!.Items.Select(i => i.Template.Name));
        }
        finally
        {
            // Registration is global to Resources, so the names are removed even when an assertion
            // fails; otherwise they would stay for later tests.
            foreach (var name in new[] { SettingDialog.TemplateName, PauseDialog.TemplateName, CommentGameDialog.TemplateName, HotUpdateDialog.TemplateName, MainPackageUpdateDialog.TemplateName })
                Resources.Unregister(name);
        }
    }

    [Fact]
    public void The_screens_take_their_members_in_front_of_or_behind_the_client_services_and_pass_on_the_rest()
    {
        var recorded = _f.Services;
        // Drops the calls recorded while the fixture was set up, so the list at the end holds only
        // those made here.
        recorded.Clear();
        var screens = ScreenGameServices.Install();
        Assert.Same(screens, GameServices.Current);
        Assert.Same(recorded, screens.Others);
        Assert.Same(screens, PlayServices.Current);

        var client = ClientGameServices.Install();
        Assert.Same(screens, client.Screens);
        // Installing again returns the existing instance even with the client services in front,
        // so the chain does not grow or lose its head.
        Assert.Same(screens, ScreenGameServices.Install());
        Assert.Same(client, GameServices.Current);

        // The calls enter at the client and end in different places: the hall board and the
        // comment dialog reach the recorder, the cover opens the game board, and the mute reaches
        // the music player.
        client.ShowHallBoard();
        client.ShowCommentGameDialog();
        client.Cover(GameBoard.ScreenName);
        client.SetMusicMute(true);

        Assert.Equal(["HallBoard.Show", "CommentGameDialog.Show"], recorded.Calls);
        Assert.NotNull(GameBoard.Ins);
        Assert.True(_f.Audio.MusicPlayer.Source.Mute);
    }
}
