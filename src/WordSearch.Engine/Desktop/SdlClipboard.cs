using System.Runtime.InteropServices;
using System.Text;

namespace WordSearch.Engine;

/// <summary>The system clipboard through SDL (the library the window already uses); main thread only.</summary>
internal sealed unsafe class SdlClipboard : IClipboardBackend
{
    private readonly delegate* unmanaged[Cdecl]<byte*, int> _set;
    private readonly delegate* unmanaged[Cdecl]<byte*> _get;
    private readonly delegate* unmanaged[Cdecl]<void*, void> _free;

    private SdlClipboard(IntPtr set, IntPtr get, IntPtr free)
    {
        _set = (delegate* unmanaged[Cdecl]<byte*, int>)set;
        _get = (delegate* unmanaged[Cdecl]<byte*>)get;
        _free = (delegate* unmanaged[Cdecl]<void*, void>)free;
    }

    /// <summary>The clipboard of the SDL library in use, or null when it has none.</summary>
    public static SdlClipboard? TryCreate()
    {
        var lib = SdlEvents.Library;
        if (lib != IntPtr.Zero
            && NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var set)
            && NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get)
            && NativeLibrary.TryGetExport(lib, "SDL_free", out var free))
            return new SdlClipboard(set, get, free);
        return null;
    }

    public bool SetText(string text)
    {
        // UTF-8 with a terminating zero.
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        fixed (byte* p = bytes)
            return _set(p) == 0;
    }

    public string? GetText()
    {
        byte* p = _get();
        if (p == null) return null;
        try
        {
            return Marshal.PtrToStringUTF8((IntPtr)p);
        }
        finally
        {
            _free(p);
        }
    }
}
