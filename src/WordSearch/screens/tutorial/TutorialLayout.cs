/*
 * Builds the how-to-play dialog's node tree in code and hands the parts to the components that run
 * it. The dialog template fills the fields of TutorialDialog, which feeds page numbers to the list
 * when shown and moves the dots as it scrolls. The list creates its cells from the page template,
 * and each TutorialPage uses its number to pick a picture and caption.
 */
using System.Numerics;
using VPlugin.Localization;
using WordSearch.Engine;
using static UI.ThemeUi;

namespace UI;

/// <summary>
/// The layout of the how-to-play dialog: a card with the title, a horizontal list of two pages
/// (a picture and a caption each) that snaps to whole pages, two page dots and a close button.
/// </summary>
public static class TutorialLayout
{
    /// <summary>
    /// Size of both the list's viewport and each page, so one page exactly fills the view.
    /// </summary>
    public const float PageWidth = 800, PageHeight = 1000;

    public static Template TutorialDialogTemplate() => Template.FromFunc(TutorialDialog.ScreenName, world =>
    {
        var root = new Node("TutorialDialog", world);
        var dialog = root.AddComponent<TutorialDialog>();
        var card = DialogCard(root, 900, 1460);

        FitLabel(At(card, "Title", 0.5f, 1, 0, -48, 640, 90), LocalizedUtil.T("TutorialDialog_Title"), 56, 36, Ink);
        BackButton(card, "CloseBtn", "themes_close", 1, 1, -28, -28, 96);

        // Measured from the card's top, the list covers 150 to 1150 of 1460; the remaining 310
        // hold the button (56 to 180 from the bottom) and the dots (210 to 258).
        var list = At(card, "Scroller", 0.5f, 1, 0, -150, PageWidth, PageHeight);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var scroller = list.AddComponent<SimpleScroller>();
        scroller.CellTemplate = PageTemplate();
        scroller.ConstraintCount = 1;
        var snapper = list.AddComponent<PageSnapper>();
        snapper.ViewportSnapPivot = 0.5f;
        snapper.ItemSnapPivot = 0.5f;
        dialog.Scroller = scroller;
        dialog.snapper8 = snapper;

        var dots = At(card, "Indicators", 0.5f, 0, 0, 210, 160, 48);
        var group = dots.AddComponent<ToggleGroup>();
        dialog.tGroup = group;
        dialog.toggleLeft = Dot(dots, "ToggleLeft", -40, group, dialog.OnToggleLeftClick);
        dialog.toggleRight = Dot(dots, "ToggleRight", 40, group, dialog.OnToggleRightClick);
        // Set without notifying, because the listener is already attached and would play the click
        // sound and start a scroll.
        dialog.toggleLeft.SetIsOnWithoutNotify(true);

        var ok = At(card, "OkBtn", 0.5f, 0, 0, 56, 460, 124);
        // The click action is empty because MenuBackBtn does the closing.
        PillButton(ok, Accent, () => { }, "Audio/back_click");
        ok.AddComponent<MenuBackBtn>();
        // Must follow PillButton, which creates the "Face" node looked up here.
        FitLabel(Fill(ok.Find("Face")!, "Text"), LocalizedUtil.T("TutorialDialog_CloseBtn_Text"), 46, 28, Color.White);
        return root;
    });

    /// <summary>A page indicator: a pale dot with an accent dot that shows while it is on.</summary>
    private static Toggle Dot(Node parent, string name, float x, ToggleGroup group, Action<bool> onTap)
    {
        var node = At(parent, name, 0.5f, 0.5f, x, 0, 48, 48);
        var back = node.AddComponent<Image>();
        back.Sprite = Sprite("pill");
        back.Color = Color.FromHex("#D3DAF0");
        var mark = Fill(node, "Mark");
        var markImage = mark.AddComponent<Image>();
        markImage.Sprite = Sprite("pill");
        markImage.Color = Accent;
        markImage.RaycastTarget = false;
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = markImage;
        toggle.Group = group;
        // The handlers receive the new state and act only on true, so a dot switching off scrolls
        // nothing.
        toggle.OnValueChanged.AddListener(onTap);
        return toggle;
    }

    /// <summary>A page: the picture in the upper part and the caption below it.</summary>
    public static Template PageTemplate() => Template.FromFunc("TutorialPage", world =>
    {
        var root = new Node("TutorialPage", world) { SizeDelta = new Vector2(PageWidth, PageHeight) };
        var page = root.AddComponent<TutorialPage>();
        page.image1 = Picture(At(root, "Image", 0.5f, 1, 0, -10, 640, 640), null);
        var caption = At(root, "Text", 0.5f, 1, 0, -690, 720, 290);
        page.text1 = FitLabel(caption, "", 40, 26, Ink);
        page.text1.VerticalOverflow = VerticalWrapMode.Truncate;
        // Both arrays are indexed by the numbers in TutorialDialog.Pages; another page needs an
        // entry in all three, since TutorialPage skips an index out of range.
        page.textures = [Sprite("tutorial_page1"), Sprite("tutorial_page2")];
        page.texts = [LocalizedUtil.T("TutorialDialog_Page1_Text"), LocalizedUtil.T("TutorialDialog_Page2_Text")];
        return root;
    });
}
