/*
 * Pins the JSON that ToJson produces for boards, strokes, positions, vectors, colours and string
 * collections. The tests build a value by hand and compare either the whole text, so that key
 * order, number format and nesting all count, or single tokens read back from the document. A
 * board has to go through Init before it is filled, because Init creates the rows that the cell
 * assignments index and replaces the lists.
 */
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Puzzle;

public class JsonFormsTests
{
    [Fact]
    public void A_fresh_board_has_empty_lists_and_blank_rows()
    {
        // Each blank cell is written as a string holding one space, not as null or an empty
        // string, and the empty lists still appear as [].
        var board = new Board();
        board.Init(2, 3);
        Assert.Equal(
            """{"row_size":2,"column_size":3,"used_words":[],"found_words":[],"high_lights":[],"board_characters":[[" "," "," "],[" "," "," "]],"places":[]}""",
            board.ToJson().ToString());
    }

    [Fact]
    public void A_board_in_play_writes_every_part_in_its_order()
    {
        var board = new Board();
        board.Init(2, 2);
        board.BoardCharacters[0][0] = 'o';
        board.BoardCharacters[0][1] = 'x';
        board.BoardCharacters[1][0] = 'n';
        board.BoardCharacters[1][1] = 'o';
        board.UsedWords.AddRange(["o-x", "on"]);
        board.Places.Add(new WordPlace("on", new Position(0, 0), new Position(1, 0)));
        board.Places.Add(new WordPlace("o-x", new Position(0, 0), new Position(0, 1)));
        board.FoundWords.Add("on");
        board.HighLights.Add(new HighLight(new Vector2Int(0, 0), new Vector2Int(1, 0), new Color(0.25f, 0.5f, 0.75f, 0.5f)));

        // Lists keep insertion order: used_words starts with "o-x" while places starts with "on",
        // just as they were added. A Position becomes an object with row and col, whereas the
        // stroke's Vector2Int ends become two-element arrays.
        Assert.Equal(
            """{"row_size":2,"column_size":2,"used_words":["o-x","on"],"found_words":["on"]""" +
            ""","high_lights":[{"start_letter_position":[0,0],"end_letter_position":[1,0],"color":[0.25,0.5,0.75]}]""" +
            ""","board_characters":[["o","x"],["n","o"]]""" +
            ""","places":[{"word":"on","start_position":{"row":0,"col":0},"end_position":{"row":1,"col":0}}""" +
            """,{"word":"o-x","start_position":{"row":0,"col":0},"end_position":{"row":0,"col":1}}]}""",
            board.ToJson().ToString());
    }

    [Fact]
    public void Each_writer_returns_a_new_document()
    {
        var position = new Position(3, 4);
        Assert.NotSame(position.ToJson(), position.ToJson());
        var board = new Board();
        board.Init(1, 1);
        var first = board.ToJson();
        // Editing a returned document must not reach the board: after 9 is written here, a second
        // ToJson still gives the board's own 1.
        first["row_size"] = 9;
        Assert.Equal(1, board.ToJson()["row_size"].AsInt());
    }

    [Fact]
    public void A_stroke_writes_three_colour_components_without_alpha()
    {
        var json = new HighLight(new Vector2Int(2, 5), new Vector2Int(7, 0), new Color(1f, 0f, 0.5f, 0.5f)).ToJson();
        var color = json["color"].AsArray();
        Assert.Equal(3, color.Count);
        // 1, 0 and 0.5 are exact in binary floating point, so the comparison needs no tolerance.
        Assert.Equal([1f, 0f, 0.5f], color.ToArray(t => t.AsFloat()));
        Assert.Equal("[2,5]", json["start_letter_position"].ToString());
        Assert.Equal("[7,0]", json["end_letter_position"].ToString());
    }

    [Fact]
    public void Loose_values_write_as_arrays()
    {
        Assert.Equal("[]", new HashSet<string>().ToJson().ToString());
        Assert.Equal("""["b","a","c"]""", new List<string> { "b", "a", "c" }.ToJson().ToString());
        Assert.Equal("[-1,8]", new Vector2Int(-1, 8).ToJson().ToString());
        // Colour components keep a decimal point, so 1 is written as 1.0, while the integer vector
        // above has none.
        Assert.Equal("[0.25,1.0,0.0]", new Color(0.25f, 1f, 0f, 0.1f).ToJson().ToString());
        Assert.Equal(JType.Number, new Color(0.25f, 1f, 0f).ToJson()[0].Type);
    }
}
