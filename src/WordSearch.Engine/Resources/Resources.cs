namespace WordSearch.Engine;

/// <summary>
/// Loads resources by path ("UI/HallBoard", "Audio/click", "Theme", "en/LumoText") from the
/// packaged content folder (<see cref="AppPaths.ContentRoot"/>), preferring a file of the same
/// path in the patch folder (<see cref="AppPaths.PatchRoot"/>), where resource patches and
/// downloads are installed. Paths have no extension; each kind tries its own:
/// <list type="bullet">
/// <item><see cref="TextAsset"/>: .txt, .json, .bytes, .csv, then the path as given.</item>
/// <item><see cref="Texture2D"/> and <see cref="Sprite"/>: .png, .jpg, .jpeg. A sprite is the whole
/// picture, with borders and pivot from an optional "name.sprite.json" beside it (<see cref="SpriteSettings"/>).</item>
/// <item><see cref="SpriteAtlas"/>: the folder of that path; each PNG or JPEG in it is a sprite named
/// after its file (without extension), with the same optional settings files. The patch
/// folder's and the content folder's pictures are merged, the patch's winning by name.</item>
/// <item><see cref="AudioClip"/>: .wav, .ogg.</item>
/// <item><see cref="DataAsset"/>: .json, .asset (a JSON object of string fields).</item>
/// <item>Untyped (<see cref="Load(string)"/>, or <see cref="object"/> / <see cref="Asset"/>): the first
/// file found among the text, picture and audio extensions (a picture gives a
/// <see cref="Texture2D"/>, a sound an <see cref="AudioClip"/>, anything else a <see cref="TextAsset"/>),
/// else the atlas folder.</item>
/// </list>
/// Every kind looks through the patch folder first and then the content folder. A path that
/// already ends with one of its kind's extensions is also tried as given.
/// <para>
/// Resources built by code (screen templates, materials) are registered by path and returned
/// first when they are of the requested type. Loaded assets are cached by path and type until
/// <see cref="UnloadAll"/>. A missing resource gives null with one warning per path; a rooted
/// path or one that climbs out with ".." is refused with an error. Nothing here throws for a
/// bad path or a bad file. Safe to call from any thread.
/// </para>
/// <para>
/// A file of the patch folder that cannot be loaded (a picture, sound or data file that does not
/// decode, or one the caller's check refuses, see <see cref="LoadChecked{T}"/> and
/// <see cref="ReadStreamingAsset(string, Func{string, string}, out string, out string)"/>) is
/// set aside: moved into the patch folder's <see cref="SetAsideFolder"/>, logged, and the
/// packaged copy is loaded in its place at once.
/// </para>
/// </summary>
public static class Resources
{
    public const string StreamingAssetsFolder = "StreamingAssets";

    /// <summary>The folder of the patch folder into which damaged patch files are moved.</summary>
    public const string SetAsideFolder = ".set-aside";

    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv"];
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg"];
    private static readonly string[] DataExtensions = [".json", ".asset"];
    private static readonly string[] UntypedExtensions = [.. TextExtensions, .. PictureExtensions, .. AudioExtensions];

