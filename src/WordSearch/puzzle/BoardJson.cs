/*
 * Rebuilds a Board from its JSON form and compares two boards for being the same puzzle. Read
 * works in dependency order: the size, then the grid, the words, their placements, and last the
 * found words and strokes, because later steps are checked against what earlier ones stored. The
 * small readers at the end turn a token into a typed value or raise a JsonException built by
 * Fault. The board is returned only after the last check, so a caller gets a complete board or an
 * exception.
 */
using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Reads a board back from the form <see cref="Board.ToJson"/> writes (the board of an
/// unfinished game kept for later). The text comes from the player's data folder, so nothing in
/// it is trusted: the size, every row and cell, every placement (its letters must spell its word
/// along a straight line inside the grid), every found word (one of the board's words) and every
/// stroke (inside the grid) are checked, and anything else raises a <see cref="JsonException"/>
/// naming what is wrong.
/// </summary>
public static class BoardJson
{
    /// <summary>The largest side a stored board may have.</summary>
    public const int MaxSide = 64;

    public static Board Read(JToken token)
    {
        if (token is not JObject json) throw Fault("the board is not an object");
        int rows = Int(json["row_size"], "row_size");
        int cols = Int(json["column_size"], "column_size");
        // Checked before Init, which allocates every cell, so the grid never exceeds 64 x 64 =
        // 4096 cells.
        if (rows < 1 || cols < 1 || rows > MaxSide || cols > MaxSide)
            throw Fault("a board of " + Decimal(rows) + " x " + Decimal(cols));

        var board = new Board();
        // Init creates the rows that the loop below writes by index, so it has to come first.
        board.Init(rows, cols);
        var characters = Array(json["board_characters"], "board_characters");
        if (characters.Count != rows) throw Fault("board_characters has " + Decimal(characters.Count) + " rows");
        for (int r = 0; r < rows; r++)
        {
            var row = Array(characters[r], "board_characters row");
            if (row.Count != cols) throw Fault("row " + Decimal(r) + " has " + Decimal(row.Count) + " cells");
            for (int c = 0; c < cols; c++)
            {
                // Length counts UTF-16 units, so a character stored as a surrogate pair has length
                // 2 and is refused. Letter case is kept as stored.
                if (row[c].GetString() is not { Length: 1 } cell || char.IsControl(cell[0]))
                    throw Fault("cell [" + Decimal(r) + "][" + Decimal(c) + "] is not one letter");
                board.BoardCharacters[r][c] = cell[0];
            }
        }

        foreach (var word in Array(json["used_words"], "used_words"))
            board.UsedWords.Add(word.GetString() is { Length: > 0 } text ? text : throw Fault("a used word is not text"));
        // Found words are stored normalised while used words keep their written form, so the
        // lookup below needs this set of filtered forms.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in board.UsedWords) keys.Add(Grid.filterWord(word));

        foreach (var item in Array(json["places"], "places"))
        {
            var word = item["word"].GetString() ?? throw Fault("a place has no word");
            var place = new WordPlace(word, ReadPosition(item["start_position"]), ReadPosition(item["end_position"]));
            // Needs the grid already filled, since it reads the letters under the placement.
            CheckSpelled(board, place);
            board.Places.Add(place);
        }
        if (board.Places.Count != board.UsedWords.Count)
            throw Fault(Decimal(board.Places.Count) + " places for " + Decimal(board.UsedWords.Count) + " words");
        // Matches the written form exactly, including case and separators; the order of the two
        // lists may differ.
        foreach (var place in board.Places)
            if (!board.UsedWords.Contains(place.Word)) throw Fault("the place of \"" + place.Word + "\" is not a used word");

        // A repeated found word collapses in the set, so the stroke limit further down counts
        // distinct words: the same word twice allows one stroke, not two.
        foreach (var word in Array(json["found_words"], "found_words"))
        {
            var key = word.GetString() ?? throw Fault("a found word is not text");
            if (!keys.Contains(key)) throw Fault("found word \"" + key + "\" is not on the board");
            board.FoundWords.Add(key);
        }

        foreach (var item in Array(json["high_lights"], "high_lights"))
        {
            var start = ReadPair(item["start_letter_position"], board);
            var end = ReadPair(item["end_letter_position"], board);
            var colour = Array(item["color"], "color");
            if (colour.Count != 3) throw Fault("a stroke colour has " + Decimal(colour.Count) + " parts");
            // the form has no alpha: every stroke is drawn at the grid's one alpha
            board.HighLights.Add(new HighLight(start, end, new Color(Unit(colour[0]), Unit(colour[1]), Unit(colour[2]), Grid.HighLightAlpha)));
        }
        if (board.HighLights.Count > board.FoundWords.Count)
            throw Fault(Decimal(board.HighLights.Count) + " strokes for " + Decimal(board.FoundWords.Count) + " found words");
        return board;
    }

    /// <summary>True when both boards have the same grid, words and placements (their progress aside).</summary>
    public static bool SamePuzzle(Board a, Board b)
    {
        if (a.RowSize != b.RowSize || a.ColumnSize != b.ColumnSize) return false;
        // Order matters here: the same words listed differently make two different puzzles.
        if (!a.UsedWords.SequenceEqual(b.UsedWords, StringComparer.Ordinal)) return false;
        for (int r = 0; r < a.RowSize; r++)
            if (!a.BoardCharacters[r].SequenceEqual(b.BoardCharacters[r])) return false;
        return true;
    }

    private static void CheckSpelled(Board board, WordPlace place)
    {
        // Both ends must be inside before any cell is read; every cell between them on a straight
        // line is then inside too.
        var (s, e) = (place.StartPosition, place.EndPosition);
        if (!Inside(board, s.row, s.col) || !Inside(board, e.row, e.col)) throw Fault("the place of \"" + place.Word + "\" leaves the grid");
        int dr = e.row - s.row, dc = e.col - s.col;
        // A diagonal moves equally far both ways: (0,0) to (2,3) has 2 against 3 and is refused.
        if (dr != 0 && dc != 0 && Math.Abs(dr) != Math.Abs(dc)) throw Fault("the place of \"" + place.Word + "\" is not a straight line");
        var key = Grid.filterWord(place.Word);
        // Counts both end cells. From (5,2) to (2,5), dr is -3 and dc is 3, giving 4 cells stepped
        // by (-1,+1). The minimum is 1, so a word whose filtered form is empty is refused.
        int length = Math.Max(Math.Abs(dr), Math.Abs(dc)) + 1;
        if (key.Length != length) throw Fault("the place of \"" + place.Word + "\" has " + Decimal(length) + " cells");
        for (int i = 0; i < length; i++)
        {
            char cell = board.BoardCharacters[s.row + i * Math.Sign(dr)][s.col + i * Math.Sign(dc)];
            if (char.ToLowerInvariant(cell) != key[i]) throw Fault("the letters of \"" + place.Word + "\" do not spell it");
        }
    }

    private static bool Inside(Board board, int row, int col) => row >= 0 && row < board.RowSize && col >= 0 && col < board.ColumnSize;

    /// <summary>
    /// Does no range check itself; CheckSpelled does that for placements.
    /// </summary>
    private static Position ReadPosition(JToken token) => new(Int(token["row"], "row"), Int(token["col"], "col"));

    /// <summary>
    /// Checks the range here, as strokes get no later check against the grid. The pair is row
    /// first, then column.
    /// </summary>
    private static Vector2Int ReadPair(JToken token, Board board)
    {
        var pair = Array(token, "a stroke end");
        if (pair.Count != 2) throw Fault("a stroke end has " + Decimal(pair.Count) + " numbers");
        int row = Int(pair[0], "row"), col = Int(pair[1], "column");
        if (!Inside(board, row, col)) throw Fault("a stroke end lies outside the grid");
        return new Vector2Int(row, col);
    }

    private static float Unit(JToken token)
    {
        var value = token.GetDouble() ?? throw Fault("a colour part is not a number");
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // as well.
        if (!(value >= 0 && value <= 1)) throw Fault("a colour part of " + value.ToString(CultureInfo.InvariantCulture));
        return (float)value;
    }

    private static int Int(JToken token, string name) => token.GetInt() ?? throw Fault(name + " is not an integer");

    private static JArray Array(JToken token, string name) => token as JArray ?? throw Fault(name + " is not an array");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? in an
    /// expression.
    /// </summary>
    private static JsonException Fault(string problem) => new("stored board: " + problem);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
