using System.Numerics;

namespace WordSearch.Engine;

/// <summary>A rectangle in texture pixels: X from the left edge, Y from the top row.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Nine-slice borders in pixels, measured inwards from each edge of a sprite.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public static readonly SpriteBorder None = default;

    public bool IsNone => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A rectangle of a texture to draw, with optional nine-slice borders (corners keep their
/// size, edges and centre stretch) and a pivot: the point the sprite is placed by, as a
/// fraction of its size from the bottom-left corner ((0.5, 0.5), the centre, by default).
/// </summary>
public sealed class Sprite : Asset
{
    public static readonly Vector2 CenterPivot = new(0.5f, 0.5f);

    public Sprite(string name, Texture2D texture, PixelRect? rect = null, SpriteBorder border = default, Vector2? pivot = null)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect ?? new PixelRect(0, 0, texture.Width, texture.Height);
        if (Rect.X < 0 || Rect.Y < 0 || Rect.Width <= 0 || Rect.Height <= 0 ||
            Rect.X + Rect.Width > texture.Width || Rect.Y + Rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rectangle {Rect} lies outside its {texture.Width}x{texture.Height} texture");
        Border = border;
        Pivot = pivot ?? CenterPivot;
    }

    public Texture2D Texture { get; }

    public PixelRect Rect { get; }

    /// <summary>Left, bottom, right and top borders for nine-slice drawing; all zero when the sprite is not sliced.</summary>
    public SpriteBorder Border { get; }

    public Vector2 Pivot { get; }

    public int Width => Rect.Width;

    public int Height => Rect.Height;
}
