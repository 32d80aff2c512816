namespace Game;

/// <summary>
/// The stroke drawn over one found word: from the first selected cell to the last one
/// (x = row, y = column), in the stroke's colour.
/// </summary>
public class HighLight
{
    public Vector2Int StartLetterPosition;
    public Vector2Int EndLetterPosition;
    public ColorF Color;

    public HighLight(Vector2Int startLetterPosition, Vector2Int endLetterPosition, ColorF color)
    {
        StartLetterPosition = startLetterPosition;
        EndLetterPosition = endLetterPosition;
        Color = color;
    }
}
