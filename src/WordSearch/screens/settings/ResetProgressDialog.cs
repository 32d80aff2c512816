using Game;
using GameClient;
using VLocalization;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// "Reset progress?": says what the player loses (the level reached, the diamonds, the unlocked
/// themes, the daily bonus and rewards, the best results, unfinished boards; the settings stay),
/// with Cancel and Reset. Reset forgets the progress (<see cref="GameController.ResetProgress"/>)
/// and starts the game over as a new player's.
/// </summary>
public class ResetProgressDialog : UIBehaviour
{
    public const string TemplateName = "UI/ResetProgressDialog";

    public Text? content;

    /// <summary>Asks the question over the screens.</summary>
    public static void Show() => OverlayDialogs.Show(TemplateName);

    protected override void Start()
    {
        base.Start();
        if (content == null) return;
        // the figures are this player's: the text is set here, not by the key's helper
        if (content.GetComponent<TextHelper>() is { } helper) helper.Enabled = false;
        int level = GameController.Ins?.CurrentLevel?.LevelIndex
                    ?? VPlugin.Data.Json.JObject.OptParse(PlayerPrefsAES.GetString(GameController.SaveKey, null), null)?["current_level"].GetInt()
                    ?? 1;
        content.Value = LocalizedUtil.T("ResetProgressDialog_Content", Decimal(level), Decimal(StaticData.DiamondNum));
    }

    public void OnResetClick()
    {
        GameController.Ins?.ResetProgress();
        if (Client.Ins is not null) Client.RestartGame();
        else Node.World.LoadScene(GameScene.SceneName);
    }

    private static string Decimal(int value) => value.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
}
