using GameClient;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>A QR code of an address, black on white, for the player to scan with a phone.</summary>
public class QRCodeDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplateName = "UI/QRCodeDialog";

    /// <summary>The backdrop this dialog is shown on.</summary>
    public const string Backdrop = "UI/AlphaBg";

    public RawImage? imgQRCode;
    public string url = "";

    public static void Show(string url)
    {
        var stack = ModMenu.Ins;
        if (stack == null)
        {
            Log.Error("没有界面栈 (ModMenu)，无法打开 " + TemplateName);
            return;
        }
        stack.Overlay([Backdrop, TemplateName], url);
    }

    public override void OnUIShow(object[] args)
    {
        url = args.Length > 0 ? args[0] as string ?? "" : "";
        if (imgQRCode != null) imgQRCode.Texture = QRGenerator.EncodeString(url, Color.Black, Color.White);
    }

    public void OnCloseBtnClick() => OverlayDialogs.Close();

    /// <summary>The back key closes the dialog, as its close button does.</summary>
    public bool OnBackKey()
    {
        OnCloseBtnClick();
        return true;
    }
}
