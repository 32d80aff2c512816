using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The share-reward marker of the main menu: shown while today's share reward is still there.
/// The day of a taken reward is stored by the main menu's share press together with the
/// payment (<see cref="HallBoard.OnShareBtnClick"/>), not when the marker goes inactive: the
/// marker also goes inactive when the menu is covered, or the game quits, and the player has
/// not taken the reward then.
/// </summary>
public class Diamond : Component
{
    public const string DateKey = "last_save_date_shareDiamond";
}
