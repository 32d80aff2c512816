using GameClient;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The settings entry for the online services: one base address for the game-center, account,
/// house-advertisement and update services, kept in the preference store and used from the next
/// start (empty: the game contacts no service). A --services address on the command line wins
/// for the run it was given to.
/// </summary>
public class ServicesDialog : UIBehaviour
{
    public const string TemplateName = "UI/ServicesDialog";

    public InputField? urlField;

    public static void Show() => OverlayDialogs.Show(TemplateName);

    public override void OnUIShow(object[] args)
    {
        urlField?.SetTextWithoutNotify(DesktopSettings.StoredServices);
    }

    /// <summary>Stores the address (an empty one switches the services off); a wrong one is refused with a toast.</summary>
    public void OnSaveBtnClick()
    {
        string text = urlField?.Value.Trim() ?? "";
        if (text.Length > 0 && DesktopSettings.NormalizeServices(text) is null)
        {
            ClientScreens.Current.ShowTip(LocalizedUtil.T("ServicesDialog_Invalid_Tip"));
            return;
        }
        DesktopSettings.StoredServices = text;
        Log.Info("[ClientConfig] services address stored: " + (text.Length == 0 ? "(none)" : SystemBrowser.Redacted(text)));
        ClientScreens.Current.ShowTip(LocalizedUtil.T("ServicesDialog_Saved_Tip"));
        OverlayDialogs.Close();
    }
}
