using System.Numerics;

using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>
/// A scene that exercises the window renderer without any UI toolkit: solid fills, a texture in
/// colour and with the grey material, a nine-slice panel, a radial fill, text at several sizes
/// and scales, a clipped bar and a square that can be dragged. Everything is placed from the
/// screen's corners, so the same places can be checked at any window size (see <see cref="Layout"/>).
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>Registers the scene "demo". With <paramref name="traceDrag"/> the drag of the square is written to standard output.</summary>
    public static void Register(World world, bool traceDrag = false)
    {
        world.RegisterScene(Name, w =>
        {
            if (w.GetSystem<DemoPainter>() == null) w.AddSystem(new DemoPainter());
            var node = new Node("Demo", w);
            node.AddComponent<AudioSource>();
            var board = node.AddComponent<DemoBoard>();
            board.Trace = traceDrag;
        });
    }

    /// <summary>Where the demo draws, in screen pixels (origin lower-left), for a screen of <paramref name="w"/> x <paramref name="h"/>.</summary>
    public static class Layout
    {
        public static readonly Color Background = Color.FromBytes(32, 48, 80);
        public static readonly Color PanelTint = Color.FromBytes(80, 160, 255);
        public static readonly Color Fill = Color.FromBytes(255, 140, 0);
        public const float Marker = 60, Margin = 10;
        public const float ImageSize = 128;
        public const float RadialAmount = 0.7f;

        public static Rect TopLeft(float w, float h) => new(Margin, h - Margin - Marker, Marker, Marker);
        public static Rect TopRight(float w, float h) => new(w - Margin - Marker, h - Margin - Marker, Marker, Marker);
        public static Rect BottomLeft(float w, float h) => new(Margin, Margin, Marker, Marker);
        public static Rect BottomRight(float w, float h) => new(w - Margin - Marker, Margin, Marker, Marker);
        public static Rect Panel(float w, float h) => new(40, h - 260, w - 80, 120);
        public static Rect ColourImage(float w, float h) => new(40, h - 420, ImageSize, ImageSize);
        public static Rect GreyImage(float w, float h) => new(200, h - 420, ImageSize, ImageSize);
        public static Rect Radial(float w, float h) => new(360, h - 420, ImageSize, ImageSize);
        public static Rect Clip(float w, float h) => new(40, h - 500, 200, 40);
        public static Rect Bar(float w, float h) => new(0, h - 495, w, 30);
        public static Vector2 TitleAt(float w, float h) => new(80, h - 14);
        public static Rect DragStart(float w, float h) => new(MathF.Round(w / 2 - 40), 200, 80, 80);
    }

    /// <summary>The scene's state: the square and its drag.</summary>
    internal sealed class DemoBoard : Component
    {
        private Vector2 _grab;
        private bool _placed;

        public bool Trace { get; set; }
        public Rect Square { get; private set; }
        public bool Dragging { get; private set; }

        protected override void Update()
        {
            var world = Node.World;
            var size = world.RootSize;
            if (!_placed) { Square = Layout.DragStart(size.X, size.Y); _placed = true; }
            var input = world.Input;
            var p = input.PointerPosition;
            if (!Dragging && input.GetMouseButtonDown(0) && Square.Contains(p))
            {
                Dragging = true;
                _grab = p - Square.Position;
                Write($"demo drag begin {p.X:0} {p.Y:0}");
            }
            else if (Dragging && input.GetMouseButton(0))
            {
                var to = p - _grab;
                if (to != Square.Position)
                {
                    Square = new Rect(to.X, to.Y, Square.Width, Square.Height);
                    Write($"demo drag {p.X:0} {p.Y:0}");
                }
            }
            if (Dragging && input.GetMouseButtonUp(0))
            {
                Dragging = false;
                Write($"demo drag end {p.X:0} {p.Y:0}");
                var speaker = GetComponent<AudioSource>();
                if (speaker != null)
                {
                    speaker.PlayOneShot(_drop);
                    Write($"demo sound {(speaker.IsPlaying ? "playing" : "silent")}");
                }
            }
        }

        // A short 660 Hz blip with a fading tail, played when the square is dropped.
        private static readonly AudioClip _drop = AudioClip.FromPcm16("demo-drop", 1, 22050,
            Enumerable.Range(0, 22050 / 10).Select(i => (short)(MathF.Sin(i * MathF.Tau * 660 / 22050) * 6000 * (1 - i / 2205f))).ToArray());

        // The painter belongs to this scene: once the scene is gone another one's draw list shows.
        protected override void OnDestroy()
        {
            var painter = Node.World.GetSystem<DemoPainter>();
            if (painter != null) Node.World.RemoveSystem(painter);
        }

        protected override void OnApplicationPause(bool paused) => Write($"demo pause {(paused ? "on" : "off")}");

        protected override void OnApplicationQuit() => Write("demo quit");

        private void Write(InvariantText line) => Write(line.ToStringAndClear());

        private void Write(string line)
        {
            if (Trace) Console.Out.WriteLine(line);
        }
    }

    /// <summary>Paints the scene into its draw list after each frame's late update.</summary>
    internal sealed class DemoPainter : IDrawListSource
    {
        private readonly Texture2D _quadrants = DemoArt.Quadrants(64);
        private readonly Texture2D _panel = DemoArt.RoundedPanel(48, 14, 4);
        private readonly Texture2D _disc = DemoArt.Disc(64);

        public DrawList DrawList { get; } = new();
        public FramePhase Phase => FramePhase.PostLateUpdate;
        public int Order => 0;

        public void Run(World world)
        {
            var d = DrawList;
            d.Clear();
            float w = world.RootSize.X, h = world.RootSize.Y;
            Fill(d, new Rect(0, 0, w, h), Layout.Background);
            Fill(d, Layout.TopLeft(w, h), Color.Red);
            Fill(d, Layout.TopRight(w, h), Color.Green);
            Fill(d, Layout.BottomLeft(w, h), Color.Blue);
            Fill(d, Layout.BottomRight(w, h), Color.White);

            var font = Font.Default;
            Text(d, font, 36, "Word Search", Layout.TitleAt(w, h), Color.White, 1f);

            var panel = Layout.Panel(w, h);
            NineSlice(d, _panel, panel, 16, Layout.PanelTint);
            Text(d, font, 20, "Nine-slice panel, corners unstretched", new Vector2(panel.X + 20, panel.YMax - 20), Color.White, 1f);
            // 12 px text drawn through a 2x transform: rasterised at 24 px, so it stays sharp.
            Text(d, font, 12, "Scaled 2x: 0123456789", new Vector2(panel.X + 20, panel.YMax - 56), Color.FromBytes(255, 255, 200), 2f);

            Image(d, _quadrants, Layout.ColourImage(w, h), Color.White, false);
            Image(d, _quadrants, Layout.GreyImage(w, h), Color.White, true);
            Radial(d, _disc, Layout.Radial(w, h), Layout.RadialAmount, Layout.Fill);

            d.PushClip(Layout.Clip(w, h));
            var bar = Layout.Bar(w, h);
            var v = d.AddTriangles(null, 6);
            var c0 = Color.FromBytes(255, 0, 128);
            var c1 = Color.FromBytes(0, 255, 200);
            v[0] = new DrawVertex(bar.Min, default, c0);
            v[1] = new DrawVertex(new Vector2(bar.XMin, bar.YMax), default, c0);
            v[2] = new DrawVertex(bar.Max, default, c1);
            v[3] = v[0];
            v[4] = v[2];
            v[5] = new DrawVertex(new Vector2(bar.XMax, bar.YMin), default, c1);
            d.PopClip();

            var board = world.FindComponent<DemoBoard>();
            if (board != null)
            {
                var sq = board.Square;
                Fill(d, sq, board.Dragging ? Color.FromBytes(255, 200, 60) : Layout.Fill);
                Text(d, font, 16, "drag me", new Vector2(sq.X + 10, sq.YMax - 30), Color.Black, 1f);
            }
            Text(d, font, 16, "Semi-transparent text over the background", new Vector2(80, 90), new Color(1, 1, 1, 0.5f), 1f);
        }

        private static void Fill(DrawList d, Rect r, Color c) =>
            d.AddQuad(null, r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), Vector2.Zero, Vector2.One, c);

        private static void Image(DrawList d, Texture2D t, Rect r, Color c, bool grey) =>
            d.AddQuad(t, r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), Vector2.Zero, Vector2.One, c, grey);

        /// <summary>Text with its top-left corner at <paramref name="topLeft"/> (screen pixels), scaled by <paramref name="scale"/>.</summary>
        private static void Text(DrawList d, Font font, float size, string text, Vector2 topLeft, Color c, float scale) =>
            d.AddText(font, size, text, new Matrix3x2(scale, 0, 0, -scale, topLeft.X, topLeft.Y), c);

        /// <summary>Nine quads: corners at their pixel size, edges stretched along one axis, the centre along both.</summary>
        private static void NineSlice(DrawList d, Texture2D t, Rect r, float border, Color c)
        {
            float[] xs = { r.XMin, r.XMin + border, r.XMax - border, r.XMax };
            float[] ys = { r.YMin, r.YMin + border, r.YMax - border, r.YMax };
            float bu = border / t.Width, bv = border / t.Height;
            float[] us = { 0, bu, 1 - bu, 1 };
            float[] vs = { 1, 1 - bv, bv, 0 }; // texture rows run from the top
            for (int iy = 0; iy < 3; iy++)
                for (int ix = 0; ix < 3; ix++)
                {
                    var ll = new Vector2(xs[ix], ys[iy]);
                    var ur = new Vector2(xs[ix + 1], ys[iy + 1]);
                    d.AddQuad(t, ll, new Vector2(ll.X, ur.Y), ur, new Vector2(ur.X, ll.Y),
                        new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]), c);
                }
        }

        /// <summary>A radial fill: the part of the image swept clockwise from 12 o'clock through <paramref name="amount"/> of a turn.</summary>
        private static void Radial(DrawList d, Texture2D t, Rect r, float amount, Color c)
        {
            const int Segments = 64;
            int n = (int)MathF.Ceiling(Segments * amount);
            if (n <= 0) return;
            var v = d.AddTriangles(t, n * 3);
            var centre = r.Center;
            var cuv = new Vector2(0.5f, 0.5f);
            for (int i = 0; i < n; i++)
            {
                float a0 = MathF.Tau * amount * i / n, a1 = MathF.Tau * amount * (i + 1) / n;
                v[i * 3] = new DrawVertex(centre, cuv, c);
                v[i * 3 + 1] = Rim(a0);
                v[i * 3 + 2] = Rim(a1);
            }

            DrawVertex Rim(float a)
            {
                // A point on the square's border in the direction a (clockwise from up).
                var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
                float k = 1f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
                var unit = dir * k * 0.5f; // on the unit square's border, centred
                var p = centre + new Vector2(unit.X * r.Width, unit.Y * r.Height);
                return new DrawVertex(p, new Vector2(0.5f + unit.X, 0.5f - unit.Y), c);
            }
        }
    }
}

