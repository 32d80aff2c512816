/*
 * Tests the account screen against a fake service, from input checks to the answer its opener
 * receives. AccountFixture swaps the fake and the account templates into static places, opens the
 * screen over the hall board and collects what the screen answers in Results. A test taps and
 * types through the fixture, reads the recorded requests, and invokes Pending to play the server's
 * reply. The host must be stepped after opening or replying before the outcome is read. Dispose
 * puts the static state back, so a fixture belongs in a using declaration.
 */
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.Settings;

namespace WordSearch.Tests.Account;

/// <summary>An account client that answers from local state: it records each request and replies when told.</summary>
internal sealed class FakeLumoPass : ILumoPassService
{
    public string Username { get; set; } = "";
    public string Password { get; set; } = "";
    public string AppID = "";
    public List<string> Requests { get; } = new();
    /// <summary>
    /// Callback of the latest request, null until one is made. A second request overwrites it, and
    /// invoking it does not clear it.
    /// </summary>
    public Action<JObject?>? Pending;

    public void SetAppID(string appID) => AppID = appID;
    public void QuickLogin(Action<JObject?> cb) { Requests.Add("QuickLogin"); Pending = cb; }
    /// <summary>
    /// Name and password go into the recorded text, as in "Login player_1 secret1", so one
    /// comparison proves both which request was sent and with what values.
    /// </summary>
    public void Login(string username, string password, Action<JObject?> cb) { Requests.Add("Login " + username + " " + password); Pending = cb; }
    public void Register(string username, string password, Action<JObject?> cb) { Requests.Add("Register " + username + " " + password); Pending = cb; }
    public string FindPassword() => "https://account.example.com/ucenter/user/reset_password.html";
    public string UserAgreement() => "https://account.example.com/ucenter/user/license.html";
    public bool IsSignedIn { get; set; }
    public Action<bool>? PendingLogout;
    /// <summary>
    /// The signed-in flag falls at once while the answer waits in PendingLogout, which lets a test
    /// look at the screen between the two.
    /// </summary>
    public void Logout(Action<bool> cb) { Requests.Add("Logout"); IsSignedIn = false; PendingLogout = cb; }
    public void OpenUserCenter() => Requests.Add("OpenUserCenter");
}

/// <summary>The dialogs' world with the account screens registered and the fake account client in place.</summary>
internal sealed class AccountFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the fixture changes anything.
    /// </summary>
    private readonly ILumoPassService _service = LumoPassUI.Service;
    private readonly Func<LumoAdInfo?> _adSource = LumoAdDialog.AdSource;
    private static readonly string[] Names = [LumoPassUI.ITEM_NAME, LumoAdDialog.TemplateName, QRCodeDialog.TemplateName, QRCodeDialog.Backdrop];
    /// <summary>
    /// What was registered under each of Names before the fixture, with null for a name that had
    /// nothing.
    /// </summary>
    private readonly Dictionary<string, object?> _replaced = new();

    /// <summary>
    /// Pass a prepared fake to start with a remembered or signed-in account; without one the name
    /// and password are empty.
    /// </summary>
    public AccountFixture(FakeLumoPass? pass = null)
    {
        Settings = new SettingsFixture();
        // The snapshot has to come before the unregistering and registering below, or Dispose
        // would restore the fixture's own templates.
        foreach (var name in Names) _replaced[name] = Resources.TryLoad(name, typeof(Template));
        Resources.Unregister(QRCodeDialog.Backdrop);
        AccountTemplates.Register();
        Pass = pass ?? new FakeLumoPass();
        LumoPassUI.Service = Pass;
        // Gives the account screen something to lie on, so a test can check that closing it leaves
        // just the hall board.
        Settings.Cover(SettingsFixture.HallBoard);
        Host.Step();
    }

    public SettingsFixture Settings { get; }
    public FakeLumoPass Pass { get; }
    public HeadlessHost Host => Settings.Host;
    public List<string> Tips => Settings.Client.Tips;
    public List<string> Calls => Settings.Client.Screens.Calls;
    public List<JObject?> Results { get; } = new();

    public LumoPassUI OpenPass()
    {
        // Results.Add is the opener's callback, so the list shows both how often the screen
        // answered and with what.
        LumoPassUI.Show("app-7", Results.Add);
        Host.Step();
        return Settings.Top<LumoPassUI>();
    }

    public void Tap(Node node) => Settings.Tap(node);

    /// <summary>
    /// The button is looked up inside its panel, so its name only has to be unique there.
    /// </summary>
    public void Tap(LumoPassUI ui, string panel, string name) => Tap(ui.Node.FindDeep(panel)!.FindDeep(name)!);

    /// <summary>Taps a field to focus it and types into it.</summary>
    public void Type(InputField field, string text)
    {
        // TypeText goes to the host and names no field, so the tap decides where the text lands.
        Tap(field.Node);
        Host.TypeText(text);
    }

    public void Dispose()
    {
        LumoPassUI.Service = _service;
        LumoAdDialog.AdSource = _adSource;
        foreach (var (name, before) in _replaced)
        {
            // Removes the fixture's entry even when nothing was there before; only names with an
            // earlier value are registered again.
            Resources.Unregister(name);
            if (before != null) Resources.Register(name, before);
        }
        Settings.Dispose();
    }
}

