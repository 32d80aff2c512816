using System.Text.RegularExpressions;
using GameClient;
using VPlugin.Localization;
using VPlugin.Data.Json;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>The account requests the sign-in screen makes; the game's is <see cref="LumoPassLogin"/>.</summary>
public interface ILumoPassService
{
    string Username { get; }
    string Password { get; }
    void SetAppID(string appID);
    /// <summary>
    /// The callback gets null when there is no result to use; the screen then stays open.
    /// </summary>
    void QuickLogin(Action<JObject?> cb);
    void Login(string username, string password, Action<JObject?> cb);
    void Register(string username, string password, Action<JObject?> cb);
    string FindPassword();
    string UserAgreement();

    /// <summary>Whether a session is open now.</summary>
    bool IsSignedIn { get; }

    /// <summary>Signs out (the service revokes the session; this computer forgets it at once); <c>cb</c> gets whether the service confirmed.</summary>
    void Logout(Action<bool> cb);

    /// <summary>Opens the web user centre of the signed-in account.</summary>
    void OpenUserCenter();
}

/// <summary>The account client over the network.</summary>
public sealed class LumoPassService : ILumoPassService
{
    public string Username => LumoPassLogin.Username;
    public string Password => LumoPassLogin.Password;
    public void SetAppID(string appID) => LumoPassLogin.SetAppID(appID);
    public void QuickLogin(Action<JObject?> cb) => LumoPassLogin.QuickLogin(cb);
    public void Login(string username, string password, Action<JObject?> cb) => LumoPassLogin.Login(username, password, cb);
    public void Register(string username, string password, Action<JObject?> cb) => LumoPassLogin.Register(username, password, cb);
    public string FindPassword() => LumoPassLogin.FindPassword();
    public string UserAgreement() => LumoPassLogin.UserAgreement();
    public bool IsSignedIn => LumoPassLogin.IsSignedIn;
    public void Logout(Action<bool> cb)
    {
        LumoPassLogin.Logout(cb);
        if (Client.Ins?.Login is { } login) login.LoginData = null;
    }
    public void OpenUserCenter() => LumoPassLogin.OpenUserCenter();
}

/// <summary>
/// The account sign-in screen: login with user name and password, registration of a new account,
/// finding a lost password, visitor login and the user agreement. It checks the input, waits for
/// the account client and hands the result to the caller exactly once (null when the player
/// closes the screen without signing in). After a successful request it says so in the toast
/// and closes. Opened while signed in, it shows the account panel instead: who is signed in,
/// the account page, switching to another account, and signing out.
/// </summary>
public class LumoPassUI : UIBehaviour
{
    public const string ITEM_NAME = "UI/LumoPass";

    /// <summary>
    /// 6 to 16 ASCII letters, digits or underscores: "player_1" passes, "ab_12" is one character
    /// short.
    /// </summary>
    private static readonly Regex UserNamePattern = new("^[a-zA-Z0-9_]{6,16}$");
    // "=-_" inside the brackets is the range '=' (61) .. '_' (95): capitals, "=>?@", "[\]^_"; no hyphen.
    private static readonly Regex PasswordPattern = new("^[A-Za-z0-9+=-_.,<>?]{6,16}$");

    /// <summary>The account client the screen uses; tests put a fake one here.</summary>
    public static ILumoPassService Service { get; set; } = new LumoPassService();

    /// <summary>
    /// The caller's callback while an answer is still owed, null once it has been given. Whoever
    /// invokes it clears it first.
    /// </summary>
    public Action<JObject?>? OnLogin;

    public Node? goLogin, goRegister, goFindPassword, goFindPasswordButton;

    /// <summary>The signed-in panel and its texts.</summary>
    public Node? goAccount;
    public Text? txtAccountName, txtAccountHint;

    /// <summary>The login panel's user-agreement link: it moves up into the find-password button's place while that is hidden.</summary>
    public Node? loginAgreement;

