using VPlugin.Data.Json;

namespace Game;

/// <summary>
/// One puzzle: the letter grid, the words hidden in it and where they lie, and the
/// player's progress on it (words found, strokes drawn).
/// </summary>
public class Board : IToJson
{
    public int RowSize;
    public int ColumnSize;

    /// <summary>The hidden words as written in the word list, in the order the word list shows them.</summary>
    public List<string> UsedWords = new();

    /// <summary>The grid, indexed by row (0 = top) and then by column (0 = left).</summary>
    public List<List<char>> BoardCharacters = new();

    /// <summary>The words found so far, normalised (lower case, no spaces, hyphens or apostrophes).</summary>
    public HashSet<string> FoundWords = new();

    /// <summary>One stroke per found word, in the order found.</summary>
    public List<HighLight> HighLights = new();

    /// <summary>Where each hidden word lies; one entry per entry of <see cref="UsedWords"/>, in an order of its own.</summary>
    public List<WordPlace> Places = new();

    /// <summary>The cell a bought hint circles until its word is found; null when none is shown. Not part of the JSON form.</summary>
    public Position? Hint;

    /// <summary>
    /// Sets the size, builds <paramref name="rowSize"/> rows of <paramref name="colSize"/>
    /// blank cells and starts with new empty word, stroke and placement lists.
    /// A size below zero builds no rows (or empty rows).
    /// </summary>
    public void Init(int rowSize, int colSize)
    {
        RowSize = rowSize;
        ColumnSize = colSize;
        var rows = new List<List<char>>(Math.Max(rowSize, 0));
        for (var r = 0; r < rowSize; r++)
        {
            var row = new List<char>(Math.Max(colSize, 0));
            for (var c = 0; c < colSize; c++) row.Add(BoardCreator.BlankChar);
            rows.Add(row);
        }
        BoardCharacters = rows;
        UsedWords = new List<string>();
        HighLights = new List<HighLight>();
        FoundWords = new HashSet<string>();
        Places = new List<WordPlace>();
        Hint = null;
    }

    /// <summary>
    /// The board as an object: "row_size", "column_size", "used_words", "found_words",
    /// "high_lights", "board_characters" (rows of one-letter strings) and "places".
    /// </summary>
    public JObject ToJson()
    {
        var rows = new JArray();
        foreach (var row in BoardCharacters)
        {
            var cells = new JArray();
            foreach (var c in row) cells.Add(c.ToString());
            rows.Add(cells);
        }
        var highLights = new JArray();
        foreach (var h in HighLights) highLights.Add(h.ToJson());
        var places = new JArray();
        foreach (var p in Places) places.Add(p.ToJson());
        return new JObject
        {
            ["row_size"] = RowSize,
            ["column_size"] = ColumnSize,
            ["used_words"] = UsedWords.ToJson(),
            ["found_words"] = FoundWords.ToJson(),
            ["high_lights"] = highLights,
            ["board_characters"] = rows,
            ["places"] = places,
        };
    }
}
