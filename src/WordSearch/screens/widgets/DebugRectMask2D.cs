using WordSearch.Engine;

namespace UI;

/// <summary>A developer aid: shows, in <see cref="MaskRect"/>, the canvas rectangle of the mask on its node, refreshed every frame.</summary>
public class DebugRectMask2D : Component
{
    public Rect MaskRect;

    protected override void Update()
    {
        var mask = GetComponent<RectMask>();
        if (mask != null) MaskRect = mask.CanvasRect;
    }
}
