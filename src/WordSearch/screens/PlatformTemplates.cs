using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The dialogs that give the platform's calls their desktop meaning: the quit question of the back
/// key, the leaderboard of the player's own best results, the address of a web page that no
/// browser could open, and the online-services setting.
/// </summary>
public static class PlatformTemplates
{
    public static void Register()
    {
        Resources.Register(QuitDialog.TemplateName, QuitDialogTemplate());
        Resources.Register(LeaderboardDialog.TemplateName, LeaderboardDialogTemplate());
        Resources.Register(WebPageDialog.TemplateName, WebPageDialogTemplate());
        Resources.Register(ServicesDialog.TemplateName, ServicesDialogTemplate());
    }

    /// <summary>A badge, "Quit the game?", a reassuring line, then No and Yes.</summary>
    public static Template QuitDialogTemplate() => Template.FromFunc(QuitDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "QuitDialog", 700, out var card);
        var dialog = root.AddComponent<QuitDialog>();
        DialogKit.Badge(card, "settings_icon_home", -64);
        DialogKit.Title(card, "QuitDialog_Title", -240);
        DialogKit.Content(card, "QuitDialog_Content", 42, -336, 70);
        var no = DialogKit.PillButton(card, "NoBtn", "QuitDialog_NoBtn_Text", false, null, -DialogKit.HalfOffset, -470, DialogKit.HalfWidth, 140);
        // No is the dialog's way back: the back key presses it too.
        no.Node.AddComponent<MenuBackBtn>();
        var yes = DialogKit.PillButton(card, "YesBtn", "QuitDialog_YesBtn_Text", true, null, DialogKit.HalfOffset, -470, DialogKit.HalfWidth, 140);
        yes.OnClick.AddListener(dialog.OnYesBtnClick);
        return root;
    });

    /// <summary>
    /// The close button, the statistics button and two groups: the results kept on this computer (the trophy, the title,
    /// the highest level in a big figure with its day, the count, and where it is kept) and the
    /// board on the server (a small trophy, the title, twenty lines of rank, player and level,
    /// and the player's own rank at the foot).
    /// </summary>
    public static Template LeaderboardDialogTemplate() => Template.FromFunc(LeaderboardDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "LeaderboardDialog", LeaderboardDialog.LocalHeight, out var card);
        var dialog = root.AddComponent<LeaderboardDialog>();
        dialog.card = card;

        var local = new Node("Local", card);
        local.Stretch();
        dialog.localGroup = local;
        var trophy = DialogKit.Icon(local, "Trophy", "trophy", 200, Color.White);
        DialogKit.Place(trophy.Node, 0, -50, 200, 200);
        DialogKit.Title(local, "LeaderboardDialog_Title", -262);
        var row = DialogKit.Panel(local, "Best", -380, 300);
        var label = DialogKit.Label(row, "Label", 42, DialogKit.Muted, "LeaderboardDialog_MaxLevel_Text");
        DialogKit.Place(label.Node, 0, -30, DialogKit.ContentWidth, 60);
        dialog.bestText = DialogKit.Label(row, "Value", 120, DialogKit.Accent);
        DialogKit.Place(dialog.bestText.Node, 0, -92, DialogKit.ContentWidth, 130);
        dialog.reachedText = DialogKit.Label(row, "Reached", 36, DialogKit.Navy);
        DialogKit.Place(dialog.reachedText.Node, 0, -226, DialogKit.ContentWidth - 40, 50);
        dialog.countText = DialogKit.Label(local, "Count", 40, DialogKit.Navy);
        DialogKit.Place(dialog.countText.Node, 0, -710, DialogKit.ContentWidth, 60);
        dialog.localNote = DialogKit.FootLine(local, "LocalNote", null, 56);

        var online = new Node("Online", card);
        online.Stretch();
        dialog.onlineGroup = online;
        var cup = DialogKit.Icon(online, "Trophy", "trophy", 120, Color.White);
        DialogKit.Place(cup.Node, 0, -40, 120, 120);
        DialogKit.Title(online, "LeaderboardDialog_Online_Title", -166);
        var board = DialogKit.Label(online, "Board", 36, DialogKit.Muted, "LeaderboardDialog_Board_Text");
        DialogKit.Place(board.Node, 0, -250, DialogKit.ContentWidth, 50);
        const float rowTop = LeaderboardDialog.RowTop, rowHeight = LeaderboardDialog.RowPitch - 4;
        var rows = new LeaderboardRow[LeaderboardDialog.Rows];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = BoardRow(online, "Row" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rowTop - i * LeaderboardDialog.RowPitch, rowHeight);
        dialog.rows = rows;
        dialog.statusText = DialogKit.Label(online, "Status", 40, DialogKit.Muted);
        DialogKit.Place(dialog.statusText.Node, 0, rowTop - 40, DialogKit.ContentWidth, 120);
        var ownPanel = DialogKit.Panel(online, "Own", rowTop, LeaderboardDialog.OwnHeight);
        dialog.ownPanel = ownPanel;
        ownPanel.GetComponent<Image>()!.Color = DialogKit.Light;
        dialog.ownText = DialogKit.Label(ownPanel, "Text", 36, DialogKit.Navy);
        dialog.ownText.Node.Stretch();
        dialog.ownText.Node.OffsetMin = new Vector2(24, 0);
        dialog.ownText.Node.OffsetMax = new Vector2(-24, 0);
        online.SetActive(false);

        // Last, so they stay above both groups: the way to the statistics and the close button.
        DialogKit.CornerButton(card, "StatsBtn", "settings_icon_star", left: true).OnClick.AddListener(dialog.OnStatsBtnClick);
        DialogKit.CloseButton(card);
        return root;
    });

    private static LeaderboardRow BoardRow(Node parent, string name, float top, float height)
    {
        var node = DialogKit.Place(new Node(name, parent), 0, top, DialogKit.ContentWidth, height);
        var back = node.AddComponent<Image>();
        back.Sprite = DialogKit.Sprite("panel");
        back.Type = ImageType.Sliced;
        back.Color = DialogKit.RowColor;
        back.RaycastTarget = false;
        var row = node.AddComponent<LeaderboardRow>();
        row.back = back;
        Text Cell(string cell, TextAnchor align, Color color, float left, float right)
        {
            var text = DialogKit.Label(node, cell, 34, color, null, align);
            text.Node.Stretch();
            text.Node.OffsetMin = new Vector2(left, 0);
            text.Node.OffsetMax = new Vector2(right, 0);
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            return text;
        }
        row.rank = Cell("Rank", TextAnchor.MiddleLeft, DialogKit.Accent, 28, -(DialogKit.ContentWidth - 110));
        row.player = Cell("Player", TextAnchor.MiddleLeft, DialogKit.Navy, 120, -180);
        row.score = Cell("Score", TextAnchor.MiddleRight, DialogKit.Navy, DialogKit.ContentWidth - 180, -28);
        return row;
    }

    /// <summary>The title, why the page is shown here, the address in a light panel, then Close and Copy.</summary>
    public static Template WebPageDialogTemplate() => Template.FromFunc(WebPageDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "WebPageDialog", 820, out var card);
        var dialog = root.AddComponent<WebPageDialog>();
        DialogKit.Title(card, "WebPageDialog_Title", -60);
        DialogKit.Content(card, "WebPageDialog_Content", 40, -160, 120);

        var panel = DialogKit.Panel(card, "Address", -310, 220);
        dialog.urlText = DialogKit.Label(panel, "Url", 36, DialogKit.Navy);
        dialog.urlText.Node.Stretch();
        dialog.urlText.Node.OffsetMin = new Vector2(32, 16);
        dialog.urlText.Node.OffsetMax = new Vector2(-32, -16);
        dialog.urlText.VerticalOverflow = VerticalWrapMode.Truncate;

        var close = DialogKit.PillButton(card, "CloseBtn", "WebPageDialog_CloseBtn_Text", false, null, -DialogKit.HalfOffset, -590, DialogKit.HalfWidth, 140);
        close.Node.AddComponent<MenuBackBtn>();
        var copy = DialogKit.PillButton(card, "CopyBtn", "WebPageDialog_CopyBtn_Text", true, null, DialogKit.HalfOffset, -590, DialogKit.HalfWidth, 140);
        copy.OnClick.AddListener(dialog.OnCopyBtnClick);
        return root;
    });

    /// <summary>The title and close button, what the address is for, the address field and Save.</summary>
    public static Template ServicesDialogTemplate() => Template.FromFunc(ServicesDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "ServicesDialog", 760, out var card);
        var dialog = root.AddComponent<ServicesDialog>();
        DialogKit.Title(card, "ServicesDialog_Title");
        DialogKit.CloseButton(card);
        DialogKit.Content(card, "ServicesDialog_Content", 40, -160, 120);
        dialog.urlField = AccountTemplates.Field(card, "UrlField", "ServicesDialog_Placeholder_Text", false, -320);
        dialog.urlField.CharacterLimit = 300;
        var save = DialogKit.PillButton(card, "SaveBtn", "ServicesDialog_SaveBtn_Text", true, null, 0, -520, 520, 140);
        save.OnClick.AddListener(dialog.OnSaveBtnClick);
        return root;
    });
}
