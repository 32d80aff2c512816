using WordSearch.Engine;

namespace UI;

/// <summary>
/// A line of a dialog card that may be hidden, and the band of the card it stands in: hidden,
/// the card loses <see cref="band"/> of its height and the nodes in <see cref="below"/> (anchored
/// to the card's top, under the line) move up by it, so the card closes up instead of keeping an
/// empty band. Nodes anchored to the card's bottom keep their place to the bottom. Shown again,
/// everything goes back.
/// </summary>
public sealed class CardBand : Component
{
    /// <summary>The card that shrinks.</summary>
    public Node? card;

    /// <summary>The height the line takes with the space after it.</summary>
    public float band;

    /// <summary>The card's parts under the line that are anchored to its top.</summary>
    public List<Node> below = new();

    private bool _closed;

    /// <summary>Shows or hides <paramref name="line"/>, closing the card up around it when it is a band of a card.</summary>
    public static void SetShown(Node line, bool shown)
    {
        if (line.GetComponent<CardBand>() is { } bandOf) bandOf.SetShown(shown);
        else line.SetActive(shown);
    }

    public void SetShown(bool shown)
    {
        Node.SetActive(shown);
        if (shown != _closed) return;
        _closed = !shown;
        float delta = shown ? band : -band;
        if (card != null) card.SizeDelta += new System.Numerics.Vector2(0, delta);
        foreach (var node in below) node.AnchoredPosition -= new System.Numerics.Vector2(0, delta);
    }
}
