/*
 * Checks the draw list that the UI emits for images, masks, canvases and text. Tests set up nodes
 * in a UiTestKit, refresh it, then read back the commands and the vertices they refer to. The
 * default kit screen is 1080 x 1920 at one pixel per unit, so a centred node lies around (540,
 * 960). Screen y grows upwards, while texture v and text-local y grow downwards, which explains
 * the flipped expectations.
 */
using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

public class DrawTests
{
    /// <summary>
    /// Names and sizes are enough here: the tests compare texture identity and uvs, never pixels.
    /// </summary>
    private static Texture2D Tex(int w, int h) => new("t", w, h);

    /// <summary>
    /// Flattens the triangle commands in draw order into one vertex list, three vertices per
    /// triangle; clip and text commands are left out.
    /// </summary>
    private static List<DrawVertex> Triangles(DrawList list) =>
        list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles)
            .SelectMany(c => list.Vertices.Slice(c.VertexStart, c.VertexCount).ToArray()).ToList();

    /// <summary>
    /// Adds half the absolute cross product of two edges for each triangle, so winding does not
    /// matter. Overlapping triangles would count twice, which makes the sum reveal overlap as well
    /// as gaps.
    /// </summary>
    private static float Area(List<DrawVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    [Fact]
    public void A_simple_image_is_one_quad_over_its_screen_rectangle_with_the_sprite_uvs_and_group_alpha()
    {
        using var kit = new UiTestKit(540, 960);
        var tex = Tex(64, 32);
        var group = kit.Node("group").AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var img = kit.Box("img", group.Node, 0, 0, 200, 100);
        // In a 64 x 32 texture this rectangle spans 16/64 to 48/64 across and 8/32 to 24/32 down,
        // so both uv axes run from 0.25 to 0.75.
        img.Sprite = new Sprite("s", tex, new PixelRect(16, 8, 32, 16));
        img.Color = new Color(1, 0, 0, 0.8f);
        img.Grey = true;
        kit.Refresh();

        var cmd = Assert.Single(kit.Ui.DrawList.Commands);
        Assert.Same(tex, cmd.Texture);
        Assert.True(cmd.Grey);
        var v = Triangles(kit.Ui.DrawList);
        // One quad is two triangles with their corners written out, hence six vertices.
        Assert.Equal(6, v.Count);
        var xs = v.Select(p => p.Position.X).ToArray();
        var ys = v.Select(p => p.Position.Y).ToArray();
        Assert.Equal((270 - 50f, 270 + 50f), (xs.Min(), xs.Max())); // 200 units at 0.5 px per unit
        Assert.Equal((480 - 25f, 480 + 25f), (ys.Min(), ys.Max()));
        Assert.Equal(new Vector2(0.25f, 0.25f), v.Select(p => p.Uv).Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(0.75f, 0.75f), v.Select(p => p.Uv).Aggregate(Vector2.Max));
        // The group's alpha multiplies the image's own, 0.8 x 0.5 = 0.4, and leaves the colour
        // channels alone.
        Assert.All(v, p => Assert.Equal(new Color(1, 0, 0, 0.4f), p.Color));
        // the lower-left corner takes the sprite's bottom-left texel (v grows downwards in the texture)
        var ll = v.First(p => p.Position == new Vector2(220, 455));
        Assert.Equal(new Vector2(0.25f, 0.75f), ll.Uv);
    }

    /// <summary>
    /// The borders are 20 left, 10 bottom, 40 right and 30 top. At width 30 the horizontal pair
    /// needs 60, so both are halved to 10 and 20, leaving two columns by three rows. The vertical
    /// pair fits in 200 and keeps its size.
    /// </summary>
    [Theory]
    // rectangle size, expected left/bottom border sizes in canvas units, quads drawn
    [InlineData(300, 200, 20, 10, 9)]
    [InlineData(30, 200, 10, 10, 6)] // narrower than both horizontal borders (20 + 40): they shrink to fit, no middle column
    public void Sliced_images_keep_their_corners_and_shrink_them_only_when_too_small(float w, float h, float left, float bottom, int quads)
    {
        using var kit = new UiTestKit();
        var tex = Tex(100, 100);
        var img = kit.Box("img", null, 0, 0, w, h);
        img.Sprite = new Sprite("s", tex, border: new SpriteBorder(20, 10, 40, 30));
        img.Type = ImageType.Sliced;
        kit.Refresh();

        var v = Triangles(kit.Ui.DrawList);
        Assert.Equal(quads * 6, v.Count);
        float x0 = 540 - w / 2, y0 = 960 - h / 2;
        var xs = v.Select(p => p.Position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = v.Select(p => p.Position.Y).Distinct().OrderBy(y => y).ToArray();
        // Three columns have four distinct x edges; without the middle column three remain.
        Assert.Equal(quads == 9 ? 4 : 3, xs.Length);
        Assert.Equal(x0 + left, xs[1], 3);
        Assert.Equal(y0 + bottom, ys[1], 3);
        // the corner quad's uvs span exactly the border texels
        var corner = v.Take(6).ToList(); // the lower-left corner comes first
        Assert.Equal(x0 + left, corner.Max(p => p.Position.X), 3);
        // The uvs still cover the full border, 20 of 100 texels across and 10 up from the bottom,
        // even where the drawn corner is squeezed.
        Assert.Equal(0.2f, corner.Max(p => p.Uv.X), 4);
        Assert.Equal(0.9f, corner.Min(p => p.Uv.Y), 4);
    }

    /// <summary>
    /// Origins 0 to 3 stand for bottom, right, top and left. A sign of 0 means that axis is not
    /// checked, as for a half fill that is balanced about the centre.
    /// </summary>
    [Theory]
    // fill amount, origin, clockwise, expected sign of the drawn part's centre (x, y) relative to the image centre
    [InlineData(0.25f, 0, true, -1, -1)]  // from the bottom towards the left
    [InlineData(0.25f, 0, false, 1, -1)]  // from the bottom towards the right
    [InlineData(0.25f, 2, true, 1, 1)]    // from the top towards the right
    [InlineData(0.5f, 1, true, 0, -1)]    // from the right round the bottom
    [InlineData(0.125f, 3, false, -1, -1)]
    [InlineData(0.875f, 0, true, 0, 0)]
    public void Radial_fill_covers_the_fill_fraction_of_the_rectangle_from_its_origin(float fill, int origin, bool clockwise, int sx, int sy)
    {
        using var kit = new UiTestKit();
        var img = kit.Box("img", null, 0, 0, 400, 200);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = fill;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        kit.Refresh();

        var v = Triangles(kit.Ui.DrawList);
        // angles are taken as if the rectangle were square, so at multiples of 45 degrees the covered area is the fill fraction
        Assert.Equal(400 * 200 * fill, Area(v), 0);
        // This is the mean of the vertices and not the true centre of area, which suffices because
        // its sign alone is tested.
        var centroid = v.Aggregate(Vector2.Zero, (s, p) => s + p.Position) / v.Count - new Vector2(540, 960);
        if (sx != 0) Assert.Equal(sx, MathF.Sign(centroid.X));
        if (sy != 0) Assert.Equal(sy, MathF.Sign(centroid.Y));
        Assert.All(v, p => Assert.InRange(p.Uv.X, 0, 1));

        // An empty fill must emit no command at all, not a command with zero vertices.
        img.FillAmount = 0;
        kit.Refresh();
        Assert.Empty(kit.Ui.DrawList.Commands);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_masks_clip_their_subtrees()
    {
        using var kit = new UiTestKit();
        // Separate texture objects let a command be traced back to its box by reference, although
        // they are equal in size.
        Texture2D a = Tex(1, 1), b = Tex(1, 1), c = Tex(1, 1), d = Tex(1, 1), e = Tex(1, 1);
        var masked = kit.Node("masked");
        masked.SizeDelta = new Vector2(300, 300);
        masked.AddComponent<RectMask>();
        kit.Box("inside", masked, 0, 0, 100, 100).Sprite = new Sprite("a", a);
        kit.Box("culled", masked, 1000, 0, 100, 100).Sprite = new Sprite("x", Tex(1, 1)); // entirely outside the mask
        kit.Box("after", null, 0, 0, 100, 100).Sprite = new Sprite("b", b);
        var nested = kit.Node("nested");
        var nc = nested.AddComponent<Canvas>();
        // The override lets the nested canvas leave its parent's order; with 10 it is drawn after
        // the parent's own content.
        nc.OverrideSorting = true;
        nc.SortingOrder = 10;
        kit.Box("onTop", nested, 0, 0, 10, 10).Sprite = new Sprite("c", c);
        var other = new Node("Other");
        // A separate root canvas with a lower order is drawn first, although it was created after
        // the others.
        other.AddComponent<Canvas>().SortingOrder = -1;
        kit.Box("below", other, 0, 0, 10, 10).Sprite = new Sprite("d", d);
        var hidden = kit.Node("hidden");
        // A fully transparent group contributes no commands, so its box must be missing from the
        // sequence.
        hidden.AddComponent<CanvasGroup>().Alpha = 0;
        kit.Box("invisible", hidden, 0, 0, 10, 10).Sprite = new Sprite("e", e);
        kit.Refresh();

        // Textures x and e have no letter of their own, so a culled or invisible box that was
        // drawn would appear as "?" and fail the comparison.
        var seq = kit.Ui.DrawList.Commands.Select(cmd => cmd.Kind switch
        {
            DrawCommandKind.PushClip => "push",
            DrawCommandKind.PopClip => "pop",
            _ => cmd.Texture == a ? "a" : cmd.Texture == b ? "b" : cmd.Texture == c ? "c" : cmd.Texture == d ? "d" : "?",
        }).ToArray();
        Assert.Equal(new[] { "d", "push", "a", "pop", "b", "c" }, seq);
        var clip = kit.Ui.DrawList.Commands.First(cmd => cmd.Kind == DrawCommandKind.PushClip).Clip;
        // The mask is 300 x 300 around (540, 960), so it reaches 150 pixels to either side.
        Assert.Equal(Rect.MinMax(390, 810, 690, 1110), clip);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Text_runs_are_placed_by_the_alignment_one_per_line(TextAnchor alignment)
    {
        using var kit = new UiTestKit();
        var label = kit.Node("label").AddComponent<Text>();
        label.Node.SizeDelta = new Vector2(600, 400);
        label.FontSize = 50;
        label.Alignment = alignment;
        label.LineSpacing = 1.5f;
        label.Value = "first\nsecond line";
        label.Color = Color.Blue;
        kit.Refresh();

        var runs = kit.Ui.DrawList.Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(new[] { "first", "second line" }, runs.Select(r => r.Text));
        var font = label.Font;
        float lh = font.LineHeight(50);
        // Line spacing stretches the advance from the first line to the second but not the first
        // line itself, so two lines take 1 + 1.5 line heights.
        float block = lh + lh * 1.5f;
        // The label's top edge is at 960 + 200; the height left over by the block is shifted above
        // it by the alignment's share, none for upper and all for lower.
        float top = 960 + 200 - (400 - block) * alignment.FromTop();
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            float width = font.Measure(r.Text!, 50).X;
            // Alignment works per line: each run is shifted by its own leftover width, so lines of
            // different length start at different x unless aligned left.
            float left = 540 - 300 + (600 - width) * alignment.Horizontal();
            // Transforming the local zero point gives the run's top-left corner on the screen.
            var origin = Vector2.Transform(Vector2.Zero, r.Transform);
            Assert.Equal(left, origin.X, 2);
            Assert.Equal(top - i * lh * 1.5f, origin.Y, 2);
            // text space has y downwards
            Assert.Equal(origin.Y - 10, Vector2.Transform(new Vector2(0, 10), r.Transform).Y, 3);
            Assert.Equal(50, r.FontSize);
            Assert.Equal(Color.Blue, r.Color);
        }
    }
}
