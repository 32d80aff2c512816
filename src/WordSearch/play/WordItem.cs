using System.Numerics;
using WordSearch.Engine;

namespace Game;

/// <summary>One row of the word list: the word and its strike-through bar.</summary>
public class WordItem : Component
{
    public Text wordText = null!;

    /// <summary>The strike-through bar, hidden until the word is found.</summary>
    public Node line = null!;

    /// <summary>The area whose width the bar grows to cover.</summary>
    public Node content = null!;

    public Color elideWordColor = PlayLayout.ElidedWordColor;

    /// <summary>Whether the row has been crossed out.</summary>
    public bool IsElided { get; private set; }

    /// <summary>Shows the word crossed out without the animation (a word found before the board was left).</summary>
    public void ElideAtOnce()
    {
        IsElided = true;
        line.SetActive(true);
        wordText.Color = elideWordColor;
        StartRoutine(FitLine());
    }

    // The word's width is known after the next layout pass.
    private System.Collections.IEnumerator FitLine()
    {
        yield return null;
        line.SizeDelta = new Vector2(content.Size.X + 40, line.SizeDelta.Y);
    }

    /// <summary>Crosses the word out: the text pops, greys, and the bar grows across it.</summary>
    public void Elide()
    {
        IsElided = true;
        line.SetActive(true);
        var height = line.SizeDelta.Y;
        line.SizeDelta = new Vector2(0, height);
        float width = content.Size.X + 40;
        var text = wordText.Node;
        Tweens.Sequence()
            .Append(text.TweenScale(1.3f, 0.2f))
            .Append(text.TweenScale(1f, 0.1f))
            .Append(wordText.TweenColor(elideWordColor, 0.05f))
            .Append(line.TweenSize(new Vector2(width, height), 0.1f))
            .SetTarget(Node);
    }
}
