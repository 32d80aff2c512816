using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace WordSearch.Engine;

internal enum SdlEventKind
{
    MouseMove,
    MouseDown,
    MouseUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
    // Window events from here on (the host relies on this order).
    FocusGained,
    FocusLost,
    Minimized,
    Restored,
    PointerLeft,
    Exposed,
    Hidden,
    Shown,
}

/// <summary>One window event as SDL reported it: positions in window coordinates (origin top-left).</summary>
internal readonly record struct SdlEvent(SdlEventKind Kind, int X, int Y, int Button, int KeyCode, string? Text);

/// <summary>
/// Watches SDL's event stream (through the SDL2 library MonoGame loaded) and queues the mouse,
/// key, text and window events in the order they happened. Polled input state misses quick
/// taps and, under X11, can freeze the pointer position while a button is held; the events
/// carry every press, release and motion with its exact position.
/// </summary>
internal static unsafe class SdlEvents
{
    // SDL2 event type numbers and window event ids.
    private const uint SDL_WINDOWEVENT = 0x200, SDL_KEYDOWN = 0x300, SDL_KEYUP = 0x301, SDL_TEXTINPUT = 0x303;
    private const uint SDL_MOUSEMOTION = 0x400, SDL_MOUSEBUTTONDOWN = 0x401, SDL_MOUSEBUTTONUP = 0x402, SDL_MOUSEWHEEL = 0x403;
    private const int SDLK_AC_BACK = 0x4000010E;
    private const byte WE_SHOWN = 1, WE_HIDDEN = 2, WE_EXPOSED = 3;
    private const byte WE_MINIMIZED = 7, WE_RESTORED = 9, WE_LEAVE = 11, WE_FOCUS_GAINED = 12, WE_FOCUS_LOST = 13;

    private static readonly object Gate = new();
    private static readonly List<SdlEvent> Pending = new();
    private static IntPtr _lib;
    private static bool _installed;

