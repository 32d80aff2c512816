/*
 * Gives a test its own game data by pointing process-wide state (AppPaths, Prefs, Resources, the
 * key caches and the log) at a fresh temporary folder, and undoes this on disposal. Because that
 * state is shared, two instances must not be alive at the same time. A test creates it before
 * touching the store and may then add resources with Register or files with WriteContent and
 * WritePatch.
 */
using System.Globalization;
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.PlayerData;

/// <summary>
/// A private data folder for one test: a preference file, a patch folder and (optionally) a
/// content folder of its own, an empty key cache and resource cache, and the log captured.
/// Without <c>ownContent</c> the shipped content (copied beside the tests) is used.
/// </summary>
internal sealed class TempGameData : IDisposable
{
    /// <summary>
    /// 32 ASCII characters make a 256-bit AES key, and the 16 of the IV fill one block.
    /// </summary>
    public const string TestKey = "0123456789abcdef0123456789ABCDEF";
    public const string TestIV = "fedcba9876543210";

    /// <summary>
    /// A field initializer runs before the constructor body and before the test can change the
    /// culture, so this is the value to restore.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly List<string> _registered = new();

    public TempGameData(bool ownContent = false, bool testKey = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "ws-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(PatchRoot);
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
        if (ownContent)
        {
            Directory.CreateDirectory(ContentRoot);
            AppPaths.ContentRoot = ContentRoot;
        }
        AppPaths.PatchRoot = PatchRoot;
        // Caches are emptied once the paths are set, so nothing loaded from an earlier folder or
        // key is used again.
        Resources.UnloadAll();
        AESKey.ClearCache();
        DESKey.ClearCache();
        Prefs.Open(Path.Combine(Root, "prefs.db"));
        if (testKey)
            Register(AESKey.DEFAULT_NAME, new DataAsset(AESKey.DEFAULT_NAME, new Dictionary<string, string> { ["key"] = TestKey, ["iv"] = TestIV }));
    }

    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public string PatchRoot => Path.Combine(Root, "patch");

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>
    /// Filters Lines anew at each enumeration, so errors logged later show up; call ToList to keep
    /// a snapshot.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Register(string path, object resource)
    {
        Resources.Register(path, resource);
        // Remembered so that Dispose can remove it. A path registered twice is listed twice and
        // unregistered twice.
        _registered.Add(path);
    }

    /// <summary>Writes a file under the content folder (creating folders).</summary>
    public void WriteContent(string relative, string text) => Write(ContentRoot, relative, text);

    public void WritePatch(string relative, string text) => Write(PatchRoot, relative, text);

    public void Dispose()
    {
        Log.Logged -= OnLogged;
        // The preference file lies inside Root, so it must be closed before the folder is deleted;
        // an open file can block that.
        Prefs.Close();
        foreach (string path in _registered)
            Resources.Unregister(path);
        Resources.UnloadAll();
        AESKey.ClearCache();
        DESKey.ClearCache();
        AppPaths.ContentRoot = null;
        AppPaths.PatchRoot = null;
        CultureInfo.CurrentCulture = _culture;
        // A folder that cannot be removed because of an I/O error is left in the temp directory
        // rather than failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void OnLogged(LogLevel level, string text)
    {
        // Keeps the list intact if lines are logged from more than one thread.
        lock (Lines)
            Lines.Add((level, text));
    }
}
