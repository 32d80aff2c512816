namespace Game;

/// <summary>
/// The AES key record: a data asset with the string fields "key" (16, 24 or 32 UTF-8 bytes) and
/// "iv" (16 UTF-8 bytes). Each asset is read once and then served from memory.
/// </summary>
public static class AESKey
{
    public const string DEFAULT_NAME = "AESKey";

    private static readonly KeyAssetCache _cache = new();

    /// <summary>The "key" field of the key asset of that resource name.</summary>
    public static string Key(string name) => _cache.Key(name);

    /// <summary>The "iv" field of the key asset of that resource name.</summary>
    public static string IV(string name) => _cache.IV(name);

    public static string DefaultKey => Key(DEFAULT_NAME);

    public static string DefaultIV => IV(DEFAULT_NAME);

    /// <summary>Forgets the loaded keys, so the next use reads the assets again.</summary>
    internal static void ClearCache() => _cache.Clear();
}
