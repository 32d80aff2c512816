namespace Game;

/// <summary>The player's letter-size setting for the grid.</summary>
public enum FontSize
{
    Default = 0,
    Second = 1,
    Third = 2,
}

public static class FontScale
{
    /// <summary>Scale factor of the grid letters for a size setting; 0 for an unknown value.</summary>
    public static float GetScale(FontSize size) => size switch
    {
        FontSize.Default => 0.6f,
        FontSize.Second => 0.7f,
        FontSize.Third => 0.8f,
        _ => 0f,
    };
}
