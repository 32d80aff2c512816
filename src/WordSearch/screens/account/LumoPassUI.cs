/*
 * Runs the account sign-in screen between a caller that wants one answer and an account service
 * that replies through callbacks. Show opens the screen on the main stack with the caller's
 * callback as an argument, and OnUIShow stores it in OnLogin and starts on the login panel. The Do
 * methods check the input, put up the wait display and send a request, and all three requests
 * answer to ReqCallback. A reply with data is passed on and closes the screen, a null reply leaves
 * it open for another try, and closing without a result answers null through Release.
 */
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
}

/// <summary>The account client over the network.</summary>
public sealed class LumoPassService : ILumoPassService
{
    /// <summary>
    /// Holds no state of its own: each member forwards to the static LumoPassLogin, so all
    /// instances share one account.
    /// </summary>
    public string Username => LumoPassLogin.Username;
    public string Password => LumoPassLogin.Password;
    public void SetAppID(string appID) => LumoPassLogin.SetAppID(appID);
    public void QuickLogin(Action<JObject?> cb) => LumoPassLogin.QuickLogin(cb);
    public void Login(string username, string password, Action<JObject?> cb) => LumoPassLogin.Login(username, password, cb);
    public void Register(string username, string password, Action<JObject?> cb) => LumoPassLogin.Register(username, password, cb);
    public string FindPassword() => LumoPassLogin.FindPassword();
    public string UserAgreement() => LumoPassLogin.UserAgreement();
}

/// <summary>
/// The account sign-in screen: login with user name and password, registration of a new account,
/// finding a lost password, visitor login and the user agreement. It checks the input, waits for
/// the account client and hands the result to the caller exactly once (null when the player
/// closes the screen without signing in).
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
    public InputField? inpLoginUserName, inpLoginPassword;
    public InputField? inpRegisterUserName, inpRegisterPassword, inpRegisterCheck;
    public RawImage? imgQRCode;

    public string username = "";
    public string password = "";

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
        // The arguments come in the order Show passes them to Overlay: the app id, then the
        // callback.
        OnLogin = args.Length > 1 ? args[1] as Action<JObject?> : null;
        goLogin?.SetActive(false);
        goRegister?.SetActive(false);
        goFindPassword?.SetActive(false);
        // Comparing with true also hides the button while there is no client or no configuration.
        goFindPasswordButton?.SetActive(Client.Ins?.Config?.SupportQRCode == true);
        username = Service.Username;
        password = Service.Password;
        inpLoginUserName?.SetTextWithoutNotify(username);
        inpLoginPassword?.SetTextWithoutNotify(password);
        ShowLogin();
    }

    public void ShowLogin()
    {
        goLogin?.SetActive(true);
        goRegister?.SetActive(false);
        goFindPassword?.SetActive(false);
    }

    public void ShowRegister()
    {
        goLogin?.SetActive(false);
        goRegister?.SetActive(true);
        goFindPassword?.SetActive(false);
    }

    public void ShowFindPassword()
    {
        // The login panel is left as it is; ShowLogin and ShowRegister both hide this panel again.
        goFindPassword?.SetActive(true);
        goRegister?.SetActive(false);
        if (imgQRCode != null)
        {
            imgQRCode.Texture = QRGenerator.EncodeString(Service.FindPassword(), Color.Black, Color.White);
        }
    }

    public void DoQuickLogin()
    {
        // The wait display goes up before the request, because ReqCallback takes it down: a reply
        // arriving within the call would otherwise leave it standing.
        ClientScreens.Current.ShowWait();
        Service.QuickLogin(ReqCallback);
    }

    public void DoLogin()
    {
        // Only empty fields are refused here. The registration patterns are not applied, so the
        // service decides about any other name or password.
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
        // OnLogin is kept on a null reply, so the next attempt can still answer the caller.
        if (data == null) return;
        var cb = OnLogin;
        // Cleared before the call and before Back, so that the Release run by closing finds
        // nothing and sends no null after the result.
        OnLogin = null;
        cb?.Invoke(data);
        // The screen may be gone by now, closed by the callback or before a late reply; Back would
        // then close some other page.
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

    private static void Tip(string key) => ClientScreens.Current.ShowTip(LocalizedUtil.T(key));
}