    /// <summary>Tops of the user-agreement link with and without the find-password button (design units under the card's top).</summary>
    public const float AgreementTop = -980, AgreementTopWithoutFind = -840;

    /// <summary>The card's height for every panel, and for the login panel without the find-password button.</summary>
    public const float CardHeight = 1180, ShortLoginHeight = 1000;

    private bool _findButton;
    public InputField? inpLoginUserName, inpLoginPassword;
    public InputField? inpRegisterUserName, inpRegisterPassword, inpRegisterCheck;
    public RawImage? imgQRCode;

    public string username = "";
    public string password = "";

    // what the request in flight was, for the confirmation ("login", "register", "guest")
    private string _pending = "";

    /// <summary>Opens the screen on the main stack (no dimming backdrop).</summary>
    public static void Show(string lumoAppID, Action<JObject?> onLogin)
    {
        // Set before the screen opens, because OnUIShow already reads the stored name and password
        // from the service.
        Service.SetAppID(lumoAppID);
        var stack = ModMenu.Ins;
        if (stack == null)
        {
            Log.Error("没有界面栈 (ModMenu)，无法打开 " + ITEM_NAME);
            // The caller is answered at once, since no screen will exist to do it later.
            onLogin?.Invoke(null);
            return;
        }
        stack.Overlay([ITEM_NAME], lumoAppID, onLogin);
    }

    public override void OnUIShow(object[] args)
    {
        OnLogin = args.Length > 1 ? args[1] as Action<JObject?> : null;
        goLogin?.SetActive(false);
        goRegister?.SetActive(false);
        goFindPassword?.SetActive(false);
        bool find = _findButton = Client.Ins?.Config?.SupportQRCode == true;
        goFindPasswordButton?.SetActive(find);
        if (loginAgreement != null)
            loginAgreement.AnchoredPosition = new System.Numerics.Vector2(0, find ? AgreementTop : AgreementTopWithoutFind);
        username = Service.Username;
        password = Service.Password;
        inpLoginUserName?.SetTextWithoutNotify(username);
        inpLoginPassword?.SetTextWithoutNotify(password);
        if (Service.IsSignedIn) ShowAccount();
        else ShowLogin();
    }

    public void ShowLogin()
    {
        goAccount?.SetActive(false);
        goLogin?.SetActive(true);
        goRegister?.SetActive(false);
        goFindPassword?.SetActive(false);
        FitCard(_findButton ? CardHeight : ShortLoginHeight);
    }

    public void ShowRegister()
    {
        goAccount?.SetActive(false);
        goLogin?.SetActive(false);
        goRegister?.SetActive(true);
        goFindPassword?.SetActive(false);
        FitCard(CardHeight);
    }

