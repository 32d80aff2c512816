namespace WordSearch.Engine;

/// <summary>
/// The process-wide preference store, in the manner of a phone platform's player preferences.
/// <see cref="UseDefault"/> opens &lt;data&gt;/prefs.db (in memory when there is no data folder);
/// the first use opens it when nothing was opened before. <see cref="Close"/> folds the
/// write-ahead log into the file and closes it; the program calls it on its way out. See <see cref="PreferenceStore"/> for
/// the guarantees: a setter returns once the value is on disk, and nothing here throws.
/// </summary>
public static class Prefs
{
    private static readonly object _gate = new();
    private static PreferenceStore? _store;

    /// <summary>The open store (opening the default one on first use).</summary>
    public static PreferenceStore Store
    {
        get
        {
            var store = Volatile.Read(ref _store);
            return store ?? UseDefault();
        }
    }

    /// <summary>Closes the current store and opens the one in the file at <paramref name="path"/>.</summary>
    public static PreferenceStore Open(string path) => Replace(() => new PreferenceStore(path))!;

    /// <summary>Closes the current store and opens &lt;data&gt;/prefs.db, or a store in memory when there is no data folder.</summary>
    public static PreferenceStore UseDefault()
    {
        string? path = AppPaths.PrefsPath;
        if (path is null)
        {
            Log.Warning("no data folder: preferences are kept in memory only");
            return Replace(PreferenceStore.CreateInMemory)!;
        }
        return Replace(() => new PreferenceStore(path))!;
    }

    /// <summary>Closes the current store; the next use opens the default one again.</summary>
    public static void Close() => Replace(null);

    public static bool SetString(string key, string? value) => Store.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static bool SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    public static bool DeleteAll() => Store.DeleteAll();

    public static bool Save() => Store.Save();

    /// <summary>Runs the writes as one transaction of the open store (<see cref="PreferenceStore.WriteTogether"/>).</summary>
    public static bool WriteTogether(Action writes) => Store.WriteTogether(writes);

    private static PreferenceStore? Replace(Func<PreferenceStore>? open)
    {
        lock (_gate)
        {
            // The old store is closed before the new one opens: on the same file, the new one
            // would otherwise find it locked.
            _store?.Dispose();
            Volatile.Write(ref _store, null);
            var next = open?.Invoke();
            Volatile.Write(ref _store, next);
            return next;
        }
    }
}
