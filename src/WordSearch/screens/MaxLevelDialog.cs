using System.Numerics;
using Game;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>The dialog shown instead of a new board once the player has finished every numbered level.</summary>
public class MaxLevelDialog : UIBehaviour, IBackKeyHandler
{
    public const string ScreenName = "UI/MaxLevelDialog";

    /// <summary>Overlays the backdrop and the dialog on the main stack.</summary>
    public static void Show() => MainStack.OverlayDialog(ScreenName);

    /// <summary>
    /// Closes the dialog; when it was opened from the play screen (the screen state is not the
    /// main menu's) the play screen closes too and the state goes back to the main menu.
    /// </summary>
    public void OnOkClicked()
    {
        var stack = MainStack.Require("关闭最高关卡对话框");
        if (stack == null) return;
        var controller = GameController.Ins;
        if (controller != null && controller.CurrentUiState != UiState.Hall)
        {
            controller.CurrentUiState = UiState.Hall;
            stack.Back(true);
        }
        stack.Back(true);
    }

    /// <summary>The dialog: a card with a golden cup in a glow, the title, the message and the OK button.</summary>
    public static Template CreateTemplate() => Template.FromFunc(ScreenName, world =>
    {
        var dialog = ScreenArt.Dialog<MaxLevelDialog>(world, "MaxLevelDialog", new Vector2(880, 840), out var card);

        var rays = ScreenArt.Picture(card, "Rays", "rays", new Vector2(560, 560), ScreenArt.Gold.WithAlpha(0.55f));
        ScreenArt.Top(rays.Node, -170, new Vector2(560, 560));
        var cup = ScreenArt.Picture(card, "Trophy", "trophy", new Vector2(250, 250));
        ScreenArt.Top(cup.Node, -60, new Vector2(250, 250));

        ScreenArt.Title(card, "MaxLevelDialog_Title", 66, 240);
        ScreenArt.Message(card, 40, 345, new Vector2(740, 230)).Value = LocalizedUtil.T("MaxLevelDialog_Content");
        ScreenArt.OkButton(card, "MaxLevelDialog_OkBtn_Text", dialog.OnOkClicked);
        return dialog.Node;
    });

    /// <summary>The back key closes the dialog the way its only button does.</summary>
    public bool OnBackKey()
    {
        OnOkClicked();
        return true;
    }
}
