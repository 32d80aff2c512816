/*
 * Runs the same checks against the settings dialog and the pause dialog by passing their names as
 * test data. `Open` turns either one into an `Opened` record, and `Switch` and `Key` pick the
 * toggle and the preference key of a channel. Volumes are stored before the fixture creates the
 * audio manager, so the dialogs meet them as values from an earlier run. The last tests concern
 * only the settings dialog: its way to the rating dialog and the delayed count-up of the diamond
 * counter.
 */
using VPlugin.Localization;
using Game;
using GameClient;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Settings;

/// <summary>What the settings dialog and the pause dialog share: the two switches, the version label, the tutorial and the feedback page.</summary>
public sealed class SettingDialogTests
{
    /// <summary>One of the two dialogs, opened, with its parts.</summary>
    private sealed record Opened(Node Root, Toggle Music, Toggle Sfx, Text Version);

    /// <summary>
    /// Only "settings" is compared; another string opens the pause dialog, so a misspelt name in
    /// the test data would not fail here.
    /// </summary>
    private static Opened Open(SettingsFixture f, string dialog)
    {
        if (dialog == "settings")
        {
            var d = f.Open<SettingDialog>(SettingDialog.Show);
            return new Opened(d.Node, d.musicToggle!, d.sfxToggle!, d.versionText!);
        }
        var p = f.Open<PauseDialog>(PauseDialog.Show);
        return new Opened(p.Node, p.musicToggle!, p.sfxToggle!, p.versionText!);
    }

    private static Toggle Switch(Opened d, string channel) => channel == "music" ? d.Music : d.Sfx;

    private static string Key(string channel) => channel == "music" ? AudioManager.MusicKey : AudioManager.SfxKey;

    private static bool ShowsOn(Toggle toggle)
    {
        var art = toggle.GetComponent<SettingToggle>()!;
        // Exactly one of the two pieces of art may be active. Without this check a switch showing
        // both would pass as on.
        Assert.NotEqual(art.onNode!.ActiveSelf, art.offNode!.ActiveSelf);
        return art.onNode.ActiveSelf;
    }

