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
    /// Scale factor of the grid letters (of their box, the cell's size at 1) for a size setting; 0
    /// for an unknown value. Each step is about 16 % larger than the one before, so a press of Aa shows.
    /// </summary>
    public static float GetScale(FontSize size) => size switch
    {
        FontSize.Default => 0.76f,
        FontSize.Second => 0.88f,
        FontSize.Third => 1.02f,
        FontSize.Fourth => 1.18f,
        _ => 0f,
    };
}