/// <summary>Pictures the demo scenes draw, made in memory.</summary>
internal static class DemoArt
{
    public static Texture2D Quadrants(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // top-left red, top-right green, bottom-left blue, bottom-right yellow
                bool right = x >= size / 2, bottom = y >= size / 2;
                (byte r, byte g, byte b) = (right, bottom) switch
                {
                    (false, false) => ((byte)255, (byte)0, (byte)0),
                    (true, false) => ((byte)0, (byte)255, (byte)0),
                    (false, true) => ((byte)0, (byte)0, (byte)255),
                    _ => ((byte)255, (byte)255, (byte)0),
                };
                int i = (y * size + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        return new Texture2D("demo-quadrants", size, size, px);
    }

    /// <summary>A rounded square: an opaque white ring of <paramref name="ring"/> pixels round a translucent white inside.</summary>
    public static Texture2D RoundedPanel(int size, float radius, float ring)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float cx = Math.Clamp(fx, radius, size - radius), cy = Math.Clamp(fy, radius, size - radius);
                float dist = Vector2.Distance(new Vector2(fx, fy), new Vector2(cx, cy));
                float edge = radius - dist; // distance inside the rounded outline
                float cover = Math.Clamp(edge + 0.5f, 0f, 1f);
                float inner = Math.Clamp(edge - ring + 0.5f, 0f, 1f);
                float alpha = cover * (1 - inner) + inner * 0.35f;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        return new Texture2D("demo-panel", size, size, px);
    }

    public static Texture2D Disc(int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(Math.Clamp(r - dist + 0.5f, 0f, 1f) * 255);
            }
        return new Texture2D("demo-disc", size, size, px);
    }
}