    // The card (the panels' parent) takes the panel's height; the panels are laid out from its top.
    private void FitCard(float height)
    {
        if (goLogin?.Parent is { } card) card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, height);
    }

    /// <summary>The signed-in panel: the account's name (a guest's with a word on what a guest account is).</summary>
    public void ShowAccount()
    {
        goLogin?.SetActive(false);
        goRegister?.SetActive(false);
        goFindPassword?.SetActive(false);
        goAccount?.SetActive(true);
        FitCard(CardHeight);
        string name = Service.Username;
        if (txtAccountName != null) txtAccountName.Value = name;
        if (txtAccountHint != null)
            txtAccountHint.Value = LocalizedUtil.T(IsGuest(name) ? "LumoPassUI_Guest_Hint" : "LumoPassUI_Account_Hint");
    }

    /// <summary>Whether a user name is one the service made for a visitor.</summary>
    public static bool IsGuest(string name) => name.StartsWith("guest_", StringComparison.OrdinalIgnoreCase);

    /// <summary>Signs out: the screen waits for the service, says so and closes.</summary>
    public void DoSignOut()
    {
        ClientScreens.Current.ShowWait();
        Service.Logout(revoked =>
        {
            ClientScreens.Current.HideWait();
            Tip(revoked ? "Account_SignedOut_Tip" : "Account_SignedOutOffline_Tip");
            if (!Node.IsDestroyed) ModMenu.Ins?.Back(true);
        });
    }

    public void DoUserCenter() => Service.OpenUserCenter();

    public void ShowFindPassword()
    {
        goFindPassword?.SetActive(true);
        goRegister?.SetActive(false);
        FitCard(CardHeight);
        if (imgQRCode != null)
        {
            imgQRCode.Texture = QRGenerator.EncodeString(Service.FindPassword(), Color.Black, Color.White);
        }
    }

    public void DoQuickLogin()
    {
        _pending = "guest";
        ClientScreens.Current.ShowWait();
        Service.QuickLogin(ReqCallback);
    }

    public void DoLogin()
    {
        username = inpLoginUserName?.Value ?? "";
        password = inpLoginPassword?.Value ?? "";
        if (username.Length == 0)
        {
            Tip(LString.UI_LUMOPASSUI_DOLOGIN);
            ShowLogin();
        }
        else if (password.Length == 0)
        {
            Tip(LString.UI_LUMOPASSUI_DOLOGIN_1);
            ShowLogin();
        }
        else
        {
            _pending = "login";
            ClientScreens.Current.ShowWait();
            Service.Login(username, password, ReqCallback);
        }
    }

    public void DoRegister()
    {
        string name = inpRegisterUserName?.Value ?? "";
        string pwd = inpRegisterPassword?.Value ?? "";
        string check = inpRegisterCheck?.Value ?? "";
        string? refusal = CheckRegister(name, pwd, check);
        if (refusal != null)
        {
            Tip(refusal);
            return;
        }
        _pending = "register";
        ClientScreens.Current.ShowWait();
        Service.Register(name, pwd, ReqCallback);
    }

    /// <summary>The text key of the first failed registration check, or null when the input may be sent.</summary>
    public static string? CheckRegister(string name, string pwd, string check)
    {
        // Empty fields come before the patterns, so name "ab" with an empty password reports the
        // missing password, not the short name. The comparison comes last: "player_1", "abc123",
        // "abc12" gets as far as DOREGISTER_3.
        if (name.Length == 0) return LString.UI_LUMOPASSUI_DOLOGIN;
        if (pwd.Length == 0) return LString.UI_LUMOPASSUI_DOLOGIN_1;
        if (check.Length == 0) return LString.UI_LUMOPASSUI_DOREGISTER;
        if (!UserNamePattern.IsMatch(name)) return LString.UI_LUMOPASSUI_DOREGISTER_1;
        if (!PasswordPattern.IsMatch(pwd)) return LString.UI_LUMOPASSUI_DOREGISTER_2;
        if (pwd != check) return LString.UI_LUMOPASSUI_DOREGISTER_3;
        return null;
    }

    public void DoFindPassword()
    {
        // In TV mode the address is shown as a QR code on this screen; otherwise, also without a
        // client or configuration, it is opened as a link.
        if (Client.Ins?.Config?.TVMode == true) ShowFindPassword();
        else ClientScreens.Current.OpenURL(Service.FindPassword());
    }

    public void DoUserAgreement() => ClientScreens.Current.OpenURL(Service.UserAgreement());

    public void ReqCallback(JObject? data)
    {
        ClientScreens.Current.HideWait();
        if (data == null) return;
        string done = _pending;
        _pending = "";
        Tip(done == "register" ? "Account_Registered_Tip" : "Account_SignedIn_Tip", Service.Username);
        var cb = OnLogin;
        OnLogin = null;
        cb?.Invoke(data);
        if (!Node.IsDestroyed) ModMenu.Ins?.Back(true);
    }

    public override void OnUIClose() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        // Runs on close and again on destroy; the first run takes the callback, so the second does
        // nothing.
        var cb = OnLogin;
        OnLogin = null;
        cb?.Invoke(null);
    }

    private static void Tip(string key, params object[] args) => ClientScreens.Current.ShowTip(LocalizedUtil.T(key, args));
}
