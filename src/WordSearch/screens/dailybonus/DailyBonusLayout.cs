/*
 * Builds the calendar's node tree in code and hands the dialog the references it works with. The
 * template function makes the card, then the tiles, the buttons with their covers and the diamond
 * counter, storing each group in the dialog's public fields as it goes. Claimed marks, selection
 * rings and covers are created inactive; DailyBonusDialog switches them on and off from the stored
 * sign-in state. Day titles and amounts also stay empty here, because the dialog writes them in
 * OnUIShow. Taps on the two claim buttons go straight to the dialog's handlers.
 */
using System.Numerics;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The daily bonus calendar's layout: a white card with the title, seven day tiles (days 1-4 in
/// the first row, 5-7 in the second, day 7 twice as wide), the claim and the doubled-claim
/// buttons with their greyed covers, and a close button; the dialog's own diamond counter sits
/// where the main menu's is, so the claimed diamonds fly to the top corner.
/// </summary>
public static class DailyBonusLayout
{
    public const string GetBtn = "GetBtn", DoubleBtn = "DoubleBtn", CloseBtn = "CloseBtn";

    /// <summary>
    /// Four tiles and three gaps make 4 * 198 + 3 * 20 = 852, which leaves 54 on either side of the
    /// 960 wide card. The space between the two rows is a separate 24, written out both in the
    /// grid's height and in the tile positions, so change those together.
    /// </summary>
    private const float TileWidth = 198, TileHeight = 250, Gap = 20;

