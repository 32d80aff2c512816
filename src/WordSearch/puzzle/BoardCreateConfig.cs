namespace Game;

/// <summary>The shape of a board to generate and the words it should hold.</summary>
public struct BoardCreateConfig
{
    /// <summary>Rows of the board.</summary>
    public int BoardRowSize;

    /// <summary>Columns of the board.</summary>
    public int BoardColSize;

    /// <summary>Number of words to hide.</summary>
    public int WordCount;

    /// <summary>Longest admitted word length (letters only).</summary>
    public int WordLengthMax;

    /// <summary>Shortest admitted word length (letters only).</summary>
    public int WordLengthMin;

    public BoardCreateConfig(int boardRowSize, int boardColSize, int wordCount, int wordLengthMin, int wordLengthMax)
    {
        BoardRowSize = boardRowSize;
        BoardColSize = boardColSize;
        WordCount = wordCount;
        WordLengthMin = wordLengthMin;
        WordLengthMax = wordLengthMax;
    }

    public override readonly string ToString() =>
        $"{BoardRowSize}x{BoardColSize}, {WordCount} words of {WordLengthMin}..{WordLengthMax} letters";
}

/// <summary>How the start cell of a word is chosen and what a placement must satisfy.</summary>
public enum PlaceMode
{
    /// <summary>Start on an empty cell; crossings allowed, not needed.</summary>
    Blank = 0,

    /// <summary>Start on a cell that already holds the word's first letter; crossings allowed, not needed.</summary>
    OverLapFirstLetter = 1,

    /// <summary>Start on an empty cell or one holding the first letter; at least one crossing needed.</summary>
    OverLap = 2,
}
