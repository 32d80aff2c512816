/*
 * Tests the two update dialogs: the one for a new app package and the one for an installed patch.
 * The package dialog gets the version to show from its caller, but the page its button opens comes
 * from the updater's last check, so one test first runs a real check against a local server.
 * `CheckListener` turns that check's callbacks into a value the test can wait for. The patch
 * dialog's button is followed up to the reload of the start scene.
 */
using UI;
using VPlugin.HotUpdate;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.ClientNet;

namespace WordSearch.Tests.Settings;

public sealed class UpdateDialogTests
{
    /// <summary>
    /// The number is split into pairs of digits from the right, and what exceeds six digits is
    /// dropped: 1234567 gives 23, 45 and 67. Leading zeros disappear, so 10203 becomes 1.2.3.
    /// </summary>
    [Theory]
    [InlineData(10203, " v1.2.3")]
    [InlineData(0, " v0.0.0")]
    [InlineData(991231, " v99.12.31")]
    [InlineData(1234567, " v23.45.67")]
    [InlineData(20000, " v2.0.0")]
    public void The_package_dialog_shows_the_new_version_in_three_parts(int version, string shown)
    {
        using var f = new SettingsFixture();
        var dialog = f.Open<MainPackageUpdateDialog>(() => MainPackageUpdateDialog.Show(version));
        Assert.Equal(shown, dialog.versionText!.Value);
        Assert.Equal([OverlayDialogs.Backdrop, MainPackageUpdateDialog.TemplateName], f.TopGroup);
    }

    /// <summary>
    /// Only an explicit false keeps the dialog away. A configuration that never arrived, or one
    /// without the key, lets it open.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("{}", true)]
    [InlineData("{\"is_open_main_package_age\":true}", true)]
    [InlineData("{\"is_open_main_package_age\":false}", false)]
    public void The_server_configuration_can_switch_the_package_dialog_off(string? server, bool opens)
    {
        using var f = new SettingsFixture();
        if (server != null) GameClient.Client.Ins!.Config.OnConfigInited(JObject.Parse(server));
        f.Cover(SettingsFixture.HallBoard);
        MainPackageUpdateDialog.Show(10203);
        f.Host.Step();
        Assert.Equal(opens ? MainPackageUpdateDialog.TemplateName : SettingsFixture.HallBoard, f.Screens[^1]);
    }

    [Fact]
    public void Update_opens_the_package_page_the_last_check_found_and_later_closes()
    {
        using var f = new SettingsFixture();
        using var server = new TestHttpServer();
        const string page = "https://example.com/wordsearch/download";
        server.Handler = _ => ServerReply.Json("{\"code\":0,\"msg\":\"\",\"data\":{\"versionCode\":99,\"packageUrl\":\"" + page + "\",\"packageInfo\":\"1.2.3\"}}");
        var listener = new CheckListener();
        UpdateManager.Ins.CheckUpdate(server.BaseURL + "/api/update/check", null, listener);
        // The check answers asynchronously, and the dialog's button needs its result, so the test
        // waits here before opening the dialog.
        Assert.True(f.Client.Pump(() => listener.Found != null), "the check did not answer");
        Assert.Equal("1.2.3", listener.Found);

        f.Cover(SettingsFixture.HallBoard);
        var dialog = f.Open<MainPackageUpdateDialog>(() => MainPackageUpdateDialog.Show(10203));
        f.Tap(dialog.Node.FindDeep("UpdateBtn")!);
        // The page is the one from the server's reply; the 10203 given to `Show` affects only the
        // label.
        Assert.Equal(page, Assert.Single(f.CallsOf("openWebView"))[0]);

        f.Tap(dialog.Node.FindDeep("CloseBtn")!);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal([SettingsFixture.HallBoard], f.Screens);
        // Still one call, so closing the dialog did not open the page again.
        Assert.Single(f.CallsOf("openWebView"));
    }

    [Fact]
    public void Update_without_a_found_package_opens_nothing()
    {
        using var f = new SettingsFixture();
        // The fixture has reset the updater and no check has run, so there is no page to open. The
        // button must then do nothing and leave the dialog standing.
        var dialog = f.Open<MainPackageUpdateDialog>(() => MainPackageUpdateDialog.Show(10203));
        f.Tap(dialog.Node.FindDeep("UpdateBtn")!);
        Assert.Empty(f.CallsOf("openWebView"));
        Assert.False(dialog.IsDestroyed);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_patch_dialog_shows_the_app_version_and_restart_reloads_the_start_scene()
    {
        using var f = new SettingsFixture();
        GameClient.Client.Ins!.Config.Version = "1.4.2";
        int loads = 0;
        // Registers a scene that only counts its loads. It builds no new stack or client, which is
        // why both instances must be null at the end.
        f.Host.World.RegisterScene(GameClient.Client.StartScene, _ => loads++);
        var dialog = f.Open<HotUpdateDialog>(HotUpdateDialog.Show);
        Assert.Equal("v1.4.2", dialog.versionText!.Value);

        f.Tap(dialog.Node.FindDeep("OkBtn")!);
        f.Host.Step();

        Assert.Equal(1, loads);
        Assert.Equal(GameClient.Client.StartScene, f.Host.World.CurrentScene);
        Assert.True(dialog.IsDestroyed);
        Assert.Null(UI.ModMenu.Ins);
        Assert.Null(GameClient.Client.Ins);
    }
}

/// <summary>Records what the updater's check found.</summary>
internal sealed class CheckListener : IUpdateListener
{
    /// <summary>
    /// Null until the check ends in a found package, a pass or an error. An error is stored as text
    /// too, so the wait stops at once and the comparison after it shows the message.
    /// </summary>
    public string? Found;
    public void OnFindMainUpdate(string info) => Found = info;
    public void OnPassUpdate() => Found = "";
    public void OnError(string error) => Found = "error: " + error;
    public void OnFindPatchUpdate(string info, float size) { }
    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) { }
    public void OnPatchDownloadFail(string error) { }
    public void OnPatchDownloadFinish() { }
    public void OnVerifyStart() { }
    public void OnVerifyFail() { }
    public void OnVerifySuccess() { }
}
