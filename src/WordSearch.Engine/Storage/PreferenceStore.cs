using System.Globalization;

namespace WordSearch.Engine;

/// <summary>Kind of value held under a preference key.</summary>
public enum PrefType
{
    String = 0,
    Int = 1,
    Float = 2,
}

/// <summary>
/// A key-value store of strings, ints and floats kept in one SQLite file. A key holds one value
/// of one type: setting it as another type replaces the value, and reading it as another type
/// gives the caller's default.
/// <para>
/// Every write is its own transaction, committed with the write-ahead log and full syncing, so
/// a value is on disk when the setter returns and survives the process being killed right
/// after. <see cref="WriteTogether"/> commits several writes as one transaction: after a kill
/// either all of them are on disk or none is. Reads are served from a cache loaded when the
/// store opens. The file is held with an exclusive lock for as long as the store is open, so a
/// second process cannot change it behind the cache.
/// </para>
/// <para>
/// The write-ahead log is folded back into the database file (a checkpoint) when the store
/// opens, after every <see cref="CheckpointEvery"/> commits, on <see cref="Save"/> and when the
/// store closes, so after a clean close the database file alone holds every value.
/// </para>
/// <para>
/// A write that the file refuses (disk full, file gone) keeps its value in the cache, so the
/// running session stays consistent with what it wrote, and returns false. The key is then
/// written again with every later commit until the file takes it (<see cref="HasUnsavedValues"/>);
/// the first refusal raises <see cref="WriteRefused"/>.
/// </para>
/// <para>
/// Nothing here throws into the caller. A file that is not a database or fails its integrity
/// check is renamed to &lt;file&gt;.damaged-&lt;timestamp&gt; (never deleted) and a fresh store is
/// started in its place; a file that another process holds, or that cannot be opened at all,
/// leaves the store working in memory only (<see cref="IsPersistent"/> false). Each of these
/// is logged as an error.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteNotADb = 26;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private SqliteDb? _connection;
    private SqliteStatement? _upsert;
    private SqliteStatement? _delete;
    private bool _disposed;

    // Keys whose value in the cache is not on disk (a refused write); written again with the next commit.
    private readonly HashSet<string> _unsynced = new(StringComparer.Ordinal);
    // While a transaction of WriteTogether is open: its depth, whether a write in it failed, and
    // the cache entries it replaced (to restore when its body throws).
    private int _txDepth;
    private bool _txFailed;
    private Dictionary<string, Entry?>? _txUndo;
    private int _commitsSinceCheckpoint;
    private bool _refusalReported;
    private bool _fileLost;

    /// <summary>Commits after which the write-ahead log is folded back into the database file.</summary>
    public const int CheckpointEvery = 32;

    /// <summary>
    /// Raised, with the store and a description, the first time the file refuses a write (a
    /// store that never had a file raises nothing). Later refusals are logged only.
    /// </summary>
    public static event Action<PreferenceStore, string>? WriteRefused;

    /// <summary>Opens (or creates) the store in the file at <paramref name="path"/>.</summary>
    public PreferenceStore(string path)
    {
        Path = path;
        OpenFile(path);
    }

    private PreferenceStore()
    {
    }

    /// <summary>A store that keeps its values in memory only.</summary>
    public static PreferenceStore CreateInMemory() => new();

    /// <summary>The file the store was opened on; null for a store created in memory.</summary>
    public string? Path { get; }

    /// <summary>True while values are written to the file; false for a store working in memory.</summary>
    public bool IsPersistent
    {
        get { lock (_gate) return _connection is not null; }
    }

    /// <summary>
    /// Where a damaged file found at open was moved to, or null when none was.
    /// </summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>True while some values are held in memory only because the file refused them.</summary>
    public bool HasUnsavedValues
    {
        get { lock (_gate) return _unsynced.Count > 0; }
    }

    /// <summary>
    /// Runs <paramref name="writes"/> (calls of this store's setters and removals) as one
    /// transaction: when it returns true every one of them is on disk, and a kill at any moment
    /// leaves either all of them or none. A call inside another one joins the outer transaction
    /// (and returns true; the outer call reports the commit). When the body throws, nothing of
    /// it is written, the cache is restored and the exception passes on. When the file refuses
    /// the commit, the values stay in the cache (this session goes on with them), the call
    /// returns false and the keys are written again with the next commit.
    /// </summary>
    public bool WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            if (!CheckOpen())
                return false;
            if (_txDepth > 0)
            {
                _txDepth++;
                try { writes(); }
                finally { _txDepth--; }
                return true;
            }

            bool began = false;
            if (_connection is not null)
            {
                try
                {
                    Exec("BEGIN IMMEDIATE");
                    began = true;
                }
                catch (Exception ex)
                {
                    Refused(ex, "starting a transaction");
                }
            }
            _txDepth = 1;
            _txFailed = !began;
            _txUndo = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            var touched = new List<string>();
            try
            {
                writes();
            }
            catch
            {
                if (began)
                    TryRollback();
                foreach (var (key, old) in _txUndo)
                {
                    if (old is { } e) _cache[key] = e;
                    else _cache.Remove(key);
                }
                throw;
            }
            finally
            {
                touched.AddRange(_txUndo.Keys);
                _txDepth = 0;
                _txUndo = null;
            }

            if (_txFailed || !began)
            {
                if (began)
                    TryRollback();
                // A store without a file keeps everything in memory by design: nothing to retry.
                if (_connection is not null)
                {
                    foreach (string key in touched)
                        _unsynced.Add(key);
                }
                return false;
            }
            try
            {
                WriteUnsynced();
                Exec("COMMIT");
            }
            catch (Exception ex)
            {
                TryRollback();
                foreach (string key in touched)
                    _unsynced.Add(key);
                Refused(ex, "committing " + touched.Count.ToString(CultureInfo.InvariantCulture) + " values");
                return false;
            }
            return AfterCommit(touched);
        }
    }

    public bool SetString(string key, string? value) => Write(key, new Entry(PrefType.String, value ?? "", 0, 0f));

    public bool SetInt(string key, int value) => Write(key, new Entry(PrefType.Int, null, value, 0f));

    public bool SetFloat(string key, float value) => Write(key, new Entry(PrefType.Float, null, 0, value));

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefType.String, out var e) ? e.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefType.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefType.Float, out var e) ? e.Float : defaultValue;

    public bool HasKey(string key)
    {
        if (key is null)
            return false;
        lock (_gate)
            return _cache.ContainsKey(key);
    }

    /// <summary>The type of the value under <paramref name="key"/>, or null when the key is absent.</summary>
    public PrefType? TypeOf(string key)
    {
        if (key is null)
            return null;
        lock (_gate)
            return _cache.TryGetValue(key, out var e) ? e.Type : null;
    }

    /// <summary>Removes the key. Returns true when the removal is on disk (or there was nothing to remove).</summary>
    public bool DeleteKey(string key)
    {
        if (key is null)
        {
            Log.Error("PreferenceStore.DeleteKey: the key is null");
            return false;
        }
        lock (_gate)
        {
            if (!CheckOpen())
                return false;
            if (!_cache.ContainsKey(key))
                return true;
            Remember(key);
            _cache.Remove(key);
            return Persist(key);
        }
    }

    /// <summary>Removes every key, in one transaction.</summary>
    public bool DeleteAll()
    {
        lock (_gate)
        {
            if (!CheckOpen())
                return false;
            var keys = _cache.Keys.ToList();
            return WriteTogether(() =>
            {
                foreach (string key in keys)
                    DeleteKey(key);
            });
        }
    }

    /// <summary>
    /// Every write is already on disk when its call returns; this writes again any value the file
    /// refused before and folds the write-ahead log back into the database file, so that file
    /// alone holds every value. A good moment is when the app goes to the background. False when
    /// the store has no file or a refused value still cannot be written.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (_connection is null || _disposed)
                return false;
            if (_fileLost || !FileStillThere())
                return RescueLostFile(reopen: true) && !_fileLost;
            if (_unsynced.Count > 0 && !WriteTogether(() => { }))
                return false;
            return Checkpoint();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            if (_unsynced.Count > 0)
                WriteTogether(() => { });
            if (_fileLost || !FileStillThere())
                RescueLostFile(reopen: false);
            else
                Checkpoint();
            _disposed = true;
            CloseConnection();
        }
    }

    private bool TryGet(string key, PrefType type, out Entry entry)
    {
        if (key is not null)
        {
            lock (_gate)
            {
                if (_cache.TryGetValue(key, out entry) && entry.Type == type)
                    return true;
            }
        }
        entry = default;
        return false;
    }

    private bool Write(string key, Entry entry)
    {
        if (key is null)
        {
            Log.Error("PreferenceStore: a value was set with a null key; ignored");
            return false;
        }
        lock (_gate)
        {
            if (!CheckOpen())
                return false;
            Remember(key);
            // The cache takes the value even when the disk refuses it, so the running session
            // stays consistent with what it wrote; the failure is logged and reported.
            _cache[key] = entry;
            return Persist(key);
        }
    }

    // Notes the cache entry a transaction is about to replace, once per key.
    private void Remember(string key)
    {
        if (_txUndo is not null && !_txUndo.ContainsKey(key))
            _txUndo[key] = _cache.TryGetValue(key, out var old) ? old : null;
    }

    // Writes the cache's state of the key (its value, or its absence) to the file: inside an
    // open transaction as part of it, otherwise as a transaction of its own together with any
    // value refused before.
    private bool Persist(string key)
    {
        if (_connection is null)
        {
            if (_txDepth > 0)
                _txFailed = true;
            return false;
        }
        if (_txDepth > 0)
        {
            if (_txFailed)
                return false;
            try
            {
                WriteRow(key);
                return true;
            }
            catch (Exception ex)
            {
                _txFailed = true;
                Refused(ex, $"writing \"{key}\"");
                return false;
            }
        }
        bool together = _unsynced.Count > 0;
        try
        {
            if (together)
            {
                Exec("BEGIN IMMEDIATE");
                WriteUnsynced();
            }
            WriteRow(key);
            if (together)
                Exec("COMMIT");
        }
        catch (Exception ex)
        {
            if (together)
                TryRollback();
            _unsynced.Add(key);
            Refused(ex, $"writing \"{key}\"");
            return false;
        }
        return AfterCommit([key]);
    }

    // The open file is no longer the one under Path (deleted, or replaced by something else, a
    // folder for instance): what is written goes to a file nobody will find. That counts as a
    // refusal; Save and Dispose then write everything to a new file (RescueLostFile).
    private bool FileStillThere()
    {
        if (_fileLost)
            return false;
        if (Path is null || File.Exists(Path))
            return true;
        _fileLost = true;
        Refused(new IOException($"{Path} was removed or replaced while the store had it open"), "keeping the file");
        return false;
    }

    // Writes every value to a fresh database file: at Path when that is free again (and the store
    // then goes on with it), otherwise beside it as <file>.recovered-<time>. False when nothing
    // could be written.
    private bool RescueLostFile(bool reopen)
    {
        if (_connection is null || Path is null)
            return false;
        bool free = !File.Exists(Path) && !Directory.Exists(Path);
        string target = free ? Path : Path + ".recovered-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            using (var vacuum = _connection.Prepare("VACUUM INTO ?1"))
            {
                vacuum.BindText(1, target);
                vacuum.Run();
            }
            KeepPrivate(target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"preference store {Path}: the values could not be written to {target}");
            return false;
        }
        Log.Error($"preference store {Path}: its file was gone; every value was written to {target}");
        if (!free || !reopen)
            return true;

        // Go on with the new file: the old log goes with the old connection.
        var keep = new Dictionary<string, Entry>(_cache, StringComparer.Ordinal);
        CloseConnection();
        try
        {
            if (File.Exists(Path + "-wal"))
                File.Move(Path + "-wal", Path + "-wal.stale-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        }
        catch (IOException)
        {
        }
        _cache.Clear();
        if (TryOpen(Path, out var failure) != OpenOutcome.Opened)
        {
            Log.Error($"preference store {Path}: the rescued file cannot be opened ({failure?.Message}); values are kept in memory only");
            _cache.Clear();
            foreach (var (k, v) in keep) _cache[k] = v;
            return true;
        }
        _fileLost = false;
        _unsynced.Clear();
        return true;
    }

    private void WriteRow(string key)
    {
        if (!_cache.TryGetValue(key, out var entry))
        {
            _delete!.BindText(1, key);
            _delete.Run();
            return;
        }
        var upsert = _upsert!;
        upsert.BindText(1, key);
        upsert.BindInt64(2, (long)entry.Type);
        // The value is stored as its own kind: text, integer or real; NaN (which SQLite cannot
        // hold as a real) as NULL.
        switch (entry.Type)
        {
            case PrefType.String:
                upsert.BindText(3, entry.Text!);
                break;
            case PrefType.Int:
                upsert.BindInt64(3, entry.Int);
                break;
            default:
                if (float.IsNaN(entry.Float))
                    upsert.BindNull(3);
                else
                    upsert.BindDouble(3, entry.Float);
                break;
        }
        upsert.Run();
    }

    private void WriteUnsynced()
    {
        foreach (string key in _unsynced)
            WriteRow(key);
    }

    private void TryRollback()
    {
        try { Exec("ROLLBACK"); }
        catch (Exception ex) { Log.Exception(ex, $"preference store {Path}: rollback failed"); }
    }

    private void Refused(Exception ex, string what)
    {
        Log.Exception(ex, $"preference store {Path}: {what} failed; the value is kept for this session only");
        if (_refusalReported)
            return;
        _refusalReported = true;
        try { WriteRefused?.Invoke(this, ex.Message); }
        catch (Exception handler) { Log.Exception(handler, "preference store: a refusal handler failed"); }
    }

    // After a commit of the keys: true when it reached the file under Path (nothing is unsynced
    // any more, and every CheckpointEvery commits the log is folded in); false when that file is
    // gone, and the keys are kept for the next commit.
    private bool AfterCommit(IEnumerable<string> keys)
    {
        if (!FileStillThere())
        {
            _unsynced.UnionWith(keys);
            return false;
        }
        _unsynced.Clear();
        if (++_commitsSinceCheckpoint >= CheckpointEvery)
            Checkpoint();
        return true;
    }

    // Folds the write-ahead log into the database file and empties the log file.
    private bool Checkpoint()
    {
        if (_connection is null || _txDepth > 0)
            return false;
        try
        {
            Exec("PRAGMA wal_checkpoint(TRUNCATE)");
            _commitsSinceCheckpoint = 0;
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"preference store {Path}: checkpoint failed");
            return false;
        }
    }

    private bool CheckOpen()
    {
        if (!_disposed)
            return true;
        Log.Error($"preference store {Path}: used after it was closed; ignored");
        return false;
    }

    private void OpenFile(string path)
    {
        var outcome = TryOpen(path, out var failure);
        if (outcome == OpenOutcome.Damaged)
        {
            string? movedTo = MoveAside(path);
            if (movedTo is null)
            {
                Log.Error($"preference store {path} is damaged ({failure?.Message}) and could not be moved aside; " +
                          "preferences are kept in memory only");
                return;
            }
            DamagedFileMovedTo = movedTo;
            Log.Error($"preference store {path} is damaged ({failure?.Message}); moved it to {movedTo} and started a fresh store");
            outcome = TryOpen(path, out failure);
        }

        switch (outcome)
        {
            case OpenOutcome.Opened:
                return;
            case OpenOutcome.Locked:
                Log.Error($"preference store {path} is held by another process ({failure?.Message}); " +
                          "preferences are kept in memory only and will not be saved");
                return;
            default:
                Log.Error($"preference store {path} cannot be opened ({failure?.Message}); " +
                          "preferences are kept in memory only and will not be saved");
                return;
        }
    }

    private enum OpenOutcome
    {
        Opened,
        Damaged,
        Locked,
        Failed,
    }

    private OpenOutcome TryOpen(string path, out Exception? failure)
    {
        failure = null;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);

            // A database another connection holds is waited for this long before it counts as busy.
            _connection = SqliteDb.Open(path, busyTimeoutMs: 1000);

            // Exclusive locking mode before WAL: the lock is held until the store closes and the
            // WAL index lives in process memory (no -shm file).
            Exec("PRAGMA locking_mode=EXCLUSIVE");
            string mode = _connection.ScalarText("PRAGMA journal_mode=WAL") ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"preference store {path}: journal mode is '{mode}', not WAL");
            Exec("PRAGMA synchronous=FULL");
            Exec("BEGIN EXCLUSIVE");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            Exec("COMMIT");

            string check = _connection.ScalarText("PRAGMA quick_check") ?? "";
            if (!check.Equals("ok", StringComparison.OrdinalIgnoreCase))
            {
                failure = new InvalidDataException("integrity check failed: " + check);
                CloseConnection();
                return OpenOutcome.Damaged;
            }

            LoadCache();
            PrepareCommands();
            Exec("PRAGMA wal_checkpoint(TRUNCATE)");
            KeepPrivate(path);
            return OpenOutcome.Opened;
        }
        catch (Exception ex)
        {
            failure = ex;
            CloseConnection();
            _cache.Clear();
            if (ex is SqliteFailure sq)
            {
                switch (sq.PrimaryCode)
                {
                    case SqliteNotADb:
                    case SqliteCorrupt:
                        return OpenOutcome.Damaged;
                    case SqliteBusy:
                    case SqliteLocked:
                        return OpenOutcome.Locked;
                }
            }
            return OpenOutcome.Failed;
        }
    }

    private void LoadCache()
    {
        using var select = _connection!.Prepare("SELECT key, type, value FROM prefs");
        int skipped = 0;
        while (select.Step())
        {
            string key = select.Text(0);
            long type = select.Int64(1);
            bool isNull = select.IsNull(2);
            switch (type)
            {
                case (long)PrefType.String:
                    _cache[key] = new Entry(PrefType.String, isNull ? "" : select.Text(2), 0, 0f);
                    break;
                case (long)PrefType.Int:
                    _cache[key] = new Entry(PrefType.Int, null, isNull ? 0 : (int)Math.Clamp(select.Int64(2), int.MinValue, int.MaxValue), 0f);
                    break;
                case (long)PrefType.Float:
                    _cache[key] = new Entry(PrefType.Float, null, 0, isNull ? float.NaN : (float)select.Double(2));
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        if (skipped > 0)
            Log.Warning($"preference store {Path}: skipped {skipped.ToString(CultureInfo.InvariantCulture)} entries of an unknown type");
    }

    private void PrepareCommands()
    {
        // ?1 key, ?2 type, ?3 value (the value column has no declared type: it keeps the kind bound).
        _upsert = _connection!.Prepare(
            "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _delete = _connection.Prepare("DELETE FROM prefs WHERE key = ?1");
    }

    // The store may hold account data: its files are for the user alone (0600).
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (string file in new[] { path, path + "-wal", path + "-journal" })
        {
            try
            {
                if (File.Exists(file))
                    File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception ex)
            {
                Log.Warning($"preference store {path}: cannot make {file} private: {ex.Message}");
            }
        }
    }

    /// <summary>Limits the database file to its current size plus <paramref name="extraPages"/> pages, so growing writes fail as on a full disk (tests).</summary>
    internal void LimitGrowth(int extraPages)
    {
        lock (_gate)
        {
            long pages = _connection!.ScalarInt64("PRAGMA page_count");
            // A pragma takes no bound parameters; the figure is a number computed here.
            _connection.ScalarInt64("PRAGMA max_page_count=" + (pages + extraPages).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Exec(string sql) => _connection!.Exec(sql);

    // Statements first, then the connection: only then are the file and its lock released.
    private void CloseConnection()
    {
        try { _upsert?.Dispose(); } catch { }
        try { _delete?.Dispose(); } catch { }
        try { _connection?.Dispose(); } catch { }
        _upsert = null;
        _delete = null;
        _connection = null;
    }

    /// <summary>
    /// Renames the damaged file, and any log files SQLite keeps beside it, to
    /// &lt;file&gt;.damaged-&lt;timestamp&gt;. The log files go too: left in place they would be
    /// replayed into the fresh database. Returns the new name of the main file, or null.
    /// </summary>
    private static string? MoveAside(string path)
    {
        try
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string target = path + ".damaged-" + stamp;
            for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
                target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(path))
                File.Move(path, target);
            foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"moving the damaged preference store {path} aside");
            return null;
        }
    }

    private readonly record struct Entry(PrefType Type, string? Text, int Int, float Float);
}
