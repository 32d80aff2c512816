using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>Gives the raw image on its node a fixed size (<see cref="SetOriginSize"/>), for pictures whose own size varies.</summary>
public class RawImagePot : Component
{
    public Vector2 OriginSize = new(100, 100);

    /// <summary>The raw image on the same node.</summary>
    public RawImage? Image => GetComponent<RawImage>();

    /// <summary>Collapses the anchors to one point (the maximum anchor becomes the minimum one) and sets the size to <see cref="OriginSize"/>.</summary>
    public void SetOriginSize()
    {
        Node.AnchorMax = Node.AnchorMin;
        Node.SizeDelta = OriginSize;
    }
}
