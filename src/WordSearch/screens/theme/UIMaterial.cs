using WordSearch.Engine;

namespace UI;

/// <summary>
/// A look for a graphic, loaded by resource name: whether it draws in shades of grey and a tint
/// multiplied onto its colour. <see cref="Default"/> is the plain look.
/// </summary>
public sealed class UIMaterial
{
    /// <summary>The plain look: full colour, no tint.</summary>
    public static readonly UIMaterial Default = new();

    public bool Grey { get; init; }
    public Color Tint { get; init; } = Color.White;

    /// <summary>Draws <paramref name="graphic"/> with this look.</summary>
    public void ApplyTo(Graphic graphic)
    {
        graphic.Grey = Grey;
        graphic.Tint = Tint;
    }

    /// <summary>Whether <paramref name="graphic"/> is drawn with this look.</summary>
    public bool IsAppliedTo(Graphic graphic) => graphic.Grey == Grey && graphic.Tint == Tint;
}
