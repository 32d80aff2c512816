using System.Diagnostics;
using System.Runtime.InteropServices;
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace WordSearch.Engine;

/// <summary>
/// Runs a world in a desktop window. Each frame it feeds the window's input to the world (screen
/// pixels, origin lower-left), steps the world by the real time since the last frame, renders the
/// frame's draw list and presents it. The world's root size follows the window's client size.
/// Losing focus or minimising pauses the application (no frames are stepped until it comes back);
/// closing the window (or Ctrl+Q) quits the world. F11 toggles fullscreen, F12 saves a screenshot
/// in the data folder. Frames are paced by <see cref="FramePacer"/>: at most the display's rate while
/// focused, a few a second while not, none drawn while minimised, and a frame that changed nothing is
/// not drawn again. With a screenshot path it saves frame N as a PNG and exits, stepping a fixed 1/60 s per
/// frame so the picture is the same on every run.
/// </summary>
public sealed class DesktopHost : Game
{
    private const float ScreenshotFrameTime = 1f / 60f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Action<World>? _setup;
    private readonly List<SdlEvent> _events = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private DrawListRenderer? _renderer;
    private MonoGameAudioOutput? _audio;
    private (int W, int H) _windowedSize;
    private bool _applyingSize;
    private bool _focused = true, _minimized;
    private bool _sizeDirty;
    private double _sizeChangedAt;
    private double _lastStep = -1;
    private bool _screenshotRequested;
    private bool _screenshotDone;
    private bool _firstPresented;
    private bool _started;
    private QuitSignals? _signals;
    private bool _signalLogged;
    private bool _quitRequested;
    private readonly FramePacer _pacer = new();
    private bool _hidden;
    private double _traceAt;
    private long _tracedRun, _tracedDrawn;

    /// <param name="options">Window, scene and test options.</param>
    /// <param name="setup">Registers the scenes and installs the frame systems the world needs (the UI); runs once the graphics device exists.</param>
    public DesktopHost(DesktopHostOptions options, Action<World>? setup = null)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        _setup = setup;
        World = App.Reset();

        var size = options.Size ?? WindowSizeStore.Load(options.DataDir) ?? (DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight);
        if (options.Size == null) size = FitDisplay(size);
        _windowedSize = size;

