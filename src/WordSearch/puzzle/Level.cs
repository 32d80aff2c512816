namespace Game;

/// <summary>One numbered level of the level mode.</summary>
public class Level
{
    public int RowSize;
    public int ColSize;
    public int WordSize;
    public int WordLengthMin;
    public int WordLengthMax;

    /// <summary>The level's number, counted from 1.</summary>
    public int LevelIndex;

    /// <summary>Name of the theme whose word list feeds the board; none for the end marker.</summary>
    public string? Theme;

    /// <summary>Seed of the random sequence that generates this level's board.</summary>
    public int Seed;

    /// <summary>The level that follows in catalogue order; none after the last.</summary>
    public Level? NextLevel;

    /// <summary>The chapter that holds the level; none for the end marker.</summary>
    public Section? OwnSection;

    /// <summary>An interstitial advertisement is offered when the level starts.</summary>
    public bool PlayAd;

    /// <summary>The board is stored whole instead of being generated.</summary>
    public bool IsConfig;
}
