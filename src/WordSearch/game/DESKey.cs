namespace Game;

/// <summary>
/// The DES key record of the packaged configuration: a data asset with the string fields "key"
/// and "iv", 8 ASCII characters each. Each asset is read once and then served from memory.
/// </summary>
public static class DESKey
{
    public const string DEFAULT_NAME = "DESKey";

    private static readonly KeyAssetCache _cache = new();

    public static string Key(string name) => _cache.Key(name);

    public static string IV(string name) => _cache.IV(name);

    public static string DefaultKey => Key(DEFAULT_NAME);

    public static string DefaultIV => IV(DEFAULT_NAME);

    internal static void ClearCache() => _cache.Clear();
}
