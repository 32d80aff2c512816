using UI;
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
    private static IClientScreens _current = new DefaultClientScreens();

    /// <summary>The implementation in use; the default one until the game sets the real screens.</summary>
    public static IClientScreens Current
    {
        get => _current;
        set => _current = value ?? new DefaultClientScreens();
    }

    /// <summary>Goes back to the default implementation.</summary>
    public static void Reset() => _current = new DefaultClientScreens();
}

/// <summary>
/// The screens there are so far: the toast (<see cref="CommonTip"/>), the wait indicator
/// (<see cref="WaitTip"/>) and the browser (<see cref="SystemBrowser"/>). The dialogs not built
/// yet are logged and show nothing (their callbacks are never called); addresses are logged
/// without their query, which may carry account data.
/// </summary>
public sealed class DefaultClientScreens : IClientScreens
{
    private const string Prefix = "[ClientScreens] ";

    public void ShowTip(string text) => CommonTip.Show(text);
    public void ShowWait() => WaitTip.Show();
    public void HideWait() => WaitTip.Hide();
    public void ShowQRCode(string url) => Log.Info(Prefix + "QRCodeDialog " + HttpRequests.Describe(url));
    public void ShowLumoAdDialog(Action<bool> onReward) => Log.Info(Prefix + "LumoAdDialog.Show");
    public void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin) => Log.Info(Prefix + "LumoPassUI.Show " + lumoAppID);
    public void OpenURL(string url) => SystemBrowser.OpenURL(url);
}
