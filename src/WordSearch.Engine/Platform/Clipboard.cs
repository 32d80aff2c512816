namespace WordSearch.Engine;

/// <summary>Where <see cref="Clipboard"/> keeps its text: the system clipboard in a window, memory otherwise.</summary>
public interface IClipboardBackend
{
    /// <summary>Puts the text on the clipboard; false when it could not.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or null when it holds none (or cannot be read).</summary>
    string? GetText();
}

/// <summary>
/// The clipboard, main thread only. The window host puts the system clipboard behind it; without a
/// window (tests, tools) the text stays in memory.
/// </summary>
public static class Clipboard
{
    private static IClipboardBackend _backend = new MemoryClipboard();

    /// <summary>The backend in use; null goes back to the one in memory.</summary>
    public static IClipboardBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new MemoryClipboard();
    }

    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return _backend.SetText(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"clipboard: {e.Message}");
            return false;
        }
    }

    public static string? GetText()
    {
        try
        {
            return _backend.GetText();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"clipboard: {e.Message}");
            return null;
        }
    }

    /// <summary>The clipboard of a process without a window.</summary>
    public sealed class MemoryClipboard : IClipboardBackend
    {
        private string? _text;

        public bool SetText(string text)
        {
            _text = text;
            return true;
        }

        public string? GetText() => _text;
    }
}
