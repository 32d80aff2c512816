namespace Game;

/// <summary>The mode of the game being started or played.</summary>
public enum GameMode
{
    /// <summary>No mode chosen yet.</summary>
    Blank = 0,
    Theme = 1,
    Level = 2,
    /// <summary>The daily puzzle of a date.</summary>
    Daily = 3,
    /// <summary>A puzzle the player made (or opened from its code).</summary>
    Made = 4,
}

/// <summary>Which screen family is shown; the banner advertisement follows it.</summary>
public enum UiState
{
    /// <summary>The main menu and the screens above it.</summary>
    Hall = 0,
    /// <summary>The play screen.</summary>
    Game = 1,
    /// <summary>Declared for completeness; nothing enters it.</summary>
    Theme = 2,
}

/// <summary>The result of a theme unlock.</summary>
public enum UnlockState
{
    Succeed = 0,
    NeedMoney = 1,
    AlreadyUnlock = 2,
}