        bool deterministic = IsScreenshotRun;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
            SynchronizeWithVerticalRetrace = !deterministic,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        World.RootSize = new Vector2(size.Width, size.Height);
        if (deterministic) World.Time.UseFrameClock = true;
    }

    public World World { get; }

    public DesktopHostOptions Options { get; }

    /// <summary>0, or non-zero after a failure (unknown scene, screenshot not written).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Milliseconds from process start to the first presented frame (null before it).</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>Colour behind everything drawn.</summary>
    public XnaColor ClearColor { get; set; } = XnaColor.Black;

    public bool IsFullScreen => _graphics.IsFullScreen;

    private bool IsScreenshotRun => Options.ScreenshotPath != null;

    /// <summary>Creates a host, runs it until the window closes or the world quits, and returns its exit code.</summary>
    public static int Run(DesktopHostOptions options, Action<World>? setup = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // the sound device opens on a worker while the window does
        if (options.EnableAudio) MonoGameAudioOutput.PrepareDevice();
        using var host = new DesktopHost(options, setup);
        host.Run();
        return host.ExitCode;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.Title = Options.Title;
        SdlEvents.Install();
        // another X client destroying the window, or the X connection ending, quits as a close does
        XConnectionWatch.Install(Window.Handle);
        _pacer.RefreshRate = FramePacer.QueryRefreshRate(Window.Handle);
        if (SdlClipboard.TryCreate() is { } clipboard) Clipboard.Backend = clipboard;
        // A terminal's Ctrl+C, the closing of the terminal that started the game (SIGHUP) or a
        // session's SIGTERM closes the window the ordinary way (quit, progress and size saved).
        _signals = new QuitSignals();
        if (QuitSignals.IgnoredAtStart() is { Count: > 0 } ignored)
            Log.Info($"started with {string.Join(", ", ignored)} ignored by the parent process (nohup, a background job): the game does not quit on {(ignored.Count == 1 ? "it" : "them")}");
        if (Options.EnableAudio) _audio = new MonoGameAudioOutput();
        AudioMixer.Install(World, _audio);
        _setup?.Invoke(World);

        var scene = Options.Scene ?? Options.DefaultScene;
        if (scene == null || !World.HasScene(scene))
        {
            Log.Error(scene == null ? "no scene to open" : $"unknown scene '{scene}'");
            ExitCode = 2;
            Exit();
            return;
        }
        var bb = BackBufferSize;
        World.RootSize = new Vector2(bb.W, bb.H);
        Log.Info($"window {bb.W}x{bb.H}, scene '{scene}', display {(_pacer.RefreshRate > 0 ? _pacer.RefreshRate + " Hz" : "rate unknown")}");
        World.LoadScene(scene);
        _started = true;
    }

    private bool _iconSet;

    protected override void LoadContent()
    {
        base.LoadContent();
        _renderer = new DrawListRenderer(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        base.Update(gameTime);
        if (!_started) return;
        if (!_iconSet)
        {
            // Not in Initialize: the window library replaces the icon as it shows the window.
            _iconSet = true;
            if (Options.IconPath != null) WindowIcon.Set(Window.Handle, Options.IconPath);
            if (Options.MinimumSize is { } min) WindowLimits.SetMinimumSize(Window.Handle, min.Width, min.Height);
        }
        ProcessEvents();
        SaveSizeWhenSettled();
        if (_signals?.Received is { } signal && !_signalLogged)
        {
            _signalLogged = true;
            Log.Info($"{signal} received: quitting");
        }
        if (XConnectionWatch.Lost is { } lost && !_signalLogged)
        {
            _signalLogged = true;
            Log.Info(lost + ": quitting");
            // The world quits (saving) as on a close, and the process ends without tearing down a
            // window that is gone: its teardown would meet X errors that Xlib's handlers, put back
            // by the libraries, turn into an error dump and status 1 (or a hang without a server).
            if (!World.IsQuitting) World.Quit();
            Environment.Exit(ExitCode);
        }
        if (World.IsQuitting || _signalLogged || _quitRequested) { Exit(); return; }
        if (!IsScreenshotRun) _pacer.Wait(_pacer.TargetFps(_focused, _minimized || _hidden, Options.MaxFps));
        if (World.IsPaused)
        {
            _lastStep = -1;
            PaceDraw();
            return;
        }

        double now = _clock.Elapsed.TotalSeconds;
        float dt = IsScreenshotRun ? ScreenshotFrameTime : _lastStep < 0 ? 1f / 60f : (float)(now - _lastStep);
        _lastStep = now;

        var bb = BackBufferSize;
        if (bb.W > 0 && bb.H > 0) World.RootSize = new Vector2(bb.W, bb.H);
        World.Step(dt);
        World.Input.EndFrame();
        FrameCount++;
        if (World.IsQuitting) Exit();
        PaceDraw();
    }

    /// <summary>
    /// Skips this frame's drawing when the window cannot be seen (minimised or hidden) or shows
    /// this very frame already; screenshots are always drawn.
    /// </summary>
    private void PaceDraw()
    {
        if (Options.TraceFrames) TraceFrames();
        if (IsScreenshotRun || _screenshotRequested) return;
        if (_minimized || _hidden || !_pacer.NeedsDraw(CurrentDrawList(), BackBufferSize))
        {
            SuppressDraw();
            if (Options.Frames is { } limit && FrameCount >= limit) Exit();
        }
    }

    private void TraceFrames()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (_traceAt == 0) _traceAt = now;
        if (now - _traceAt < 1) return;
        Trace($"frames run {_pacer.FramesRun - _tracedRun} drawn {_pacer.FramesDrawn - _tracedDrawn} in {now - _traceAt:0.000} s");
        _traceAt = now;
        _tracedRun = _pacer.FramesRun;
        _tracedDrawn = _pacer.FramesDrawn;
    }

    protected override void Draw(GameTime gameTime)
    {
        base.Draw(gameTime);
        if (!_started || _renderer == null) return;
        var (w, h) = BackBufferSize;
        if (w <= 0 || h <= 0) return;
        var list = CurrentDrawList();

        if (IsScreenshotRun && FrameCount >= (Options.Frames ?? 1))
        {
            _screenshotDone = true;
            ExitCode = SaveScreenshot(Options.ScreenshotPath!, list, w, h) ? 0 : 1;
            Exit();
        }
        else if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreenshot(NewScreenshotPath(), list, w, h);
        }

        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(ClearColor);
        if (list != null) _renderer.Render(list, w, h);
        _pacer.Drawn(list, (w, h));

        if (!IsScreenshotRun && Options.Frames is { } limit && FrameCount >= limit) Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_firstPresented || !_started) return;
        _firstPresented = true;
        FirstFrameMilliseconds = MillisecondsSinceProcessStart();
        Log.Info($"first frame after {FirstFrameMilliseconds:0} ms ({_renderer?.DrawCalls ?? 0} draw calls)");
        if (Options.TraceInput) Trace($"ready {BackBufferSize.W}x{BackBufferSize.H}");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!World.IsQuitting) World.Quit();
        if (_sizeDirty) SaveSize();
        if (IsScreenshotRun && !_screenshotDone && ExitCode == 0)
        {
            Log.Error($"closed after {FrameCount} frames, before frame {Options.Frames ?? 1} could be saved");
            ExitCode = 1;
        }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SdlEvents.Uninstall();
            if (Clipboard.Backend is SdlClipboard) Clipboard.Backend = null!;
            _signals?.Dispose();
            _signals = null;
            _renderer?.Dispose();
            _renderer = null;
            _audio?.Dispose();
            _audio = null;
        }
        base.Dispose(disposing);
    }

    // ---------------- input and window events ----------------

    private void ProcessEvents()
    {
        SdlEvents.Drain(_events);
        var input = World.Input;
        int used = 0;
        while (used < _events.Count)
        {
            var e = _events[used++];
            // While paused no frames run; input is dropped rather than piling up for the resume.
            if (World.IsPaused && e.Kind < SdlEventKind.FocusGained) continue;
            switch (e.Kind)
            {
                case SdlEventKind.MouseMove:
                {
                    var p = ToScreen(e.X, e.Y);
                    input.PointerMove(p);
                    if (Options.TraceInput) Trace($"input move {p.X:0} {p.Y:0}");
                    break;
                }
                case SdlEventKind.MouseDown:
                {
                    var p = ToScreen(e.X, e.Y);
                    input.ButtonDown(e.Button, p);
                    if (Options.TraceInput) Trace($"input down {e.Button} {p.X:0} {p.Y:0}");
                    break;
                }
                case SdlEventKind.MouseUp:
                {
                    var p = ToScreen(e.X, e.Y);
                    input.ButtonUp(e.Button, p);
                    if (Options.TraceInput) Trace($"input up {e.Button} {p.X:0} {p.Y:0}");
                    break;
                }
                case SdlEventKind.Wheel:
                    input.Scroll(e.Y);
                    break;
                case SdlEventKind.KeyDown:
                {
                    var key = SdlEvents.MapKey(e.KeyCode);
                    if (key == Key.F11) ToggleFullScreen();
                    else if (key == Key.F12) _screenshotRequested = true;
                    // Ctrl+Q quits at once, as the window's close button does.
                    else if (key == Key.Q && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl))) _quitRequested = true;
                    if (key != Key.None) input.KeyDown(key);
                    if (Options.TraceInput) Trace($"input key down {key}");
                    break;
                }
                case SdlEventKind.KeyUp:
                {
                    var key = SdlEvents.MapKey(e.KeyCode);
                    if (key != Key.None) input.KeyUp(key);
                    if (Options.TraceInput) Trace($"input key up {key}");
                    break;
                }
                case SdlEventKind.Text:
                    foreach (var c in e.Text!) if (!char.IsControl(c)) input.Text(c);
                    if (Options.TraceInput) Trace($"input text {e.Text}");
                    break;
                case SdlEventKind.FocusGained: _focused = true; UpdatePause(); _pacer.Invalidate(); break;
                case SdlEventKind.FocusLost: _focused = false; UpdatePause(); break;
                case SdlEventKind.Minimized: _minimized = true; UpdatePause(); break;
                case SdlEventKind.Restored: _minimized = false; UpdatePause(); _pacer.Invalidate(); break;
                case SdlEventKind.Hidden: _hidden = true; UpdatePause(); break;
                case SdlEventKind.Shown: _hidden = false; UpdatePause(); _pacer.Invalidate(); break;
                case SdlEventKind.Exposed: _pacer.Invalidate(); break;
                case SdlEventKind.PointerLeft:
                    // While a button is held the window keeps the pointer (a drag may leave and come back).
                    if (!input.GetMouseButton(0) && !input.GetMouseButton(1) && !input.GetMouseButton(2)) input.PointerLeft();
                    if (Options.TraceInput) Trace("input left");
                    break;
            }
            // A frame sees one pointer position, so a press or release ends the frame's events:
            // what came after it waits for the next frame, and every press and release is seen
            // by the world where it happened (a quick tap takes two frames).
            if (e.Kind is SdlEventKind.MouseDown or SdlEventKind.MouseUp) break;
        }
        _events.RemoveRange(0, used);
    }

    private void UpdatePause()
    {
        // A screenshot run steps its frames whatever happens to the window, so it always ends.
        bool pause = (!_focused || _minimized || _hidden) && !IsScreenshotRun;
        if (pause == World.IsPaused) return;
        if (pause) World.Input.ReleaseAll();
        Log.Info(pause ? "window inactive: pausing" : "window active: resuming");
        World.SetPaused(pause);
    }

    /// <summary>A window position (origin top-left, window units) as screen pixels (origin lower-left).</summary>
    private Vector2 ToScreen(int x, int y)
    {
        var (w, h) = BackBufferSize;
        var bounds = Window.ClientBounds;
        float sx = bounds.Width > 0 ? (float)w / bounds.Width : 1f;
        float sy = bounds.Height > 0 ? (float)h / bounds.Height : 1f;
        return new Vector2(MathF.Floor(x * sx), h - 1 - MathF.Floor(y * sy));
    }

    private static void Trace(string line) => Console.Out.WriteLine(line);

    private static void Trace(InvariantText line) => Trace(line.ToStringAndClear());

    // ---------------- window size ----------------

    private (int W, int H) BackBufferSize
    {
        get
        {
            var pp = GraphicsDevice?.PresentationParameters;
            return pp == null ? _windowedSize : (pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_applyingSize) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var bb = BackBufferSize;
        if (bb.W != b.Width || bb.H != b.Height)
        {
            _applyingSize = true;
            try
            {
                _graphics.PreferredBackBufferWidth = b.Width;
                _graphics.PreferredBackBufferHeight = b.Height;
                _graphics.ApplyChanges();
            }
            finally
            {
                _applyingSize = false;
            }
        }
        if (!_graphics.IsFullScreen && (_windowedSize.W != b.Width || _windowedSize.H != b.Height))
        {
            _windowedSize = (b.Width, b.Height);
            _sizeDirty = true;
            _sizeChangedAt = _clock.Elapsed.TotalSeconds;
        }
        World.RootSize = new Vector2(b.Width, b.Height);
        _pacer.Invalidate();
        Log.Info($"window resized to {b.Width}x{b.Height}");
        if (Options.TraceInput) Trace($"resize {b.Width}x{b.Height}");
    }

    private void ToggleFullScreen()
    {
        _applyingSize = true;
        try
        {
            if (_graphics.IsFullScreen)
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.W;
                _graphics.PreferredBackBufferHeight = _windowedSize.H;
            }
            else
            {
                var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
                _graphics.IsFullScreen = true;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            _graphics.ApplyChanges();
        }
        finally
        {
            _applyingSize = false;
        }
        var bb = BackBufferSize;
        World.RootSize = new Vector2(bb.W, bb.H);
        Log.Info($"{(_graphics.IsFullScreen ? "fullscreen" : "windowed")} {bb.W}x{bb.H}");
    }

    private void SaveSizeWhenSettled()
    {
        // A drag of the window border sends many sizes; the last one is written once it has held for a moment.
        if (_sizeDirty && _clock.Elapsed.TotalSeconds - _sizeChangedAt > 0.5) SaveSize();
    }

    private void SaveSize()
    {
        _sizeDirty = false;
        WindowSizeStore.Save(Options.DataDir, _windowedSize.W, _windowedSize.H);
    }

    private static (int Width, int Height) FitDisplay((int Width, int Height) size)
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if (mode.Width > 0 && mode.Height > 0 && (size.Width > mode.Width || size.Height > mode.Height))
            {
                float k = MathF.Min((float)mode.Width / size.Width, (float)mode.Height / size.Height) * 0.9f;
                return (Math.Max(1, (int)(size.Width * k)), Math.Max(1, (int)(size.Height * k)));
            }
        }
        catch (Exception e)
        {
            Log.Warning($"display size unknown ({e.Message})");
        }
        return size;
    }

    // ---------------- frames ----------------

    private DrawList? CurrentDrawList()
    {
        if (Options.DrawListSource != null) return Options.DrawListSource(World);
        // A scene's own painter if it has one, else what the UI toolkit's canvases draw.
        return World.GetSystem<IDrawListSource>()?.DrawList ?? World.GetSystem<UiSystem>()?.DrawList;
    }

    // time since the host was made where the process's start is unknown
    private double MillisecondsSinceProcessStart() => ProcessClock.MillisecondsSinceStart() ?? _clock.Elapsed.TotalMilliseconds;

    // ---------------- screenshots ----------------

    private string NewScreenshotPath()
    {
        var dir = Path.Combine(Options.DataDir ?? Directory.GetCurrentDirectory(), "screenshots");
        return Path.Combine(dir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Renders the list into an off-screen target of the window's size and writes it as a PNG.</summary>
    private bool SaveScreenshot(string path, DrawList? list, int w, int h)
    {
        try
        {
            var pixels = RenderToPixels(list, w, h);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = File.Create(path))
                new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, stream);
            Log.Info($"screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot {path} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The frame as RGBA8 rows from the top, fully opaque.</summary>
    internal byte[] RenderToPixels(DrawList? list, int w, int h)
    {
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(ClearColor);
        if (list != null) _renderer!.Render(list, w, h);
        GraphicsDevice.SetRenderTarget(null);
        var pixels = new byte[w * h * 4];
        target.GetData(pixels);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }
}
