/*
 * Builds each theme screen as a node tree in code: a template's function makes the root, adds the
 * screen's component, then hands it the nodes and labels it will change and connects its click
 * handlers. What depends on a theme starts blank, hidden or as a placeholder, for the component to
 * fill in later. The tile template is also the cell of the list's scroller. Positions come mostly
 * from At, where anchor and pivot are the same point and y grows upwards, so a negative y under a
 * top anchor moves down. Siblings made later draw over earlier ones, so creation order matters.
 */
using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;
using static UI.ThemeUi;

namespace UI;

/// <summary>
/// The layouts of the theme screens in a portrait design of 1080 x 1920 units: the theme list
/// (a header and a three-column grid of tiles), its tile, the unlock dialog and the difficulty
/// chooser.
/// </summary>
public static class ThemeLayout
{
    /// <summary>
    /// Three tiles and the two 34-unit gaps of the list take 3 x 300 + 2 x 34 = 968 of the 1080
    /// units; a tile wider than 337 would no longer fit three to a row.
    /// </summary>
    public const float TileWidth = 300, TileHeight = 372;
    /// <summary>
    /// With its 24-unit top margin the icon ends 256 units below the tile's top; the name starts at
    /// 372 - 20 - 84 = 268, which leaves 12 between them.
    /// </summary>
    public const float IconSize = 232;

    // ---------------- the theme list ----------------

    public static Template ThemeBoardTemplate() => Template.FromFunc(ThemeBoard.ScreenName, world =>
    {
        var root = new Node("ThemeBoard", world);
        root.Stretch();
        var board = root.AddComponent<ThemeBoard>();

        var bg = Fill(root, "Background");
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = Sprite("play_background");
        bgImage.RaycastTarget = true; // the screen takes every tap that misses a tile

        var scrollerNode = Fill(root, "Scroller");
        // Lowers the top edge by the header's height, so the list starts right below it; change
        // this together with the header's 220.
        scrollerNode.OffsetMax = new Vector2(0, -220);
        var scroll = scrollerNode.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var scroller = scrollerNode.AddComponent<SimpleScroller>();
        scroller.CellTemplate = ThemeItemTemplate();
        scroller.ConstraintCount = 3;
        scroller.Spacing = new Vector2(34, 40);
        scroller.Padding = new RectOffset(0, 0, 24, 90);
        board.scroller = scroller;

        // the header stays above the tiles that scroll under it
        var header = At(root, "Header", 0.5f, 1, 0, 0, 1080, 220);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        // The anchors now span the parent's width and the size counts from that span: 0 means
        // exactly as wide as the parent, while the 1080 given to At would add 1080 to it. The
        // pivot set by At stays at the top, so the header hangs down from the upper edge.
        header.SizeDelta = new Vector2(0, 220);
        var title = At(header, "Title", 0.5f, 0.5f, 0, 6, 620, 110);
        FitLabel(title, LocalizedUtil.T("ThemeBoard_Title"), 62, 40, Ink);
        BackButton(header, "BackBtn", "themes_back", 0, 0.5f, 44, 6, 112);
        board.diamondNum = Balance(header);
        return root;
    });

    /// <summary>The diamond counter of the header: a white pill with the gem and the balance.</summary>
    private static DiamondNum Balance(Node header)
    {
        var node = At(header, "DiamondNum", 1, 0.5f, -44, 6, 250, 96);
        Shadow(node, 10, 6, 0.16f);
        Sliced(Fill(node, "Face"), "pill", Color.White);
        var gem = At(node, "Diamond", 0, 0.5f, 20, 0, 58, 58);
        Picture(gem, Sprite("diamond"));
        var amount = Fill(node, "Amount");
        // The gem ends at 20 + 58 = 78, so the number starts 6 units after it and has 250 - 84 -
        // 26 = 140 units before its font must shrink.
        amount.OffsetMin = new Vector2(84, 0);
        amount.OffsetMax = new Vector2(-26, 0);
        var counter = node.AddComponent<DiamondNum>();
        counter.DiamondNumLbl = FitLabel(amount, "0", 42, 26, Ink);
        counter.animTargetPos = gem;
        return counter;
    }

