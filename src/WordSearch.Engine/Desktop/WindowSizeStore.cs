/*
 * Save and Load share one small JSON file, and callers see failure only as a return value: null
 * from Load, false from Save. Load checks the shape first and then the range, so a caller gets
 * both sides or nothing. The I/O errors caught here are logged as warnings, while a missing folder
 * name or file is passed over silently.
 */
namespace WordSearch.Engine;

/// <summary>
/// Remembers the window's client size between runs in "window.json" in the data folder
/// ({"width":600,"height":900}). A missing, unreadable or implausible file counts as no size.
/// </summary>
public static class WindowSizeStore
{
    public const string FileName = "window.json";
    /// <summary>
    /// Both bounds are inclusive: 200 is accepted as a side, 199 is not.
    /// </summary>
    public const int MinSide = 200, MaxSide = 16384;

    public static (int Width, int Height)? Load(string? dataDir)
    {
        if (string.IsNullOrEmpty(dataDir)) return null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // With no file, as before the first save, this returns null without a warning.
            if (!File.Exists(path)) return null;
            using var doc = EngineJson.Parse(Utf8Bom.Skip(File.ReadAllBytes(path)));
            var root = doc.RootElement;
            if (!root.TryGetLast("width", out var w) || !w.TryGetWholeInt32(out int width) ||
                !root.TryGetLast("height", out var h) || !h.TryGetWholeInt32(out int height))
            {
                Log.Warning($"window size file {path} is not of the form {{\"width\":W,\"height\":H}}; ignored");
                return null;
            }
            if (width < MinSide || height < MinSide || width > MaxSide || height > MaxSide)
            {
                Log.Warning($"window size {width}x{height} in {path} is out of range; ignored");
                return null;
            }
            return (width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"window size file {path} cannot be read ({e.Message}); ignored");
            return null;
        }
    }

    /// <summary>Writes the size (through a temporary file, so a crash never leaves half a file); false when it cannot.</summary>
    public static bool Save(string? dataDir, int width, int height)
    {
        // A side below the minimum is refused before any write, so the size stored earlier
        // survives.
        if (string.IsNullOrEmpty(dataDir) || width < MinSide || height < MinSide) return false;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // Does nothing when the folder already exists.
            Directory.CreateDirectory(dataDir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, $"{{\"width\":{width},\"height\":{height}}}\n");
            // The temporary file sits in the same folder, so this is a rename that replaces the
            // old file only after the new text is written.
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window size cannot be saved to {path}: {e.Message}");
            return false;
        }
    }
}
