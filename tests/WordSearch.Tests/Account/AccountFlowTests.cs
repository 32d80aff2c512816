/*
 * Drives the account screen through its buttons and checks what the player sees and what the
 * opener hears back. Each test builds an AccountFixture, whose fake service records a request and
 * holds its callback. The test then invokes that callback by hand and steps the host before
 * looking at toasts, wait calls and whether the screen is gone. The last test starts one level
 * higher, at the account row of the settings dialog.
 */
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.Localization;
using WordSearch.Tests.Settings;

namespace WordSearch.Tests.Account;

/// <summary>
/// The account as a player reaches it from the settings dialog: the "Account" row, the
/// confirmation of a sign-in, the signed-in panel and the sign-out.
/// </summary>
public class AccountFlowTests
{
    [Theory]
    [InlineData("goLogin", "BtnQuickLogin", "Account_SignedIn_Tip")]
    [InlineData("goLogin", "BtnLogin", "Account_SignedIn_Tip")]
    [InlineData("goRegister", "BtnRegister", "Account_Registered_Tip")]
    public void A_successful_request_says_so_in_the_toast_with_the_name(string panel, string button, string tip)
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        if (panel == "goRegister")
        {
            // The register fields sit on another panel, so the test switches to it before typing.
            f.Tap(ui, "goLogin", "BtnShowRegister");
            f.Type(ui.inpRegisterUserName!, "Word_Fan_7");
            f.Type(ui.inpRegisterPassword!, "Pass=word1");
            f.Type(ui.inpRegisterCheck!, "Pass=word1");
        }
        else if (button == "BtnLogin")
        {
            f.Type(ui.inpLoginUserName!, "Word_Fan_7");
            f.Type(ui.inpLoginPassword!, "Pass=word1");
        }
        f.Tap(ui, panel, button);
        // The fake leaves Username alone when it gets a request. Quick login types no name and the
        // reply carries only an openid, so the name in the toast has to come from the service.
        f.Pass.Username = "Word_Fan_7";
        f.Pass.Pending!(new JObject { ["openid"] = "o-1" });
        f.Host.Step();

        Assert.Equal([LocalizedUtil.T(tip, "Word_Fan_7")], f.Tips);
        Assert.True(ui.IsDestroyed);
    }

    [Theory]
    [InlineData("Word_Fan_7", "LumoPassUI_Account_Hint")]
    [InlineData("guest_k3j9x0a1b2", "LumoPassUI_Guest_Hint")]
    public void Signed_in_the_screen_shows_the_account_and_switching_goes_to_the_login(string name, string hint)
    {
        // Both rows are signed in and differ only in the name, so the name alone decides which
        // hint appears.
        using var f = new AccountFixture(new FakeLumoPass { Username = name, IsSignedIn = true });
        var ui = f.OpenPass();
        Assert.True(ui.goAccount!.ActiveSelf);
        Assert.False(ui.goLogin!.ActiveSelf);
        Assert.Equal(name, ui.txtAccountName!.Value);
        Assert.Equal(LocalizedUtil.T(hint), ui.txtAccountHint!.Value);

        f.Tap(ui, "goAccount", "BtnUserCenter");
        Assert.Equal(["OpenUserCenter"], f.Pass.Requests);
        f.Tap(ui, "goAccount", "BtnSwitch");
        Assert.False(ui.goAccount.ActiveSelf);
        Assert.True(ui.goLogin.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Account_SignedOut_Tip")]
    [InlineData(false, "Account_SignedOutOffline_Tip")]
    public void Signing_out_waits_for_the_service_says_so_and_closes(bool revoked, string tip)
    {
        using var f = new AccountFixture(new FakeLumoPass { Username = "Word_Fan_7", IsSignedIn = true });
        var ui = f.OpenPass();
        f.Tap(ui, "goAccount", "BtnSignOut");
        Assert.Equal(["Logout"], f.Pass.Requests);
        Assert.Equal(["ShowWait"], f.Calls);
        // The fake drops IsSignedIn as soon as Logout is called, yet the screen stays until the
        // callback runs.
        Assert.False(ui.IsDestroyed);

        f.Pass.PendingLogout!(revoked);
        f.Host.Step();
        Assert.Equal(["ShowWait", "HideWait"], f.Calls);
        Assert.Equal([LocalizedUtil.T(tip)], f.Tips);
        Assert.True(ui.IsDestroyed);
        // closed without signing in: the caller hears nothing came of it
        Assert.Equal([null], f.Results);
    }

    [Fact]
    public void The_settings_row_shows_who_is_signed_in_and_opens_the_account_screen()
    {
        // A name is remembered but IsSignedIn is false, so the row must still read as not signed
        // in.
        using var f = new AccountFixture(new FakeLumoPass { Username = "Word_Fan_7" });
        var dialog = f.Settings.Open<SettingDialog>(SettingDialog.Show);
        var row = dialog.Node.FindDeep("AccountRow")!.GetComponent<AccountRow>()!;
        Assert.Equal(LocalizedUtil.T("Account_NotSignedIn_Text"), row.valueText!.Value);

        try
        {
            // Without the online services there is no account to open.
            LumoPassLogin.BaseURL = "";
            f.Tap(row.Node);
            Assert.Equal([LocalizedUtil.T("Account_NeedsServices_Tip")], f.Tips);
            // Top throwing is how the test sees that the tap opened no account screen.
            Assert.Throws<InvalidOperationException>(() => f.Settings.Top<LumoPassUI>());

            // The fake answers the requests, so nothing needs to listen at this address.
            LumoPassLogin.BaseURL = "http://127.0.0.1:9";
            f.Tap(row.Node);
            f.Host.Step();
            var ui = f.Settings.Top<LumoPassUI>();
            Assert.True(ui.goLogin!.ActiveSelf);

            // Signed in while the screen was open: the row shows it once the screen closes.
            f.Pass.IsSignedIn = true;
            f.Tap(ui.Node.FindDeep("CloseBtn")!);
            f.Host.Step();
            Assert.Equal("Word_Fan_7", row.valueText.Value);
        }
        finally
        {
            // BaseURL is static and would otherwise carry over into later tests, even after a
            // failed assertion.
            LumoPassLogin.BaseURL = null!;
        }
    }
}
