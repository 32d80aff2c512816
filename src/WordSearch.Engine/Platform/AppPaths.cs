using System.Diagnostics.CodeAnalysis;

namespace WordSearch.Engine;

/// <summary>
/// Where the program keeps its files: the user data folder (preferences, logs, downloaded
/// patches), the packaged content folder and the patch folder inside the data folder.
/// </summary>
public static class AppPaths
{
    public const string AppFolderName = "wordsearch";

    private static readonly object _gate = new();
    private static bool _configured;
    private static string? _dataDir;
    private static string? _contentRootOverride;
    private static string? _patchRootOverride;

    /// <summary>
    /// Folder used when the data folder cannot be written; null means the system temp folder.
    /// Tests point it somewhere else to exercise the last fallback.
    /// </summary>
    internal static string? FallbackParentOverride { get; set; }

    /// <summary>True once <see cref="Configure"/> has run.</summary>
    public static bool IsConfigured
    {
        get { lock (_gate) return _configured; }
    }

    /// <summary>
    /// The writable user data folder, or null when no folder could be written (the program then
    /// keeps its preferences in memory and writes no log file). Configures the default location
    /// on first use.
    /// </summary>
    public static string? DataDir
    {
        get
        {
            EnsureConfigured();
            lock (_gate) return _dataDir;
        }
    }

    /// <summary>The packaged content folder: "content" beside the program unless set (tests set it).</summary>
    [AllowNull]
    public static string ContentRoot
    {
        get => _contentRootOverride ?? Path.Combine(AppContext.BaseDirectory, "content");
        set => _contentRootOverride = value;
    }

    /// <summary>
    /// Folder of files installed by resource patches and downloads: &lt;data&gt;/patch unless set
    /// (tests set it); null when there is no data folder.
    /// </summary>
    [AllowNull]
    public static string? PatchRoot
    {
        get
        {
            if (_patchRootOverride is not null)
                return _patchRootOverride;
            string? data = DataDir;
            return data is null ? null : Path.Combine(data, "patch");
        }
        set => _patchRootOverride = value;
    }

    /// <summary>&lt;data&gt;/prefs.db, or null when there is no data folder.</summary>
    public static string? PrefsPath => DataDir is { } d ? Path.Combine(d, "prefs.db") : null;

    /// <summary>&lt;data&gt;/logs, or null when there is no data folder.</summary>
    public static string? LogsDir => DataDir is { } d ? Path.Combine(d, "logs") : null;

    /// <summary>
    /// The default data folder: $XDG_DATA_HOME/wordsearch, or ~/.local/share/wordsearch when
    /// XDG_DATA_HOME is unset or not an absolute path.
    /// </summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Chooses the data folder (<paramref name="dataDirOverride"/>, as given by --data-dir, or the
    /// default), creates it and checks that it can be written. When it cannot, logs an error and
    /// falls back to a folder under the temp directory; when that fails too, runs without a data
    /// folder. Then opens the log file in &lt;data&gt;/logs. Returns the data folder in use.
    /// </summary>
    public static string? Configure(string? dataDirOverride)
    {
        var problems = new List<string>();
        string wanted = string.IsNullOrWhiteSpace(dataDirOverride) ? DefaultDataDir() : Path.GetFullPath(dataDirOverride);
        string? chosen = null;

        if (TryPrepare(wanted, out string? why))
        {
            chosen = wanted;
        }
        else
        {
            string fallbackParent = FallbackParentOverride ?? Path.GetTempPath();
            string fallback = Path.Combine(fallbackParent, AppFolderName + "-" + SafeUserName());
            if (TryPrepare(fallback, out string? why2))
            {
                chosen = fallback;
                problems.Add($"data folder {wanted} cannot be written ({why}); using {fallback} instead");
            }
            else
            {
                problems.Add($"data folder {wanted} cannot be written ({why}), nor the fallback {fallback} ({why2}); " +
                             "preferences are kept in memory only and no log file is written");
            }
        }

        lock (_gate)
        {
            _dataDir = chosen;
            _configured = true;
        }

        if (chosen is null)
            Log.CloseFile();
        else
            Log.OpenFile(Path.Combine(chosen, "logs"));
        foreach (string p in problems)
            Log.Error(p);
        return chosen;
    }

    /// <summary>
    /// Runs without a data folder, unless one was chosen already: <see cref="DataDir"/>,
    /// <see cref="PrefsPath"/> and <see cref="LogsDir"/> are null, the patch folder is null unless
    /// set, no folder is created and no log file is opened. The command-line tools work this way:
    /// they read the packaged content and never touch the player's folder.
    /// </summary>
    public static void ConfigureWithoutDataFolder()
    {
        lock (_gate)
        {
            if (_configured)
                return;
            _dataDir = null;
            _configured = true;
        }
    }

    /// <summary>Forgets the configuration and every override (tests).</summary>
    internal static void Reset()
    {
        lock (_gate)
        {
            _configured = false;
            _dataDir = null;
        }
        _contentRootOverride = null;
        _patchRootOverride = null;
        FallbackParentOverride = null;
    }

    private static void EnsureConfigured()
    {
        bool configured;
        lock (_gate) configured = _configured;
        if (!configured)
            Configure(null);
    }

    private static bool TryPrepare(string dir, out string? why)
    {
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            why = null;
            return true;
        }
        catch (Exception ex)
        {
            why = ex.Message;
            return false;
        }
    }

    private static string SafeUserName()
    {
        string name;
        try { name = Environment.UserName; } catch { name = ""; }
        var chars = name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').ToArray();
        return chars.Length == 0 ? "user" : new string(chars);
    }
}
