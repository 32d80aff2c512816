using WordSearch.Engine;

namespace Game;

/// <summary>One cell of the letter grid: its letter, the holder that scales the letter, and where it lies on the board.</summary>
public class LetterItem : Component
{
    public Text characterText = null!;

    /// <summary>Holder of the text; its scale is the letter-size factor.</summary>
    public Node textContainer = null!;

    public int Row;
    public int Col;

    /// <summary>(<see cref="Row"/>, <see cref="Col"/>).</summary>
    public Vector2Int Position => new(Row, Col);

    /// <summary>Tweens the letter's colour to <paramref name="color"/> over <paramref name="time"/> seconds.</summary>
    public void ChangeColor(Color color, float time) => characterText.TweenColor(color, time);
}

/// <summary>Marks a stroke node, so every stroke of the grid can be found and removed.</summary>
public class HighLightMono : Component
{
}