    private static readonly object _gate = new();
    private static readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Path, Type Type), object> _cache = new();
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private enum Kind
    {
        Untyped,
        Text,
        Texture,
        Sprite,
        Atlas,
        Audio,
        Data,
        Other,
    }

    /// <summary>Registers a resource built by code under a path; it replaces any earlier one there.</summary>
    public static void Register(string path, object resource)
    {
        if (resource is null)
        {
            Log.Error($"Resources.Register(\"{path}\"): the resource is null; ignored");
            return;
        }
        if (!TryNormalize(path, out string p))
            return;
        lock (_gate)
            _registered[p] = resource;
    }

    /// <summary>Removes a registered resource; true when there was one.</summary>
    public static bool Unregister(string path)
    {
        if (!TryNormalize(path, out string p))
            return false;
        lock (_gate)
            return _registered.Remove(p);
    }

    /// <summary>The resource of type <typeparamref name="T"/> at the path, or null when there is none.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource of any kind at the path, or null.</summary>
    public static object? Load(string path) => Load(path, typeof(object));

    /// <summary>The resource of the given type at the path, or null.</summary>
    public static object? Load(string path, Type type) => Load(path, type, report: true);

    /// <summary>
    /// Like <see cref="Load(string, Type)"/>, but a missing resource is not reported: for lookups
    /// that have a fallback of their own (a language folder before the shared one).
    /// </summary>
    public static object? TryLoad(string path, Type type) => Load(path, type, report: false);

    /// <summary>
    /// Loads like <see cref="Load{T}(string)"/>; an asset that comes from the patch folder is
    /// first judged by <paramref name="check"/> (null when it is fine, else what is wrong with
    /// it; a check that throws counts as a failure). One that fails is set aside and the packaged
    /// copy is loaded instead. Packaged assets are not checked: they are what the game shipped
    /// with, and their faults are the caller's to report.
    /// </summary>
    public static T? LoadChecked<T>(string path, Func<T, string?> check) where T : class =>
        LoadChecked(path, typeof(T), a => check((T)a), report: true) as T;

    /// <summary><see cref="LoadChecked{T}"/> without reporting a missing resource.</summary>
    public static T? TryLoadChecked<T>(string path, Func<T, string?> check) where T : class =>
        LoadChecked(path, typeof(T), a => check((T)a), report: false) as T;

    private static object? LoadChecked(string path, Type type, Func<object, string?> check, bool report)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (!TryNormalize(path, out string p))
            return null;
        while (true)
        {
            var asset = Load(p, type, report);
            if (asset is null)
                return null;
            bool registered;
            lock (_gate)
                registered = _registered.ContainsKey(p);
            // the file the asset came from: the first one the loader finds
            string? file = registered ? null : FindFileOf(p, KindOf(type));
            if (file is null || !IsPatchFile(file))
                return asset;
            string? problem;
            try
            {
                problem = check(asset);
            }
            catch (Exception ex)
            {
                problem = ex.GetType().Name + ": " + ex.Message;
            }
            if (problem is null || !SetAside(p, file, problem))
                return asset;
        }
    }

    private static object? Load(string path, Type type, bool report)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!TryNormalize(path, out string p))
            return null;
        try
        {
            return LoadNormalized(p, type, report);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"loading resource \"{p}\" as {type.Name}");
            return null;
        }
    }

    /// <summary>
    /// Loads on a worker thread (file reading and decoding) and hands the result, or null, to
    /// <paramref name="onDone"/> on the main thread through <see cref="MainThreadDispatcher"/>;
    /// never inside this call, even when the resource is already cached.
    /// </summary>
    public static void LoadAsync<T>(string path, Action<T?> onDone) where T : class
    {
        ArgumentNullException.ThrowIfNull(onDone);
        LoadAsync(path, typeof(T), r => onDone(r as T));
    }

    /// <summary>Untyped or run-time-typed form of <see cref="LoadAsync{T}(string, Action{T})"/>.</summary>
    public static void LoadAsync(string path, Type type, Action<object?> onDone) => LoadAsync(path, type, onDone, report: true);

    /// <summary><see cref="LoadAsync(string, Type, Action{object})"/> without reporting a missing resource.</summary>
    public static void TryLoadAsync(string path, Type type, Action<object?> onDone) => LoadAsync(path, type, onDone, report: false);

    private static void LoadAsync(string path, Type type, Action<object?> onDone, bool report)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(onDone);
        Task.Run(() =>
        {
            object? result = Load(path, type, report);
            MainThreadDispatcher.Post(() => onDone(result));
        });
    }

    /// <summary>
    /// Reads a packaged streaming asset (a file under &lt;content&gt;/StreamingAssets, or the same
    /// name under &lt;patch&gt;/StreamingAssets, which is preferred) as UTF-8 text. On failure
    /// <paramref name="text"/> is null and <paramref name="error"/> says why.
    /// </summary>
    public static bool ReadStreamingAsset(string name, out string? text, out string? error) =>
        ReadStreamingAsset(name, null, out text, out error);

    /// <summary>
    /// <see cref="ReadStreamingAsset(string, out string, out string)"/> where the text of a
    /// patched copy is judged by <paramref name="check"/> (null when it is fine, else what is
    /// wrong): one that fails is set aside and the packaged copy read instead, which is not
    /// checked.
    /// </summary>
    public static bool ReadStreamingAsset(string name, Func<string, string?>? check, out string? text, out string? error)
    {
        text = null;
        if (!TryNormalize(name, out string p, out error))
            return false;
        string rel = StreamingAssetsFolder + "/" + p;
        while (true)
        {
            string? file = FindFile(rel, [""]);
            if (file is null)
            {
                error = $"streaming asset \"{p}\" not found";
                return false;
            }
            string? problem;
            try
            {
                text = TextAsset.DecodeUtf8(File.ReadAllBytes(file));
                error = null;
                problem = IsPatchFile(file) ? CheckText(check, text) : null;
            }
            catch (Exception ex)
            {
                text = null;
                error = $"streaming asset \"{p}\" cannot be read: {ex.Message}";
                problem = error;
            }
            if (problem is null || !IsPatchFile(file) || !SetAside(rel, file, problem))
                return text is not null;
        }
    }

    private static string? CheckText(Func<string, string?>? check, string text)
    {
        if (check is null)
            return null;
        try
        {
            return check(text);
        }
        catch (Exception ex)
        {
            return ex.GetType().Name + ": " + ex.Message;
        }
    }

    /// <summary>
    /// <see cref="ReadStreamingAsset(string, out string, out string)"/> on a worker thread; the
    /// callback gets (text, error) on the main thread.
    /// </summary>
    public static void ReadStreamingAssetAsync(string name, Action<string?, string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Task.Run(() =>
        {
            ReadStreamingAsset(name, out string? text, out string? error);
            MainThreadDispatcher.Post(() => onDone(text, error));
        });
    }

    /// <summary>
    /// Full path of a file installed in the patch folder (by a resource patch or a download)
    /// for the path, as given or with one of the known extensions; null when there is none.
    /// </summary>
    public static string? ReqFile(string path)
    {
        if (!TryNormalize(path, out string p) || AppPaths.PatchRoot is not { } patch)
            return null;
        foreach (string ext in (string[])["", .. UntypedExtensions, .. DataExtensions])
        {
            string? full = Combine(patch, p + ext);
            if (full is not null && File.Exists(full))
                return full;
        }
        return null;
    }

    /// <summary>
    /// Stores a downloaded PNG or JPEG picture in the patch folder under the path, so that later
    /// loads of that path find it. Without an extension the picture's own format gives one. The
    /// file is written whole or not at all, and replaces every earlier picture of the path in
    /// another format (a "7.png" goes when "7.jpg" is stored). Returns false (logged) when it
    /// cannot be stored.
    /// </summary>
    public static bool SaveDownloadedPicture(string path, byte[] bytes)
    {
        if (!TryNormalize(path, out string p))
            return false;
        if (bytes is null || bytes.Length == 0)
        {
            Log.Error($"SaveDownloadedPicture(\"{p}\"): no picture bytes");
            return false;
        }
        if (AppPaths.PatchRoot is not { } patch)
        {
            Log.Error($"SaveDownloadedPicture(\"{p}\"): there is no data folder to store it in");
            return false;
        }

        string ext = Path.GetExtension(p);
        string rel = p;
        if (!PictureExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
        {
            if (!Texture2D.TryDetectFormat(bytes, out ext))
            {
                Log.Error($"SaveDownloadedPicture(\"{p}\"): the bytes are neither PNG nor JPEG; not stored");
                return false;
            }
            rel = p + ext;
        }

        string? target = Combine(patch, rel);
        if (target is null)
            return false;
        string temp = target + ".part-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, target, overwrite: true);
            // an older picture of the path in another format would be found first
            string stem = target[..^ext.Length];
            foreach (string other in PictureExtensions)
            {
                string sibling = stem + other;
                if (!string.Equals(sibling, target, StringComparison.Ordinal) && File.Exists(sibling))
                    File.Delete(sibling);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"storing the downloaded picture \"{p}\"");
            try { File.Delete(temp); } catch { }
            return false;
        }

        string withoutExt = rel[..^ext.Length];
        lock (_gate)
        {
            foreach (var key in _cache.Keys.Where(k => k.Path == withoutExt || k.Path == rel).ToList())
                _cache.Remove(key);
            _reported.RemoveWhere(r => r.EndsWith("|" + withoutExt, StringComparison.Ordinal) || r.EndsWith("|" + rel, StringComparison.Ordinal));
        }
        return true;
    }

    /// <summary>Forgets every cached asset (and which missing paths were reported); registered resources stay.</summary>
    public static void UnloadAll()
    {
        lock (_gate)
        {
            _cache.Clear();
            _reported.Clear();
        }
    }

    /// <summary>Empties the cache and the registry (tests).</summary>
    internal static void Reset()
    {
        lock (_gate)
        {
            _cache.Clear();
            _reported.Clear();
            _registered.Clear();
        }
    }

    /// <summary>
    /// Checks a resource path and brings it to the form used as a cache key: "/" separators, no
    /// empty or "." parts. Refuses (with a logged error) empty paths, rooted paths and any ".."
    /// part, so input from outside cannot reach files beyond the content and patch folders.
    /// </summary>
    internal static bool TryNormalize(string? path, out string normalized)
    {
        bool ok = TryNormalize(path, out normalized, out string? error);
        if (!ok)
            Log.Error(error!);
        return ok;
    }

    private static bool TryNormalize(string? path, out string normalized, out string? error)
    {
        // The usual case, a path already in normal form, is taken as it is (no copy: lookups that
        // run every frame allocate nothing).
        if (IsNormal(path))
        {
            normalized = path!;
            error = null;
            return true;
        }
        normalized = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "resource path is empty; refused";
            return false;
        }
        if (path.Contains('\0') || Path.IsPathRooted(path) || path[0] is '/' or '\\' || (path.Length > 1 && path[1] == ':'))
        {
            error = $"resource path \"{path}\" is rooted; refused";
            return false;
        }
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries)
            .Where(s => s != ".")
            .ToArray();
        if (parts.Any(s => s == ".."))
        {
            error = $"resource path \"{path}\" climbs out with \"..\"; refused";
            return false;
        }
        if (parts.Length == 0)
        {
            error = $"resource path \"{path}\" names no file; refused";
            return false;
        }
        normalized = string.Join('/', parts);
        error = null;
        return true;
    }

    // Not empty, no "\\", ":" or NUL, no leading, trailing or doubled "/", and no "." or ".." part.
    private static bool IsNormal(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        int partStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            char c = i < path.Length ? path[i] : '/';
            if (c == '/')
            {
                int length = i - partStart;
                if (length == 0) return false;
                if (path[partStart] == '.' && (length == 1 || (length == 2 && path[partStart + 1] == '.'))) return false;
                if (char.IsWhiteSpace(path[partStart]) && path.AsSpan(partStart, length).IsWhiteSpace()) return false;
                partStart = i + 1;
            }
            else if (c is '\\' or ':' or '\0')
            {
                return false;
            }
        }
        return true;
    }

    private static object? LoadNormalized(string p, Type type, bool report)
    {
        lock (_gate)
        {
            if (_registered.TryGetValue(p, out var registered) && type.IsInstanceOfType(registered))
                return registered;
            if (_cache.TryGetValue((p, type), out var cached))
                return cached;
        }

        Kind kind = KindOf(type);
        object? loaded = kind switch
        {
            Kind.Text => LoadFile(p, TextExtensions, includeExact: true, (n, b) => new TextAsset(n, b)),
            Kind.Texture => LoadTexture(p),
            Kind.Sprite => LoadSprite(p),
            Kind.Atlas => LoadAtlas(p),
            Kind.Audio => LoadFile(p, AudioExtensions, HasExtension(p, AudioExtensions), AudioClip.Decode),
            Kind.Data => LoadFile(p, DataExtensions, HasExtension(p, DataExtensions), DataAsset.Parse),
            Kind.Untyped => LoadUntyped(p),
            _ => null,
        };

        if (loaded is null || !type.IsInstanceOfType(loaded))
        {
            if (report)
                ReportMissing(p, type, kind);
            return null;
        }

        lock (_gate)
        {
            // Another thread may have loaded it meanwhile: everyone gets the first instance.
            if (_cache.TryGetValue((p, type), out var first))
                return first;
            _cache[(p, type)] = loaded;
            return loaded;
        }
    }

    // Kept out of LoadNormalized: a lambda there would capture its parameters and cost a closure
    // on every call, cache hits included.
    private static void ReportMissing(string p, Type type, Kind kind) =>
        ReportOnce("missing|" + p, () => kind == Kind.Other
            ? $"resource \"{p}\" of type {type.Name} is not registered (files give only assets)"
            : $"resource \"{p}\" not found ({(kind == Kind.Untyped ? "any kind" : type.Name)})");

    private static Kind KindOf(Type type)
    {
        if (type == typeof(TextAsset)) return Kind.Text;
        if (type == typeof(Texture2D)) return Kind.Texture;
        if (type == typeof(Sprite)) return Kind.Sprite;
        if (type == typeof(SpriteAtlas)) return Kind.Atlas;
        if (type == typeof(AudioClip)) return Kind.Audio;
        if (type == typeof(DataAsset)) return Kind.Data;
        if (type == typeof(object) || type == typeof(Asset)) return Kind.Untyped;
        return Kind.Other;
    }

    private static object? LoadUntyped(string p)
    {
        while (true)
        {
            string? file = FindFile(p, ["", .. UntypedExtensions], exactOnlyWithExtension: true);
            if (file is null)
                return LoadAtlas(p);
            string ext = Path.GetExtension(file);
            string? problem;
            object? loaded;
            if (PictureExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
                loaded = Decode(p, file, Texture2D.Decode, out problem);
            else if (AudioExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
                loaded = Decode(p, file, AudioClip.Decode, out problem);
            else
                loaded = Decode(p, file, (n, b) => new TextAsset(n, b), out problem);
            if (loaded is not null || !IsPatchFile(file) || !SetAside(p, file, problem!))
                return loaded;
        }
    }

    // A picture's size comes from its header now; its pixels are decoded on a worker from now on
    // (a renderer asking for them first waits for that decoding, or decodes them itself).
    // A patch picture is decoded whole at once, so that a damaged one gives way to the packaged one.
    private static Texture2D? LoadTexture(string p)
    {
        string[] tries = HasExtension(p, PictureExtensions) ? [.. PictureExtensions, ""] : PictureExtensions;
        string? file = FindFile(p, tries);
        if (file is not null && IsPatchFile(file))
            return LoadFile(p, PictureExtensions, HasExtension(p, PictureExtensions), Texture2D.Decode);
        var texture = file is null ? null : DecodeFile(p, file, Texture2D.FromFile, out _);
        texture?.DecodeAhead();
        return texture;
    }

    private static T? LoadFile<T>(string p, string[] extensions, bool includeExact, Func<string, byte[], T> decode) where T : class
    {
        string[] tries = includeExact ? [.. extensions, ""] : extensions;
        while (true)
        {
            string? file = FindFile(p, tries);
            if (file is null)
                return null;
            var loaded = Decode(p, file, decode, out string? problem);
            // a damaged patch file gives way to the packaged one
            if (loaded is not null || !IsPatchFile(file) || !SetAside(p, file, problem!))
                return loaded;
        }
    }

    private static T? Decode<T>(string p, string file, Func<string, byte[], T> decode) where T : class =>
        Decode(p, file, decode, out _);

    private static T? Decode<T>(string p, string file, Func<string, byte[], T> decode, out string? problem) where T : class =>
        DecodeFile(p, file, (name, f) => decode(name, File.ReadAllBytes(f)), out problem);

    private static T? DecodeFile<T>(string p, string file, Func<string, string, T> decode, out string? problem) where T : class
    {
        try
        {
            problem = null;
            return decode(Path.GetFileNameWithoutExtension(file), file);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = ex.Message;
            if (!IsPatchFile(file))
                ReportOnce("bad|" + file, () => $"resource \"{p}\" ({file}) cannot be loaded: {ex.Message}", LogLevel.Error);
            return null;
        }
    }

    // The file a load of the path as the kind finds first (patch folder first); null for an atlas.
    private static string? FindFileOf(string p, Kind kind) => kind switch
    {
        Kind.Text => FindFile(p, [.. TextExtensions, ""]),
        Kind.Texture or Kind.Sprite => FindFile(p, HasExtension(p, PictureExtensions) ? [.. PictureExtensions, ""] : PictureExtensions),
        Kind.Audio => FindFile(p, HasExtension(p, AudioExtensions) ? [.. AudioExtensions, ""] : AudioExtensions),
        Kind.Data => FindFile(p, HasExtension(p, DataExtensions) ? [.. DataExtensions, ""] : DataExtensions),
        Kind.Untyped => FindFile(p, ["", .. UntypedExtensions], exactOnlyWithExtension: true),
        _ => null,
    };

    private static bool IsPatchFile(string file)
    {
        if (AppPaths.PatchRoot is not { } patch)
            return false;
        string root = Path.GetFullPath(patch);
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return Path.GetFullPath(file).StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// Moves a damaged patch file into the set-aside folder (deleting it when it cannot be
    /// moved), logs why, and forgets what was loaded for the path, so that the next load finds
    /// the packaged copy. False when the file stays where it is.
    /// </summary>
    private static bool SetAside(string p, string file, string problem)
    {
        string patch = Path.GetFullPath(AppPaths.PatchRoot!);
        string relative = Path.GetRelativePath(patch, Path.GetFullPath(file));
        string target = Path.Combine(patch, SetAsideFolder, relative);
        bool moved;
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(file, target, overwrite: true);
                moved = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                moved = false;
                try
                {
                    File.Delete(file);
                }
                catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"resource \"{p}\": the damaged patch file {file} ({problem}) can be neither set aside nor deleted: {ex.Message}; {ex2.Message}");
                    return false;
                }
            }
            if (File.Exists(file))
                return false;
            foreach (var key in _cache.Keys.Where(k => k.Path == p).ToList())
                _cache.Remove(key);
            _reported.RemoveWhere(r => r.EndsWith("|" + p, StringComparison.Ordinal));
        }
        Log.Warning($"resource \"{p}\": the patch file {relative.Replace('\\', '/')} cannot be loaded ({problem}); "
            + (moved ? $"set aside in {SetAsideFolder}/" : "deleted") + ", the packaged copy is used");
        return true;
    }

    private static Sprite? LoadSprite(string p)
    {
        if (LoadNormalized(p, typeof(Texture2D), report: false) is not Texture2D texture)
            return null;
        string basePath = HasExtension(p, PictureExtensions) ? p[..^Path.GetExtension(p).Length] : p;
        var settings = LoadSpriteSettings(basePath);
        return new Sprite(texture.Name, texture, null, settings.Border, settings.Pivot);
    }

    private static SpriteAtlas? LoadAtlas(string p)
    {
        // Sprite name -> picture file; the patch folder is looked at first, so its pictures win.
        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string root in Roots())
        {
            string? dir = Combine(root, p);
            if (dir is null || !Directory.Exists(dir))
                continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(dir).ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ReportOnce("bad|" + dir, () => $"sprite atlas folder {dir} cannot be read: {ex.Message}", LogLevel.Error);
                continue;
            }
            foreach (string file in files.Order(StringComparer.Ordinal))
            {
                if (!PictureExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                    continue;
                pictures.TryAdd(Path.GetFileNameWithoutExtension(file), file);
            }
        }
        if (pictures.Count == 0)
            return null;

        // Each sprite is made when first asked for: a packaged picture's header for its size now,
        // its pixels decoded on a worker from then on. A patch picture is decoded whole at once, so
        // that a damaged one gives way to the packaged picture.
        var sprites = new List<KeyValuePair<string, Func<Sprite?>>>(pictures.Count);
        foreach (var (name, first) in pictures)
        {
            sprites.Add(new(name, () =>
            {
                string file = first;
                Texture2D? texture;
                if (IsPatchFile(file))
                {
                    texture = Decode(p + "/" + name, file, Texture2D.Decode, out string? problem);
                    if (texture is null && SetAside(p, file, problem!) && PackagedPicture(p, name) is { } packaged)
                    {
                        file = packaged;
                        texture = DecodeFile(p + "/" + name, file, Texture2D.FromFile, out _);
                    }
                }
                else
                {
                    texture = DecodeFile(p + "/" + name, file, Texture2D.FromFile, out _);
                }
                if (texture is null)
                    return null;
                var settings = LoadSpriteSettings(p + "/" + name);
                return new Sprite(name, texture, null, settings.Border, settings.Pivot);
            }));
        }
        string atlasName = p.Contains('/') ? p[(p.LastIndexOf('/') + 1)..] : p;
        return new SpriteAtlas(atlasName, sprites);
    }

    // The packaged picture of an atlas folder's sprite, whatever its extension.
    private static string? PackagedPicture(string p, string name)
    {
        string? dir = Combine(AppPaths.ContentRoot, p);
        if (dir is null || !Directory.Exists(dir))
            return null;
        foreach (string ext in PictureExtensions)
        {
            string file = Path.Combine(dir, name + ext);
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    private static SpriteSettings LoadSpriteSettings(string basePath)
    {
        string? file = FindFile(basePath + SpriteSettings.FileSuffix, [""]);
        if (file is null)
            return SpriteSettings.Default;
        try
        {
            return SpriteSettings.Parse(File.ReadAllBytes(file));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ReportOnce("bad|" + file, () => $"sprite settings {file} ignored: {ex.Message}");
            return SpriteSettings.Default;
        }
    }

    private static bool HasExtension(string p, string[] extensions) =>
        extensions.Contains(Path.GetExtension(p), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// First existing file for the path with one of the suffixes, patch folder first. With
    /// <paramref name="exactOnlyWithExtension"/>, the path as given ("") counts only when it has
    /// an extension of its own.
    /// </summary>
    private static string? FindFile(string p, string[] suffixes, bool exactOnlyWithExtension = false)
    {
        bool exactAllowed = !exactOnlyWithExtension || Path.HasExtension(p);
        foreach (string root in Roots())
        {
            foreach (string suffix in suffixes)
            {
                if (suffix.Length == 0 && !exactAllowed)
                    continue;
                string? full = Combine(root, p + suffix);
                if (full is not null && File.Exists(full))
                    return full;
            }
        }
        return null;
    }

    private static IEnumerable<string> Roots()
    {
        if (AppPaths.PatchRoot is { } patch)
            yield return patch;
        yield return AppPaths.ContentRoot;
    }

    /// <summary>The full path of a normalised relative path under root, or null if it would leave it.</summary>
    private static string? Combine(string root, string relative)
    {
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        string prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    private static void ReportOnce(string key, Func<string> message, LogLevel level = LogLevel.Warning)
    {
        bool first;
        lock (_gate)
            first = _reported.Add(key);
        if (first)
            Log.Write(level, message());
    }
}
