using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Shown when a web page cannot be opened in a browser (none is installed): the address, a Copy
/// button that puts it on the clipboard, and a close button.
/// </summary>
public class WebPageDialog : UIBehaviour
{
    public const string TemplateName = "UI/WebPageDialog";

    public Text? urlText;

    /// <summary>The address shown.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Shows <paramref name="url"/> over the screens.</summary>
    public static void Show(string url) => OverlayDialogs.Show(TemplateName, url);

    public override void OnUIShowArgs(object[] args)
    {
        Url = args.Length > 0 && args[0] is string url ? url : "";
        if (urlText != null) urlText.Value = Url;
    }

    public void OnCopyBtnClick()
    {
        bool copied = Clipboard.SetText(Url);
        CommonTip.Show(LocalizedUtil.T(copied ? "WebPage_Copied_Tip" : "Share_Failed_Tip"));
    }
}