    public static Template CreateTemplate() => Template.FromFunc(DailyBonusDialog.ScreenName, world =>
    {
        var dialog = ScreenArt.Dialog<DailyBonusDialog>(world, "DailyBonusDialog", new Vector2(960, 1080), out var card, drop: 10);
        var root = dialog.Node;

        ScreenArt.Title(card, "DailyBonusDialog_Title", 72, 56, width: 760);
        var content = ScreenArt.Label(card, "Content", 36, ScreenArt.Muted);
        ScreenArt.Top(content.Node, 150, new Vector2(820, 56));
        content.BestFit = true;
        content.MinSize = 24;
        content.MaxSize = 36;
        content.Value = LocalizedUtil.T("DailyBonusDialog_Content");

        var close = ScreenArt.RoundButton(card, DailyBonusLayout.CloseBtn, "daily_close", 96, ScreenArt.Muted);
        // The centre sits 70 in from the card's top right corner, so the 96 wide button keeps 22
        // clear of both edges.
        ScreenArt.Place(close.Node, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-70, -70), new Vector2(96, 96));
        close.Node.AddComponent<MenuBackBtn>();

        // ---- the days ----
        var grid = new Node("Days", card);
        ScreenArt.Top(grid, 240, new Vector2(4 * TileWidth + 3 * Gap, 2 * TileHeight + 24));
        // The array order is the day order: the dialog indexes it with CurrentDayIndex and pairs
        // entry i with rewardNum[i].
        var items = new DailyItem[DailyBonusDialog.DaysInCycle];
        for (int i = 0; i < items.Length; i++)
        {
            bool last = i == items.Length - 1;
            // Day 7 (i = 6) lands in row 1, column 2, at x = 2 * 218 = 436 and y = -274. Its width
            // of 2 * 198 + 20 = 416 ends at 852, flush with day 4 above it.
            int row = i < 4 ? 0 : 1, column = i < 4 ? i : i - 4;
            var position = new Vector2(column * (TileWidth + Gap), -row * (TileHeight + 24));
            var size = new Vector2(last ? 2 * TileWidth + Gap : TileWidth, TileHeight);
            items[i] = Tile(grid, i, position, size, last);
        }
        dialog.dailyItems = items;

        // ---- the buttons ----
        var get = ScreenArt.PillButton(card, GetBtn, Color.White, out var getFace);
        ScreenArt.Place(get.Node, new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(-16, -830), new Vector2(400, 150));
        // The rim is made before the label, so it comes earlier among the face's children and the
        // text lies over it.
        Outline(getFace);
        var getText = ScreenArt.Label(getFace, "Text", 56, ScreenArt.Accent, font: ScreenArt.TitleFont);
        getText.Node.Stretch();
        getText.Value = LocalizedUtil.T("DailyBonusDialog_GetBtn_Text");
        get.OnClick.AddListener(dialog.OnGetBtnClick);

        var twice = ScreenArt.PillButton(card, DoubleBtn, ScreenArt.Video, out var twiceFace);
        ScreenArt.Place(twice.Node, new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(16, -830), new Vector2(400, 150));
        var video = ScreenArt.Picture(twiceFace, "Video", "daily_video", new Vector2(64, 64));
        ScreenArt.Place(video.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(78, 0), new Vector2(64, 64));
        var twiceText = ScreenArt.Label(twiceFace, "Text", 52, Color.White, font: ScreenArt.TitleFont);
        twiceText.Node.Stretch();
        // The left inset clears the video icon, which is centred at 78 and 64 wide and so ends at
        // 110. Best fit then shrinks a long translation into what remains, from 52 down to 30.
        twiceText.Node.OffsetMin = new Vector2(112, 0);
        twiceText.Node.OffsetMax = new Vector2(-28, 0);
        twiceText.BestFit = true;
        twiceText.MinSize = 30;
        twiceText.MaxSize = 52;
        twiceText.Value = LocalizedUtil.T("DailyBonusDialog_DoubleBtn_Text");
        twice.OnClick.AddListener(dialog.OnDoubleBtnClick);

        dialog.getBtn = get;
        dialog.doubleBtn = twice;
        // The covers are children of the button nodes, added after the faces, so they follow the
        // buttons' place and size and lie over their content.
        dialog.getBtnInactive = Greyed(get.Node, LocalizedUtil.T("DailyBonusDialog_Claimed_Text"));
        dialog.doubleBtnInactive = Greyed(twice.Node, null);

        // the hint for tomorrow goes with the claimed state, centred on the card under the buttons
        var tomorrow = ScreenArt.Label(dialog.getBtnInactive, "Tomorrow", 34, ScreenArt.Muted);
        // The hint is a child of the claim button's cover, so it appears and disappears with it.
        // That button spans -416 to -16 from the card's middle, so its own centre is at -216 and
        // the offset of 216 brings the hint back to the card's centre.
        ScreenArt.Place(tomorrow.Node, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(216, -22), new Vector2(820, 50));
        tomorrow.Value = LocalizedUtil.T("DailyBonusDialog_Tomorrow_Text");

        // ---- the counter the claimed diamonds fly to ----
        var counter = ScreenArt.Counter(root);
        ScreenArt.Place(counter.Node, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -56), counter.Node.SizeDelta);
        dialog.diamondNum = counter.Node;
        // DoDiamondMove sends its copies to this target. The flight after a claim takes its end
        // point from DiamondNum.Ins instead.
        dialog.targetTran = counter.animTargetPos;
        // The copies hang under the root rather than the card, since their path leaves the card
        // for the counter in the corner.
        dialog.animDiamondParent = root;
        return root;
    });

    /// <summary>One day tile: the day's title, its diamond and amount, the frame of the current day and the claimed mark.</summary>
    private static DailyItem Tile(Node grid, int index, Vector2 position, Vector2 size, bool last)
    {
        var tile = new Node("Day" + (index + 1), grid);
        // Anchor and pivot are both the top left corner, which is why the second row has a
        // negative y.
        ScreenArt.Place(tile, new Vector2(0, 1), new Vector2(0, 1), position, size);
        ScreenArt.Shadow(tile, 10, 6, 0.12f);
        var faceNode = new Node("Face", tile);
        faceNode.Stretch();
        var face = faceNode.AddComponent<Image>();
        face.Sprite = ScreenArt.Sprite("daily_tile");
        face.Type = ImageType.Sliced;
        face.Color = last ? Color.FromHex("#FFF6E0") : Color.White;
        face.RaycastTarget = false;
        var item = tile.AddComponent<DailyItem>();

        var head = ScreenArt.Label(tile, "Head", 36, ScreenArt.Ink, font: ScreenArt.TitleFont);
        ScreenArt.Top(head.Node, 16, new Vector2(size.X - 20, 50));
        item.headlbl = head;

        if (last)
        {
            // The side diamonds reach in to 78 - 39 = 39 from the middle while the centre one is
            // 56 wide on each side, so they overlap. They are created first to lie behind it.
            foreach (var (x, angle) in new[] { (-78f, 16f), (78f, -16f) })
            {
                var side = ScreenArt.Picture(tile, "Side", "diamond", new Vector2(78, 78));
                side.Node.AnchorMin = side.Node.AnchorMax = new Vector2(0.5f, 0.5f);
                side.Node.AnchoredPosition = new Vector2(x, -4);
                side.Node.LocalEulerAngles = new Vector3(0, 0, angle);
            }
        }
        var gem = ScreenArt.Picture(tile, "Diamond", "diamond", last ? new Vector2(112, 112) : new Vector2(96, 96));
        gem.Node.AnchorMin = gem.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        gem.Node.AnchoredPosition = new Vector2(0, 2);
        // Only the centre diamond is handed over, so on day 7 the side ones are not copied by the
        // tile animation.
        item.animImage = gem;

        var amount = ScreenArt.Label(tile, "Amount", 40, ScreenArt.Accent, font: ScreenArt.TitleFont);
        ScreenArt.Place(amount.Node, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(size.X - 20, 54));
        item.x2_lbl = amount;

        var selected = new Node("Selected", tile);
        selected.Stretch();
        // The ring reaches 9 beyond the tile on each side, which leaves 11 of the 20 gap before
        // the next tile.
        selected.OffsetMin = new Vector2(-9, -9);
        selected.OffsetMax = new Vector2(9, 9);
        var ring = selected.AddComponent<Image>();
        ring.Sprite = ScreenArt.Sprite("daily_ring");
        ring.Type = ImageType.Sliced;
        ring.Color = ScreenArt.Accent;
        ring.RaycastTarget = false;
        selected.SetActive(false);
        item.hasSelected_obj = selected;

        // Created after the ring and the tile's content so that the veil covers them. Once today
        // is claimed, its tile shows both the ring and this mark. The veil uses the face's sprite,
        // so its outline matches the tile.
        var claimed = new Node("Claimed", tile);
        claimed.Stretch();
        var veil = claimed.AddComponent<Image>();
        veil.Sprite = ScreenArt.Sprite("daily_tile");
        veil.Type = ImageType.Sliced;
        veil.Color = Color.White.WithAlpha(0.7f);
        veil.RaycastTarget = false;
        var check = ScreenArt.Picture(claimed, "Check", "daily_check", new Vector2(104, 104));
        check.Node.AnchorMin = check.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        check.Node.AnchoredPosition = new Vector2(0, 2);
        claimed.SetActive(false);
        item.hasGet_obj = claimed;
        return item;
    }

    /// <summary>A thin accent rim inside a white button face.</summary>
    private static void Outline(Node face)
    {
        var rim = new Node("Rim", face);
        rim.Stretch();
        var image = rim.AddComponent<Image>();
        image.Sprite = ScreenArt.Sprite("word_outline");
        image.Type = ImageType.Sliced;
        image.Color = ScreenArt.Accent.WithAlpha(0.55f);
        image.RaycastTarget = false;
    }

    /// <summary>The greyed cover over a button once today is claimed, with an optional label.</summary>
    private static Node Greyed(Node button, string? label)
    {
        var cover = new Node("Inactive", button);
        cover.Stretch();
        var image = cover.AddComponent<Image>();
        image.Sprite = ScreenArt.Sprite("pill");
        image.Type = ImageType.Sliced;
        image.Color = Color.FromHex("#D3D8E6");
        // The cover does not catch taps itself; a claimed button stops reacting because
        // InactiveButtons also clears its Interactable flag.
        image.RaycastTarget = false;
        if (label != null)
        {
            var text = ScreenArt.Label(cover, "Text", 50, Color.White, font: ScreenArt.TitleFont);
            text.Node.Stretch();
            text.Value = label;
        }
        else
        {
            // Without a label of its own the cover is slightly transparent, so the button's icon
            // and text still show through. With a label it keeps the full colour, and its caption
            // replaces the one beneath.
            image.Color = Color.FromHex("#D3D8E6").WithAlpha(0.85f);
        }
        cover.SetActive(false);
        return cover;
    }
}
