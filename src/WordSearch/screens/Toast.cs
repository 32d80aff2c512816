using GameClient;

namespace UI;

/// <summary>The short messages of the screens go to the toast of the client screens (<c>CommonTip.Show</c>).</summary>
internal static class Toast
{
    public static void Show(string text) => ClientScreens.Current.ShowTip(text);
}
