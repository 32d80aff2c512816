/*
 * Carries a mutable colour value whose operators and object comparison all go through one
 * component-by-component equality test.
 */
namespace Game;

/// <summary>A colour with red, green, blue and alpha components as floats in 0..1.</summary>
public struct ColorF : IEquatable<ColorF>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Stores values unclamped; omitting a gives 1, whereas default(ColorF) bypasses this
    /// constructor and leaves a at 0.
    /// </summary>
    public ColorF(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>
    /// Compares exactly, without tolerance, so a NaN component makes a colour unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(ColorF other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is ColorF other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(ColorF x, ColorF y) => x.Equals(y);
    public static bool operator !=(ColorF x, ColorF y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
