using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>
/// A bare MonoGame + FontStashSharp window of 600 x 900 pixels drawing 200 rectangles and 150
/// texts every frame, paced like the game: at most 60 frames a second, sleeping between them
/// (not spinning), with the display's vertical sync asked for. Reports on standard output, like the game: "first frame after N ms" (from
/// the process's start), then after the last frame "alloc B bytes/frame" (main thread, over the
/// frames after the first second) and "peak K kB" (VmHWM). Arguments: --frames N or --seconds S,
/// --font FILE (a TrueType font).
/// </summary>
public sealed class BareGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly string _fontFile;
    private readonly int _frames;
    private readonly double _seconds;
    private SpriteBatch _batch = null!;
    private Texture2D _white = null!;
    private FontSystem _fonts = null!;
    private DynamicSpriteFont _font = null!;
    /// <summary>
    /// Built once here, so that drawing the labels adds no string building to the measured frames.
    /// </summary>
    private readonly string[] _labels = Enumerable.Range(0, 150).Select(i => $"Label number {i} with a few words").ToArray();
    private int _frame;
    /// <summary>
    /// Minus one means no reading has been taken yet; Draw replaces it once, when the clock passes
    /// one second.
    /// </summary>
    private long _allocStart = -1;
    private int _allocFrames;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public BareGame(string fontFile, int frames, double seconds)
    {
        _fontFile = fontFile;
        _frames = frames;
        _seconds = seconds;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 600, PreferredBackBufferHeight = 900 };
        IsFixedTimeStep = false;
        _graphics.SynchronizeWithVerticalRetrace = true;
    }

    private const int MaxFps = 60;
    private long _nextFrame;

    protected override void Update(GameTime gameTime)
    {
        // sleep until the next frame is due, as the game's frame pacer does
        long now = Stopwatch.GetTimestamp();
        if (_nextFrame > now)
        {
            double wait = (_nextFrame - now) / (double)Stopwatch.Frequency;
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        _nextFrame = Math.Max(_nextFrame, now) + Stopwatch.Frequency / MaxFps;
        base.Update(gameTime);
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _white = new Texture2D(GraphicsDevice, 1, 1);
        _white.SetData([Color.White]);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(_fontFile));
        _font = _fonts.GetFont(14);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(30, 30, 40));
        _batch.Begin();
        // Ten columns by twenty rows: i = 199 starts at x 552, y 846 and ends at 576 by 886,
        // inside the window.
        for (int i = 0; i < 200; i++)
            _batch.Draw(_white, new Rectangle(300 + i % 10 * 28, 10 + i / 10 * 44, 24, 40), new Color(i, 128, 255 - i));
        for (int i = 0; i < _labels.Length; i++)
            _batch.DrawString(_font, _labels[i], new Vector2(8, 4 + i * 5.9f), Color.White);
        _batch.End();
        base.Draw(gameTime);

        _frame++;
        if (_frame == 1)
        {
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine($"first frame after {ms:0} ms");
        }
        // The frame that takes the reading is not counted, so bytes and frames cover the same
        // span: a reading at the end of frame 100 and a finish at frame 400 give 300 frames. A run
        // shorter than a second reports 0 over 0 frames.
        if (_allocStart < 0 && _clock.Elapsed.TotalSeconds >= 1)
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
        else if (_allocStart >= 0)
            _allocFrames++;
        if ((_frames > 0 && _frame >= _frames) || (_seconds > 0 && _clock.Elapsed.TotalSeconds >= _seconds))
        {
            long bytes = _allocStart < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - _allocStart;
            Console.WriteLine($"alloc {(_allocFrames == 0 ? 0 : bytes / (double)_allocFrames):0} bytes/frame over {_allocFrames} frames");
            Console.WriteLine($"peak {PeakKilobytes()} kB");
            Exit();
        }
    }

    private static long PeakKilobytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return -1;
    }

    public static int Main(string[] args)
    {
        int frames = 0;
        double seconds = 0;
        string? font = null;
        // Arguments are read as name and value pairs; a last name without a value is skipped, as
        // is an unknown name with its value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--seconds": seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--font": font = args[i + 1]; break;
            }
        }
        if (frames == 0 && seconds == 0) frames = 3;
        font ??= "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        using var game = new BareGame(font, frames, seconds);
        game.Run();
        return 0;
    }
}
