using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The screens and pages the network services show to the player. Each member stands for one
/// call of the screen that owns it (named in its summary); the game puts the real screens in
/// <see cref="ClientScreens.Current"/>, tests a recording implementation.
/// </summary>
public interface IClientScreens
{
    /// <summary>The toast: <c>CommonTip.Show(text)</c>.</summary>
    void ShowTip(string text);

    /// <summary>The network wait indicator: <c>WaitTip.Show()</c>.</summary>
    void ShowWait();

    /// <summary><c>WaitTip.Hide()</c>.</summary>
    void HideWait();

    /// <summary>A QR code of an address to scan with a phone: <c>QRCodeDialog.Show(url)</c>.</summary>
    void ShowQRCode(string url);

    /// <summary>The house advertisement: <c>LumoAdDialog.Show(onReward)</c>.</summary>
    void ShowLumoAdDialog(Action<bool> onReward);

    /// <summary>The account sign-in screen: <c>LumoPassUI.Show(lumoAppID, onLogin)</c>.</summary>
    void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin);

    /// <summary>Opens a web page (an http or https address, already checked) in the system browser.</summary>
    void OpenURL(string url);
}

/// <summary>Where the network services find their screens.</summary>
public static class ClientScreens
{
    private static IClientScreens _current = new LoggingClientScreens();

    /// <summary>The implementation in use; a logging one until the game sets the real screens.</summary>
    public static IClientScreens Current
    {
        get => _current;
        set => _current = value ?? new LoggingClientScreens();
    }

    /// <summary>Goes back to the logging implementation.</summary>
    public static void Reset() => _current = new LoggingClientScreens();
}

/// <summary>
/// Stands in for screens that are not there: each call is logged and nothing is shown (a
/// dialog's callbacks are never called). Addresses are logged without their query, which may
/// carry account data.
/// </summary>
public sealed class LoggingClientScreens : IClientScreens
{
    private const string Prefix = "[ClientScreens] ";

    public void ShowTip(string text) => Log.Info(Prefix + "CommonTip " + text);
    public void ShowWait() => Log.Info(Prefix + "WaitTip.Show");
    public void HideWait() => Log.Info(Prefix + "WaitTip.Hide");
    public void ShowQRCode(string url) => Log.Info(Prefix + "QRCodeDialog " + HttpRequests.Describe(url));
    public void ShowLumoAdDialog(Action<bool> onReward) => Log.Info(Prefix + "LumoAdDialog.Show");
    public void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin) => Log.Info(Prefix + "LumoPassUI.Show " + lumoAppID);
    public void OpenURL(string url) => Log.Info(Prefix + "OpenURL " + HttpRequests.Describe(url));
}
