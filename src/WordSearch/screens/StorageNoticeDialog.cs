using System.Numerics;
using Game;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Tells the player that progress is not being kept as it should (the disk refused it, the
/// stored progress could not be read, or the data folder cannot be used): a card with a title,
/// the message and an OK button that closes it. Opened by <see cref="StorageNotices"/> with the
/// message's text key as its argument.
/// </summary>
public class StorageNoticeDialog : UIBehaviour
{
    public const string ScreenName = "UI/StorageNoticeDialog";
    public const string TitleText = "StorageNotice_Title";
    public const string OkText = "StorageNotice_OkBtn_Text";

    public Text? title;
    public Text? content;

    /// <summary>The text key shown, null before the dialog is shown.</summary>
    public string? Shown { get; private set; }

    public static void Register() => Resources.Register(ScreenName, CreateTemplate());

    public override void OnUIShow(object[] args)
    {
        Shown = args.Length > 0 ? args[0] as string : null;
        if (content != null && Shown != null) content.Value = LocalizedUtil.RecoverNewLine(LocalizedUtil.T(Shown));
    }

    public void OnOkClicked() => MainStack.Back();

    /// <summary>The dialog: a card with the title, the message and the OK button.</summary>
    public static Template CreateTemplate() => Template.FromFunc(ScreenName, world =>
    {
        var dialog = ScreenArt.Dialog<StorageNoticeDialog>(world, "StorageNoticeDialog", new Vector2(880, 640), out var card);
        dialog.title = ScreenArt.Title(card, TitleText, 60, 60);
        dialog.content = ScreenArt.Message(card, 44, 170, new Vector2(760, 250));
        ScreenArt.OkButton(card, OkText, dialog.OnOkClicked);
        return dialog.Node;
    });
}
