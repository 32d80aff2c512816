/*
 * An immutable float rectangle stored as corner and size, with edges, centre and corners computed
 * from these on each read. The hit and overlap tests and the intersection expect a non-negative
 * width and height, which nothing here enforces.
 */
using System.Numerics;

namespace WordSearch.Engine;

/// <summary>An axis-aligned rectangle with its origin at the lower-left corner (y grows upwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Zero = new(0, 0, 0, 0);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);

    /// <summary>
    /// The edges are not sorted: a maximum below its minimum gives a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// Upper edges are excluded, so a point on the border shared by two adjoining rectangles
    /// belongs to just one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    /// <summary>The overlap of two rectangles, or <see cref="Zero"/> when they do not overlap.</summary>
    public Rect Intersect(Rect o)
    {
        if (!Overlaps(o)) return Zero;
        // Example: (0, 0, 4, 4) with (2, 1, 5, 5) spans x 2 to 4 and y 1 to 4, giving (2, 1, 2,
        // 3).
        return MinMax(MathF.Max(X, o.X), MathF.Max(Y, o.Y), MathF.Min(XMax, o.XMax), MathF.Min(YMax, o.YMax));
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"(x:{X:0.00}, y:{Y:0.00}, width:{Width:0.00}, height:{Height:0.00})");
}
