using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace WordSearch.Engine;

/// <summary>
/// Notices, on X11, that the window was destroyed by another client (xdotool windowclose, a
/// window manager's kill) or that the connection to the X server is gone (xkill, the server
/// ending), where Xlib's own handlers would print an error dump and end the process with status 1.
/// The handlers only note what happened (other X errors are let pass, as Xlib's would not); the
/// host then quits the way a window close does, without tearing the lost window down.
/// </summary>
internal static unsafe class XConnectionWatch
{
    // X protocol error codes that mean our window or its drawable no longer exists
    private const byte BadWindow = 3, BadPixmap = 4, BadDrawable = 9;

    private static int _lost;

    /// <summary>What was lost, once something was; null while the window and the connection are there.</summary>
    public static string? Lost => Volatile.Read(ref _lost) switch
    {
        1 => "the window was destroyed by another X client",
        2 => "the connection to the X server was lost",
        _ => null,
    };

    /// <summary>Installs the handlers (Linux with libX11 only); <paramref name="sdlWindow"/> is the SDL window of the host.</summary>
    public static void Install(IntPtr sdlWindow)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return;
        if (NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr>)setError)(&OnError);
        if (NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIo))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)setIo)(&OnIoError);
        // libX11 1.7 and later: with an exit handler that returns, Xlib does not end the process
        if (NativeLibrary.TryGetExport(x11, "XSetIOErrorExitHandler", out var setExit) && Display(sdlWindow) is var display && display != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>, IntPtr, void>)setExit)(display, &OnIoExit, IntPtr.Zero);
    }

    // The X display of the SDL window (SDL_GetWindowWMInfo), or zero when it is not an X11 window.
    private static IntPtr Display(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero || SdlEvents.Library == IntPtr.Zero
            || !NativeLibrary.TryGetExport(SdlEvents.Library, "SDL_GetWindowWMInfo", out var getInfo))
            return IntPtr.Zero;
        // SDL_SysWMinfo: the version (3 bytes), the subsystem (an int at 4), then the union, whose
        // X11 member starts with the Display pointer; the union is 64 bytes or more
        byte* info = stackalloc byte[256];
        new Span<byte>(info, 256).Clear();
        info[0] = 2; // SDL 2.0.x
        info[1] = 0;
        info[2] = 0;
        if (((delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)getInfo)(sdlWindow, info) == 0)
            return IntPtr.Zero;
        const int SysWmX11 = 2;
        return *(int*)(info + 4) == SysWmX11 ? *(IntPtr*)(info + 8) : IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, byte* ev)
    {
        // XErrorEvent: type, display, resource id, serial, then the error code (offset 32 on 64 bits)
        byte code = ev[IntPtr.Size == 8 ? 32 : 16];
        if (code is BadWindow or BadPixmap or BadDrawable)
            Interlocked.CompareExchange(ref _lost, 1, 0);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(IntPtr display)
    {
        Volatile.Write(ref _lost, 2);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnIoExit(IntPtr display, IntPtr data) => Volatile.Write(ref _lost, 2);
}
