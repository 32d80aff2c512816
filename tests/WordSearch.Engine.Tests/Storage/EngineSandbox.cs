using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

/// <summary>
/// Puts the engine's static services on a fresh temp folder for one test: data folder, content
/// and patch roots, a quiet console, a record of every log line, an empty resource cache and a
/// dispatcher bound to the test's thread. Undone on dispose.
/// </summary>
public class EngineSandbox : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public EngineSandbox()
    {
        Root = Path.Combine(Path.GetTempPath(), "ws-engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Log.ConsoleEnabled = false;
        // lines an earlier test logged with no file open are not this test's
        Log.DropEarlyLines();
        Log.Logged += OnLogged;
        Prefs.Close();
        AppPaths.Reset();
        Resources.Reset();
        MainThreadDispatcher.Reset();
        MainThreadDispatcher.BindToCurrentThread();

        DataDir = Path.Combine(Root, "data");
        ContentRoot = Path.Combine(Root, "content");
        Directory.CreateDirectory(ContentRoot);
        AppPaths.ContentRoot = ContentRoot;
        AppPaths.FallbackParentOverride = Path.Combine(Root, "fallback-parent");
        AppPaths.Configure(DataDir);
    }

    public string Root { get; }

    public string DataDir { get; }

    public string ContentRoot { get; }

    public string PatchRoot => AppPaths.PatchRoot!;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public IEnumerable<string> LinesOf(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>Writes a file under a folder, creating its parents.</summary>
    public static string WriteFile(string folder, string relative, byte[] bytes)
    {
        string full = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        Prefs.Close();
        Log.CloseFile();
        Log.Logged -= OnLogged;
        AppPaths.Reset();
        Resources.Reset();
        MainThreadDispatcher.Reset();
        try { Directory.Delete(Root, recursive: true); } catch { }
        GC.SuppressFinalize(this);
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (_lines)
            _lines.Add((level, text));
    }
}
