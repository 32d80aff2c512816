using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace WordSearch.Engine;

/// <summary>
/// Where the program keeps its files: the user data folder (preferences, logs, downloaded
/// patches), the packaged content folder and the patch folder inside the data folder.
/// </summary>
public static partial class AppPaths
{
    public const string AppFolderName = "wordsearch";

    private static readonly object _gate = new();
    private static bool _configured;
    private static string? _dataDir;
    private static string? _contentRootOverride;
    private static string? _patchRootOverride;
    private static DataFolderState _state;
    private static string? _problem;
    private static string? _requested;
    private static FileStream? _lock;

    /// <summary>
    /// Folder used when the data folder cannot be written; null means the system temp folder.
    /// Tests point it somewhere else to exercise the last fallback.
    /// </summary>
    internal static string? FallbackParentOverride { get; set; }

    /// <summary>What <see cref="Configure"/> found; <see cref="DataFolderState.Unconfigured"/> before it runs.</summary>
    public static DataFolderState State
    {
        get { lock (_gate) return _state; }
    }

    /// <summary>Why the data folder asked for is not the one in use (a sentence for the player), or null.</summary>
    public static string? Problem
    {
        get { lock (_gate) return _problem; }
    }

    /// <summary>The data folder that was asked for (--data-dir or the default), once configured.</summary>
    public static string? RequestedDataDir
    {
        get { lock (_gate) return _requested; }
    }

    /// <summary>True once <see cref="Configure"/> has run.</summary>
    public static bool IsConfigured
    {
        get { lock (_gate) return _configured; }
    }

