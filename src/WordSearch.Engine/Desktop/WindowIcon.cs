using System.Runtime.InteropServices;
using StbImageSharp;

namespace WordSearch.Engine;

/// <summary>Sets the window's icon from a PNG file through the SDL2 library the window runs on.</summary>
internal static unsafe class WindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: R, G, B, A bytes in memory order on a little-endian machine.
    private const uint PixelFormatRgba32 = 0x16762004;

    /// <summary>True when the icon was set; a missing or unreadable file is logged and leaves the default.</summary>
    public static bool Set(IntPtr window, string path)
    {
        ImageResult image;
        try
        {
            using var stream = File.OpenRead(path);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            Log.Warning($"window icon {path} cannot be read ({e.Message})");
            return false;
        }
        IntPtr lib = SdlEvents.Library;
        if (window == IntPtr.Zero || lib == IntPtr.Zero
            || !NativeLibrary.TryGetExport(lib, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !NativeLibrary.TryGetExport(lib, "SDL_SetWindowIcon", out var set)
            || !NativeLibrary.TryGetExport(lib, "SDL_FreeSurface", out var free))
        {
            Log.Warning("window icon: SDL2 is not available");
            return false;
        }
        fixed (byte* pixels = image.Data)
        {
            var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr>)create)(
                pixels, image.Width, image.Height, 32, image.Width * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero) { Log.Warning("window icon: SDL could not make a surface"); return false; }
            // SDL copies the pixels into the window's icon, so the surface is freed at once.
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)set)(window, surface);
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(surface);
        }
        return true;
    }
}
