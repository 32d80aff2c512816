using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The share-reward marker of the main menu. Whenever its object is deactivated, for any reason
/// (the share press, or the whole menu being covered by another screen), it stores today's date;
/// the main menu reads it when it is shown.
/// </summary>
public class Diamond : Component
{
    public const string DateKey = "last_save_date_shareDiamond";

    protected override void OnDisable() => PlayerPrefsAES.SetString(DateKey, ScreenClock.Today);
}
