using System.Globalization;

namespace WordSearch.Engine;

/// <summary>How the window host starts: window size, scene, data folder and the test aids (filled from the command line).</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 600, DefaultHeight = 900;

    /// <summary>The smallest client size the game's window can be resized to (a smaller --size is raised to it).</summary>
    public const int MinWidth = 400, MinHeight = 480;

    /// <summary>The window's smallest client size; null for none (a small message window).</summary>
    public (int Width, int Height)? MinimumSize { get; set; } = (MinWidth, MinHeight);

    public string Title { get; set; } = "Word Search";

    /// <summary>Scene loaded at start (null: <see cref="DefaultScene"/>).</summary>
    public string? Scene { get; set; }

    /// <summary>The scene the caller loads when none is asked for.</summary>
    public string? DefaultScene { get; set; }

    /// <summary>Client size asked for on the command line; null: the remembered size, else 600 x 900.</summary>
    public (int Width, int Height)? Size { get; set; }

    /// <summary>User data folder: the remembered window size and F12 screenshots go there. Null: nothing is kept.</summary>
    public string? DataDir { get; set; }

    /// <summary>Saves frame <see cref="Frames"/> as a PNG here and exits.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>With a screenshot: the frame to save (1 is the first); alone: exit after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>Writes every pointer event fed to the world to standard output.</summary>
    public bool TraceInput { get; set; }

    /// <summary>Writes, once a second, how many frames ran and how many were drawn.</summary>
    public bool TraceFrames { get; set; }

    /// <summary>A PNG file shown as the window's icon; null keeps the window library's default.</summary>
    public string? IconPath { get; set; }

    /// <summary>Plays sound through the device; off, sources run muted and no device is opened.</summary>
    public bool EnableAudio { get; set; } = true;

    /// <summary>Upper bound of frames per second (0: none but the display's rate).</summary>
    public int MaxFps { get; set; } = 60;

    /// <summary>
    /// Where the host finds the frame's draw list; null: the first frame system that is an
    /// <see cref="IDrawListSource"/>, else the <see cref="UiSystem"/>'s.
    /// </summary>
    public Func<World, DrawList?>? DrawListSource { get; set; }

    /// <summary>Parses "WxH" with both sides from 1 to 16384.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }
}

/// <summary>A frame system that fills a draw list the window host renders (the UI system, a demo).</summary>
public interface IDrawListSource : IFrameSystem
{
    DrawList DrawList { get; }
}
