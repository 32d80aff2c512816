using System.Diagnostics;
using System.Runtime.InteropServices;

namespace WordSearch.Engine;

/// <summary>
/// How often the window host runs and draws a frame. A focused window runs at most at the
/// display's refresh rate (60 frames a second where it is unknown, and never above the host's
/// cap), an unfocused one at <see cref="UnfocusedFps"/>, a minimised (or hidden) one as rarely
/// and draws nothing. A frame whose draw list is the one already on screen (same list, same
/// version, same size) is not drawn again, unless the window needs it (exposed, resized, the
/// first frames).
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames a second while the window does not have the focus.</summary>
    public const int UnfocusedFps = 4;

    /// <summary>Frames a second where the display's rate is unknown (or vertical sync is not honoured).</summary>
    public const int DefaultFps = 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;
    private DrawList? _drawnList;
    private int _drawnVersion = -1;
    private (int W, int H) _drawnSize;
    private int _forced = 2;

    /// <summary>The display's refresh rate in Hz, 0 when unknown.</summary>
    public int RefreshRate { get; set; }

    /// <summary>Frames drawn (presented) so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames run (the loop went round) so far, drawn or not.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames a second for the window's state; <paramref name="cap"/> is the host's own limit (0: none).</summary>
    public int TargetFps(bool focused, bool minimized, int cap)
    {
        if (minimized || !focused) return UnfocusedFps;
        int rate = RefreshRate > 0 ? RefreshRate : DefaultFps;
        return cap > 0 ? Math.Min(cap, rate) : rate;
    }

    /// <summary>Sleeps until the next frame of the given rate is due (the loop's only wait).</summary>
    public void Wait(int fps)
    {
        FramesRun++;
        if (fps <= 0) return;
        double period = 1.0 / fps;
        double wait = _frameStart + period - _clock.Elapsed.TotalSeconds;
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        _frameStart = Math.Max(_frameStart + period, _clock.Elapsed.TotalSeconds - period);
    }

    /// <summary>The next frame is drawn whatever its list (the window was exposed or changed).</summary>
    public void Invalidate() => _forced = Math.Max(_forced, 1);

    /// <summary>Whether this frame must be drawn: its list or the size differ from what is on screen.</summary>
    public bool NeedsDraw(DrawList? list, (int W, int H) size)
    {
        if (_forced > 0) return true;
        return !ReferenceEquals(list, _drawnList) || (list != null && list.Version != _drawnVersion) || size != _drawnSize;
    }

    /// <summary>Records the frame that was just drawn.</summary>
    public void Drawn(DrawList? list, (int W, int H) size)
    {
        FramesDrawn++;
        if (_forced > 0) _forced--;
        _drawnList = list;
        _drawnVersion = list?.Version ?? -1;
        _drawnSize = size;
    }

    /// <summary>The refresh rate of the display the SDL window is on, 0 when SDL cannot tell.</summary>
    public static unsafe int QueryRefreshRate(IntPtr sdlWindow)
    {
        var lib = SdlEvents.Library;
        if (lib == IntPtr.Zero || sdlWindow == IntPtr.Zero) return 0;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayMode", out var fn)) return 0;
            var mode = stackalloc int[6]; // format, w, h, refresh_rate, driverdata (a pointer)
            int rc = ((delegate* unmanaged[Cdecl]<IntPtr, int*, int>)fn)(sdlWindow, mode);
            return rc == 0 && mode[3] is > 0 and < 1000 ? mode[3] : 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return 0;
        }
    }
}
