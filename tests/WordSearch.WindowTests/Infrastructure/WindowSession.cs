namespace WordSearch.WindowTests;

/// <summary>One test's display, data folder and game runs; everything is stopped and removed on dispose.</summary>
public sealed class WindowSession : IDisposable
{
    private readonly List<GameProcess> _games = new();

    public WindowSession()
    {
        Display = XvfbServer.Start();
        X = new X11(Display);
        DataDir = Path.Combine(Path.GetTempPath(), "ws-window-" + Guid.NewGuid().ToString("N"));
        // Must exist before a game starts, because the process uses it as its working directory.
        Directory.CreateDirectory(DataDir);
    }

    public XvfbServer Display { get; }
    public X11 X { get; }
    public string DataDir { get; }

    public GameProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>
    /// Runs share DataDir, so a second game finds whatever the first left there.
    /// </summary>
    public GameProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var g = GameProcess.Start(Display, DataDir, environment, args);
        _games.Add(g);
        return g;
    }

    /// <summary>Starts the game with the given signals ignored ("HUP", "HUP,INT"), as nohup or a script's background job would.</summary>
    public GameProcess StartIgnoring(string signals, params string[] args)
    {
        var g = GameProcess.Start(Display, DataDir, new Dictionary<string, string>(), signals, args);
        _games.Add(g);
        return g;
    }

    public void Dispose()
    {
        // Games go first, since they still use the display and folder removed next.
        foreach (var g in _games) g.Dispose();
        Display.Dispose();
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
