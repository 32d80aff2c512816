namespace Game;

/// <summary>
/// Where one hidden word lies: the straight line of cells from <see cref="StartPosition"/>
/// (its first letter) to <see cref="EndPosition"/> (its last letter), in one of the eight
/// directions. <see cref="Word"/> is spelled as in the board's word list.
/// </summary>
public class WordPlace
{
    public string Word;
    public Position StartPosition;
    public Position EndPosition;

    public WordPlace(string word, Position startPosition, Position endPosition)
    {
        Word = word;
        StartPosition = startPosition;
        EndPosition = endPosition;
    }

    public override string ToString() => $"{Word} {StartPosition}->{EndPosition}";
}
