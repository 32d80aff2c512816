using System.Globalization;
using GameClient;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Announces a new version of the app package and leads to its download. A package version is
/// major × 10000 + minor × 100 + patch, two decimal digits each.
/// </summary>
public class MainPackageUpdateDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplateName = "UI/MainPackageUpdateDialog";

    /// <summary>The server configuration's switch for this dialog; absent counts as on.</summary>
    public const string OpenSwitch = "is_open_main_package_age";

    public Text? versionText;

    /// <summary>Opens the dialog for <paramref name="newVersion"/>, unless the server configuration switches it off.</summary>
    public static void Show(int newVersion)
    {
        var server = Client.Ins?.Config.ServerConfig;
        if (server != null && !server[OpenSwitch].OptBool(true)) return;
        OverlayDialogs.Show(TemplateName, newVersion);
    }

    /// <summary>" v1.2.3" for 10203: the three two-digit parts after a space and a "v"; higher digits are dropped.</summary>
    public static string FormatVersion(int newVersion) =>
        string.Format(CultureInfo.InvariantCulture, " v{0}.{1}.{2}", newVersion / 10000 % 100, newVersion / 100 % 100, newVersion % 100);

    public override void OnUIShowArgs(object[] args) => UIShowArgs.Invoke(args, (int newVersion) =>
    {
        if (versionText != null) versionText.Value = FormatVersion(newVersion);
    });

    /// <summary>Hands over to the resource updater, which leads the player to the new package its last check found.</summary>
    public void OnUpdateClicked() => UpdateHooks.GoToMainUpdate();

    public void OnCloseClcked() => OverlayDialogs.Close();

    /// <summary>The back key answers "later", as the close button does.</summary>
    public bool OnBackKey()
    {
        OnCloseClcked();
        return true;
    }
}