    public static TheoryData<string, string, float?, bool> StoredVolumes()
    {
        var data = new TheoryData<string, string, float?, bool>();
        foreach (var dialog in new[] { "settings", "pause" })
            foreach (var channel in new[] { "music", "sfx" })
            {
                // Null means that nothing is stored, which shows as on. The pair 0.05 and 0.1
                // brackets the limit: the first must show as off, the second as on.
                data.Add(dialog, channel, null, true);
                data.Add(dialog, channel, 1f, true);
                data.Add(dialog, channel, 0f, false);
                data.Add(dialog, channel, 0.05f, false);
                data.Add(dialog, channel, 0.1f, true);
                data.Add(dialog, channel, 0.5f, true);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void A_switch_shows_the_stored_volume_and_showing_it_writes_nothing(string dialog, string channel, float? stored, bool on)
    {
        // The callback runs on the fresh preference store before the audio manager exists, so the
        // manager starts with this volume.
        using var f = new SettingsFixture(stored: () =>
        {
            if (stored is { } v) Prefs.SetFloat(Key(channel), v);
        });
        var d = Open(f, dialog);

        var toggle = Switch(d, channel);
        Assert.Equal(on, toggle.IsOn);
        Assert.Equal(on, ShowsOn(toggle));
        // The other switch is at the default volume.
        Assert.True(Switch(d, channel == "music" ? "sfx" : "music").IsOn);
        // Showing the state is not a change: a half volume stays half, an absent one absent.
        Assert.Equal(stored.HasValue, Prefs.HasKey(Key(channel)));
        // The fallback of -1 is none of the stored test values, so a lost key cannot pass for a
        // kept volume.
        if (stored is { } v) Assert.Equal(v, Prefs.GetFloat(Key(channel), -1));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("settings", "music")]
    [InlineData("settings", "sfx")]
    [InlineData("pause", "music")]
    [InlineData("pause", "sfx")]
    public void Tapping_a_switch_sets_and_stores_the_volume_and_flips_its_art(string dialog, string channel)
    {
        // Starting from a stored 0 makes the first tap switch on and the second switch off.
        using var f = new SettingsFixture(stored: () => Prefs.SetFloat(Key(channel), 0));
        var d = Open(f, dialog);
        var toggle = Switch(d, channel);
        var player = channel == "music" ? f.AudioManager.MusicPlayer : f.AudioManager.SfxPlayer;
        Assert.False(toggle.IsOn);

        f.Tap(toggle.Node);
        Assert.True(toggle.IsOn);
        Assert.True(ShowsOn(toggle));
        // The tap has to reach three places: the player's own volume, the audio source that is
        // heard, and the stored preference.
        Assert.Equal(1f, player.Vol);
        Assert.Equal(1f, player.Source.Volume);
        Assert.Equal(1f, Prefs.GetFloat(Key(channel), -1));

        f.Tap(toggle.Node);
        Assert.False(ShowsOn(toggle));
        Assert.Equal(0f, player.Vol);
        Assert.Equal(0f, Prefs.GetFloat(Key(channel), -1));

        // The next dialog shows what was stored.
        f.Stack.Back(true);
        Assert.False(Switch(Open(f, dialog), channel).IsOn);
    }

    [Fact]
    public void Music_turned_on_after_a_silent_start_gets_a_track_and_a_playing_track_is_not_restarted()
    {
        using var f = new SettingsFixture(stored: () => Prefs.SetFloat(AudioManager.MusicKey, 0));
        f.AudioManager.PlayRandomMusic(); // the start of the game: silent, nothing plays
        Assert.False(f.AudioManager.MusicPlayer.Source.IsPlaying);
        var d = Open(f, "settings");

        f.Tap(d.Music.Node);
        Assert.True(f.AudioManager.MusicPlayer.Source.IsPlaying);
        // The tap that raises the volume from 0 must also start a track, since the silent start
        // left none playing.
        Assert.Equal(["Audio/bgm_calm"], Music(f));

        // Off and on again. The list still holds one clip, which shows that the track was not
        // started a second time.
        f.Tap(d.Music.Node);
        f.Tap(d.Music.Node);
        Assert.Equal(["Audio/bgm_calm"], Music(f));
        Assert.Equal(1f, f.AudioManager.MusicPlayer.Vol);
    }

    /// <summary>
    /// Keeps the music tracks by the "bgm" in their names, so other recorded sounds do not disturb
    /// the comparison.
    /// </summary>
    private static List<string> Music(SettingsFixture f) => f.Audio.Clips.Where(c => c.Contains("bgm")).ToList();

    [Theory]
    [InlineData("settings", 3, "1.2.0.3")]
    [InlineData("settings", 0, "1.2.0.0")]
    [InlineData("settings", null, "1.2.0")]
    [InlineData("pause", null, "1.2.0")]
    [InlineData("pause", 3, "1.2.0.3")]
    [InlineData("pause", 0, "1.2.0.0")]
    [InlineData("pause", 12, "1.2.0.12")]
    public void The_version_label_is_the_app_version_and_the_installed_patch(string dialog, int? patch, string label)
    {
        using var f = new SettingsFixture();
        GameClient.Client.Ins!.Config.Version = "1.2.0";
        SettingsFixture.InstallPatch(patch);
        var d = Open(f, dialog);
        Assert.Equal(label, d.Version.Value);

        // Set again whenever the dialog is activated.
        SettingsFixture.InstallPatch(7);
        // `InstallPatch` makes the updater read the index afresh, but the open dialog shows the
        // new number only after it has been switched off and on.
        d.Root.SetActive(false);
        d.Root.SetActive(true);
        Assert.Equal("1.2.0.7", d.Version.Value);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("pause")]
    public void The_feedback_button_opens_the_feedback_page_in_the_web_view(string dialog)
    {
        using var f = new SettingsFixture();
        // The page is never loaded, since the plug-in only records the call. The address serves to
        // build `FeedBackURL`.
        VGameCenter.BaseURL = "http://127.0.0.1:9";
        var d = Open(f, dialog);
        f.Tap(d.Root.FindDeep("FeedBackBtn")!);

        var call = Assert.Single(f.CallsOf("openWebView"));
        Assert.Equal(VGameCenter.FeedBackURL, call[0]);
        // The comparison above takes both sides from the same property, so this line checks the
        // form of the address itself.
        Assert.Contains("/feedback?appId=", (string)call[0]!);
        // Item 0 of the group is the backdrop and item 1 the dialog, which must stay open under
        // the web page.
        Assert.Equal(dialog == "settings" ? SettingDialog.TemplateName : PauseDialog.TemplateName, f.TopGroup[1]);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("pause")]
    public void Without_a_service_the_feedback_button_says_so_and_opens_nothing(string dialog)
    {
        using var f = new SettingsFixture();
        VGameCenter.BaseURL = "";
        var d = Open(f, dialog);
        f.Tap(d.Root.FindDeep("FeedBackBtn")!);

        Assert.Empty(f.CallsOf("openWebView"));
        // The expected text goes through the same text table as the dialog's, so the test does not
        // depend on the wording. `Single` also rules out a second tip.
        Assert.Equal(LocalizedUtil.T("Feedback_NotAvailable_Tip"), Assert.Single(f.Client.Tips));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("pause")]
    public void The_tutorial_button_shows_the_tutorial_over_the_dialog(string dialog)
    {
        using var f = new SettingsFixture();
        var d = Open(f, dialog);
        f.Tap(d.Root.FindDeep("HowToPlayBtn")!);

        Assert.Equal([OverlayDialogs.Backdrop, TutorialDialog.ScreenName], f.TopGroup);
        f.Stack.Back(true);
        // Compares the instance and not the name: the dialog under the tutorial must be the one
        // opened before, not a new copy.
        Assert.Equal(d.Root, f.Stack.TopPage!.Last!.Items[1].Instance);
    }

    [Theory]
    [InlineData("settings", "CloseBtn")]
    [InlineData("pause", "CloseBtn")]
    [InlineData("pause", "ResumeBtn")]
    public void The_close_buttons_close_the_dialog(string dialog, string button)
    {
        using var f = new SettingsFixture();
        f.Cover(SettingsFixture.GameBoard);
        var d = Open(f, dialog);
        f.Tap(d.Root.FindDeep(button)!);

        Assert.True(d.Root.IsDestroyed);
        Assert.Equal([SettingsFixture.GameBoard], f.Screens);
    }

    [Fact]
    public void A_second_after_the_rating_above_it_closes_the_counter_counts_up_the_reward_five_a_frame()
    {
        using var f = new SettingsFixture();
        int before = StaticData.DiamondNum;
        var d = f.Open<SettingDialog>(SettingDialog.Show);
        Assert.Equal(before.ToString(), f.Counter.DiamondNumLbl!.Value);

        f.Tap(d.rateUsBtn!.Node);
        // Runs the rating dialog's first frame, which sets five stars, so its button pays the 200
        // diamonds.
        f.Host.Step();
        f.Tap(f.Stack.TopPage!.Last!.Items[1].Instance.FindDeep("RateUsBtn")!);
        Assert.Equal(SettingDialog.TemplateName, f.TopGroup[1]);
        Assert.Equal(before + 200, StaticData.DiamondNum);

        // The delay runs from the return to the settings dialog. At 0.95 s the label still shows
        // the old balance, though the 200 are already booked; 0.1 s more passes the full second.
        f.Host.StepSeconds(0.95f);
        Assert.Equal(before.ToString(), f.Counter.DiamondNumLbl.Value);
        f.Host.StepSeconds(0.1f);
        Assert.True(f.Counter.enableLerp);
        Assert.Equal(5, f.Counter.maxDelta);
        // Read after the count-up has begun, so it may already be above the old balance. Only the
        // step of 5 in the next frame is checked.
        int shown = f.Counter.currentDiamondNum;
        f.Host.Step();
        Assert.Equal(shown + 5, f.Counter.currentDiamondNum);
        // 200 diamonds at 5 a frame take 40 frames, so the label must have arrived by now and must
        // not run past the new balance.
        f.Host.Step(40);
        Assert.Equal((before + 200).ToString(), f.Counter.DiamondNumLbl.Value);
    }

    [Fact]
    public void A_settings_dialog_closed_within_the_second_leaves_the_counter_alone()
    {
        using var f = new SettingsFixture();
        var d = f.Open<SettingDialog>(SettingDialog.Show);
        // Opening the dialog does not start the count-up, however long it stays open. Only the
        // return from a dialog above it does.
        f.Host.StepSeconds(2);
        Assert.False(f.Counter.enableLerp);

        f.Tap(d.Node.FindDeep("HowToPlayBtn")!);
        // The first `Back` closes the tutorial and brings the settings dialog to the top again,
        // which starts the second. The next one closes it at once, before that second is over.
        f.Stack.Back(true);
        f.Stack.Back(true);
        f.Host.StepSeconds(2);
        Assert.False(f.Counter.enableLerp);
        // The wait outlives the dialog, so this also shows that nothing threw after it was closed.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_rate_button_of_the_settings_dialog_opens_the_rating_dialog()
    {
        using var f = new SettingsFixture();
        var d = f.Open<SettingDialog>(SettingDialog.Show);
        f.Tap(d.rateUsBtn!.Node);
        Assert.Equal([OverlayDialogs.Backdrop, CommentGameDialog.TemplateName], f.TopGroup);
    }
}
