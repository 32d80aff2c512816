using System.Globalization;
using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Fits the game to the screen: a central game area whose height/width ratio stays between
/// <see cref="Wide"/> and <see cref="Tall"/>, edge bars filling the rest (top and bottom on very
/// tall screens, left and right on very wide ones), and a safe-area panel inside the game area
/// that avoids the device's insets while keeping its content at no less than the design size.
/// Sizes are canvas units around the screen centre: the game area sits at the canvas centre with
/// its pivot in its middle, and the safe-area panel is anchored at the game area's centre.
/// </summary>
public class ScreenFit : Singleton<ScreenFit>
{
    /// <summary>The canvas; its scaler's reference resolution is the design size.</summary>
    public Canvas? Canvas;

    /// <summary>The tallest game-area shape (height/width limit 2436/1125).</summary>
    public Vector2 Tall = new(1125, 2436);

    /// <summary>The widest game-area shape (height/width limit 4/3).</summary>
    public Vector2 Wide = new(3, 4);

    /// <summary>Whether the bottom inset of the safe area is respected.</summary>
    public bool BottomMargin = true;

    public Node? GameArea;

    /// <summary>The panel fitted into the safe part of the game area (optional).</summary>
    public Node? SafeArea;

    public Node? LeftEdge, RightEdge, TopEdge, BottomEdge;

    /// <summary>The screen size in pixels at the last fit.</summary>
    public Vector2 lastSize;

    private bool _fitPending;
    private int _fitFrame;
    private Vector2 _lastRectSize = new(float.NaN, float.NaN);

    protected override void OnEnable()
    {
        // the first fit waits a frame, so the layout it reads has been set up
        _fitPending = true;
        _fitFrame = Node.World.Time.FrameCount + 1;
        _lastRectSize = Node.Size;
    }

    protected override void LateUpdate()
    {
        var size = Node.Size;
        if (size != _lastRectSize)
        {
            _lastRectSize = size;
            Fit();
        }
        if (_fitPending && Node.World.Time.FrameCount >= _fitFrame)
        {
            _fitPending = false;
            Fit();
        }
    }

    /// <summary>True when the canvas, the game area and the four edges are set and the tall limit is at least the wide limit.</summary>
    public bool Check()
    {
        if (Canvas == null || GameArea == null || LeftEdge == null || RightEdge == null || TopEdge == null || BottomEdge == null) return false;
        if (Tall.Y / Tall.X < Wide.Y / Wide.X)
        {
            Log.Error("ScreenFit: Tall rate < Wide rate!");
            return false;
        }
        return true;
    }

    /// <summary>The screen's width and height in pixels.</summary>
    public Vector2 GetMainGameViewSize() => Node.World.RootSize;

    /// <summary>The design size: the reference resolution of the canvas's scaler.</summary>
    private Vector2 ReferenceResolution()
    {
        var scaler = Canvas!.Node.GetComponent<CanvasScaler>();
        return scaler?.ReferenceResolution ?? Canvas.Node.Size;
    }

    /// <summary>Fits the game area, the edge bars and the safe-area panel to the screen.</summary>
    public void Fit()
    {
        if (!Check()) return;
        var screen = GetMainGameViewSize();
        if (screen == lastSize) return;
        lastSize = screen;
        float W = screen.X, H = screen.Y;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ScreenFit: {0} x {1}", W, H));

        var reference = ReferenceResolution();
        float RW = reference.X, RH = reference.Y;
        LeftEdge!.SetActive(false);
        RightEdge!.SetActive(false);
        TopEdge!.SetActive(false);
        BottomEdge!.SetActive(false);

        float r = H / W;
        float rt = Tall.Y / Tall.X;
        float rw = Wide.Y / Wide.X;
        float scale;
        Vector2 area;
        if (r > RH / RW)
        {
            // taller than the design: the canvas is RW wide
            scale = RW / W;
            if (r >= rt)
            {
                area = new Vector2(RW, rt * RW);
                float bar = MathF.Ceiling((H * scale - rt * RW) * 0.5f);
                TopEdge.SetSizeWithCurrentAnchors(1, bar);
                BottomEdge.SetSizeWithCurrentAnchors(1, bar);
                TopEdge.SetActive(true);
                BottomEdge.SetActive(true);
            }
            else area = new Vector2(RW, H * scale);
        }
        else
        {
            // as tall as the design or wider: the canvas is RH high
            scale = RH / H;
            if (r < rw)
            {
                area = new Vector2(RH / rw, RH);
                float bar = MathF.Ceiling((W * scale - RH / rw) * 0.5f);
                LeftEdge.SetSizeWithCurrentAnchors(0, bar);
                RightEdge.SetSizeWithCurrentAnchors(0, bar);
                LeftEdge.SetActive(true);
                RightEdge.SetActive(true);
            }
            else area = new Vector2(W * scale, RH);
        }
        var game = GameArea!;
        game.SetSizeWithCurrentAnchors(0, area.X);
        game.SetSizeWithCurrentAnchors(1, area.Y);

        if (SafeArea == null) return;
        var s = GetSafeAreaRect(scale, game.LocalRect);
        if (s.Width <= 0 || s.Height <= 0)
        {
            // the safe area misses the game area: the panel keeps the whole game area
            s = game.LocalRect;
        }
        SafeArea.AnchoredPosition = s.Center;
        if (s.Width >= RW && s.Height >= RH)
        {
            SafeArea.LocalScale = Vector3.One;
            SafeArea.SizeDelta = s.Size;
        }
        else
        {
            float kw = s.Width / RW, kh = s.Height / RH;
            if (kw < kh)
            {
                SafeArea.LocalScale = new Vector3(kw, kw, 1);
                SafeArea.SizeDelta = new Vector2(RW, s.Height / kw);
            }
            else
            {
                SafeArea.LocalScale = new Vector3(kh, kh, 1);
                SafeArea.SizeDelta = new Vector2(s.Width / kh, RH);
            }
        }
    }

    /// <summary>The device's safe area in the game area's coordinates (canvas units around the screen centre), clipped to the game area.</summary>
    public Rect GetSafeAreaRect(float scale, Rect gameRect)
    {
        var safe = Node.World.SafeArea;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SafeArea: {0}", safe));
        if (!BottomMargin && safe.Y > 0) safe = new Rect(safe.X, 0, safe.Width, safe.Height + safe.Y);
        var screen = GetMainGameViewSize();
        var pos = (safe.Position - screen / 2) * scale;
        var size = safe.Size * scale;
        var r = new Rect(pos.X, pos.Y, size.X, size.Y);
        if (!r.Overlaps(gameRect)) return new Rect(0, 0, 0, 0);
        return r.Intersect(gameRect);
    }
}
