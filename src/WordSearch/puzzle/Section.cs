namespace Game;

/// <summary>One chapter of the level mode.</summary>
public class Section
{
    public int SectionIndex;

    /// <summary><see cref="Level.LevelIndex"/> of the chapter's first level.</summary>
    public int StartLevelIndex;

    public int LevelSize;

    /// <summary>Diamonds paid when the chapter's last level is completed.</summary>
    public int Reward;

    /// <summary>The chapter's levels by <see cref="Level.LevelIndex"/>.</summary>
    public Dictionary<int, Level> Levels = new();
}
