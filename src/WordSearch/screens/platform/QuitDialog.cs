using GameClient;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// "Quit the game?" with No and Yes, asked when the back key is pressed on the main menu. No (and
/// the back key again) closes the question; Yes quits through the native bridge, which saves as
/// closing the window does.
/// </summary>
public class QuitDialog : UIBehaviour
{
    public const string TemplateName = "UI/QuitDialog";

    /// <summary>Asks the question over the screens.</summary>
    public static void Show() => OverlayDialogs.Show(TemplateName);

    public void OnYesBtnClick()
    {
        Log.Info("quit asked by the player");
        if (Client.Ins?.Native is { } native) native.Quit();
        else Node.World.Quit();
    }
}
