using Game;
using GameClient;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The main menu's and the daily bonus calendar's screens: their templates.
/// </summary>
public static class HallTemplates
{
    /// <summary>Registers the screens' templates by their resource names.</summary>
    public static void Register()
    {
        Resources.Register(HallBoard.ScreenName, HallLayout.CreateTemplate());
        Resources.Register(DailyBonusDialog.ScreenName, DailyBonusLayout.CreateTemplate());
    }
}
