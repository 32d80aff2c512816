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
    /// <summary>Scale factor of the grid letters for a size setting; 0 for an unknown value.</summary>
    public static float GetScale(FontSize size) => size switch
    {
        FontSize.Default => 0.6f,
        FontSize.Second => 0.7f,
        FontSize.Third => 0.8f,
        FontSize.Fourth => 0.95f,
        _ => 0f,
    };
}