public sealed class AccountScreenTests
{
    /// <summary>
    /// A null refusal means the input passes. Row three leaves the repeat empty, which also differs
    /// from the password, yet expects the empty-field message, so emptiness is checked before
    /// equality. For names, "abcde" with five characters is refused and "Player_16_chars_" with
    /// exactly sixteen passes. For passwords, a hyphen, spaces or only three characters are
    /// refused, while "+=.,&lt;&gt;?@" passes.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", "secret1", LString.UI_LUMOPASSUI_DOLOGIN)]
    [InlineData("player_1", "", "secret1", LString.UI_LUMOPASSUI_DOLOGIN_1)]
    [InlineData("player_1", "secret1", "", LString.UI_LUMOPASSUI_DOREGISTER)]
    [InlineData("abcde", "secret1", "secret1", LString.UI_LUMOPASSUI_DOREGISTER_1)]
    [InlineData("play-er1", "secret1", "secret1", LString.UI_LUMOPASSUI_DOREGISTER_1)]
    [InlineData("player_1", "sec-ret1", "sec-ret1", LString.UI_LUMOPASSUI_DOREGISTER_2)]
    [InlineData("player_1", "a b c d e", "a b c d e", LString.UI_LUMOPASSUI_DOREGISTER_2)]
    [InlineData("player_1", "abc", "abc", LString.UI_LUMOPASSUI_DOREGISTER_2)]
    [InlineData("player_1", "secret1", "secret2", LString.UI_LUMOPASSUI_DOREGISTER_3)]
    [InlineData("player_1", "Secret1", "Secret1", null)]
    [InlineData("player_1", "[a]^b_c", "[a]^b_c", null)]
    [InlineData("Player_16_chars_", "+=.,<>?@", "+=.,<>?@", null)]
    public void Registration_checks_the_input_in_order_and_sends_only_what_passes(string name, string pwd, string check, string? refusal)
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        f.Tap(ui, "goLogin", "BtnShowRegister");
        Assert.True(ui.goRegister!.ActiveSelf);
        // An empty value is left untyped; the fields start empty because the fake remembers no
        // account.
        if (name.Length > 0) f.Type(ui.inpRegisterUserName!, name);
        if (pwd.Length > 0) f.Type(ui.inpRegisterPassword!, pwd);
        if (check.Length > 0) f.Type(ui.inpRegisterCheck!, check);
        f.Tap(ui, "goRegister", "BtnRegister");

