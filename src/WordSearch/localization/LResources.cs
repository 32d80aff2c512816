using WordSearch.Engine;

namespace VPlugin.Localization;

/// <summary>
/// The resource loader seen through the current language: every operation first tries the path
/// inside the language's folder (<see cref="Localization.ConvertAssetPath"/>) and falls back to
/// the plain path. While the language has no folder both are the same and only one try is made.
/// </summary>
public static class LResources
{
    /// <summary>The installed (downloaded or patched) file for the localized path, else for the plain path, else null.</summary>
    public static string? ReqFile(string path)
    {
        string localized = Localization.ConvertAssetPath(path);
        return (localized != path ? Resources.ReqFile(localized) : null) ?? Resources.ReqFile(path);
    }

    /// <summary>The resource of any kind for the localized path, else for the plain path, else null.</summary>
    public static object? Load(string path) => Load(path, typeof(object));

    public static object? Load(string path, Type type)
    {
        string localized = Localization.ConvertAssetPath(path);
        return (localized != path ? Resources.TryLoad(localized, type) : null) ?? Resources.Load(path, type);
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>
    /// <see cref="Load{T}(string)"/> with a check of the loaded asset (null when it is fine,
    /// else what is wrong): a damaged patch file is set aside and the packaged copy taken instead
    /// (<see cref="Resources.LoadChecked{T}"/>), the language's folder still first.
    /// </summary>
    public static T? LoadChecked<T>(string path, Func<T, string?> check) where T : class
    {
        string localized = Localization.ConvertAssetPath(path);
        return (localized != path ? Resources.TryLoadChecked(localized, check) : null) ?? Resources.LoadChecked(path, check);
    }

    /// <summary>Loads the localized path asynchronously and, when that finds nothing, the plain path; <paramref name="onDone"/> gets the result.</summary>
    public static void LoadAsync(string path, Action<object?> onDone) => LoadAsync(path, typeof(object), onDone);

    public static void LoadAsync(string path, Type type, Action<object?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        string localized = Localization.ConvertAssetPath(path);
        if (localized == path)
        {
            Resources.LoadAsync(path, type, onDone);
            return;
        }
        Resources.TryLoadAsync(localized, type, result =>
        {
            if (result is not null)
                onDone(result);
            else
                Resources.LoadAsync(path, type, onDone);
        });
    }

    public static void LoadAsync<T>(string path, Action<T?> onDone) where T : class
    {
        ArgumentNullException.ThrowIfNull(onDone);
        LoadAsync(path, typeof(T), r => onDone(r as T));
    }

    /// <summary>
    /// Reads the packaged streaming asset for the localized path; when that read reports an
    /// error, reads the plain path. On failure <paramref name="text"/> is null and
    /// <paramref name="error"/> is the plain path's error.
    /// </summary>
    public static bool LoadStreamingAsset(string path, out string? text, out string? error)
    {
        string localized = Localization.ConvertAssetPath(path);
        if (localized != path && Resources.ReadStreamingAsset(localized, out text, out error))
            return true;
        return Resources.ReadStreamingAsset(path, out text, out error);
    }

    /// <summary><see cref="LoadStreamingAsset"/> asynchronously; <paramref name="onDone"/> gets (text, error).</summary>
    public static void LoadStreamingAssetAsync(string path, Action<string?, string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        string localized = Localization.ConvertAssetPath(path);
        if (localized == path)
        {
            Resources.ReadStreamingAssetAsync(path, onDone);
            return;
        }
        Resources.ReadStreamingAssetAsync(localized, (text, error) =>
        {
            if (error is null)
                onDone(text, null);
            else
                Resources.ReadStreamingAssetAsync(path, onDone);
        });
    }
}
