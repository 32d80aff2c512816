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
        var root = new Node("StorageNoticeDialog", world);
        root.Stretch();
        var dialog = root.AddComponent<StorageNoticeDialog>();

        var card = ScreenArt.Card(root, "Card", new Vector2(880, 640));
        card.AnchoredPosition = new Vector2(0, -20);

        var title = ScreenArt.Label(card, "Title", 60, ScreenArt.Ink, font: ScreenArt.TitleFont);
        ScreenArt.Top(title.Node, 60, new Vector2(800, 90));
        title.Value = LocalizedUtil.T(TitleText);
        dialog.title = title;

        var content = ScreenArt.Label(card, "Content", 44, ScreenArt.Muted);
        ScreenArt.Top(content.Node, 170, new Vector2(760, 250));
        content.HorizontalOverflow = HorizontalWrapMode.Wrap;
        content.LineSpacing = 1.15f;
        dialog.content = content;

        var ok = ScreenArt.PillButton(card, "OkButton", ScreenArt.Accent, out var face);
        ScreenArt.Place(ok.Node, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(420, 130));
        var label = ScreenArt.Label(face, "Text", 52, Color.White, font: ScreenArt.TitleFont);
        label.Node.Stretch();
        label.Value = LocalizedUtil.T(OkText);
        ok.OnClick.AddListener(dialog.OnOkClicked);
        return root;
    });
}
