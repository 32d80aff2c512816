namespace Game;

/// <summary>
/// One cell of a board grid. A reference type on purpose: the generator hands the very
/// object it picked as a start cell to the <see cref="WordPlace"/> it creates.
/// </summary>
public class Position
{
    public int row;
    public int col;

    public Position(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    public override string ToString() => $"({row}, {col})";
}
