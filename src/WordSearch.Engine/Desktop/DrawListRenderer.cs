using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace WordSearch.Engine;

/// <summary>
/// Draws a <see cref="DrawList"/> with MonoGame. Commands are drawn in their order; consecutive
/// triangles and glyphs that sample the same GPU texture go into one vertex batch, and a batch is
/// sent when the texture or the clip changes, or when it is full. Clips become scissor
/// rectangles. Blending is premultiplied alpha; engine textures are uploaded premultiplied (the
/// grey material uses a greyed copy of the texture) and uploaded again when their version changes.
/// </summary>
public sealed class DrawListRenderer : IDisposable, IFontStashRenderer2
{
    private const int BatchVertices = 3 * 8192;
    // GPU copies of textures that no draw list used for this many frames are freed.
    private const int EvictAfterFrames = 600;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly XnaTexture _white;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly VertexPositionColorTexture[] _batch = new VertexPositionColorTexture[BatchVertices];
    private readonly Dictionary<(Texture2D tex, bool grey), GpuTexture> _textures = new();
    private readonly List<Rect> _clips = new();
    private readonly List<(Texture2D, bool)> _evict = new();
    private byte[] _upload = Array.Empty<byte>();
    private XnaTexture? _batchTexture;
    private int _batchCount;
    private int _width, _height;
    private bool _clippedOut;
    private long _frame;
    // The text run being drawn: glyph space (FontStashSharp's, y down) to screen pixels.
    private Matrix3x2 _glyphToScreen;