    /// <summary>Starts watching; false (after a warning) when the SDL library cannot be found.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        _lib = FindLibrary();
        if (_lib == IntPtr.Zero || !NativeLibrary.TryGetExport(_lib, "SDL_AddEventWatch", out var add))
        {
            Log.Warning("window input: SDL2 library not found, input events unavailable");
            return false;
        }
        var fn = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add;
        fn(&Watch, IntPtr.Zero);
        _installed = true;
        return true;
    }

    public static void Uninstall()
    {
        if (!_installed) return;
        if (NativeLibrary.TryGetExport(_lib, "SDL_DelEventWatch", out var del))
        {
            var fn = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)del;
            fn(&Watch, IntPtr.Zero);
        }
        _installed = false;
        lock (Gate) Pending.Clear();
    }

    /// <summary>Moves the queued events into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<SdlEvent> into)
    {
        lock (Gate)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }

    /// <summary>The SDL2 library the window runs on (zero when it cannot be found).</summary>
    public static IntPtr Library => _lib != IntPtr.Zero ? _lib : (_lib = FindLibrary());

    private static IntPtr FindLibrary()
    {
        // MonoGame keeps the handle of the SDL2 library it loaded in an internal class.
        try
        {
            var sdl = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl");
            if (sdl?.GetField("NativeLibrary", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) is IntPtr h && h != IntPtr.Zero)
                return h;
        }
        catch (Exception e)
        {
            Log.Warning($"window input: MonoGame's SDL handle not readable ({e.Message})");
        }
        foreach (var name in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
            Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
            "libSDL2-2.0.so.0",
        })
            if (NativeLibrary.TryLoad(name, out var h)) return h;
        return IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Watch(IntPtr userdata, IntPtr ev)
    {
        try
        {
            var e = Translate((byte*)ev);
            if (e is { } x) lock (Gate) Pending.Add(x);
        }
        catch
        {
            // Nothing may escape into SDL's C code; an event that cannot be read is dropped.
        }
        return 1;
    }

    private static SdlEvent? Translate(byte* p)
    {
        uint type = *(uint*)p;
        switch (type)
        {
            case SDL_MOUSEMOTION:
                return new SdlEvent(SdlEventKind.MouseMove, *(int*)(p + 20), *(int*)(p + 24), 0, 0, null);
            case SDL_MOUSEBUTTONDOWN:
            case SDL_MOUSEBUTTONUP:
            {
                // SDL numbers buttons 1 left, 2 middle, 3 right; the engine 0 left, 1 right, 2 middle.
                // The back side button (4, "X1") is the back key.
                if (p[16] == 4)
                    return new SdlEvent(type == SDL_MOUSEBUTTONDOWN ? SdlEventKind.KeyDown : SdlEventKind.KeyUp, 0, 0, 0, SDLK_AC_BACK, null);
                int b = p[16] switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b < 0) return null;
                return new SdlEvent(type == SDL_MOUSEBUTTONDOWN ? SdlEventKind.MouseDown : SdlEventKind.MouseUp, *(int*)(p + 20), *(int*)(p + 24), b, 0, null);
            }
            case SDL_MOUSEWHEEL:
            {
                int y = *(int*)(p + 20);
                uint direction = *(uint*)(p + 24);
                if (direction == 1) y = -y; // flipped (natural scrolling)
                return new SdlEvent(SdlEventKind.Wheel, 0, y, 0, 0, null);
            }
            case SDL_KEYDOWN:
            case SDL_KEYUP:
            {
                if (type == SDL_KEYDOWN && p[13] != 0) return null; // auto-repeat
                return new SdlEvent(type == SDL_KEYDOWN ? SdlEventKind.KeyDown : SdlEventKind.KeyUp, 0, 0, 0, *(int*)(p + 20), null);
            }
            case SDL_TEXTINPUT:
            {
                int len = 0;
                while (len < 32 && p[12 + len] != 0) len++;
                if (len == 0) return null;
                return new SdlEvent(SdlEventKind.Text, 0, 0, 0, 0, Encoding.UTF8.GetString(p + 12, len));
            }
            case SDL_WINDOWEVENT:
                return p[12] switch
                {
                    WE_FOCUS_GAINED => new SdlEvent(SdlEventKind.FocusGained, 0, 0, 0, 0, null),
                    WE_FOCUS_LOST => new SdlEvent(SdlEventKind.FocusLost, 0, 0, 0, 0, null),
                    WE_MINIMIZED => new SdlEvent(SdlEventKind.Minimized, 0, 0, 0, 0, null),
                    WE_RESTORED => new SdlEvent(SdlEventKind.Restored, 0, 0, 0, 0, null),
                    WE_LEAVE => new SdlEvent(SdlEventKind.PointerLeft, 0, 0, 0, 0, null),
                    WE_EXPOSED => new SdlEvent(SdlEventKind.Exposed, 0, 0, 0, 0, null),
                    WE_HIDDEN => new SdlEvent(SdlEventKind.Hidden, 0, 0, 0, 0, null),
                    WE_SHOWN => new SdlEvent(SdlEventKind.Shown, 0, 0, 0, 0, null),
                    _ => null,
                };
            default:
                return null;
        }
    }

    /// <summary>The engine key for an SDL key code (layout-aware symbol), or <see cref="Key.None"/>.</summary>
    public static Key MapKey(int sym)
    {
        const int S = 0x40000000; // SDLK_SCANCODE_MASK
        if (sym >= 'a' && sym <= 'z') return Key.A + (sym - 'a');
        if (sym >= '0' && sym <= '9') return Key.D0 + (sym - '0');
        if (sym >= S + 0x3A && sym <= S + 0x45) return Key.F1 + (sym - (S + 0x3A));
        return sym switch
        {
            27 => Key.Escape,
            SDLK_AC_BACK => Key.Back,
            13 or S + 0x58 => Key.Enter, // return, keypad enter
            32 => Key.Space,
            8 => Key.Backspace,
            9 => Key.Tab,
            127 => Key.Delete,
            S + 0x4F => Key.Right,
            S + 0x50 => Key.Left,
            S + 0x51 => Key.Down,
            S + 0x52 => Key.Up,
            S + 0x4A => Key.Home,
            S + 0x4D => Key.End,
            S + 0x4B => Key.PageUp,
            S + 0x4E => Key.PageDown,
            S + 0xE0 => Key.LeftControl,
            S + 0xE1 => Key.LeftShift,
            S + 0xE2 => Key.LeftAlt,
            S + 0xE4 => Key.RightControl,
            S + 0xE5 => Key.RightShift,
            S + 0xE6 => Key.RightAlt,
            _ => Key.None,
        };
    }
}
