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

    /// <summary>The trophy, the title and close button, the highest level in a big figure with its day, the count, and where it is kept.</summary>
    public static Template LeaderboardDialogTemplate() => Template.FromFunc(LeaderboardDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "LeaderboardDialog", 900, out var card);
        var dialog = root.AddComponent<LeaderboardDialog>();
        DialogKit.CloseButton(card);
        var trophy = DialogKit.Icon(card, "Trophy", "trophy", 200, Color.White);
        DialogKit.Place(trophy.Node, 0, -50, 200, 200);
        DialogKit.Title(card, "LeaderboardDialog_Title", -262);

        var row = DialogKit.Panel(card, "Best", -380, 300);
        var label = DialogKit.Label(row, "Label", 42, DialogKit.Muted, "LeaderboardDialog_MaxLevel_Text");
        DialogKit.Place(label.Node, 0, -30, DialogKit.ContentWidth, 60);
        dialog.bestText = DialogKit.Label(row, "Value", 120, DialogKit.Accent);
        DialogKit.Place(dialog.bestText.Node, 0, -92, DialogKit.ContentWidth, 130);
        dialog.reachedText = DialogKit.Label(row, "Reached", 36, DialogKit.Navy);
        DialogKit.Place(dialog.reachedText.Node, 0, -226, DialogKit.ContentWidth - 40, 50);

        dialog.countText = DialogKit.Label(card, "Count", 40, DialogKit.Navy);
        DialogKit.Place(dialog.countText.Node, 0, -710, DialogKit.ContentWidth, 60);
        DialogKit.FootLine(card, "Local", "LeaderboardDialog_Local_Text", 56);
        return root;
    });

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