        if (refusal != null)
        {
            Assert.Equal([LocalizedUtil.T(refusal)], f.Tips);
            // A refusal must stop before the service is called and before the wait display
            // appears.
            Assert.Empty(f.Pass.Requests);
            Assert.DoesNotContain("ShowWait", f.Calls);
        }
        else
        {
            Assert.Empty(f.Tips);
            Assert.Equal(["Register " + name + " " + pwd], f.Pass.Requests);
            Assert.Contains("ShowWait", f.Calls);
        }
    }

    [Fact]
    public void The_fields_take_at_most_sixteen_characters_and_passwords_are_masked()
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        // Twenty-one letters are typed and the first sixteen, a to p, stay.
        f.Type(ui.inpLoginUserName!, "abcdefghijklmnopqrstu");
        f.Type(ui.inpLoginPassword!, "pass1");
        Assert.Equal("abcdefghijklmnop", ui.inpLoginUserName!.Value);
        // The mask is read from DisplayText, one star for each of the five characters typed.
        Assert.Equal("*****", ui.inpLoginPassword!.DisplayText);
    }

    /// <summary>
    /// With both fields empty the name's message is expected, so the name is checked first.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", LString.UI_LUMOPASSUI_DOLOGIN)]
    [InlineData("player_1", "", LString.UI_LUMOPASSUI_DOLOGIN_1)]
    [InlineData("", "", LString.UI_LUMOPASSUI_DOLOGIN)]
    [InlineData("player_1", "secret1", null)]
    public void Login_needs_both_fields(string name, string pwd, string? refusal)
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        if (name.Length > 0) f.Type(ui.inpLoginUserName!, name);
        if (pwd.Length > 0) f.Type(ui.inpLoginPassword!, pwd);
        f.Tap(ui, "goLogin", "BtnLogin");

        // The screen's username and password take over the field contents even when the login is
        // then refused.
        Assert.Equal(name, ui.username);
        Assert.Equal(pwd, ui.password);
        Assert.True(ui.goLogin!.ActiveSelf);
        if (refusal != null)
        {
            Assert.Equal([LocalizedUtil.T(refusal)], f.Tips);
            Assert.Empty(f.Pass.Requests);
        }
        else
        {
            Assert.Empty(f.Tips);
            Assert.Equal(["Login " + name + " " + pwd], f.Pass.Requests);
            Assert.Equal(["ShowWait"], f.Calls);
        }
    }

    [Theory]
    [InlineData("saved_user", "saved_pw")]
    // a visitor account made by the server: longer than what the fields let a player type
    [InlineData("visitor_0123456789abcdef", "Zk3p9QwErTy7UiOpAsDfGh12xC")]
    public void The_remembered_account_fills_the_login_fields_whole_and_the_app_id_is_handed_on(string name, string pwd)
    {
        // The second account has a name of 24 characters and a password of 26, both over the
        // typing limit of sixteen. Filling the fields must not cut them, or the login below would
        // send wrong credentials.
        using var f = new AccountFixture(new FakeLumoPass { Username = name, Password = pwd });
        var ui = f.OpenPass();
        Assert.Equal("app-7", f.Pass.AppID);
        Assert.Equal(name, ui.inpLoginUserName!.Value);
        Assert.Equal(pwd, ui.inpLoginPassword!.Value);
        Assert.Equal((name, pwd), (ui.username, ui.password));
        Assert.True(ui.goLogin!.ActiveSelf);
        Assert.False(ui.goRegister!.ActiveSelf);
        Assert.False(ui.goFindPassword!.ActiveSelf);

        f.Tap(ui, "goLogin", "BtnLogin");
        Assert.Equal(["Login " + name + " " + pwd], f.Pass.Requests);
    }

    [Fact]
    public void Typing_into_a_remembered_value_beyond_the_limit_adds_nothing()
    {
        using var f = new AccountFixture(new FakeLumoPass { Username = "visitor_0123456789abcdef", Password = "pw" });
        var ui = f.OpenPass();
        f.Type(ui.inpLoginUserName!, "x");
        // The value is already past the limit, so the keystroke is dropped and the existing text
        // is not shortened to sixteen either.
        Assert.Equal("visitor_0123456789abcdef", ui.inpLoginUserName!.Value);
    }

    [Fact]
    public void Closing_with_the_back_button_answers_once_with_nothing()
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        f.Tap(ui.Node.FindDeep("CloseBtn")!);
        f.Host.Step();
        Assert.True(ui.IsDestroyed);
        // Closing without a login still answers the opener, with a single null.
        Assert.Equal([null], f.Results);
        Assert.Equal([SettingsFixture.HallBoard], f.Settings.Screens);
    }

    [Fact]
    public void A_successful_login_answers_once_with_the_result_and_closes_the_screen()
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        f.Tap(ui, "goLogin", "BtnQuickLogin");
        Assert.Equal(["QuickLogin"], f.Pass.Requests);
        var result = new JObject { ["openid"] = "u-1" };
        f.Pass.Pending!(result);
        f.Host.Step();

        Assert.True(ui.IsDestroyed);
        // Single matters here: closing after a success must not add the null that a plain close
        // gives.
        Assert.Same(result, Assert.Single(f.Results));
        Assert.Equal(["ShowWait", "HideWait"], f.Calls);
        Assert.Equal([SettingsFixture.HallBoard], f.Settings.Screens);
    }

    [Fact]
    public void A_failed_request_keeps_the_screen_open_with_the_fields_as_typed()
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        f.Type(ui.inpLoginUserName!, "player_1");
        f.Type(ui.inpLoginPassword!, "wrong_pw");
        f.Tap(ui, "goLogin", "BtnLogin");
        // A null reply stands for a failed request.
        f.Pass.Pending!(null);
        f.Host.Step();

        Assert.False(ui.IsDestroyed);
        // The opener hears nothing yet, because the player can still try again on the open screen.
        Assert.Empty(f.Results);
        Assert.Equal("player_1", ui.inpLoginUserName!.Value);
        Assert.Equal("wrong_pw", ui.inpLoginPassword!.Value);
        Assert.Equal("HideWait", f.Calls[^1]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Finding_the_password_opens_the_reset_page_or_on_a_television_its_QR_code(bool qr, bool tv)
    {
        using var f = new AccountFixture();
        var config = GameClient.Client.Ins!.Config;
        // Both switches are set before the screen opens, since the button's visibility is checked
        // straight after opening.
        config.SupportQRCode = qr;
        config.TVMode = tv;
        var ui = f.OpenPass();
        Assert.Equal(qr, ui.goFindPasswordButton!.ActiveSelf);
        // Without QR support the button is hidden, so there is nothing to tap.
        if (!qr) return;

        f.Tap(ui, "goLogin", "BtnFindPassword");
        if (tv)
        {
            Assert.True(ui.goFindPassword!.ActiveSelf);
            // The code panel shows while the login panel stays active beneath it, so going back
            // only has to hide the code.
            Assert.True(ui.goLogin!.ActiveSelf);
            Assert.False(ui.goRegister!.ActiveSelf);
            var texture = ui.imgQRCode!.Texture;
            Assert.NotNull(texture);
            // The width divides evenly by the module size, so the picture is made of whole
            // modules.
            Assert.Equal(0, texture!.Width % QRGenerator.MODULE_PIXELS);
            Assert.DoesNotContain(f.Calls, c => c.StartsWith("OpenURL"));
            f.Tap(ui, "goFindPassword", "BtnBackToLogin");
            Assert.False(ui.goFindPassword.ActiveSelf);
        }
        else
        {
            Assert.Equal(["OpenURL " + f.Pass.FindPassword()], f.Calls);
        }
    }

    [Fact]
    public void The_user_agreement_opens_in_the_browser()
    {
        using var f = new AccountFixture();
        var ui = f.OpenPass();
        f.Tap(ui, "goLogin", "BtnUserAgreement");
        Assert.Equal(["OpenURL " + f.Pass.UserAgreement()], f.Calls);
    }

    [Fact]
    public void The_game_scene_screens_open_the_account_screen()
    {
        using var f = new AccountFixture();
        // Goes through the screens object instead of OpenPass. The id differs from the fixture's
        // "app-7", so the last check proves that this call handed it on.
        new AccountClientScreens().ShowLumoPassUI("app-9", f.Results.Add);
        f.Host.Step();
        Assert.Equal(LumoPassUI.ITEM_NAME, f.Settings.Screens[^1]);
        Assert.Equal("app-9", f.Pass.AppID);
    }
}
