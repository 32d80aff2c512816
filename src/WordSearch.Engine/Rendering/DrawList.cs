using System.Numerics;

namespace WordSearch.Engine;

/// <summary>A vertex of the draw list: screen position in pixels (origin lower-left), texture coordinate, colour.</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

public enum DrawCommandKind
{
    /// <summary>A triangle list of <see cref="DrawCommand.VertexCount"/> vertices from <see cref="DrawCommand.VertexStart"/>.</summary>
    Triangles,
    /// <summary>A line of text drawn with a font at a transform.</summary>
    Text,
    /// <summary>Clips later commands to <see cref="DrawCommand.Clip"/> (screen pixels), intersected with the enclosing clip.</summary>
    PushClip,
    PopClip,
}

/// <summary>One entry of a <see cref="DrawList"/>.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    /// <summary>Texture of a triangle list; null draws the colour alone.</summary>
    public Texture2D? Texture;
    public int VertexStart;
    public int VertexCount;
    /// <summary>Draw the texture in shades of grey (the grey material).</summary>
    public bool Grey;
    public Rect Clip;
    public Font? Font;
    public float FontSize;
    public string? Text;
    public Color Color;
    /// <summary>
    /// Text: maps text space (origin at the top-left of the first line, x right, y down, in font
    /// pixels) to screen pixels (origin lower-left, y up).
    /// </summary>
    public Matrix3x2 Transform;
}

/// <summary>
/// What one frame draws, in order: triangles (images, fills, strokes), text runs and clip changes.
/// UI systems fill it after the frame's late update; a window host turns it into GPU draw calls and
/// the headless host leaves it for tests to inspect. It keeps its buffers between frames.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int _vertexCount;
    private readonly List<DrawCommand> _commands = new(256);

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public int VertexCount => _vertexCount;

    /// <summary>Bumped on every <see cref="Clear"/>, so a renderer can tell a rebuilt list.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        _vertexCount = 0;
        _commands.Clear();
        Version++;
    }

    /// <summary>Reserves room for <paramref name="count"/> vertices of a triangle list and returns them to fill.</summary>
    public Span<DrawVertex> AddTriangles(Texture2D? texture, int count, bool grey = false)
    {
        EnsureVertices(count);
        int start = _vertexCount;
        _vertexCount += count;
        // Merge with the previous triangle list when it uses the same texture and material.
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Kind == DrawCommandKind.Triangles && last.Texture == texture && last.Grey == grey && last.VertexStart + last.VertexCount == start)
            {
                last.VertexCount += count;
                _commands[^1] = last;
                return _vertices.AsSpan(start, count);
            }
        }
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Triangles, Texture = texture, VertexStart = start, VertexCount = count, Grey = grey });
        return _vertices.AsSpan(start, count);
    }

    /// <summary>A quad as two triangles from its four corners (lower-left, upper-left, upper-right, lower-right).</summary>
    public void AddQuad(Texture2D? texture, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Vector2 uvMin, Vector2 uvMax, Color color, bool grey = false)
    {
        var v = AddTriangles(texture, 6, grey);
        // uv: y grows downwards in the texture (row 0 is the top of the picture)
        var uvLL = new Vector2(uvMin.X, uvMax.Y);
        var uvUL = new Vector2(uvMin.X, uvMin.Y);
        var uvUR = new Vector2(uvMax.X, uvMin.Y);
        var uvLR = new Vector2(uvMax.X, uvMax.Y);
        v[0] = new DrawVertex(ll, uvLL, color);
        v[1] = new DrawVertex(ul, uvUL, color);
        v[2] = new DrawVertex(ur, uvUR, color);
        v[3] = new DrawVertex(ll, uvLL, color);
        v[4] = new DrawVertex(ur, uvUR, color);
        v[5] = new DrawVertex(lr, uvLR, color);
    }

    public void AddText(Font font, float size, string text, Matrix3x2 transform, Color color)
    {
        font.EnsureGlyphsFor(text);
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Text, Font = font, FontSize = size, Text = text, Transform = transform, Color = color });
    }

    public void PushClip(Rect screenRect) => _commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Clip = screenRect });

    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });

    private void EnsureVertices(int extra)
    {
        if (_vertexCount + extra <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + extra));
    }
}
