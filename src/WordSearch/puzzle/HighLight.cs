using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The stroke drawn over one found word: from the first selected cell to the last one
/// (x = row, y = column), in the stroke's colour.
/// </summary>
public class HighLight : IToJson
{
    public Vector2Int StartLetterPosition;
    public Vector2Int EndLetterPosition;
    public Color Color;

    public HighLight(Vector2Int startLetterPosition, Vector2Int endLetterPosition, Color color)
    {
        StartLetterPosition = startLetterPosition;
        EndLetterPosition = endLetterPosition;
        Color = color;
    }

    /// <summary>
    /// The stroke as an object: "start_letter_position" and "end_letter_position" as [x, y],
    /// "color" as [red, green, blue] (alpha is not written).
    /// </summary>
    public JObject ToJson() => new()
    {
        ["start_letter_position"] = StartLetterPosition.ToJson(),
        ["end_letter_position"] = EndLetterPosition.ToJson(),
        ["color"] = Color.ToJson(),
    };
}