    /// <summary>A tile: the card, the icon with its padlock marks, the name, and the new-theme badge.</summary>
    public static Template ThemeItemTemplate() => Template.FromFunc("ThemeItem", world =>
    {
        var root = new Node("ThemeItem", world) { SizeDelta = new Vector2(TileWidth, TileHeight) };
        var item = root.AddComponent<ThemeItem>();

        Shadow(root, 22, 10, 0.15f);
        var face = Fill(root, "Face");
        // The card is the tile's tap target: the pictures, labels and pills over it have raycasts
        // off, so a tap on them still counts for the tile.
        var card = Sliced(face, "panel", Color.White, raycast: true);
        item.themeIconBg = card;

        var icon = At(root, "Icon", 0.5f, 1, 0, -24, IconSize, IconSize);
        item.themeImage = Picture(icon, null);

        var lockNode = At(icon, "Lock", 1, 0, 14, -14, 86, 86);
        item.lockImg = Picture(lockNode, Sprite("themes_lock"));
        // Same place and size as the padlock, hanging 14 units out of the icon's lower right
        // corner. It starts hidden, so a new tile looks locked until its component says otherwise.
        var unlockNode = At(icon, "Unlock", 1, 0, 14, -14, 86, 86);
        item.unlockImg = Picture(unlockNode, Sprite("themes_unlock"));
        unlockNode.SetActive(false);

        var name = At(root, "Name", 0.5f, 0, 0, 20, TileWidth - 36, 84);
        item.themeNameText = FitLabel(name, "", 40, 24, Ink);

        var badge = At(root, "New", 1, 1, 14, 14, 112, 54);
        badge.LocalEulerAngles = new Vector3(0, 0, -8);
        Sliced(badge, "pill", Badge);
        FitLabel(Fill(badge, "Text"), LocalizedUtil.T("ThemeBoard_New_Text"), 28, 18, Color.White);
        badge.SetActive(false);
        item.newIcon = badge;

        // a locked tile's price: a gold pill with the gem and the number of diamonds
        var price = At(root, "Price", 0, 1, -14, 14, 136, 58);
        // Tilts the opposite way to the new-theme badge. Before tilting, the price spans -14 to
        // 122 across the tile and the badge 202 to 314, so both can show at once.
        price.LocalEulerAngles = new Vector3(0, 0, 8);
        Sliced(price, "pill", ScreenArt.Gold);
        Picture(At(price, "Gem", 0, 0.5f, 12, 0, 40, 40), Sprite("diamond"));
        var amount = Fill(price, "Amount");
        // Starts where the gem ends, 12 + 40 = 52, leaving 136 - 52 - 12 = 72 units for the
        // number.
        amount.OffsetMin = new Vector2(52, 0);
        amount.OffsetMax = new Vector2(-12, 0);
        item.priceText = FitLabel(amount, "", 30, 18, Color.White);
        price.SetActive(false);
        item.priceBadge = price;

        var button = root.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(item.OnClick);
        root.AddComponent<UIButtonScale>().pressed = new Vector3(0.94f, 0.94f, 1);
        root.AddComponent<AutoAudioBtn>();
        return root;
    });

    // ---------------- dialogs ----------------

    /// <summary>The unlock dialog: title, close button, the locked icon, the name, and the buy and watch-videos buttons.</summary>
    public static Template ThemeUnLockDialogTemplate() => Template.FromFunc(ThemeUnLockDialog.ScreenName, world =>
    {
        var root = new Node("ThemeUnLockDialog", world);
        // The dialog checks the fields assigned below for null before using them, so a forgotten
        // assignment raises no error: that part just stays as built.
        var dialog = root.AddComponent<ThemeUnLockDialog>();
        // Also stretches the root over the screen, which is why there is no Stretch call here.
        var card = DialogCard(root, 880, 1080);

        FitLabel(At(card, "Title", 0.5f, 1, 0, -48, 640, 90), LocalizedUtil.T("ThemeUnLockDialog_Title"), 56, 36, Ink);
        BackButton(card, "CloseBtn", "themes_close", 1, 1, -28, -28, 96);

        var icon = At(card, "Icon", 0.5f, 1, 0, -170, 300, 300);
        dialog.themeImage = Picture(icon, null);
        var lockNode = At(icon, "Lock", 1, 0, 18, -18, 104, 104);
        Picture(lockNode, Sprite("themes_lock"));

        dialog.themeName = FitLabel(At(card, "ThemeName", 0.5f, 1, 0, -496, 760, 84), "", 58, 34, Ink);
        var content = At(card, "Content", 0.5f, 1, 0, -588, 720, 100);
        Label(content, LocalizedUtil.T("ThemeUnLockDialog_Content"), 34, Muted);

        var buttons = At(card, "Buttons", 0.5f, 0, 0, 64, 800, 190);
        // The two buttons sit 200 units either side of the middle, 360 wide, with 40 between them.
        // PlaceButtons remembers this position the first time it runs and returns the button to it
        // when videos are offered.
        var buy = At(buttons, "UnlockBtn", 0.5f, 0.5f, -200, 0, 360, 170);
        PillButton(buy, Accent, dialog.OnUnLockBtnClick);
        // PillButton creates the "Face" node, so it has to run before this lookup.
        var buyFace = buy.Find("Face")!;
        FitLabel(At(buyFace, "Text", 0.5f, 1, 0, -22, 300, 60), LocalizedUtil.T("ThemeUnLockDialog_UnlockBtn_Text"), 44, 28, Color.White);
        var price = At(buyFace, "Price", 0.5f, 0, 0, 26, 300, 64);
        var gem = At(price, "Diamond", 0.5f, 0.5f, -58, 0, 56, 56);
        Picture(gem, Sprite("diamond"));
        // Left-aligned from 152, while the gem ends at 150 - 58 + 28 = 120, so longer prices grow
        // away from the gem.
        var cost = At(price, "Cost", 0, 0.5f, 152, 0, 150, 64);
        dialog.unlockCostlbl = FitLabel(cost, "0", 44, 26, Color.White, TextAnchor.MiddleLeft);
        dialog.unlockBtn = buy;

        var video = At(buttons, "ThreeAdTimesBtn", 0.5f, 0.5f, 200, 0, 360, 170);
        PillButton(video, ThemeUi.Green, dialog.OnFreeUnlockBtnClick);
        var videoFace = video.Find("Face")!;
        var play = At(videoFace, "Video", 0.5f, 1, -108, -22, 64, 64);
        Picture(play, Sprite("themes_video"));
        FitLabel(At(videoFace, "Text", 0.5f, 1, 36, -22, 220, 64), LocalizedUtil.T("ThemeUnLockDialog_VideoBtn_Text"), 36, 22, Color.White);
        // A placeholder: ShowVideoProgress writes the real count, with VideosToUnlock as the
        // total, each time the dialog is shown.
        dialog.watchedVideoTimeslbl = FitLabel(At(videoFace, "Progress", 0.5f, 0, 0, 26, 300, 64), "0/3", 44, 26, Color.White);
        dialog.threeAdTimesBtn = video;

        // An empty marker in the middle of the row; PlaceButtons moves the buy button onto it for
        // a theme that videos cannot unlock.
        dialog.unlockBtnPos = At(buttons, "UnlockBtnPos", 0.5f, 0.5f, 0, 0, 360, 170);

        var tip = At(buttons, "VideoTip", 0.5f, 1, 0, 70, 760, 56);
        FitLabel(tip, LocalizedUtil.T("ThemeUnLockDialog_Video_Tip"), 32, 20, ThemeUi.Green);
        dialog.videoTip = tip;
        // without the line about videos the card closes up from its top to the buttons' top
        var tipBand = tip.AddComponent<CardBand>();
        tipBand.card = card;
        // Equals the tip's offset: its top is 70 units above the buttons and its bottom 70 - 56 =
        // 14, so the band covers the line and the gap under it. PlaceButtons switches it through
        // CardBand.SetShown; change both numbers together.
        tipBand.band = 70;
        return root;
    });

