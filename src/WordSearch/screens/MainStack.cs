using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The screens' way to the main screen stack, on which every full screen is covered and every
/// dialog overlaid, with the error logged when there is none. The stack is <see cref="ModMenu"/>
/// unless <see cref="Locator"/> points elsewhere.
/// </summary>
public static class MainStack
{
    private static readonly Func<UIMod?> Default = () => ModMenu.Ins;
    private static Func<UIMod?> _locator = Default;

    /// <summary>Finds the stack (its answer null: there is none); setting null goes back to <see cref="ModMenu"/>.</summary>
    public static Func<UIMod?>? Locator
    {
        get => _locator;
        set => _locator = value ?? Default;
    }

    /// <summary>The main stack, or null when there is none (yet).</summary>
    public static UIMod? Ins => _locator() is { IsDestroyed: false } stack ? stack : null;

    /// <summary>Back to <see cref="ModMenu"/>.</summary>
    public static void Reset() => Locator = Default;

    /// <summary>The main stack; null, with the error logged, when there is none.</summary>
    public static UIMod? Require(string what)
    {
        var stack = Ins;
        if (stack == null) Log.Error("没有主界面栈 (ModMenu), 无法" + what);
        return stack;
    }

    /// <summary>Shows a dialog the usual way: the dimming backdrop "UI/AlphaBGBlock" and the dialog, as one group.</summary>
    public static UIGroup? OverlayDialog(string dialog, params object[] args) =>
        Require("显示 " + dialog)?.Overlay([AlphaBGBlock.ScreenName, dialog], args);

    /// <summary>Closes the topmost group of the main stack (destroying it, as dialogs do).</summary>
    public static void Back() => Require("回退")?.Back(true);
}
