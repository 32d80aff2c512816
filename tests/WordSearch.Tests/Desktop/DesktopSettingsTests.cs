/*
 * Works the settings dialog's advertisement switch and the services address dialog by tapping
 * them, then checks the values kept in DesktopSettings and what the player sees. The templates are
 * registered before a dialog is opened, and the command-line setting is reset after each test
 * because it is static.
 */
using GameClient;
using UI;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.Settings;

namespace WordSearch.Tests.Desktop;

/// <summary>The settings dialog's desktop entries: the advertisement switch (and --no-ads) and the online-services address.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly SettingsFixture _f = new();

    public DesktopSettingsTests() => PlatformTemplates.Register();

    public void Dispose()
    {
        DesktopSettings.ResetCommandLine();
        _f.Dispose();
    }

    [Fact]
    public void The_ads_switch_stores_the_choice_and_hides_the_banner_when_turned_off()
    {
        // A banner has to be up first, or its absence at the end would prove nothing.
        GameClient.Client.Ins!.Ads.ShowBanner("");
        var dialog = _f.Open<SettingDialog>(SettingDialog.Show);
        _f.Host.Step();
        Assert.True(dialog.adsToggle!.IsOn);

        _f.Tap(dialog.adsToggle.Node);

        Assert.False(dialog.adsToggle.IsOn);
        Assert.True(DesktopSettings.StoredNoAds);
        Assert.True(DesktopSettings.NoAds);
        Assert.Null(_f.Client.Desktop.Ads.BannerPlacement);
    }

    [Fact]
    public void With_no_ads_on_the_command_line_the_switch_shows_off_and_cannot_be_turned_on()
    {
        DesktopSettings.CommandLineNoAds = true;
        var dialog = _f.Open<SettingDialog>(SettingDialog.Show);
        _f.Host.Step();

        // The tap must change neither the switch nor the stored choice: the command line rules
        // this run without being saved as the player's own setting.
        _f.Tap(dialog.adsToggle!.Node);

        Assert.False(dialog.adsToggle.IsOn);
        Assert.False(dialog.adsToggle.Interactable);
        Assert.False(DesktopSettings.StoredNoAds);
    }

    [Theory]
    [InlineData("https://games.example.com/ws", "https://games.example.com/ws", "ServicesDialog_Saved_Tip", false)]
    [InlineData("", "", "ServicesDialog_Saved_Tip", false)]
    [InlineData("ftp://games.example.com", "http://before.example.com", "ServicesDialog_Invalid_Tip", true)]
    [InlineData("not an address", "http://before.example.com", "ServicesDialog_Invalid_Tip", true)]
    public void The_services_entry_stores_an_http_address_or_nothing_and_refuses_anything_else(string typed, string stored, string tip, bool stays)
    {
        // Starts from a known address, so a refused entry, which keeps it and leaves the dialog
        // open, differs from an accepted empty one, which clears it and closes the dialog.
        DesktopSettings.StoredServices = "http://before.example.com";
        var dialog = _f.Open<ServicesDialog>(ServicesDialog.Show);
        Assert.Equal("http://before.example.com", dialog.urlField!.Value);

        dialog.urlField.Value = typed;
        _f.Tap(dialog.Node.FindDeep("SaveBtn")!);

        Assert.Equal(stored, DesktopSettings.StoredServices);
        Assert.Equal([LocalizedUtil.T(tip)], _f.Client.Tips);
        Assert.Equal(stays, _f.TopGroup.Contains(ServicesDialog.TemplateName));
    }
}
