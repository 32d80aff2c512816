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
        var root = new Node("MaxLevelDialog", world);
        root.Stretch();
        var dialog = root.AddComponent<MaxLevelDialog>();

        var card = ScreenArt.Card(root, "Card", new Vector2(880, 840));
        card.AnchoredPosition = new Vector2(0, -20);

        var rays = ScreenArt.Picture(card, "Rays", "rays", new Vector2(560, 560), ScreenArt.Gold.WithAlpha(0.55f));
        ScreenArt.Top(rays.Node, -170, new Vector2(560, 560));
        var cup = ScreenArt.Picture(card, "Trophy", "trophy", new Vector2(250, 250));
        ScreenArt.Top(cup.Node, -60, new Vector2(250, 250));

        var title = ScreenArt.Label(card, "Title", 66, ScreenArt.Ink, font: ScreenArt.TitleFont);
        ScreenArt.Top(title.Node, 240, new Vector2(800, 90));
        title.Value = LocalizedUtil.T("MaxLevelDialog_Title");

        var content = ScreenArt.Label(card, "Content", 40, ScreenArt.Muted);
        ScreenArt.Top(content.Node, 345, new Vector2(740, 230));
        content.HorizontalOverflow = HorizontalWrapMode.Wrap;
        content.LineSpacing = 1.15f;
        content.Value = LocalizedUtil.T("MaxLevelDialog_Content");

        var ok = ScreenArt.PillButton(card, "OkButton", ScreenArt.Accent, out var face);
        ScreenArt.Place(ok.Node, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(420, 130));
        var label = ScreenArt.Label(face, "Text", 52, Color.White, font: ScreenArt.TitleFont);
        label.Node.Stretch();
        label.Value = LocalizedUtil.T("MaxLevelDialog_OkBtn_Text");
        ok.OnClick.AddListener(dialog.OnOkClicked);
        return root;
    });

    /// <summary>The back key closes the dialog the way its only button does.</summary>
    public bool OnBackKey()
    {
        OnOkClicked();
        return true;
    }
}
