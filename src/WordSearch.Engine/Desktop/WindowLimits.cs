using System.Runtime.InteropServices;

namespace WordSearch.Engine;

/// <summary>The smallest client size the player can resize the window to, set through SDL2.</summary>
internal static unsafe class WindowLimits
{
    /// <summary>True when SDL took the limit; a window already smaller grows to it.</summary>
    public static bool SetMinimumSize(IntPtr window, int width, int height)
    {
        IntPtr lib = SdlEvents.Library;
        if (window == IntPtr.Zero || lib == IntPtr.Zero || width <= 0 || height <= 0
            || !NativeLibrary.TryGetExport(lib, "SDL_SetWindowMinimumSize", out var set))
            return false;
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)set)(window, width, height);
        return true;
    }
}