    /// <summary>The difficulty chooser: the theme's icon and name and the three difficulty buttons.</summary>
    public static Template DifficultyBoardTemplate() => Template.FromFunc(DifficultyBoard.ScreenName, world =>
    {
        var root = new Node("DifficultyBoard", world);
        var chooser = root.AddComponent<DifficultyBoard>();
        var card = DialogCard(root, 880, 1240);

        FitLabel(At(card, "Title", 0.5f, 1, 0, -48, 640, 90), LocalizedUtil.T("DifficultyBoard_Title"), 54, 34, Ink);
        BackButton(card, "CloseBtn", "themes_close", 1, 1, -28, -28, 96);

        chooser.themeImage = Picture(At(card, "Icon", 0.5f, 1, 0, -160, 260, 260), null);
        chooser.themeExplain = FitLabel(At(card, "ThemeName", 0.5f, 1, 0, -440, 760, 84), "", 58, 34, Ink);

        // Tops of the buttons, down from the card's top: 560, 760 and 960. Each is 170 high, so 30
        // units separate them and the last ends at 1130 of the card's 1240.
        float y = -560;
        foreach (var (name, key, color, click) in new (string, string, Color, Action)[]
        {
            ("EasyBtn", "Easy", ThemeUi.Green, chooser.OnEasyBtnClick),
            ("MediumBtn", "Medium", ThemeUi.Orange, chooser.OnMediumBtnClick),
            ("HardBtn", "Hard", ThemeUi.Red, chooser.OnHardBtnClick),
        })
        {
            var button = At(card, name, 0.5f, 1, 0, y, 680, 170);
            PillButton(button, color, click);
            var face = button.Find("Face")!;
            // The key is part of the localization names, not shown text: "Easy" gives
            // DifficultyBoard_EasyBtn_Text here and DifficultyBoard_Easy_Explain below, so
            // renaming it needs matching entries.
            FitLabel(At(face, "Text", 0, 0.5f, 70, 0, 280, 90), LocalizedUtil.T("DifficultyBoard_" + key + "Btn_Text"), 54, 32, Color.White, TextAnchor.MiddleLeft);
            var explain = LocalizedUtil.T("DifficultyBoard_" + key + "_Explain");
            FitLabel(At(face, "Explain", 1, 0.5f, -64, 0, 300, 124), explain, 36, 22, Color.White.WithAlpha(0.92f), TextAnchor.MiddleRight);
            y -= 200;
        }
        return root;
    });
}
