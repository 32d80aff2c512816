using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>Opens and closes dialogs on the main screen stack: each is the dimming backdrop and the dialog, as one group.</summary>
internal static class OverlayDialogs
{
    /// <summary>The dimming, input-blocking backdrop under every dialog.</summary>
    public const string Backdrop = "UI/AlphaBGBlock";

    /// <summary>Overlays the backdrop and <paramref name="dialog"/>; null (logged) when there is no screen stack.</summary>
    public static UIGroup? Show(string dialog, params object[] args)
    {
        var stack = ModMenu.Ins;
        if (stack == null)
        {
            Log.Error("没有界面栈 (ModMenu)，无法打开 " + dialog);
            return null;
        }
        return stack.Overlay([Backdrop, dialog], args);
    }

    /// <summary>Closes the topmost dialog, destroying it.</summary>
    public static void Close()
    {
        var stack = ModMenu.Ins;
        if (stack == null)
        {
            Log.Error("没有界面栈 (ModMenu)，无法关闭对话框");
            return;
        }
        stack.Back(true);
    }
}
