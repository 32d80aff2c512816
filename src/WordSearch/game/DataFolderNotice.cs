using WordSearch.Engine;

namespace Game;

/// <summary>
/// What the player is told about the data folder at start: a second game on a folder that a
/// running game holds is refused with a small window and a line on standard error, and a run
/// that cannot keep its data says so in the window title.
/// </summary>
public static class DataFolderNotice
{
    /// <summary>Exit code of a start refused because another game holds the data folder.</summary>
    public const int FolderInUseExitCode = 3;

    public const string BusyTitle = "Word Search is already running";

    /// <summary>The window title's mark of a run whose progress is not kept for the next start.</summary>
    public const string NotKeptMark = " (progress is not kept)";

    /// <summary>
    /// Tells the player that another game holds the data folder (standard error, then a small
    /// window unless there is no display) and returns the exit code. Nothing in the folder is
    /// touched: no log file, no window size, no preferences.
    /// </summary>
    public static int RefuseBusyFolder(DesktopHostOptions options)
    {
        string folder = AppPaths.RequestedDataDir ?? "";
        string message = "Another Word Search game is running with the data folder " + folder +
                         ". Only one game at a time can use it: close the other game first, or start this one with --data-dir and another folder.";
        Console.Error.WriteLine("wordsearch: " + (AppPaths.Problem ?? "the data folder is in use") + "; not starting a second game on it");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return FolderInUseExitCode;
        try
        {
            var window = MessageScene.Options(BusyTitle);
            window.TraceInput = options.TraceInput;
            window.ScreenshotPath = options.ScreenshotPath;
            window.IconPath = options.IconPath;
            window.Frames = options.Frames;
            DesktopHost.Run(window, world => MessageScene.Register(world, BusyTitle, message));
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("wordsearch: the message window could not open: " + ex.Message);
        }
        return FolderInUseExitCode;
    }

    /// <summary>Marks the window title when this run's progress will not be there at the next start.</summary>
    public static void MarkWindow(DesktopHostOptions options)
    {
        if (AppPaths.State is DataFolderState.Temporary or DataFolderState.None)
            options.Title += NotKeptMark;
    }
}

/// <summary>
/// Closes the preference store when disposed (the end of the program's run), then lets go of
/// the data folder: its lock file is removed, and a temporary fallback folder deleted.
/// </summary>
public sealed class PrefsCloser : IDisposable
{
    private int _closed;

    // A process ended by Environment.Exit (the window host, when the X server went away) closes the store too.
    public PrefsCloser() => AppDomain.CurrentDomain.ProcessExit += OnProcessExit;

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Prefs.Close();
        AppPaths.Release();
    }
}