    public DrawListRenderer(GraphicsDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _white = new XnaTexture(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XnaColor.White });
    }

    /// <summary>Draw calls sent by the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Engine textures (and grey copies) that have a GPU copy.</summary>
    public int CachedTextures => _textures.Count;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Draws a list onto the current render target, which is <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(DrawList list, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        _frame++;
        DrawCalls = 0;
        if (width <= 0 || height <= 0) return;
        _width = width;
        _height = height;
        _clips.Clear();
        _clippedOut = false;
        _batchCount = 0;
        _batchTexture = null;

        _device.BlendState = BlendState.AlphaBlend; // premultiplied
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _scissorOff;
        _effect.World = XnaMatrix.Identity;
        _effect.View = XnaMatrix.Identity;
        // Screen pixels with the origin at the lower-left, as the draw list has them.
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);

        var vertices = list.Vertices;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case DrawCommandKind.Triangles:
                    if (_clippedOut || cmd.VertexCount <= 0) break;
                    AddTriangles(vertices.Slice(cmd.VertexStart, cmd.VertexCount), cmd.Texture, cmd.Grey);
                    break;
                case DrawCommandKind.Text:
                    if (_clippedOut || string.IsNullOrEmpty(cmd.Text) || cmd.Font == null) break;
                    AddText(cmd);
                    break;
                case DrawCommandKind.PushClip:
                    Flush();
                    _clips.Add(PixelOps.Nest(_clips.Count > 0 ? _clips[^1] : null, cmd.Clip));
                    ApplyClip();
                    break;
                case DrawCommandKind.PopClip:
                    Flush();
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    ApplyClip();
                    break;
            }
        }
        Flush();
        _device.RasterizerState = _scissorOff;
        EvictUnused();
    }

    private void ApplyClip()
    {
        if (_clips.Count == 0)
        {
            _clippedOut = false;
            _device.RasterizerState = _scissorOff;
            return;
        }
        var (x, y, w, h) = PixelOps.ToScissor(_clips[^1], _width, _height);
        _clippedOut = w <= 0 || h <= 0;
        if (_clippedOut) return;
        _device.RasterizerState = _scissorOn;
        _device.ScissorRectangle = new XnaRectangle(x, y, w, h);
    }

    private void AddTriangles(ReadOnlySpan<DrawVertex> src, Texture2D? texture, bool grey)
    {
        var tex = texture == null ? _white : Resolve(texture, grey);
        if (!ReferenceEquals(tex, _batchTexture)) { Flush(); _batchTexture = tex; }
        int n = src.Length - src.Length % 3;
        for (int i = 0; i < n; i++)
        {
            if (_batchCount == BatchVertices) Flush(); // the batch holds whole triangles: BatchVertices is a multiple of 3
            ref readonly var v = ref src[i];
            var (r, g, b, a) = PixelOps.VertexColor(v.Color, grey);
            _batch[_batchCount++] = new VertexPositionColorTexture(
                new XnaVector3(v.Position.X, v.Position.Y, 0), new XnaColor(r, g, b, a), new XnaVector2(v.Uv.X, v.Uv.Y));
        }
    }

    private void AddText(in DrawCommand cmd)
    {
        var (size, glyphToScreen) = PixelOps.TextRaster(cmd.FontSize, cmd.Transform);
        _glyphToScreen = glyphToScreen;
        var (r, g, b, a) = PixelOps.VertexColor(cmd.Color, false);
        var font = cmd.Font!.System.GetFont(size);
        font.DrawText(this, cmd.Text, XnaVector2.Zero, new XnaColor(r, g, b, a));
    }

    /// <summary>FontStashSharp hands over each glyph as a quad in glyph space; it is mapped to the screen and batched.</summary>
    void IFontStashRenderer2.DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (!ReferenceEquals(texture, _batchTexture)) { Flush(); _batchTexture = texture; }
        if (_batchCount + 6 > BatchVertices) Flush();
        var tl = ToScreen(topLeft);
        var tr = ToScreen(topRight);
        var bl = ToScreen(bottomLeft);
        var br = ToScreen(bottomRight);
        _batch[_batchCount++] = tl;
        _batch[_batchCount++] = tr;
        _batch[_batchCount++] = bl;
        _batch[_batchCount++] = tr;
        _batch[_batchCount++] = br;
        _batch[_batchCount++] = bl;
    }

    private VertexPositionColorTexture ToScreen(in VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), _glyphToScreen);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    private void Flush()
    {
        if (_batchCount == 0 || _batchTexture == null) { _batchCount = 0; return; }
        _effect.Texture = _batchTexture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _batch, 0, _batchCount / 3);
        }
        DrawCalls++;
        _batchCount = 0;
    }

    private XnaTexture Resolve(Texture2D texture, bool grey)
    {
        var key = (texture, grey);
        if (!_textures.TryGetValue(key, out var gpu))
        {
            gpu = new GpuTexture(new XnaTexture(_device, texture.Width, texture.Height, false, SurfaceFormat.Color), texture.Version - 1);
            _textures[key] = gpu;
        }
        gpu.LastUsed = _frame;
        if (gpu.Version != texture.Version)
        {
            int bytes = texture.Width * texture.Height * 4;
            if (_upload.Length < bytes) _upload = new byte[bytes];
            PixelOps.Premultiply(texture.Pixels, _upload, grey);
            gpu.Texture.SetData(_upload, 0, bytes);
            gpu.Version = texture.Version;
        }
        return gpu.Texture;
    }

    private void EvictUnused()
    {
        if (_frame % 60 != 0) return;
        foreach (var (key, gpu) in _textures)
            if (_frame - gpu.LastUsed > EvictAfterFrames) _evict.Add(key);
        foreach (var key in _evict)
        {
            _textures[key].Texture.Dispose();
            _textures.Remove(key);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _textures.Values) gpu.Texture.Dispose();
        _textures.Clear();
        _white.Dispose();
        _effect.Dispose();
        _scissorOn.Dispose();
        _scissorOff.Dispose();
    }

    private sealed class GpuTexture
    {
        public GpuTexture(XnaTexture texture, int version)
        {
            Texture = texture;
            Version = version;
        }

        public XnaTexture Texture { get; }
        public int Version { get; set; }
        public long LastUsed { get; set; }
    }
}
