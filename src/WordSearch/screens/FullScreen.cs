using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Makes its element cover the game area of <see cref="ScreenFit"/>: each side either reaches the
/// game area's edge or, when its extend flag is off, stops at the safe area's edge.
/// </summary>
public class FullScreen : Component
{
    public bool ExtendToTop = true;
    public bool ExtendToBottom = true;
    public bool ExtendToLeft = true;
    public bool ExtendToRight = true;

    private Vector2 _lastSize = new(float.NaN, float.NaN);

    protected override void OnEnable()
    {
        Apply();
        _lastSize = Node.Size;
    }

    protected override void LateUpdate()
    {
        var size = Node.Size;
        if (size == _lastSize) return;
        _lastSize = size;
        Apply();
        _lastSize = Node.Size;
    }

    /// <summary>Places the element over the game area (held at the safe area on the sides that do not extend).</summary>
    public void Apply()
    {
        var fit = ScreenFit.Ins;
        var parent = Node.Parent;
        if (fit == null || parent == null || fit.GameArea == null) return;
        var game = fit.GameArea;
        var rect = game.LocalRect;
        float xMin = rect.XMin, yMin = rect.YMin, xMax = rect.XMax, yMax = rect.YMax;
        if (fit.SafeArea != null)
        {
            var panel = fit.SafeArea;
            var size = panel.Size * new Vector2(panel.LocalScale.X, panel.LocalScale.Y);
            var centre = panel.AnchoredPosition;
            var safe = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
            if (!ExtendToTop) yMax = safe.YMax;
            if (!ExtendToBottom) yMin = safe.YMin;
            if (!ExtendToLeft) xMin = safe.XMin;
            if (!ExtendToRight) xMax = safe.XMax;
        }
        var r = Rect.MinMax(xMin, yMin, xMax, yMax);
        var centreWorld = game.TransformPoint(new Vector3(r.Center, 0));
        var centreInParent = parent.InverseTransformPoint(centreWorld);
        var sizeWorld = game.TransformVector(new Vector3(r.Size, 0));
        var sizeLocal = Node.InverseTransformVector(sizeWorld);
        Node.AnchoredPosition = new Vector2(centreInParent.X, centreInParent.Y);
        Node.SizeDelta = new Vector2(sizeLocal.X, sizeLocal.Y);
    }
}
