namespace Game;

/// <summary>The player's letter-size setting for the grid.</summary>
public enum FontSize
{
    Default = 0,
    Second = 1,
    Third = 2,

    /// <summary>The largest letters, for players who need bigger type; the word list grows with it.</summary>
    Fourth = 3,
}

public static class FontScale
{
    /// <summary>
    /// Scale factor of the grid letters' box (the cell's size at 1; the letter fitted into it is
    /// about 0.39 of the box tall) for a size setting; 0 for an unknown value. At the new player's
    /// size a letter is half its cell tall; each step is about 16 % larger than the one before, so
    /// a press of Aa shows.
    /// </summary>
    public static float GetScale(FontSize size) => size switch
    {
        FontSize.Default => 1.10f,
        FontSize.Second => 1.28f,
        FontSize.Third => 1.48f,
        FontSize.Fourth => 1.72f,
        _ => 0f,
    };
}
