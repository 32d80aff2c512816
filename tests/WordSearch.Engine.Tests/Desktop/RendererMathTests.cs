using System.Numerics;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Desktop;

public class RendererMathTests
{
    [Theory]
    // clip (lower-left origin) on a 100 x 50 screen -> scissor (top-left origin)
    [InlineData(0, 0, 100, 50, 0, 0, 100, 50)]
    [InlineData(10, 5, 20, 10, 10, 35, 20, 10)]      // bottom rows of the screen are the scissor's last rows
    [InlineData(-10, -10, 30, 30, 0, 30, 20, 20)]    // cut at the screen's edges
    [InlineData(10.4f, 5.6f, 20, 10, 10, 34, 20, 10)] // a pixel is in when its centre is
    [InlineData(10.6f, 0, 0.3f, 10, 0, 0, 0, 0)]     // thinner than a pixel centre: nothing
    [InlineData(200, 0, 10, 10, 0, 0, 0, 0)]         // off screen
    public void Clip_rectangles_become_scissors_of_whole_pixels(float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        Assert.Equal((sx, sy, sw, sh), PixelOps.ToScissor(new Rect(x, y, w, h), 100, 50));
    }

    [Fact]
    public void Nested_clips_keep_only_the_overlap()
    {
        var outer = new Rect(0, 0, 50, 50);
        Assert.Equal(new Rect(25, 25, 25, 25), PixelOps.Nest(outer, new Rect(25, 25, 100, 100)));
        Assert.Equal(Rect.Zero, PixelOps.Nest(outer, new Rect(60, 0, 10, 10)));
        Assert.Equal(new Rect(1, 2, 3, 4), PixelOps.Nest(null, new Rect(1, 2, 3, 4)));
    }

    [Theory]
    // r, g, b, a, grey -> premultiplied bytes
    [InlineData(255, 128, 0, 255, false, 255, 128, 0, 255)]
    [InlineData(255, 128, 0, 128, false, 128, 64, 0, 128)]
    [InlineData(200, 100, 50, 0, false, 0, 0, 0, 0)]
    [InlineData(255, 0, 0, 255, true, 76, 76, 76, 255)]
    [InlineData(0, 255, 0, 128, true, 75, 75, 75, 128)]
    public void Texture_pixels_are_uploaded_premultiplied_and_greyed_by_luminance(byte r, byte g, byte b, byte a, bool grey, byte er, byte eg, byte eb, byte ea)
    {
        var dst = new byte[4];
        PixelOps.Premultiply(new[] { r, g, b, a }, dst, grey);
        Assert.Equal(new[] { er, eg, eb, ea }, dst);
    }

    [Fact]
    public void Vertex_colours_are_premultiplied_and_greyed_the_same_way()
    {
        Assert.Equal(((byte)128, (byte)0, (byte)64, (byte)128), PixelOps.VertexColor(new Color(1, 0, 0.5f, 0.5f), false));
        Assert.Equal(((byte)76, (byte)76, (byte)76, (byte)255), PixelOps.VertexColor(Color.Red, true));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), PixelOps.VertexColor(new Color(2, -1, float.NaN, 1), false));
    }

    [Fact]
    public void Text_is_rasterised_at_the_size_it_appears_and_snapped_to_pixels()
    {
        // y flip at a fractional place: same size, whole-pixel origin
        var (size, m) = PixelOps.TextRaster(20, new Matrix3x2(1, 0, 0, -1, 10.4f, 99.6f));
        Assert.Equal(20, size);
        Assert.Equal(new Matrix3x2(1, 0, 0, -1, 10, 100), m);

        // a canvas scale of 1.5 draws 30 px glyphs one to one
        (size, m) = PixelOps.TextRaster(20, new Matrix3x2(1.5f, 0, 0, -1.5f, 5, 5));
        Assert.Equal(30, size);
        Assert.Equal(new Matrix3x2(1, 0, 0, -1, 5, 5), m);

        // a scale that gives a fractional pixel size keeps the remainder in the transform
        (size, m) = PixelOps.TextRaster(14, new Matrix3x2(1.1f, 0, 0, -1.1f, 0, 0));
        Assert.Equal(15, size);
        Assert.Equal(15.4f, Vector2.Transform(new Vector2(15, 0), m).X, 3);

        // rotated text is left where it is
        var rot = Matrix3x2.CreateRotation(0.5f) * Matrix3x2.CreateTranslation(3.3f, 4.4f);
        (size, m) = PixelOps.TextRaster(12, rot);
        Assert.Equal(12, size);
        Assert.Equal(rot, m);
    }
}
