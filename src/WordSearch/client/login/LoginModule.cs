using VPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// Account login, with the store's account through the native bridge or, when the native
/// configuration sets <c>UseLumo</c>, with the maker's LumoPass accounts (<see cref="LumoPassLogin"/>).
/// </summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The current login result; null when nobody is signed in.</summary>
    public JObject? LoginData;

    private static ClientConfig? Config => Client.Ins?.Config;

    private static NativeModule? Native => Client.Ins?.Native;

    /// <summary>
    /// Listens to the native "User.Logout" event; with LumoPass, signs in automatically with the
    /// stored credentials and completes when that answers (its result becomes <see cref="LoginData"/>),
    /// otherwise completes at once.
    /// </summary>
    public void Init(Action cb)
    {
        Native?.RegisterEvent(Defines.LogoutEvent, DoLogout);
        var config = Config;
        if (config is { UseLumo: true })
        {
            LumoPassLogin.SetAppID(config.LumoAppID);
            LumoPassLogin.AutoLogin(result =>
            {
                LoginData = result;
                cb();
            });
            return;
        }
        cb();
    }

    public void Ready() { }

    public void Destroy() => Native?.RemoveEvent(Defines.LogoutEvent, DoLogout);

    /// <summary>
    /// Signs in: with LumoPass through the sign-in screen (which calls <paramref name="cb"/> with
    /// the result of a successful request and closes), otherwise through the store's login with
    /// {"autoVisitor": <paramref name="isAuto"/>}.
    /// </summary>
    public void Login(bool isAuto, Action<JObject?> cb)
    {
        var config = Config;
        if (config is { UseLumo: true })
        {
            ClientScreens.Current.ShowLumoPassUI(config.LumoAppID, cb);
            return;
        }
        if (Native is { } native)
            native.Login(new JObject { ["autoVisitor"] = isAuto }, cb);
        else
            cb?.Invoke(null);
    }

    /// <summary>Signs the store account out.</summary>
    public void Logout() => Native?.Logout();

    /// <summary>The store's user centre, or with LumoPass the web user centre.</summary>
    public void OpenUserCenter()
    {
        var config = Config;
        if (config is { UseLumo: true })
        {
            LumoPassLogin.SetAppID(config.LumoAppID);
            LumoPassLogin.OpenUserCenter();
            return;
        }
        Native?.OpenUserCenter();
    }

    // The store announces a logout; nothing in the game reacts to it.
    private void DoLogout(JObject? content) { }
}
