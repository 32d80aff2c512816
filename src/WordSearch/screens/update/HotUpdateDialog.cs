using GameClient;
using WordSearch.Engine;

namespace UI;

/// <summary>Tells the player that a downloaded resource patch is ready; its button restarts the game to apply it.</summary>
public class HotUpdateDialog : Component
{
    public const string TemplateName = "UI/HotUpdateDialog";

    public Text? versionText;

    /// <summary>Opens the dialog over the screens.</summary>
    public static void Show() => OverlayDialogs.Show(TemplateName);

    protected override void Start()
    {
        if (versionText != null) versionText.Value = "v" + (Client.Ins?.Config.Version ?? "");
    }

    /// <summary>Restarts the game (everything is torn down and the start scene loaded again).</summary>
    public void OnOkClicked() => Client.RestartGame();
}