    /// <summary>
    /// The writable user data folder, or null when none is in use: before <see cref="Configure"/>
    /// (command-line tools and tests never touch the player's folder by accident) and when no
    /// folder could be written. Without one the program keeps its preferences in memory and
    /// writes no log file.
    /// </summary>
    public static string? DataDir
    {
        get
        {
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
    /// XDG_DATA_HOME is unset or not an absolute path; the empty text when there is no home folder
    /// either (<see cref="Configure"/> then uses a private temporary folder, never a shared one).
    /// </summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share", AppFolderName) : "";
    }

    /// <summary>
    /// Chooses the data folder (<paramref name="dataDirOverride"/>, as given by --data-dir, or the
    /// default), creates it for the user alone (0700, its files 0600) and checks that it can be
    /// written; then opens the log file in &lt;data&gt;/logs. Returns the data folder in use.
    /// <para>
    /// When the folder cannot be used (a file in the way, read-only, no permission) it is never
    /// replaced by a shared folder of a predictable name: this run uses a fresh folder of a random
    /// name created 0700 under the temp directory (<see cref="State"/> is
    /// <see cref="DataFolderState.Temporary"/>, and <see cref="Problem"/> says why), and when even
    /// that fails it runs without a data folder, in memory (<see cref="DataFolderState.None"/>).
    /// </para>
    /// <para>
    /// With <paramref name="exclusive"/> (the game), the folder is locked for this process first
    /// (an advisory lock on &lt;data&gt;/wordsearch.lock, released by the system when the process
    /// ends, however it ends). When another running process holds it, nothing in the folder is
    /// touched: the state is <see cref="DataFolderState.HeldByAnotherProcess"/>, the result null,
    /// and no log file is opened.
    /// </para>
    /// </summary>
    public static string? Configure(string? dataDirOverride, bool exclusive = false)
    {
        ReleaseLock();
        var problems = new List<string>();
        string wanted = string.IsNullOrWhiteSpace(dataDirOverride) ? DefaultDataDir() : Path.GetFullPath(dataDirOverride);
        string? chosen = null;
        var state = DataFolderState.Ready;
        string? problem = null;
        FileStream? held = null;

        if (exclusive)
            PrivateUmask();

        string? why = "there is no home folder";
        int holder = 0;
        if (wanted.Length > 0 && TryPrepare(wanted, exclusive, out held, out why, out holder))
        {
            chosen = wanted;
        }
        else if (holder != 0)
        {
            lock (_gate)
            {
                _dataDir = null;
                _configured = true;
                _state = DataFolderState.HeldByAnotherProcess;
                _problem = $"the data folder {wanted} is in use by another running game";
                _requested = wanted;
            }
            Log.CloseFile();
            return null;
        }
        else
        {
            string fallbackParent = FallbackParentOverride ?? Path.GetTempPath();
            string? fallback = CreatePrivateFolder(fallbackParent, out string? why2);
            if (fallback is not null && TryPrepare(fallback, exclusive, out held, out why2, out _))
            {
                chosen = fallback;
                state = DataFolderState.Temporary;
                problem = $"the data folder {wanted} cannot be used ({why}); this run keeps its data in the temporary folder {fallback}, which the next run will not find";
                problems.Add(problem);
            }
            else
            {
                state = DataFolderState.None;
                problem = $"the data folder {wanted} cannot be used ({why}), nor a temporary folder under {fallbackParent} ({why2}); " +
                          "preferences are kept in memory only and no log file is written";
                problems.Add(problem);
            }
        }

        lock (_gate)
        {
            _dataDir = chosen;
            _configured = true;
            _state = state;
            _problem = problem;
            _requested = wanted;
            _lock = held;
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
    /// Ends this process's use of its data folder on a clean exit (after the preference store
    /// has closed): the lock file is removed as its lock is released, and a temporary fallback
    /// folder is deleted with everything in it (no later run would find it). The log is closed
    /// for that folder; the configuration stays as it was, without a folder.
    /// </summary>
    public static void Release()
    {
        string? dir;
        DataFolderState state;
        FileStream? held;
        lock (_gate)
        {
            dir = _dataDir;
            state = _state;
            held = _lock;
            _lock = null;
        }
        if (held is not null && dir is not null)
        {
            // removed while still held, so no other start can take the lock of a file on its way out
            try { File.Delete(Path.Combine(dir, LockFileName)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("the lock file cannot be removed: " + ex.Message); }
        }
        held?.Dispose();
        if (state != DataFolderState.Temporary || dir is null)
            return;
        Log.CloseFile();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the temporary data folder {dir} cannot be removed: {ex.Message}");
        }
        lock (_gate)
        {
            _dataDir = null;
            _state = DataFolderState.None;
        }
    }

    /// <summary>
    /// Takes the lock of a data folder for a tool that reads or replaces its files while no game
    /// runs on it (export, import): null when a running game holds it. Disposing the result
    /// removes the lock file and releases the lock. The folder must exist.
    /// </summary>
    public static IDisposable? TryHold(string dir)
    {
        string file = Path.Combine(dir, LockFileName);
        var held = TryLock(file, out _);
        return held is null ? null : new FolderHold(held, file);
    }

    private sealed class FolderHold(FileStream held, string file) : IDisposable
    {
        public void Dispose()
        {
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            held.Dispose();
        }
    }

    /// <summary>Forgets the configuration and every override, and releases the folder's lock (tests).</summary>
    internal static void Reset()
    {
        ReleaseLock();
        lock (_gate)
        {
            _configured = false;
            _dataDir = null;
            _state = DataFolderState.Unconfigured;
            _problem = null;
            _requested = null;
        }
        _contentRootOverride = null;
        _patchRootOverride = null;
        FallbackParentOverride = null;
    }

    private static void ReleaseLock()
    {
        FileStream? held;
        lock (_gate)
        {
            held = _lock;
            _lock = null;
        }
        held?.Dispose();
    }

    // Creates (or checks) the folder, locks it when asked, makes it private and probes a write.
    // holder is non-zero when another process holds the lock.
    private static bool TryPrepare(string dir, bool exclusive, out FileStream? held, out string? why, out int holder)
    {
        held = null;
        holder = 0;
        try
        {
            if (!Directory.Exists(dir))
                CreatePrivate(dir);
            if (exclusive)
            {
                held = TryLock(Path.Combine(dir, LockFileName), out holder);
                if (held is null)
                {
                    why = "in use by another process";
                    return false;
                }
            }
            KeepPrivate(dir);
            string probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            why = null;
            return true;
        }
        catch (Exception ex)
        {
            held?.Dispose();
            held = null;
            why = ex.Message;
            return false;
        }
    }

    /// <summary>Name of the lock file in the data folder.</summary>
    public const string LockFileName = "wordsearch.lock";

    // An exclusive advisory lock (flock) on the file, or null with the holder's process id when
    // another process has it. The system drops the lock when its process dies, so a lock file
    // left behind by a killed game does not block the next start.
    private static FileStream? TryLock(string path, out int holder)
    {
        holder = 0;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            // The holder's process id is in the file, but the file cannot be read while it is locked.
            holder = -1;
            return null;
        }
        try
        {
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // the lock is what matters; the process id is for messages only
        }
        return stream;
    }

    private const UnixFileMode PrivateDir = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static void CreatePrivate(string dir)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(dir);
        else
            Directory.CreateDirectory(dir, PrivateDir);
    }

    // The folder 0700 and everything in it for the user alone (files 0600, folders 0700); the
    // execute bits of files are kept. A folder that is 0700 already shuts everyone else out of
    // what it holds, so only its own entries (the files and folders the game makes there) are
    // looked at, and a folder among them is gone through only when its mode was not right; a
    // folder of any other mode is made 0700 and everything in it private, as deep as it goes.
    // Starts therefore look at a dozen entries, not at every downloaded file.
    private static void KeepPrivate(string dir)
    {
        if (OperatingSystem.IsWindows())
            return;
        bool wasPrivate = File.GetUnixFileMode(dir) == PrivateDir;
        if (!wasPrivate)
            File.SetUnixFileMode(dir, PrivateDir);
        try
        {
            var own = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            var all = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", wasPrivate ? own : all))
            {
                if (MakePrivate(entry) && wasPrivate && entry is DirectoryInfo folder)
                    foreach (var inner in folder.EnumerateFileSystemInfos("*", all))
                        MakePrivate(inner);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data folder {dir}: cannot make every file private: {ex.Message}");
        }
    }

    // A name others cannot guess. Apart from the start path, so that compiling it does not load
    // the cryptography library (several megabytes with OpenSSL), which only this rare fallback needs.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string RandomSuffix() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));

    // Gives the entry its private mode; true when it had another.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool MakePrivate(FileSystemInfo entry)
    {
        var mode = entry.UnixFileMode;
        var wantedMode = entry is DirectoryInfo ? PrivateDir : mode & ~(UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute) | PrivateFile;
        if (mode == wantedMode)
            return false;
        entry.UnixFileMode = wantedMode;
        return true;
    }

    // A new folder of a random name under the parent, mode 0700, that did not exist before.
    private static string? CreatePrivateFolder(string parent, out string? why)
    {
        try
        {
            for (int attempt = 0; attempt < 8; attempt++)
            {
                string dir = Path.Combine(parent, AppFolderName + "-" + RandomSuffix());
                if (Directory.Exists(dir) || File.Exists(dir))
                    continue;
                CreatePrivate(dir);
                var info = new DirectoryInfo(dir);
                // Someone else's folder planted under that name would not be empty, or not ours alone.
                if (info.LinkTarget is not null || info.EnumerateFileSystemInfos().Any()
                    || (!OperatingSystem.IsWindows() && info.UnixFileMode != PrivateDir))
                    continue;
                why = null;
                return dir;
            }
            why = "no fresh folder could be created";
            return null;
        }
        catch (Exception ex)
        {
            why = ex.Message;
            return null;
        }
    }

    // Files and folders the game creates are for the user alone.
    private static void PrivateUmask()
    {
        if (OperatingSystem.IsWindows())
            return;
        try { Umask(0b000_111_111); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint Umask(uint mask);
}

/// <summary>What became of the data folder asked for.</summary>
public enum DataFolderState
{
    /// <summary>No folder chosen yet: nothing is written to disk.</summary>
    Unconfigured,

    /// <summary>The folder asked for is in use.</summary>
    Ready,

    /// <summary>The folder asked for cannot be used; a fresh private temporary folder serves this run.</summary>
    Temporary,

    /// <summary>No folder can be written: preferences in memory, no log file.</summary>
    None,

    /// <summary>Another running process holds the folder; nothing in it was touched.</summary>
    HeldByAnotherProcess,
}
