using WordSearch.Engine;

namespace Game;

/// <summary>
/// The string fields "key" and "iv" of key data assets, loaded through the resource loader the
/// first time a name is asked for and kept for the rest of the process (the values are content
/// and do not change while the game runs). A missing asset or field raises and is not
/// remembered, so a later call tries again.
/// </summary>
internal sealed class KeyAssetCache
{
    private readonly Dictionary<string, (string Key, string IV)> _pairs = new(StringComparer.Ordinal);

    public string Key(string name) => Get(name).Key;

    public string IV(string name) => Get(name).IV;

    public void Clear() => _pairs.Clear();

    private (string Key, string IV) Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_pairs.TryGetValue(name, out var pair))
            return pair;
        var asset = Resources.Load<DataAsset>(name)
            ?? throw new InvalidOperationException("找不到密钥资源: " + name);
        string key = asset.Get("key") ?? throw new InvalidOperationException($"密钥资源 {name} 缺少字段 key");
        string iv = asset.Get("iv") ?? throw new InvalidOperationException($"密钥资源 {name} 缺少字段 iv");
        pair = (key, iv);
        _pairs[name] = pair;
        return pair;
    }
}
